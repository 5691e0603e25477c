/*
 * Tests how ResourceManager loads packed screen templates: it reads a scrambled manifest, then the
 * listed bundles and their dependencies, and registers their assets by type and name. A test
 * writes its content through TempContent, calls LoadResource and steps frames, because the loading
 * is spread over them. Progress and finished bundles are observed through EventManager, failures
 * through LoadError and the log. Two tests go further and build nodes from the result with
 * LoadMgr, and the last compares the shipped bundles with freshly packed ones.
 */
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Resources;

[Collection("Game")]
public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// Bundles follow folders, so these four files make three: uis_common, uis_layers_main and
    /// uis_dlgs_result. Both screens use the Panel template, which makes uis_common a dependency of
    /// the other two.
    /// </summary>
    private static readonly BundleSource[] Screens =
    {
        new("Prefabs/UIs/Common/Panel.json", """{ "children": [ { "name": "Bg" } ] }"""),
        new("Prefabs/UIs/Layers/Main/MainLayer.json", """{ "children": [ { "template": "Prefabs/UIs/Common/Panel" } ] }"""),
        new("Prefabs/UIs/Layers/Main/MainView.json", "{ }"),
        new("Prefabs/UIs/Dlgs/Result/ResultDlg.json", """{ "children": [ { "template": "Prefabs/UIs/Common/Panel", "name": "Frame" } ] }"""),
    };

    private readonly TempContent _content = new();
    private readonly List<float> _progress = new();
    private readonly List<string> _bundlesLoaded = new();

    public ResourceManagerTests()
    {
        // Field initialisers run before this body, so TempContent has already created the fresh
        // host when the listeners are added. Creating another host later in a test could leave
        // them attached to the wrong one.
        EventManager.Instance.AddEvent<float>(EventKey.EventUpdateLoadProgress, _progress.Add);
        EventManager.Instance.AddEvent<string>(EventKey.EventLoadAssetBundle, _bundlesLoaded.Add);
    }

    private ResourceManager Manager => ResourceManager.Instance;

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Two_bundles_sharing_a_dependency_load_it_once_report_rising_progress_and_register_every_template()
    {
        WriteAndPack(Screens);

        // Only the two screens are listed: the shared bundle is reached twice, as a dependency of each.
        WriteManifest(new BundleInfo("uis_dlgs_result", new[] { "uis_common" }), new BundleInfo("uis_layers_main", new[] { "uis_common" }));
        using var log = Log.Capture();
        Manager.LoadResource();
        _content.Host.StepFrames(10);

        // Sorted before comparing, since the order of arrival is not part of the promise; a
        // dependency loaded twice would still show as a fourth entry.
        Assert.Equal(new[] { "uis_common", "uis_dlgs_result", "uis_layers_main" }, _bundlesLoaded.Order());
        // A list equal to its own sorted copy never falls.
        Assert.Equal(_progress.Order(), _progress);
        Assert.Equal(1f, _progress[^1]);
        Assert.Single(_progress, p => p == 1f);
        Assert.Contains(_progress, p => p is > 0f and < 1f);

        var layer = Manager.GetResource<TemplateAsset>("MainLayer");
        Assert.Equal(("Prefabs/UIs/Layers/Main/MainLayer", Screens[1].Text), (layer!.Path, layer.Text));
        Assert.NotNull(Manager.GetResource<TemplateAsset>("Panel"));
        Assert.NotNull(Manager.GetResource<TemplateAsset>("ResultDlg"));
        // Assets are looked up by type as well as name, so a template is not found as a TextAsset.
        Assert.Null(Manager.GetResource<TextAsset>("MainLayer"));
        Assert.Null(Manager.GetResource<TemplateAsset>("SetDlg"));
        Assert.False(Manager.HasLoadError);
        Assert.Empty(log.Errors);

        var uiRoot = _content.Host.World.CreateNode("LayerRoot");
        var instance = LoadMgr.Instance.LoadPrefab(layer, uiRoot);
        Assert.Equal("MainLayer(Clone)", instance!.Name);
        // The layer's text only refers to Panel, so finding Bg shows that the nested template was
        // resolved from the other bundle.
        Assert.NotNull(instance.Find("Panel/Bg"));
    }

    [Fact]
    public void A_bundle_file_that_is_missing_is_reported_by_name_instead_of_waited_for()
    {
        WriteAndPack(Screens);
        File.Delete(Path.Combine(_content.StreamingAssets, "uis_common.u"));
        using var log = Log.Capture();

        Manager.LoadResource();
        _content.Host.StepFrames(10);

        Assert.Contains("uis_common.u", Manager.LoadError);
        Assert.Contains(log.Errors, e => e.Contains("uis_common.u"));
        Assert.DoesNotContain(1f, _progress);
        // The two bundles that depend on the missing one still finish, and nothing is left in the
        // loading list, yet 1 is never reported.
        Assert.Equal(new[] { "uis_dlgs_result", "uis_layers_main" }, Manager.loadedAssetBundles.Order());
        Assert.Empty(Manager.loadingAssetBundles);
    }

    [Theory]
    [InlineData("wrong key")]
    [InlineData("cut short")]
    [InlineData("unsafe bundle name")]
    public void A_manifest_that_cannot_be_read_is_reported_and_never_counts_as_complete(string fault)
    {
        WriteAndPack(Screens);
        var manifest = Path.Combine(_content.StreamingAssets, ResourceManager.ManifestFile);
        switch (fault)
        {
            case "wrong key":
                // The host already exists and the manifest was scrambled with 90, so this case
                // works only as long as the key is read no earlier than LoadResource.
                _content.Write("settings.json", "{ \"scrambleKey\": 91 }");
                break;
            case "cut short":
                File.WriteAllBytes(manifest, File.ReadAllBytes(manifest)[..^5]);
                break;
            default:
                // Readable and correctly scrambled, but the bundle name leads out of the folder,
                // so the whole manifest is turned down.
                WriteManifest(new BundleInfo("../Tables/LevelConfig", Array.Empty<string>()));
                break;
        }

        using var log = Log.Capture();
        Manager.LoadResource();
        _content.Host.StepFrames(5);

        Assert.Contains(ResourceManager.ManifestFile, Manager.LoadError);
        // One fault gives one error, and with no progress reported a loading screen cannot take
        // the failure for an advance.
        Assert.Single(log.Errors);
        Assert.Empty(_progress);
        Assert.Empty(Manager.loadingAssetBundles);
    }

    /// <summary>
    /// True packs a manifest that lists no bundles; false leaves the content folder without any
    /// manifest. Neither counts as an error.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_nothing_to_read_the_load_is_complete_at_once(bool emptyManifest)
    {
        if (emptyManifest)
        {
            WriteAndPack();
        }

        using var log = Log.Capture();
        Manager.LoadResource();

        // No frame has been stepped, so completion must be reported from within LoadResource
        // itself, and just once.
        Assert.Equal(new[] { 1f }, _progress);
        Assert.False(Manager.HasLoadError);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_large_bundle_reports_its_read_then_rises_after_every_ten_registered_assets()
    {
        // All 25 files sit in one folder and so land in a single bundle.
        WriteAndPack(Enumerable.Range(1, 25).Select(i => new BundleSource($"Prefabs/UIs/Layers/Big/View{i:00}.json", "{ }")).ToArray());
        var frames = new List<long>();
        EventManager.Instance.AddEvent<float>(EventKey.EventUpdateLoadProgress, _ => frames.Add(_content.Host.Time.FrameCount));

        Manager.LoadResource();
        _content.Host.StepFrames(10);

        // Registration is shared by the 25 assets and the bundle's completion: 26 steps.
        Assert.Equal(new[] { 0.5f, (1 + 10 / 26f) / 2, (1 + 20 / 26f) / 2, 1f }.Select(p => MathF.Round(p, 4)), _progress.Select(p => MathF.Round(p, 4)));
        // No frame number repeats, so each report falls in a frame of its own and the work is
        // really spread out.
        Assert.Equal(frames.Distinct(), frames);
        Assert.Equal(25, Manager.resourceDic[typeof(TemplateAsset)].Count);
        Assert.Equal(new[] { "uis_layers_big" }, _bundlesLoaded);
    }

    [Fact]
    public void A_screen_is_built_from_the_bundle_that_holds_it_and_from_its_loose_file_only_when_none_does()
    {
        const string View = "Prefabs/UIs/Layers/Main/MainView";
        const string LooseOnly = "Prefabs/UIs/Layers/Main/Extra";
        _content.Write(View + ".json", """{ "children": [ { "name": "Loose" } ] }""");
        _content.Write(LooseOnly + ".json", """{ "children": [ { "name": "Loose" } ] }""");
        // Pack writes only the bundle and leaves the loose file alone, so the child's name, Loose
        // or Packed, tells which source a node was built from.
        _content.Pack(new BundleSource(View + ".json", """{ "children": [ { "name": "Packed" } ] }"""));
        var root = _content.Host.World.CreateNode("LayerRoot");

        // Before the bundles are read the loose file is all there is; that copy is not kept afterwards.
        Assert.NotNull(LoadMgr.Instance.LoadPrefab(View, root)!.FindChild("Loose"));
        Manager.LoadResource();
        _content.Host.StepFrames(10);

        Assert.NotNull(LoadMgr.Instance.LoadPrefab(View, root)!.FindChild("Packed"));
        Assert.NotNull(LoadMgr.Instance.LoadPrefab(Manager.GetResource<TemplateAsset>("MainView")!, root)!.FindChild("Packed"));
        // This screen is in no bundle, so the loose file must still serve after loading.
        Assert.NotNull(LoadMgr.Instance.LoadPrefab(LooseOnly, root)!.FindChild("Loose"));
    }

    [Fact]
    public void The_shipped_bundles_are_what_the_packing_tool_makes_of_the_shipped_screens()
    {
        var content = HaulRoad.Headless.HeadlessSession.FindContent();
        var key = FileUtility.ReadKey(HaulRoad.Engine.Content.SettingsFile.Load(content));
        Assert.NotNull(key);
        // Packs in memory with the shipped key; nothing in the content folder is changed.
        var result = BundlePacker.Pack(BundlePacker.ReadSources(content), key!.Value);
        Assert.True(result.Ok, string.Join("; ", result.Errors));

        var folder = Path.Combine(content, "StreamingAssets");
        var shipped = Directory.EnumerateFiles(folder, "*" + BundleArchive.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // Comparing names first catches a bundle that is missing or left over; the byte comparison
        // below then finds those whose content is out of date.
        Assert.Equal(result.Files.Select(f => f.FileName).Order(StringComparer.Ordinal), shipped);
        var stale = result.Files.Where(f => !File.ReadAllBytes(Path.Combine(folder, f.FileName)).AsSpan().SequenceEqual(f.Bytes)).Select(f => f.FileName).ToList();
        Assert.True(stale.Count == 0, "stale bundles, run `dotnet run --project tools/BundlePack`: " + string.Join(", ", stale));
    }

    /// <summary>
    /// Puts the same sources in place both as loose files and as bundles. Called with none, it
    /// still packs, which gives the empty manifest.
    /// </summary>
    private void WriteAndPack(params BundleSource[] sources)
    {
        foreach (var source in sources)
        {
            _content.Write(source.File, source.Text);
        }

        _content.Pack(sources);
    }

    /// <summary>
    /// Replaces the packed manifest with a handmade one, so a test can list bundles the packer
    /// would not. It must be called after WriteAndPack, which would otherwise overwrite it, and it
    /// scrambles with the key that TempContent puts in its default settings.
    /// </summary>
    private void WriteManifest(params BundleInfo[] bundles)
    {
        var entry = new BundleEntry(BundleArchive.ManifestAsset, BundleEntry.ManifestKind, BundleArchive.ManifestAsset, new BundleManifest(bundles).ToJson());
        var bytes = BundleArchive.Write(BundleArchive.ManifestBundle, new[] { entry });
        FileUtility.Encypt(ref bytes, TempContent.Key);
        _content.WriteBytes("StreamingAssets/" + ResourceManager.ManifestFile, bytes);
    }
}
