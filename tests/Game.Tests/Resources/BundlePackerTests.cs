/*
 * Checks how screen templates are packed into scrambled bundle files plus a manifest, and how
 * damaged bundles are turned away. BundlePacker.Pack takes paths with their text and returns
 * files, errors and warnings without touching the disk. Open and ReadManifest go the other way,
 * unscrambling a file, opening it as an archive and, for the manifest, parsing its text. Packing
 * and opening must use the same key.
 */
namespace HaulRoad.Game.Tests.Resources;

public sealed class BundlePackerTests
{
    private const byte Key = 0xA7;

    [Fact]
    public void No_screens_give_a_manifest_that_lists_no_bundles()
    {
        var result = BundlePacker.Pack(Array.Empty<BundleSource>(), Key);

        Assert.True(result.Ok);
        // The manifest is written even when there is nothing to list, so a reader has a file to
        // open in that case too.
        var file = Assert.Single(result.Files);
        Assert.Equal("Android.u", file.FileName);
        Assert.Empty(ReadManifest(file).Bundles);
    }

    [Fact]
    public void Each_screen_folder_is_a_bundle_listed_after_the_bundles_its_templates_nest_from()
    {
        // Bundle names come from the folder below Prefabs, in lower case and joined by
        // underscores: UIs/Layers/Main becomes uis_layers_main. The last source also shows that
        // comments and trailing commas are accepted in a template.
        var result = BundlePacker.Pack(
            new BundleSource[]
            {
                new("Prefabs/UIs/Layers/Main/MainView.json", """{ "children": [ { "template": "Prefabs/UIs/Common/Panel" }, { "template": "Prefabs/Scene/Ribbon" } ] }"""),
                new("Prefabs/UIs/Layers/Main/MainLayer.json", "{ }"),
                new("Prefabs/UIs/Dlgs/Result/ResultView.json", """{ "children": [ { "children": [ { "template": "Prefabs/UIs/Other/Coin" } ] } ] }"""),
                new("Prefabs/UIs/Other/Coin.json", """{ "children": [ { "template": "Prefabs/UIs/Common/Panel" } ] }"""),
                new("Prefabs/UIs/Common/Panel.json", "// shared frame\n{ \"name\": \"x\", }"),
            },
            Key);

        Assert.True(result.Ok, string.Join("; ", result.Errors));
        // The manifest is the last file of the result.
        var manifest = ReadManifest(result.Files[^1]);
        // uis_common needs nothing and comes first, then uis_other, which nests from it.
        // uis_dlgs_result lists uis_other alone, since only direct dependencies are recorded, and
        // the Ribbon template under Prefabs/Scene adds none to uis_layers_main.
        Assert.Equal(
            new[] { "uis_common: ", "uis_other: uis_common", "uis_dlgs_result: uis_other", "uis_layers_main: uis_common" },
            manifest.Bundles.Select(b => $"{b.Name}: {string.Join(",", b.Dependencies)}"));

        var main = Open(result.Files.Single(f => f.FileName == "uis_layers_main.u"));
        Assert.Equal("uis_layers_main", main.Name);
        // Items come out in name order, although MainView was given before MainLayer.
        Assert.Equal(new[] { "MainLayer", "MainView" }, main.Items.Select(i => i.Name));
        Assert.Equal("{ }", main.Read("MainLayer")!.Text);
        Assert.Equal("Prefabs/UIs/Layers/Main/MainView", main.Read("MainView")!.Path);
    }

    [Fact]
    public void Bundle_files_are_scrambled_and_the_same_screens_pack_to_the_same_bytes()
    {
        var sources = new[] { new BundleSource("Prefabs/UIs/Dlgs/Set/SetView.json", """{ "tag": "音乐" }""") };

        var first = BundlePacker.Pack(sources, Key);
        var second = BundlePacker.Pack(sources.Reverse().ToArray(), Key);

        Assert.All(first.Files, f => Assert.False(f.Bytes.AsSpan().StartsWith("HRB1"u8)));
        Assert.Equal(first.Files.Select(f => f.Bytes), second.Files.Select(f => f.Bytes));
        // Text outside ASCII has to survive the whole round trip of packing, scrambling and
        // opening.
        Assert.Equal("""{ "tag": "音乐" }""", Open(first.Files[0]).Read("SetView")!.Text);
    }

    [Theory]
    [InlineData("Prefabs/UIs/Dlgs/Result/ResultView.json", "{ \"children\": [ ", "error", "not valid JSON")]
    [InlineData("Prefabs/UIs/Dlgs/My Dialog/View.json", "{ }", "error", "cannot name a bundle")]
    [InlineData("Prefabs/UIs/Dlgs/Result/readme.txt", "notes", "warning", "not a template")]
    [InlineData("Prefabs/UIs/Dlgs/Result/ResultView.json", "{ \"children\": [ { \"template\": \"Prefabs/UIs/Other/Gone\" } ] }", "warning", "not packed")]
    [InlineData("Prefabs/UIs/Dlgs/Get/MainView.json", "{ }", "warning", "lookups by name")]
    public void Bad_screens_stop_the_pack_and_doubtful_ones_are_warned_about(string file, string text, string level, string message)
    {
        // The valid MainView gives the last case something to clash with: a second template of
        // that name in another folder makes lookups by name doubtful.
        var sources = new[] { new BundleSource("Prefabs/UIs/Layers/Main/MainView.json", "{ }"), new BundleSource(file, text) };

        var result = BundlePacker.Pack(sources, Key);

        var messages = level == "error" ? result.Errors : result.Warnings;
        Assert.Contains(messages, m => m.Contains(message));
        Assert.Equal(level != "error", result.Ok);
        // An error leaves no files at all, not even for the valid screen, while a warning still
        // gives a full result.
        Assert.Equal(level == "error", result.Files.Count == 0);
    }

    [Theory]
    [InlineData("wrong magic")]
    [InlineData("cut short")]
    [InlineData("index too long")]
    [InlineData("empty")]
    public void A_damaged_bundle_does_not_open_and_says_why(string damage)
    {
        // The archive is written directly and left unscrambled, so each case damages a known byte
        // and tests Open alone.
        var bytes = BundleArchive.Write("uis_other", new[] { new BundleEntry("Coin", BundleEntry.TemplateKind, "Prefabs/UIs/Other/Coin", "{ }") });
        bytes = damage switch
        {
            "wrong magic" => bytes.Select((b, i) => i == 0 ? (byte)'X' : b).ToArray(),
            "cut short" => bytes[..^1],
            "index too long" => bytes.Select((b, i) => i == 5 ? (byte)0x7F : b).ToArray(),
            _ => Array.Empty<byte>(),
        };

        Assert.Null(BundleArchive.Open(bytes, out var error));
        Assert.NotEmpty(error);
    }

    private static BundleArchive Open(BundleFile file)
    {
        // Works on a copy, so the packed file keeps its scrambled bytes for later checks.
        var bytes = file.Bytes.ToArray();
        // Scrambling is its own inverse, so the call that scrambles also restores.
        FileUtility.Encypt(ref bytes, Key);
        var archive = BundleArchive.Open(bytes, out var error);
        Assert.True(archive != null, error);
        return archive!;
    }

    private static BundleManifest ReadManifest(BundleFile file)
    {
        // The manifest is an entry in an ordinary bundle and is read by the same route as a
        // screen.
        var entry = Open(file).Read(BundleArchive.ManifestAsset);
        var manifest = BundleManifest.Parse(entry!.Text, out var error);
        Assert.True(manifest != null, error);
        return manifest!;
    }
}
