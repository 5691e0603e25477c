/*
 * Checks that ReaderMgr hands out one reader for a path, has its file loaded through the loader
 * set on LoadMgr, and reports what it cannot read. Queries wait in the reader until the loader
 * calls back, so the tests step frames before they look at the answers. NextFrameLoader makes that
 * wait visible by putting off a config read and noting the paths asked for.
 */
using System.Collections;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Game.Tests.Resources;

namespace HaulRoad.Game.Tests.Data;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters here because
/// ReaderMgr.Instance and LoadMgr.Instance are static.
/// </summary>
[Collection("Game")]
public sealed class ReaderMgrTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void OnePathHasOneReaderLoadedOnceAndItsQueriesWaitForTheFile()
    {
        _content.Write("Configs/game.json", """{ "trucks": [ { "speed": 30 }, { "speed": 42 } ] }""");
        var loader = new NextFrameLoader(_content.Host.World);
        LoadMgr.Instance.SetLoader(loader);
        var got = new List<int>();
        using var log = Log.Capture();

        var reader = ReaderMgr.Instance.GetReader("Configs/game.json");
        reader!["trucks"][1]["speed"].Get<int>(got.Add);
        // Asking again before the file has arrived must give the same reader without a second
        // load, hence the single path in loader.Asked below.
        Assert.Same(reader, ReaderMgr.Instance.GetReader("Configs/game.json"));
        Assert.Empty(got);

        _content.Host.StepFrames(2);
        reader["trucks"][0]["speed"].Get<int>(got.Add);

        // 42 comes first because its query was already waiting when the file arrived; 30 was asked
        // for afterwards and answered at once.
        Assert.Equal(new[] { 42, 30 }, got);
        Assert.Equal(new[] { "Configs/game.json" }, loader.Asked);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AFileOfAKindWithoutAReaderGetsNoneAndIsNotLoaded()
    {
        var loader = new NextFrameLoader(_content.Host.World);
        LoadMgr.Instance.SetLoader(loader);
        using var log = Log.Capture();

        Assert.Null(ReaderMgr.Instance.GetReader("Tables/LevelConfig.csv"));
        // The last extension decides, so ".json" in the middle of the name does not count.
        Assert.Null(ReaderMgr.Instance.GetReader("Configs/game.json.txt"));
        Assert.Null(ReaderMgr.Instance.GetReader(null!));

        Assert.Empty(loader.Asked);
        Assert.Equal(
            new[]
            {
                "没有当前对应文件类型的读取器，文件路径：Tables/LevelConfig.csv",
                "没有当前对应文件类型的读取器，文件路径：Configs/game.json.txt",
                "没有当前对应文件类型的读取器，文件路径：",
            },
            log.Errors);
    }

    [Fact]
    public void AMissingFileOrAMalformedDocumentIsLoggedAndAnswersNothing()
    {
        _content.Write("Configs/broken.json", "{ \"speed\": ");
        int answers = 0;
        using var log = Log.Capture();

        // A reader is handed out even for a missing or broken file; the failure shows in the log
        // once the load has run, and the waiting query stays unanswered.
        ReaderMgr.Instance.GetReader("Configs/missing.json")!["speed"].Get<int>(_ => answers++);
        ReaderMgr.Instance.GetReader("Configs/broken.json")!["speed"].Get<int>(_ => answers++);
        _content.Host.StepFrames(2);

        Assert.Equal(0, answers);
        Assert.Contains(log.Errors, e => e == "配置文件没有读到，它的查询不会得到回答：Configs/missing.json");
        Assert.Contains(log.Errors, e => e.StartsWith("Configs/broken.json 不是有效的 JSON", StringComparison.Ordinal));
    }

    /// <summary>Reads the content folder but answers a frame later, as a streamed read would.</summary>
    private sealed class NextFrameLoader : ILoader
    {
        private readonly ResourceLoader _files = new();
        private readonly World _world;

        public NextFrameLoader(World world) => _world = world;

        public List<string> Asked { get; } = new();

        public void LoadConfig(string path, CallBack<string?> complete)
        {
            // Noted when the load is asked for, not when it is answered, so a repeated request
            // would show at once.
            Asked.Add(path);
            _world.Routines.Start(AnswerLater(path, complete));
        }

        public Node? LoadPrefab(string path, Node? parent) => _files.LoadPrefab(path, parent);

        public T? Load<T>(string path)
            where T : class => _files.Load<T>(path);

        public T[]? LoadAll<T>(string path)
            where T : class => _files.LoadAll<T>(path);

        private IEnumerator AnswerLater(string path, CallBack<string?> complete)
        {
            // The file is read only after this yield, so the callback cannot run inside
            // LoadConfig.
            yield return null;
            _files.LoadConfig(path, complete);
        }
    }
}
