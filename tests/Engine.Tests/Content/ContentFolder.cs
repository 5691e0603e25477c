using HaulRoad.Engine.Content;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Content;

/// <summary>A throw-away content folder with a world and a library over it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Outside = Path.Combine(Path.GetTempPath(), "haulroad-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Outside, "content");
        Directory.CreateDirectory(Root);
        Registry.Register<Probe>();
        Registry.Register<AllKinds>();
        Registry.Register<Thrower>();
        Library = new ContentLibrary(Root, Registry, World);
    }

    /// <summary>The folder that holds the content folder: where an escaping path would land.</summary>
    public string Outside { get; }

    public string Root { get; }

    public World World { get; } = new();

    public ComponentRegistry Registry { get; } = new();

    public ContentLibrary Library { get; }

    /// <summary>Writes a content file; a path without extension is a template.</summary>
    public ContentFolder Write(string path, string text)
    {
        var file = Path.Combine(Root, Path.HasExtension(path) ? path : path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Outside, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
