using HaulRoad.Engine.Content;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game.Tests.Content;

/// <summary>
/// The committed content folder with a library that knows the engine's and the game's
/// components (and the rendering values templates write), over a world of its own.
/// </summary>
internal sealed class ContentScene
{
    public ContentScene()
    {
        Library = new ContentLibrary(ContentDirectory, Registry, World);
    }

    public static string RepositoryRoot { get; } = FindRoot();

    public static string ContentDirectory => Path.Combine(RepositoryRoot, "content");

    public static string DesignDirectory => Path.Combine(RepositoryRoot, "tools", "ContentGen", "Design");

    public World World { get; } = new();

    public ComponentRegistry Registry { get; } = EngineContent.CreateRegistry(typeof(Level).Assembly);

    public ContentLibrary Library { get; }

    /// <summary>An instance of the template, asserting that making it logged no error.</summary>
    public Node Make(string path, Node? parent = null)
    {
        using var log = Log.Capture();
        var node = Library.Instantiate(path, parent);
        Assert.True(node != null, $"{path} was not made: {string.Join(" | ", log.Errors)}");
        var problems = log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.True(problems.Count == 0, $"{path}: {string.Join(" | ", problems)}");
        return node!;
    }

    /// <summary>Runs frames, each with one physics step of 1/60 s (the world's own clock stands still).</summary>
    public void Run(int frames, Action? beforeEach = null)
    {
        var physics = PhysicsWorld.For(World);
        for (int i = 0; i < frames; i++)
        {
            beforeEach?.Invoke();
            World.RunFrame();
            physics.Step(1f / 60f);
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HaulRoad.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (HaulRoad.slnx) is not above the test folder");
    }
}
