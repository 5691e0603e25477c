/*
 * Tests switching scenes in a world, at once and in the background. Scenes are JSON templates
 * under Scenes in a ContentFolder; Loader connects the world's SceneLoader to that folder's
 * library, and Frame moves the world on so that a background load can make progress. A switch
 * removes the old root nodes except persistent ones, wakes the new ones and raises SceneLoaded. A
 * load that fails leaves the running scene as it was.
 */
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Content;

public sealed class SceneLoaderTests
{
    // "Keeper" stands for the app's managers: persistent, it must live through every switch.
    private const string Start = """
        { "children": [
            { "name": "Keeper", "components": [ { "type": "Probe", "fields": { "Label": "keeper", "Target": { "node": "Splash" } } } ] },
            { "name": "Splash" }
        ] }
        """;

    /// <summary>
    /// The probe on Sun notes the active scene name while it wakes, which shows whether the name
    /// changes before or after that.
    /// </summary>
    private const string Game = """
        { "children": [
            { "name": "Main Camera", "components": [ { "type": "Probe", "fields": { "Label": "camera" } } ] },
            { "name": "Sun", "components": [ { "type": "SceneNameProbe" } ] }
        ] }
        """;

    [Fact]
    public void ALoadedSceneBringsItsRootNodesAwakeWithReferencesAndNamesTheActiveScene()
    {
        using var folder = new ContentFolder().Write("Scenes/LoadScene", Start);
        var loader = Loader(folder);
        var seen = new List<string>();
        // The handler looks for Keeper as well, so the recorded True shows that the nodes are in
        // the world before the event is raised.
        loader.SceneLoaded += (scene, mode) => seen.Add($"{scene.Name} {mode} {folder.World.Find("Keeper") != null}");

        Assert.True(loader.LoadScene("LoadScene"));

        Assert.Equal(new[] { "Keeper", "Splash" }, folder.World.RootNodes.Select(n => n.Name));
        var probe = folder.World.Find("Keeper")!.GetComponent<Probe>()!;
        // This text was taken during Awake, so the label and the reference to Splash, a later
        // sibling, were already set by then.
        Assert.Equal("keeper|Splash|True", probe.SeenAtAwake);
        Assert.Equal("LoadScene", loader.ActiveSceneName);
        Assert.Equal(new[] { "LoadScene Single True" }, seen);
    }

    [Fact]
    public void ABackgroundLoadWaitsAtReadyWhileHeldThenReplacesAllButThePersistentNodes()
    {
        using var folder = new ContentFolder().Write("Scenes/LoadScene", Start).Write("Scenes/Game", Game);
        var loader = Loader(folder);
        loader.LoadScene("LoadScene");
        var keeper = folder.World.Find("Keeper")!;
        keeper.IsPersistent = true;
        var splash = folder.World.Find("Splash")!;
        int loaded = 0;
        loader.SceneLoaded += (_, _) => loaded++;

        var load = loader.LoadSceneAsync("Game");
        // Set before the first frame runs, so the load cannot switch scenes however soon it is
        // ready.
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        // Five frames must be enough to reach ReadyProgress, where the load then waits.
        for (int i = 0; i < 5; i++)
        {
            Frame(folder.World);
            progress.Add(load.Progress);
        }

        // Ready and held: nothing of the new scene is in the world yet, the old one still runs.
        Assert.Equal(SceneLoader.ReadyProgress, progress[^1]);
        Assert.False(load.IsDone);
        Assert.Null(folder.World.Find("Main Camera"));
        Assert.False(splash.IsDestroyed);
        Assert.Equal(0, loaded);

        load.AllowSceneActivation = true;
        // One frame after the release has to complete the whole switch.
        Frame(folder.World);

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, loaded);
        Assert.Equal("Game", loader.ActiveSceneName);
        Assert.True(splash.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // Keeper stays in front, and the new roots follow in the order of the template.
        Assert.Equal(new[] { "Keeper", "Main Camera", "Sun" }, folder.World.RootNodes.Select(n => n.Name));
        // Preparing the scene ahead must not wake its nodes an extra time, and the switch must not
        // wake the persistent node again.
        Assert.Equal(1, folder.World.Find("Main Camera")!.GetComponent<Probe>()!.Awakes);
        Assert.Equal(1, keeper.GetComponent<Probe>()!.Awakes);
        // The name is therefore changed before the new nodes wake.
        Assert.Equal("Game", folder.World.Find("Sun")!.GetComponent<SceneNameProbe>()!.SceneAtAwake);
    }

    /// <summary>
    /// The name with ".." would lead back to a scene that exists, so it is refused for its form and
    /// not for a missing file.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("../Scenes/LoadScene")]
    [InlineData("")]
    public void ASceneThatCannotBeBuiltIsReportedAndTheRunningSceneStays(string name)
    {
        using var folder = new ContentFolder().Write("Scenes/LoadScene", Start);
        var loader = Loader(folder);
        loader.LoadScene("LoadScene");
        using var log = Log.Capture();

        Assert.False(loader.LoadScene(name));
        var load = loader.LoadSceneAsync(name);
        for (int i = 0; i < 3; i++)
        {
            Frame(folder.World);
        }

        // A failed load is done too, so a caller waiting for IsDone does not wait for ever. Error
        // and a Progress below ReadyProgress tell it apart from a success.
        Assert.True(load.IsDone);
        Assert.NotNull(load.Error);
        Assert.True(load.Progress < SceneLoader.ReadyProgress);
        Assert.Equal("LoadScene", loader.ActiveSceneName);
        Assert.NotNull(folder.World.Find("Splash"));
        // One error for each of the two attempts.
        Assert.Equal(2, log.Errors.Count());
    }

    /// <summary>
    /// Moves the world's clock on by a sixtieth of a second and then runs the frame at that new
    /// time.
    /// </summary>
    private static void Frame(World world)
    {
        world.Time.Advance(1f / 60f, world.Time.RealTime + (1f / 60f));
        world.RunFrame();
    }

    /// <summary>
    /// For gives the same loader each time it is asked about a world, so the probe reaches this one
    /// too. SceneNameProbe has to be registered before a scene that names it is loaded.
    /// </summary>
    private static SceneLoader Loader(ContentFolder folder)
    {
        folder.Registry.Register<SceneNameProbe>();
        var loader = SceneLoader.For(folder.World);
        loader.Library = folder.Library;
        return loader;
    }
}

/// <summary>Notes which scene was active when it woke.</summary>
public sealed class SceneNameProbe : Component
{
    public string? SceneAtAwake { get; private set; }

    /// <summary>
    /// Needs World to be set before Awake runs.
    /// </summary>
    protected override void Awake() => SceneAtAwake = SceneLoader.For(World!).ActiveSceneName;
}
