/*
 * Tests what happens when a template is wrong. Each test prepares a ContentFolder, captures the
 * log, instantiates a template and checks both the errors and what was built in spite of them. An
 * unreadable file, a refused path or a destroyed parent gives null. A bad component, field, node
 * attribute or nested template costs only that part, and the rest is still built.
 */
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Content;

public sealed class TemplateErrorTests
{
    /// <summary>
    /// A null text writes no file, which makes the first case a missing template. The second
    /// argument is a piece of the error message expected for that fault.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"children\": [ { \"name\": \"a\" ", "is not valid JSON")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("", "is not valid JSON")]
    public void UnreadableTemplateLogsOneErrorNamingTheFileAndGivesNull(string? text, string expected)
    {
        using var folder = new ContentFolder();
        if (text != null)
        {
            folder.Write("Prefabs/Levels/Level5", text);
        }

        using var log = Log.Capture();

        Assert.Null(folder.Library.Instantiate("Prefabs/Levels/Level5"));

        var error = Assert.Single(log.Errors);
        Assert.Contains("Prefabs/Levels/Level5", error);
        Assert.Contains(expected, error);
        // A failed load must leave nothing behind, neither a half-built root in the world nor a
        // cache entry that later calls would be given.
        Assert.Empty(folder.World.RootNodes);
        Assert.False(folder.Library.IsCached("Prefabs/Levels/Level5"));
    }

    /// <summary>
    /// Paths are judged by their form and not only by where they lead. "Prefabs//Coin" and
    /// "./Prefabs/Coin" stay inside the folder and would name an existing template, yet they are
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Prefabs/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Prefabs\\Coin")]
    [InlineData("Prefabs//Coin")]
    [InlineData("./Prefabs/Coin")]
    [InlineData("")]
    [InlineData(null)]
    public void PathsThatLeaveTheContentFolderAreRefusedForTemplatesAndFiles(string? path)
    {
        using var folder = new ContentFolder().Write("Prefabs/Coin", "{}");
        // A real file outside the content folder, so a path that did get out would find something;
        // otherwise the test could pass merely because the file was missing.
        File.WriteAllText(Path.Combine(folder.Outside, "outside.json"), "{}");
        using var log = Log.Capture();

        Assert.Null(folder.Library.Instantiate(path!));
        Assert.Null(folder.Library.ReadText(path!));
        Assert.Null(folder.Library.ReadBytes(path!));
        Assert.False(folder.Library.Exists(path!));

        // Instantiate, ReadText and ReadBytes log one error each, while Exists just answers false.
        Assert.Equal(3, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Contains("refused", e));
    }

