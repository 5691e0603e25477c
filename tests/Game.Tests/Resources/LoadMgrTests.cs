/*
 * Checks how LoadMgr turns content paths into nodes, assets and text, and what it does when it
 * cannot. Each test writes its files into a temporary content folder, asks LoadMgr.Instance for
 * them and compares the result with the captured log. Prefabs and assets are asked for without a
 * file ending, while LoadConfig takes the full file name. Failures come back as null with a logged
 * error instead of an exception, and the last test holds ABLoader to the same rule.
 */
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Game.Tests.Resources;

[Collection("Game")]
public sealed class LoadMgrTests : IDisposable
{
    /// <summary>
    /// Mixes a game component with an engine one on a child node, so both kinds must be resolved by
    /// type name. The enum field is written as the name of its value.
    /// </summary>
    private const string Ribbon = """
        {
          "components": [ { "type": "ReadTestData", "fields": { "AdPlatform": "Oppo", "_isDestory": true } } ],
          "children": [ { "name": "Road", "components": [ { "type": "SplineFollower", "fields": { "Speed": 3 } } ] } ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own folder and
    /// host, and Dispose clears them away.
    /// </summary>
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_template_is_built_with_game_and_engine_components_under_its_parent_or_the_scene_root()
    {
        _content.Write("Prefabs/Scene/Ribbon.json", Ribbon);
        var parent = _content.Host.World.CreateNode("Level5(Clone)");
        using var log = Log.Capture();

        var under = LoadMgr.Instance.LoadPrefab(Paths.Ribbon, parent);
        // A null parent is a valid request and puts the node at the scene root.
        var atRoot = LoadMgr.Instance.LoadPrefab(Paths.Ribbon, null);

        Assert.NotNull(under);
        Assert.Equal("Ribbon(Clone)", under!.Name);
        Assert.Same(parent, under.Parent);
        Assert.Equal(AdPlatformType.Oppo, under.GetComponent<ReadTestData>()!.AdPlatform);
        Assert.Equal(3f, under.Find("Road")!.GetComponent<SplineFollower>()!.Speed);
        Assert.Contains(atRoot!, _content.Host.World.RootNodes);
        // Reading private-looking field names such as _isDestory must not raise a warning either.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("Prefabs/Scene/Missing")]
    [InlineData("Prefabs/Scene/Broken")]
    [InlineData("../outside")]
    [InlineData("")]
    public void A_template_that_cannot_be_built_gives_null_and_an_error_naming_it(string path)
    {
        _content.Write("Prefabs/Scene/Broken.json", "{ \"children\": [ ");
        // This template is valid and sits just outside the content folder, so a null for
        // "../outside" comes from refusing the path and not from bad JSON.
        _content.Write("../outside.json", Ribbon);
        var before = _content.Host.World.RootNodes.Count;
        using var log = Log.Capture();

        var made = LoadMgr.Instance.LoadPrefab(path, null);

        Assert.Null(made);
        Assert.Contains(log.Errors, e => e.Contains(path));
        // An unchanged count shows that a failed build leaves no half-made node in the scene.
        Assert.Equal(before, _content.Host.World.RootNodes.Count);
    }

    [Fact]
    public void Single_resources_are_found_by_path_without_their_file_ending()
    {
        // Four kinds of resource with four different file endings; the type asked for decides
        // which endings are tried.
        _content.Write("Tables/LevelConfig.csv", "level,winCoins\n1,100\n");
        _content.WriteBytes("Sprites/up.png", new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        _content.Write("Materials/Skybox/Sunny1_Green.json", "{}");
        _content.WriteBytes("SoundsEffect/coin.wav", new byte[] { 1, 2 });

        var table = LoadMgr.Instance.Load<TextAsset>("Tables/LevelConfig");
        var sprite = LoadMgr.Instance.Load<SpriteAsset>(Paths.Sprite_Up);

        Assert.Equal(("LevelConfig", "Tables/LevelConfig.csv", "level,winCoins\n1,100\n"), (table!.Name, table.File, table.Text));
        // One comparison covers name, path and file, because SpriteAsset compares by value.
        Assert.Equal(new SpriteAsset("up", "Sprites/up", "Sprites/up.png"), sprite);
        // The same path asked for as byte[] gives the raw contents of the file instead of a
        // description of it.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, LoadMgr.Instance.Load<byte[]>(Paths.Sprite_Up));
        Assert.Equal("Materials/Skybox/Sunny1_Green.json", LoadMgr.Instance.Load<MaterialAsset>(Paths.Mat_Sunny1_Green)!.File);
        Assert.Equal("SoundsEffect/coin.wav", LoadMgr.Instance.Load<AudioClipAsset>("SoundsEffect/coin")!.File);
    }

    [Fact]
    public void A_miss_logs_the_path_and_gives_null()
    {
        _content.WriteBytes("Sprites/up.png", new byte[] { 1 });
        using var log = Log.Capture();

        // Sprites/up does exist, but as a picture, so asking for text there is a miss.
        Assert.Null(LoadMgr.Instance.Load<TextAsset>("Sprites/up"));
        Assert.Null(LoadMgr.Instance.Load<SpriteAsset>("Sprites/Truck/Type9"));
        Assert.Null(LoadMgr.Instance.LoadAll<SpriteAsset>("Sprites/Cargo"));
        Assert.Null(LoadMgr.Instance.Load<SpriteAsset>("../Sprites/up"));

        // Comparing the whole list proves one error per miss, in call order, with the path exactly
        // as the caller gave it.
        Assert.Equal(
            new[] { "Sprites/up", "Sprites/Truck/Type9", "Sprites/Cargo", "../Sprites/up" }.Select(p => "加载不成功，路径为：" + p),
            log.Errors);
    }

    [Fact]
    public void LoadAll_gives_every_resource_of_the_kind_under_a_folder_in_path_order()
    {
        // Written out of order on purpose for the check: the result is sorted by full path, so
        // Old/Type0 comes before Type1. Subfolders are included, jpg counts as a sprite and the
        // txt file is passed over.
        _content.WriteBytes("Sprites/Truck/Type2.png", new byte[] { 2 });
        _content.WriteBytes("Sprites/Truck/Type1.png", new byte[] { 1 });
        _content.WriteBytes("Sprites/Truck/Old/Type0.jpg", new byte[] { 0 });
        _content.Write("Sprites/Truck/notes.txt", "not a picture");

        var sprites = LoadMgr.Instance.LoadAll<SpriteAsset>("Sprites/Truck");

        Assert.Equal(new[] { "Sprites/Truck/Old/Type0", "Sprites/Truck/Type1", "Sprites/Truck/Type2" }, sprites!.Select(s => s.Path));
    }

    [Theory]
    [InlineData("Tables/TruckConfig.csv", "level,oil\n1,600\n")]
    [InlineData("Tables/Missing.csv", null)]
    [InlineData("../settings.json", null)]
    [InlineData("Tables/../../outside.csv", null)]
    [InlineData("/etc/hostname", null)]
    public void LoadConfig_hands_over_the_text_once_or_null_when_it_is_missing_or_refused(string path, string? expected)
    {
        _content.Write("Tables/TruckConfig.csv", "level,oil\n1,600\n");
        // Tables/../../outside.csv leads to this file, so the null in that case is a refusal to
        // leave the content folder and not a missing file.
        _content.Write("../outside.csv", "secret");
        var got = new List<string?>();
        using var log = Log.Capture();

        LoadMgr.Instance.LoadConfig(path, got.Add);

        // The callback runs exactly once in each case, with null standing for failure, so a caller
        // waiting for it is not left hanging.
        Assert.Equal(new[] { expected }, got);
        Assert.Equal(expected == null, log.Errors.Any(e => e.Contains(path)));
    }

    [Fact]
    public void The_bundle_loader_reports_every_operation_as_not_written_and_never_throws()
    {
        var loader = new ABLoader();
        // The existing entry makes the added null visible: LoadConfig must still call back, not
        // just log.
        var got = new List<string?> { "untouched" };
        using var log = Log.Capture();

        Assert.Null(loader.LoadPrefab(Paths.Ribbon, null));
        Assert.Null(loader.Load<TextAsset>("Tables/LevelConfig"));
        Assert.Null(loader.LoadAll<SpriteAsset>("Sprites"));
        loader.LoadConfig("Tables/LevelConfig.csv", got.Add);

        Assert.Equal(new[] { "untouched", null }, got);
        // Four operations were called, and each must log its own error.
        Assert.Equal(4, log.Errors.Count(e => e.Contains("not implemented")));
    }
}
