/*
 * Covers calls in both directions between the game and named native classes. Outgoing calls look
 * up a class by name in a NativeBridge and run its operations, which either come from a
 * NativeMethodTable or are noted down by a RecordingNativeClass. Incoming messages go through
 * SendMessage, which finds a node by name and calls the matching method on its components. Failed
 * outgoing calls throw an exception naming the class, operation or argument, while failed messages
 * return false and log an error.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Platform;

public sealed class NativeBridgeTests
{
    private sealed class Receiver : Component
    {
        public List<string?> Heard { get; } = new();

        public void OnAnswer(string? text) => Heard.Add(text);

        public void OnBroken(string text) => throw new InvalidOperationException("receiver fault " + text);

        /// <summary>
        /// Takes an int, so a text message must not reach it; the test expects Heard to stay
        /// unchanged.
        /// </summary>
        public void OnNumber(int value) => Heard.Add(value.ToString());
    }

    private sealed class OtherReceiver : Component
    {
        public int Count;

        public void OnBroken(string text) => Count++;
    }

    [Fact]
    public void ClassesResolveByFullNameAndAMissingOneNamesItself()
    {
        var bridge = new NativeBridge(new World());
        var ads = new NativeMethodTable("org.example.sdk.Ads");
        bridge.Register(ads);

        Assert.Same(ads, bridge.Resolve("org.example.sdk.Ads"));
        var missing = Assert.Throws<NativeClassNotFoundException>(() => bridge.Resolve("org.example.sdk.ads"));
        Assert.Equal("org.example.sdk.ads", missing.ClassName);
        Assert.Contains("org.example.sdk.ads", missing.Message);

        using var log = Log.Capture();
        var newer = new NativeMethodTable("org.example.sdk.Ads");
        // Registering a name a second time replaces the first table and logs one warning, instead
        // of throwing.
        bridge.Register(newer);
        Assert.Same(newer, bridge.Resolve("org.example.sdk.Ads"));
        Assert.Single(log.Warnings);

        Assert.True(bridge.Unregister("org.example.sdk.Ads"));
        Assert.False(bridge.IsRegistered("org.example.sdk.Ads"));
        Assert.Throws<NativeClassNotFoundException>(() => bridge.Resolve("org.example.sdk.Ads"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("org.example Ads")]
    public void AClassNeedsANameWithoutSpaces(string name) =>
        Assert.Throws<ArgumentException>(() => new NativeMethodTable(name));

    [Fact]
    public void OperationsRunByCaseSensitiveNameWithTheirArgumentsAndResults()
    {
        var seen = new List<string>();
        var ads = new NativeMethodTable("org.example.sdk.Ads")
            .Define("showAd", a =>
            {
                // Arguments are read by zero-based index, while error messages count from one: a
                // wrong Int(2) is reported as argument 3.
                seen.Add($"{a.Text(0)}|{a.Text(1)}|{a.Int(2)}");
                return true;
            })
            .Define("DoRate", _ => seen.Add("rate"));

        Assert.True(ads.CallStatic<bool>("showAd", "VIDEO", "945312867", 3));
        ads.CallStatic("DoRate");
        Assert.Equal(new[] { "VIDEO|945312867|3", "rate" }, seen);

        // Differs from the defined "DoRate" only in the case of its first letter, which is enough
        // to be unknown.
        var unknown = Assert.Throws<NativeMethodNotFoundException>(() => ads.CallStatic("doRate"));
        Assert.Equal("doRate", unknown.Method);
        // The operation returns a bool, so asking for a string fails, and the message names the
        // type that really came back.
        var wrongResult = Assert.Throws<NativeCallException>(() => ads.CallStatic<string>("showAd", "VIDEO", "1", 0));
        Assert.Contains("Boolean", wrongResult.Message);
        var wrongArgument = Assert.Throws<NativeCallException>(() => ads.CallStatic("showAd", "VIDEO", "1", "3"));
        Assert.Contains("argument 3 must be a whole number", wrongArgument.Message);
        var tooFew = Assert.Throws<NativeCallException>(() => ads.CallStatic("showAd", "VIDEO"));
        Assert.Contains("org.example.sdk.Ads.showAd", tooFew.Message);
    }

    [Fact]
    public void ARecordingClassKeepsEveryCallInOrder()
    {
        // Results supplies the return value for each recorded call: true for doPay, null for the
        // others.
        var device = new RecordingNativeClass("org.example.sdk.Device") { Results = (m, _) => m == "doPay" ? (object)true : null };

        device.CallStatic("doVibration", 40);
        Assert.True(device.CallStatic<bool>("doPay", 12));
        // The cast gives the null a type, so it is passed as one argument and recorded as "null".
        device.CallStatic("doShare", (string?)null);

        Assert.Equal(new[] { "doVibration(40)", "doPay(12)", "doShare(null)" }, device.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void MessagesReachEveryComponentOfTheNamedNodeThatTakesOneText()
    {
        var world = new World();
        var bridge = new NativeBridge(world);
        var node = world.CreateNode("SDKControl");
        // Added before OtherReceiver, so that its fault in OnBroken would stop the second
        // component if the bridge let it through.
        var receiver = node.AddComponent<Receiver>();
        var other = node.AddComponent<OtherReceiver>();
        using var log = Log.Capture();

        Assert.True(bridge.SendMessage("SDKControl", "OnAnswer", "TRUE"));
        Assert.True(bridge.SendMessage("SDKControl", "OnAnswer", null));
        Assert.Equal(new[] { "TRUE", null }, receiver.Heard);
        Assert.Empty(log.Errors);

        // One faulty receiver is logged; the next one still hears it.
        Assert.True(bridge.SendMessage("SDKControl", "OnBroken", "x"));
        Assert.Equal(1, other.Count);
        Assert.Contains(log.Errors, e => e.Contains("receiver fault x"));
        // Clears the logged receiver fault so that the count below covers just the three failed
        // sends.
        log.Clear();

        // Three ways to miss: a node name in different case, a method that does not exist, and a
        // method whose parameter is not text. Each returns false and logs one error, which makes
        // the 3 below.
        Assert.False(bridge.SendMessage("SdkControl", "OnAnswer", "true"));
        Assert.False(bridge.SendMessage("SDKControl", "OnMissing", "true"));
        Assert.False(bridge.SendMessage("SDKControl", "OnNumber", "1"));
        Assert.Equal(3, log.Errors.Count());
        Assert.Equal(2, receiver.Heard.Count);
    }

    [Fact]
    public void EachHostHasItsOwnBridge()
    {
        var a = new GameHost();
        var b = new GameHost();

        NativeBridge.For(a).Register(new RecordingNativeClass("org.example.Only"));

        // For returns the same bridge on repeated calls with one host, so a class registered at
        // start-up is still found later, and another host does not see it.
        Assert.Same(NativeBridge.For(a), NativeBridge.For(a));
        Assert.Same(a.World, NativeBridge.For(a).World);
        Assert.False(NativeBridge.For(b).IsRegistered("org.example.Only"));
    }
}