    [Fact]
    public void UnknownComponentTypeIsSkippedAndTheRestIsBuilt()
    {
        using var folder = new ContentFolder().Write("Prefabs/Truck", """
            { "components": [ { "type": "JetEngine", "fields": { "Thrust": 3 } }, { "type": "Probe", "fields": { "Label": "kept" } } ],
              "children": [ { "name": "Go" } ] }
            """);
        using var log = Log.Capture();

        var truck = folder.Library.Instantiate("Prefabs/Truck")!;

        // The unknown type leaves nothing in its place, and the component listed after it is still
        // built with its fields.
        Assert.Equal("kept", Assert.Single(truck.Components).As<Probe>().Label);
        Assert.NotNull(truck.Find("Go"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("Prefabs/Truck.json", error);
        Assert.Contains("JetEngine", error);
    }

    /// <summary>
    /// Each case gives a field of AllKinds, a value it must refuse and a piece of the expected
    /// message. Some numbers are just too large for their type: 3000000000 is above the int maximum
    /// of 2147483647, 1e39 is above the float maximum of about 3.4e38, and 1e400 is above even the
    /// double maximum of about 1.8e308. The Cargo cases show that a number in quotes is not taken
    /// as a name, nor a bare 2 as a value.
    /// </summary>
    [Theory]
    [InlineData("Missing", "1", "has no public field or settable property")]
    [InlineData("ReadOnlyView", "1", "has no public field or settable property")]
    [InlineData("Fixed", "1", "has no public field or settable property")]
    [InlineData("Unsupported", "{}", "cannot be authored")]
    [InlineData("Count", "\"many\"", "whole number")]
    [InlineData("Count", "1.5", "whole number")]
    [InlineData("Count", "3000000000", "whole number")]
    [InlineData("Flag", "1", "true or false")]
    [InlineData("Size", "\"big\"", "a number")]
    [InlineData("Size", "1e400", "a number")]
    [InlineData("Ratio", "-1e400", "a number")]
    [InlineData("V2", "[1, 1e39]", "2 numbers")]
    [InlineData("Text", "5", "a string")]
    [InlineData("ByName", "\"Steel\"", "is not a Cargo")]
    [InlineData("ByName", "\"2\"", "is not a Cargo")]
    [InlineData("ByNumber", "2", "is not a Cargo")]
    [InlineData("V3", "[1, 2]", "3 numbers")]
    [InlineData("V3", "[1, 2, \"z\"]", "3 numbers")]
    [InlineData("Turn", "[0, 0, 0]", "4 numbers")]
    [InlineData("Ints", "[1, \"two\"]", "[1]: expected a whole number")]
    [InlineData("Ints", "7", "an array")]
    [InlineData("Target", "\"Body\"", "{\"node\"")]
    [InlineData("Target", "{ \"node\": \"Body/Nope\" }", "no node at \"Body/Nope\"")]
    [InlineData("TargetProbe", "{ \"node\": \"Plain\" }", "has no Probe")]
    [InlineData("Wheels", "[ { \"node\": \"Body\" }, { \"node\": \"Gone\" } ]", "[1]: no node")]
    public void BadFieldIsSkippedWithOneErrorAndTheOtherFieldsAreSet(string field, string json, string expected)
    {
        // The bad field stands between Big and Speed, so checking those two shows that fields
        // before and after it survive. In this raw string the doubled braces insert a value, while
        // single ones are plain JSON.
        using var folder = new ContentFolder().Write("Prefabs/Bad", $$"""
            { "components": [ { "type": "AllKinds", "fields": { "Big": 3, "{{field}}": {{json}}, "Speed": 4 } } ],
              "children": [ { "name": "Body", "components": [ { "type": "Probe" } ] }, { "name": "Plain" } ] }
            """);
        using var log = Log.Capture();

        var c = folder.Library.Instantiate("Prefabs/Bad")!.GetComponent<AllKinds>()!;

        var error = Assert.Single(log.Errors);
        Assert.Contains("Prefabs/Bad.json", error);
        // The message has to name the component and the field, so that the mistake can be found in
        // the file.
        Assert.Contains("AllKinds." + field, error);
        Assert.Contains(expected, error);
        Assert.Equal(4f, c.Speed);
        Assert.Equal(3L, c.Big);

        // These hold for each case, whether it aims at one of the three fields or leaves them out.
        // For the value [1, "two"] the list must stay null, so one bad item drops the whole list
        // instead of leaving a shorter one.
        Assert.Equal(0, c.Count);
        Assert.Null(c.Target);
        Assert.Null(c.Ints);
    }

    [Fact]
    public void SetterThatThrowsIsReportedAndTheComponentKeepsItsOtherValues()
    {
        using var folder = new ContentFolder().Write("Prefabs/T", """
            { "components": [ { "type": "Thrower", "fields": { "Touchy": 1, "Kept": 5 } } ] }
            """);
        using var log = Log.Capture();

        var t = folder.Library.Instantiate("Prefabs/T")!.GetComponent<Thrower>()!;

        // Kept comes after the throwing setter in the template, so the exception must be caught
        // for that one field. Its message is passed on to the log.
        Assert.Equal(5, t.Kept);
        Assert.Contains("touchy refuses every value", Assert.Single(log.Errors));
    }

    [Fact]
    public void ErrorsOfATemplateAreReportedOnceNotPerInstance()
    {
        using var folder = new ContentFolder().Write("Prefabs/Coin", """
            { "position": [1, 2], "components": [ { "type": "Nope" }, { "type": "AllKinds", "fields": { "Count": "x" } } ] }
            """);
        using var log = Log.Capture();

        // The template has three faults: a position with two numbers, an unknown type and a text
        // for Count. Three instances must still give three errors and not nine.
        for (var i = 0; i < 3; i++)
        {
            Assert.NotNull(folder.Library.Instantiate("Prefabs/Coin"));
        }

        Assert.Equal(3, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("position") && e.Contains("3 numbers"));
    }

    [Fact]
    public void BadNodeAttributesKeepTheirDefaultsAndTheNodeIsStillBuilt()
    {
        using var folder = new ContentFolder().Write("Prefabs/Odd", """
            { "children": [ { "name": "A", "active": "no", "scale": [2, 2], "tag": 3, "colour": "red", "children": {} } ] }
            """);
        using var log = Log.Capture();

        var a = folder.Library.Instantiate("Prefabs/Odd")!.Find("A")!;

        Assert.True(a.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, a.LocalScale);
        Assert.Equal("", a.Tag);
        // The errors are for active, scale, tag and children, which are known attributes with
        // values of the wrong kind. The unknown attribute colour gets only a warning.
        Assert.Equal(4, log.Errors.Count());
        // The node path begins with Odd, the last part of the template path, since the root is
        // given no name of its own.
        Assert.All(log.Errors, e => Assert.Contains("node \"Odd/A\"", e));
        Assert.Contains("colour", Assert.Single(log.Warnings));
    }

    [Fact]
    public void MissingNestedTemplateSkipsThatNodeAndNamesBothFiles()
    {
        using var folder = new ContentFolder().Write("Prefabs/Level1", """
            { "children": [ { "name": "Road" }, { "template": "Prefabs/Scene/Gone", "name": "Effect" } ] }
            """);
        using var log = Log.Capture();

        var level = folder.Library.Instantiate("Prefabs/Level1")!;

        // Effect is left out altogether and not built as an empty node.
        Assert.Equal(new[] { "Road" }, level.Children.Select(c => c.Name));
        var error = Assert.Single(log.Errors);
        // Naming both files tells which template is missing and which one asks for it.
        Assert.Contains("Prefabs/Scene/Gone", error);
        Assert.Contains("Prefabs/Level1.json", error);
    }

    [Fact]
    public void DestroyedParentIsRefused()
    {
        using var folder = new ContentFolder().Write("Prefabs/Coin", "{}");
        var parent = folder.World.CreateNode("Gone");
        // The variable still holds an object after this, so the library has to look at the node's
        // state; a null check would not notice.
        parent.Destroy();
        using var log = Log.Capture();

        Assert.Null(folder.Library.Instantiate("Prefabs/Coin", parent));
        Assert.Single(log.Errors);
    }
}

/// <summary>
/// Lets a test go on with a component as its own type within one expression. Assert.IsType wants
/// the exact type, so a subclass of T fails the test as well.
/// </summary>
internal static class ComponentCast
{
    public static T As<T>(this HaulRoad.Engine.Scene.Component c)
        where T : HaulRoad.Engine.Scene.Component => Assert.IsType<T>(c);
}
