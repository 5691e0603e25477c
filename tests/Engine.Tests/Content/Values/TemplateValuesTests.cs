/*
 * Checks that rendering values written in a template reach real engine components when the
 * template is instantiated through the content library. The Folder helper prepares a content
 * folder whose registry knows the engine's component types and value parsers, and the tests then
 * write a template, build it and inspect the components or the log. Good values must arrive
 * without errors or warnings, while a bad value is logged and leaves the rest of the tree
 * standing.
 */
using System.Numerics;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Tests.Content.Values;

public sealed class TemplateValuesTests
{
    /// <summary>
    /// Both registrations must happen before a template is instantiated, since the "type" names and
    /// the field values are resolved through this registry. The caller owns the returned folder and
    /// disposes it.
    /// </summary>
    private static ContentFolder Folder()
    {
        var folder = new ContentFolder();
        // ProceduralMesh only serves to point at its assembly.
        folder.Registry.RegisterAssembly(typeof(ProceduralMesh).Assembly);
        EngineContent.AddValueParsers(folder.Registry);
        return folder;
    }

    /// <summary>
    /// One template mixes short and full notations: a single number next to a [min, max] pair, hex
    /// colours next to number arrays, and lists of states and bursts.
    /// </summary>
    [Fact]
    public void TemplatesAuthorAnimationStatesParticlesAndMaterials()
    {
        using var folder = Folder().Write("Prefabs/Fx", """
            { "children": [
              { "name": "Go", "components": [
                { "type": "AnimationPlayer", "fields": { "States": [
                  { "Name": "Drop", "Length": 0.5, "Curves": [
                    { "Path": "Body", "Property": "Position", "Interpolation": "Smooth", "Keys": [[0, 0, 0, 0], [0.2, 0, -0.3, 0], [0.5, 0, 0, 0]] } ] },
                  { "Name": "Stand", "Loop": true, "Speed": 2, "Curves": [] } ] } } ],
                "children": [ { "name": "Body" } ] },
              { "name": "Smoke", "components": [
                { "type": "ParticleSystem", "fields": { "StartSize": [0.3, 0.8], "StartLifetime": 1.5, "StartColor": ["#FFFFFF", "#808080C0"],
                  "ColorOverLifetimeEnd": [1, 1, 1, 0], "Bursts": [[0, 12], [0.25, 4]],
                  "Material": { "Color": "#FFEEDD", "Blend": "Additive", "Unlit": true } } } ] },
              { "name": "Sign", "components": [ { "type": "MeshRenderer", "fields": { "Primitive": "Box", "Material": { "Color": [0.5, 0.25, 1] } } } ] }
            ] }
            """);
        using var log = Log.Capture();

        var root = folder.Library.Instantiate("Prefabs/Fx")!;

        Assert.Empty(log.Errors);
        // Warnings are checked separately because log.Errors alone would not show them.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
        var player = root.Find("Go")!.GetComponent<AnimationPlayer>()!;
        Assert.Equal(["Drop", "Stand"], player.States.Select(s => s.Name));
        var drop = player.GetState("Drop")!;
        Assert.Equal(KeyInterpolation.Smooth, drop.Curves[0].Interpolation);
        // The key's first number is its time, so only the last three of [0.2, 0, -0.3, 0] form the
        // value.
        Assert.Equal(new Vector3(0, -0.3f, 0), drop.Curves[0].Keys[1].Value);
        Assert.True(player.GetState("Stand")!.Loop);
        // Play returning true shows that the authored state can be started, not merely found in
        // the list.
        Assert.True(player.Play("Drop"));

        var smoke = root.Find("Smoke")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(new FloatRange(0.3f, 0.8f), smoke.StartSize);
        // The single number 1.5 becomes a range whose two ends are equal.
        Assert.Equal(new FloatRange(1.5f, 1.5f), smoke.StartLifetime);
        // The second colour is the maximum: in "#808080C0", 80 is 128 and the alpha C0 is 192.
        Assert.Equal(Color.FromBytes(128, 128, 128, 192), smoke.StartColor.Max);
        Assert.Equal(0f, smoke.ColorOverLifetimeEnd.A);
        Assert.Equal([new ParticleBurst(0, 12), new ParticleBurst(0.25f, 4)], smoke.Bursts);
        Assert.Equal(BlendMode.Additive, smoke.Material.Blend);
        Assert.Equal(new Color(0.5f, 0.25f, 1f), root.Find("Sign")!.GetComponent<MeshRenderer>()!.Material.Color);
    }

    /// <summary>
    /// Materials and animation states are reference objects, so reusing the ones from the cached
    /// template would let a change on one sign show up on another.
    /// </summary>
    [Fact]
    public void EveryInstanceGetsItsOwnMaterialAndStates()
    {
        using var folder = Folder().Write("Prefabs/Sign", """
            { "components": [
              { "type": "MeshRenderer", "fields": { "Material": { "Color": "#FF0000" } } },
              { "type": "AnimationPlayer", "fields": { "States": [ { "Name": "fly", "Loop": true } ] } } ] }
            """);

        var a = folder.Library.Instantiate("Prefabs/Sign")!;
        var b = folder.Library.Instantiate("Prefabs/Sign")!;

        Assert.NotSame(a.GetComponent<MeshRenderer>()!.Material, b.GetComponent<MeshRenderer>()!.Material);
        Assert.NotSame(a.GetComponent<AnimationPlayer>()!.States[0], b.GetComponent<AnimationPlayer>()!.States[0]);
    }

    /// <summary>
    /// Each row gives a component type, a field, a raw JSON value and a part of the expected
    /// reason. The value is pasted into the template unchanged, so it must be valid JSON and a
    /// string needs its own quotes.
    /// </summary>
    [Theory]
    [InlineData("ParticleSystem", "StartSize", "[1, 2, 3]", "[min, max]")]
    [InlineData("ParticleSystem", "StartColor", "\"teal\"", "expected a colour")]
    [InlineData("ParticleSystem", "Bursts", "[[0, -3]]", "[time, count]")]
    [InlineData("MeshRenderer", "Material", "{ \"Blend\": \"Glow\" }", "not a BlendMode")]
    [InlineData("MeshRenderer", "Material", "{ \"Shiny\": true }", "unknown member \"Shiny\"")]
    [InlineData("AnimationPlayer", "States", "[{ \"Loop\": true }]", "needs a Name")]
    [InlineData("AnimationPlayer", "States", "[{ \"Name\": \"a\", \"Curves\": [{ \"Keys\": [[0, 1]] }] }]", "[time, x, y, z]")]
    public void BadValuesAreLoggedWithTheFieldAndSkipped(string type, string field, string value, string expected)
    {
        // With two dollar signs, only double braces insert a value; single braces remain ordinary
        // JSON.
        using var folder = Folder().Write("Prefabs/Bad", $$"""{ "components": [ { "type": "{{type}}", "fields": { "{{field}}": {{value}} } } ] }""");
        using var log = Log.Capture();

        var root = folder.Library.Instantiate("Prefabs/Bad");

        // A bad field does not stop the build: the node is still returned.
        Assert.NotNull(root);
        // One and the same entry must hold both the field name and the reason, so an author can
        // find the faulty value.
        Assert.Contains(log.Errors, e => e.Contains(field) && e.Contains(expected));
    }
}
