/*
 * Checks the readers that turn a JSON fragment into a rendering value such as a colour, range,
 * burst, material, sky or animation state. Each reader returns whether it succeeded and hands back
 * the value and an error text through out parameters. The tests call the readers directly, without
 * a template or content folder, and check both accepted forms and the reason given for refused
 * ones.
 */
using System.Numerics;
using System.Text.Json;
using HaulRoad.Engine.Content.Values;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Tests.Content.Values;

public sealed class RenderValuesTests
{
    /// <summary>
    /// The element reads from its JsonDocument, so the document must not be disposed while the
    /// element is in use.
    /// </summary>
    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement;

    [Fact]
    public void ReadsAnAuthoredAnimationState()
    {
        var json = Json("""
            {"Name": "Drop", "Length": 0.6, "Loop": false,
             "Curves": [{"Path": "Go", "Property": "Position", "Interpolation": "Smooth",
                         "Keys": [[0, 0, 0, 0], [0.3, 0, -0.25, 0], [0.6, 0, 0, 0]]}]}
            """);

        // The error is passed as the assertion message, so a failure shows the reader's reason.
        Assert.True(RenderValues.TryReadAnimationState(json, out var state, out var error), error);

        Assert.Equal("Drop", state.Name);
        Assert.Equal(0.6f, state.Length);
        var curve = Assert.Single(state.Curves);
        Assert.Equal(("Go", AnimatedProperty.Position, KeyInterpolation.Smooth), (curve.Path, curve.Property, curve.Interpolation));
        // A key is [time, x, y, z]: the second one, [0.3, 0, -0.25, 0], becomes time 0.3 with the
        // value (0, -0.25, 0).
        Assert.Equal(new Keyframe(0.3f, new Vector3(0, -0.25f, 0)), curve.Keys[1]);
    }

    /// <summary>
    /// "Lenght" is misspelt on purpose; spelling it correctly would make that row valid. The key
    /// row has three numbers where four are needed, and its message carries the index of the bad
    /// key.
    /// </summary>
    [Theory]
    [InlineData("""{"Length": 1}""", "Name")]
    [InlineData("""{"Name": "Drop", "Lenght": 1}""", "unknown member \"Lenght\"")]
    [InlineData("""{"Name": "Drop", "Curves": [{"Property": "Colour"}]}""", "\"Colour\" is not a AnimatedProperty")]
    [InlineData("""{"Name": "Drop", "Curves": [{"Keys": [[0, 1, 2]]}]}""", "[0]: expected a key [time, x, y, z]")]
    [InlineData("""{"Name": "Drop", "Loop": "yes"}""", "\"Loop\": expected true or false")]
    [InlineData("""["Drop"]""", "expected an object")]
    public void BadAnimationStatesAreRefusedWithTheReason(string text, string reason)
    {
        Assert.False(RenderValues.TryReadAnimationState(Json(text), out _, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Hex pairs map to bytes, so BA is 186 and 80 is 128, and alpha is 255 when left out. In
    /// arrays 1 stands for 255, so 0.5 gives 127.5, which rounds to 128. Refused rows cover too few
    /// numbers, one beyond float range, a colour name and a bare number; their byte columns are not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("\"#BAF1FF\"", true, 186, 241, 255, 255)]
    [InlineData("\"#4A515280\"", true, 74, 81, 82, 128)]
    [InlineData("[1, 0, 0]", true, 255, 0, 0, 255)]
    [InlineData("[0, 0, 1, 0.5]", true, 0, 0, 255, 128)]
    [InlineData("[1, 0]", false, 0, 0, 0, 0)]
    [InlineData("[1, 1e400, 0]", false, 0, 0, 0, 0)]
    [InlineData("\"red\"", false, 0, 0, 0, 0)]
    [InlineData("7", false, 0, 0, 0, 0)]
    public void ReadsColours(string text, bool ok, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(ok, RenderValues.TryReadColor(Json(text), out var c, out var error));
        if (ok)
        {
            Assert.Equal((r, g, b, a), c.ToBytes());
        }
        else
        {
            Assert.Contains("expected a colour", error);
        }
    }

    [Fact]
    public void ReadsParticleValuesAndMaterials()
    {
        // A single number fills both ends of the range.
        Assert.True(RenderValues.TryReadFloatRange(Json("2.5"), out var constant, out _));
        Assert.Equal(new FloatRange(2.5f, 2.5f), constant);
        Assert.True(RenderValues.TryReadFloatRange(Json("[1, 3]"), out var range, out _));
        Assert.Equal(new FloatRange(1, 3), range);
        // The two ends may use different notations, here a hex string and a number array.
        Assert.True(RenderValues.TryReadColorRange(Json("""["#FFFFFF", [0, 0, 0, 0]]"""), out var colours, out _));
        Assert.Equal(new ColorRange(Color.White, Color.Clear), colours);
        // An array of plain numbers is one colour, not a pair, so it serves as both minimum and
        // maximum.
        Assert.True(RenderValues.TryReadColorRange(Json("[1, 1, 1]"), out var single, out _));
        Assert.Equal(new ColorRange(Color.White, Color.White), single);
        Assert.True(RenderValues.TryReadBurst(Json("[0.5, 20]"), out var burst, out _));
        Assert.Equal(new ParticleBurst(0.5f, 20), burst);
        // The count must be a whole number that fits an int: 2.5 is refused for its fraction, and
        // 3,000,000,000 for exceeding 2,147,483,647.
        Assert.False(RenderValues.TryReadBurst(Json("[0.5, 2.5]"), out _, out _));
        Assert.False(RenderValues.TryReadBurst(Json("[0.5, 3000000000]"), out _, out _));

        Assert.True(RenderValues.TryReadMaterial(Json("""{"Name": "Smoke", "Color": "#FFFFFF80", "Blend": "AlphaBlend", "Unlit": true, "TexturePath": "Textures/Smoke"}"""), out var m, out var error), error);
        Assert.True(m.IsTransparent && m.Unlit && m.HasTexture);
        Assert.False(RenderValues.TryReadMaterial(Json("""{"Blend": "Glass"}"""), out _, out error));
        // The message lists the names that would have been accepted.
        Assert.Contains("Opaque, AlphaBlend, Additive", error);
        // Enum members read as everywhere else in a template: by name or by a defined number.
        Assert.True(RenderValues.TryReadMaterial(Json("""{"Blend": 2}"""), out var byNumber, out _));
        Assert.Equal(BlendMode.Additive, byNumber.Blend);
        Assert.False(RenderValues.TryReadMaterial(Json("""{"Blend": 7}"""), out _, out _));

        Assert.True(RenderValues.TryReadSky(Json("""{"Name": "Sunny1_Green", "TopColor": "#3C8CE6", "Exponent": 2}"""), out var sky, out _));
        Assert.Equal(("Sunny1_Green", 2f), (sky.Name, sky.Exponent));
    }
}
