using System.Collections;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Content;

/// <summary>How a scene joins the world; only replacing the running scene is used.</summary>
public enum LoadSceneMode
{
    Single = 0,
}

/// <summary>A scene by name and content path ("LoadScene", "Scenes/LoadScene").</summary>
public readonly record struct SceneInfo(string Name, string Path);

/// <summary>
/// Scenes are templates under "Scenes/" whose root children become the world's root nodes.
/// Loading a scene destroys every root node that is not persistent and brings the new ones in;
/// persistent nodes (the app's managers) live on across the switch. A background load builds the
/// scene detached, reports 0.9 once it is ready and holds it there until activation is allowed.
/// </summary>
public sealed class SceneLoader
{
    public const string ScenesFolder = "Scenes/";

    /// <summary>What a ready load reports while its activation is held back.</summary>
    public const float ReadyProgress = 0.9f;

    private readonly World _world;

    private SceneLoader(World world) => _world = world;

    /// <summary>Where scene templates are read; must be set before the first load.</summary>
    public ContentLibrary? Library { get; set; }

    /// <summary>The scene last activated; null before the first.</summary>
    public SceneInfo? ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>After a scene's nodes are in the world (they have woken), with the scene and how it came.</summary>
    public event Action<SceneInfo, LoadSceneMode>? SceneLoaded;

    public static SceneLoader For(World world) => world.Subsystem(static w => new SceneLoader(w));

    public static string PathOf(string name) => ScenesFolder + name;

    /// <summary>Replaces the running scene now. False (logged) when the scene cannot be built; the running one then stays.</summary>
    public bool LoadScene(string name)
    {
        var built = Build(name);
        if (built == null)
        {
            return false;
        }

        Activate(name, built);
        return true;
    }

    /// <summary>Starts building the scene on the next frame; it replaces the running one once allowed and ready.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var operation = new SceneLoadOperation(name);
        _world.Routines.Start(RunInBackground(operation));
        return operation;
    }

    private IEnumerator RunInBackground(SceneLoadOperation operation)
    {
        yield return null;
        var built = Build(operation.SceneName);
        if (built == null)
        {
            operation.Fail("scene \"" + operation.SceneName + "\" could not be loaded");
            yield break;
        }

        operation.Progress = ReadyProgress;
        while (!operation.AllowSceneActivation)
        {
            yield return null;
        }

        Activate(operation.SceneName, built);
        operation.Complete();
    }

    // The scene's nodes, made but not yet in any world: nothing of it wakes before activation.
    private Node? Build(string name)
    {
        if (Library == null)
        {
            Log.Error($"scene \"{name}\" not loaded: no content library was given");
            return null;
        }

        if (string.IsNullOrWhiteSpace(name) || name.Contains('/') || name.Contains('\\'))
        {
            Log.Error($"scene name \"{name}\" refused: a scene is named by its file name alone");
            return null;
        }

        var holder = new Node("<loading " + name + ">");
        var made = Library.Instantiate(PathOf(name), holder);
        if (made == null)
        {
            return null;
        }

        if (made.Components.Count > 0)
        {
            Log.Warning($"scene \"{name}\": components on the scene file's root are ignored; put them on a root node");
        }

        return made;
    }

    private void Activate(string name, Node built)
    {
        // Active before its nodes wake, so that what wakes in it sees where it is.
        var scene = new SceneInfo(name, PathOf(name));
        ActiveScene = scene;
        _world.ClearScene();
        foreach (var node in built.Children.ToArray())
        {
            node.SetParent(_world.Root);
        }

        built.Destroy();
        Log.Info($"scene {name} loaded");
        try
        {
            SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "scene loaded: " + name);
        }
    }
}

/// <summary>A scene loading in the background; set <see cref="AllowSceneActivation"/> to let it replace the running one.</summary>
public sealed class SceneLoadOperation : Routines.IAsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 while building, <see cref="SceneLoader.ReadyProgress"/> when ready and held, 1 once active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>True (the default) lets the scene replace the running one as soon as it is ready.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the load ended without a scene; null while all is well.</summary>
    public string? Error { get; private set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }

    internal void Fail(string why)
    {
        Error = why;
        IsDone = true;
    }
}
