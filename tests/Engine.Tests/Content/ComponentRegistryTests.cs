/*
 * Tests how component types are registered by name and how the registry learns to read new field
 * types. The registration tests look names up directly. The parser tests write a template to a
 * ContentFolder, register Painted and instantiate the template, so the parsers run as part of
 * building a node.
 */
using System.Text.Json;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Content;

public sealed class ComponentRegistryTests
{
    public readonly record struct Tint(byte R, byte G, byte B);

    /// <summary>
    /// A mutable class, so an object shared between two instances would let a change to one show in
    /// the other.
    /// </summary>
    public sealed class Decal
    {
        public string Picture = "";
    }

    public sealed class Painted : HaulRoad.Engine.Scene.Component
    {
        public Tint Colour;

        public Decal? Sticker;

        public List<Tint>? Stripes;
    }

    [Fact]
    public void AssemblyScanFindsConcreteComponentsByShortAndFullName()
    {
        var registry = new ComponentRegistry();
        using var log = Log.Capture();

        var count = registry.RegisterAssembly(typeof(Probe).Assembly);

        // Only a lower bound, so a new component class in this assembly does not break the test.
        Assert.True(count >= 4);
        Assert.Equal(typeof(Probe), registry.Find("Probe"));
        Assert.Equal(typeof(Painted), registry.Find(typeof(Painted).FullName!));
        Assert.False(registry.IsRegistered(nameof(AbstractPart)));
        Assert.False(registry.IsRegistered(nameof(NotAComponent)));
    }

    [Fact]
    public void ExplicitNamesAndRefusedTypes()
    {
        var registry = new ComponentRegistry();
        using var log = Log.Capture();

        // An explicit name takes the place of the short name but not of the full one: "Probe"
        // finds nothing, while the full type name still works.
        registry.Register<Probe>("Marker");
        Assert.Equal(typeof(Probe), registry.Find("Marker"));
        Assert.Equal(typeof(Probe), registry.Find(typeof(Probe).FullName!));
        Assert.Null(registry.Find("Probe"));

        // Refusal is a false result and one logged error per type, not an exception.
        Assert.False(registry.Register(typeof(NotAComponent)));
        Assert.False(registry.Register(typeof(AbstractPart)));
        Assert.Equal(2, log.Errors.Count());

        // A name taken by another class is handed over, with a warning.
        registry.Register<Thrower>("Marker");
        Assert.Equal(typeof(Thrower), registry.Find("Marker"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void ValueParsersTeachNewFieldTypesIncludingInsideLists()
    {
        using var folder = new ContentFolder().Write("Prefabs/Sign", """
            { "components": [ { "type": "Painted", "fields": { "Colour": "#BAF1FF", "Stripes": ["#FFFFFF", "#4A5152"] } } ] }
            """);
        folder.Registry.Register<Painted>();
        using var log = Log.Capture();

        // Before the parser exists the field is refused; adding it redoes the cached template.
        Assert.Equal(default, folder.Library.Instantiate("Prefabs/Sign")!.GetComponent<Painted>()!.Colour);
        // One error for Colour and one for Stripes. The count is checked again at the end to show
        // that the build with the parser adds none.
        Assert.Equal(2, log.Errors.Count());
        folder.Registry.AddValueParser<Tint>(ParseTint);
        var painted = folder.Library.Instantiate("Prefabs/Sign")!.GetComponent<Painted>()!;

        // BA, F1 and FF in hexadecimal are 186, 241 and 255.
        Assert.Equal(new Tint(186, 241, 255), painted.Colour);
        Assert.Equal(new[] { new Tint(255, 255, 255), new Tint(74, 81, 82) }, painted.Stripes);
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void ParsedObjectsOfMutableTypesAreNotSharedBetweenInstances()
    {
        using var folder = new ContentFolder().Write("Prefabs/Sign", """
            { "components": [ { "type": "Painted", "fields": { "Sticker": "Sprites/up" } } ] }
            """);
        folder.Registry.Register<Painted>();
        // Each call makes a new Decal, so two instances could hold the same one only if the loader
        // kept a parsed object and handed it out again.
        folder.Registry.AddValueParser((JsonElement json, out Decal value, out string error) =>
        {
            value = new Decal { Picture = json.GetString() ?? "" };
            error = "";
            return true;
        });

        var first = folder.Library.Instantiate("Prefabs/Sign")!.GetComponent<Painted>()!.Sticker!;
        var second = folder.Library.Instantiate("Prefabs/Sign")!.GetComponent<Painted>()!.Sticker!;

        Assert.Equal("Sprites/up", second.Picture);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Returns true with a value, or false with an error text. Both out values are set first so
    /// that the failure path can leave at once; the text left in error on success is not reported,
    /// as the unchanged error count above shows.
    /// </summary>
    private static bool ParseTint(JsonElement json, out Tint value, out string error)
    {
        value = default;
        error = "expected \"#RRGGBB\"";
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()! : "";
        // The length is tested first, so text[0] is not read from an empty string, which is also
        // what a value that is no JSON string becomes here.
        if (text.Length != 7 || text[0] != '#' || !int.TryParse(text[1..], System.Globalization.NumberStyles.HexNumber, null, out var rgb))
        {
            return false;
        }

        // The cast keeps the low eight bits: 0xBAF1FF >> 8 is 0xBAF1, which becomes 0xF1.
        value = new Tint((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }
}
