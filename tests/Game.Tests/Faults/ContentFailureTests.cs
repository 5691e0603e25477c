using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.Data;
using HaulRoad.Headless;
using HaulRoad.UI;

namespace HaulRoad.Game.Tests.Faults;

/// <summary>
/// A level or truck template that cannot be built is shown on screen with the reason and a way
/// on: retry (which works once the content is whole again), or back to the main screen, whose
/// start tap brings the reason back instead of a drive into an empty world.
/// </summary>
[Collection("Game")]
public sealed class ContentFailureTests
{
    [Theory]
    [InlineData("Levels/Level10.json", "关卡 7")]
    [InlineData("Trucks/Head/TruckHead0.json", "卡车")]
    public void ATemplateThatCannotBeBuiltIsShownWithTheReasonAndRetryWorksOnceItIsWhole(string template, string named)
    {
        using var root = new TempFolder();
        var content = ContentCopy.Make(root.File("content"));
        var file = Path.Combine(OwnPrefabs(content), template);
        var whole = File.ReadAllBytes(file);
        File.Delete(file);
        File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
        var store = new MemoryKeyValueStore();
        store.SetString(AppData.StoreKey, "{\"id\":\"PC-7\",\"level\":7,\"isPassGuide\":true,\"guideIdx\":3,\"coin\":50}");

        var session = HeadlessSession.Launch(content, seed: 5, store);
        Assert.True(session.RunUntil(() => ContentFailurePanel.Find(session.Host.World)?.IsShowing == true, HeadlessSession.MaxStartFrames));

        var panel = ContentFailurePanel.Find(session.Host.World)!;
        Assert.True(panel.IsShowing);
        Assert.Contains(named, panel.Reason, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileNameWithoutExtension(template), panel.Reason, StringComparison.Ordinal);
        Assert.True(panel.OffersMainScreen);

        // Back to the main screen: its start tap shows the reason again rather than driving into nothing.
        panel.BackToMain();
        Assert.False(panel.IsShowing);
        session.Host.World.Root.GetComponentInChildren<MainView>()!.OnClick();
        Assert.True(panel.IsShowing);
        Assert.False(GameMgr.Instance.IsLevelStart);

        File.Delete(file);
        File.WriteAllBytes(file, whole);
        panel.Retry();
        session.Frames(10);

        Assert.False(panel.IsShowing);
        Assert.Null(GameMgr.Instance.LoadFailure);
        Assert.NotNull(LevelMgr.Instance.CurLevel?.Spline);
        Assert.NotNull(TruckMgr.Instance.CurTruck?.Head);
        Assert.Equal(50f, AppData.Instance.coin);
    }

    [Fact]
    public void AStartSceneThatCannotBeBuiltIsShownAndRetryStartsTheGameOnceItIsWhole()
    {
        using var root = new TempFolder();
        var content = ContentCopy.Make(root.File("content"));
        var scenes = Path.Combine(content, "Scenes");
        var real = new DirectoryInfo(scenes).LinkTarget!;
        Directory.Delete(scenes);
        Directory.CreateDirectory(scenes);
        File.CreateSymbolicLink(Path.Combine(scenes, "Game.json"), Path.Combine(real, "Game.json"));
        File.WriteAllText(Path.Combine(scenes, "LoadScene.json"), "{ \"nodes\": [");

        var session = HeadlessSession.Launch(content, seed: 5);

        var panel = ContentFailurePanel.Find(session.Host.World);
        Assert.NotNull(panel);
        Assert.True(panel.IsShowing);
        Assert.Contains("LoadScene", panel.Reason, StringComparison.Ordinal);
        Assert.False(panel.OffersMainScreen);

        File.Delete(Path.Combine(scenes, "LoadScene.json"));
        File.CreateSymbolicLink(Path.Combine(scenes, "LoadScene.json"), Path.Combine(real, "LoadScene.json"));
        panel.Retry();

        Assert.True(session.RunUntilStarted());
        Assert.False(panel.IsShowing);
    }

    /// <summary>Replaces the linked Prefabs folder by folders of links, so one template can be spoiled alone.</summary>
    private static string OwnPrefabs(string content)
    {
        var link = Path.Combine(content, "Prefabs");
        var real = new DirectoryInfo(link).LinkTarget!;
        Directory.Delete(link);
        foreach (var dir in Directory.GetDirectories(real, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(link, Path.GetRelativePath(real, dir)));
        }

        foreach (var f in Directory.GetFiles(real, "*", SearchOption.AllDirectories))
        {
            File.CreateSymbolicLink(Path.Combine(link, Path.GetRelativePath(real, f)), f);
        }

        return link;
    }
}
