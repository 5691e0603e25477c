using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Foundation;

/// <summary>Makes instances of templates and loads packaged resources by path, through its loader.</summary>
public sealed class LoadMgr : NormalSingle<LoadMgr>
{
    private ILoader _loader = new ResourceLoader();

    public ILoader Loader => _loader;

    /// <summary>Swaps the loader (a headless run without content, a tool); null keeps the current one.</summary>
    public void SetLoader(ILoader loader)
    {
        if (loader != null)
        {
            _loader = loader;
        }
    }

    /// <summary>The instance, named after the template with "(Clone)"; null (logged) when the template is missing or broken.</summary>
    public Node? LoadPrefab(string path, Node? parent) => _loader.LoadPrefab(path, parent);

    /// <summary>An instance of a template handed out by <see cref="ResourceManager"/>.</summary>
    public Node? LoadPrefab(TemplateAsset template, Node? parent)
    {
        if (template == null)
        {
            Log.Error("LoadMgr.LoadPrefab: no template was given");
            return null;
        }

        return _loader.LoadPrefab(template.Path, parent);
    }

    /// <summary><paramref name="complete"/> gets the file's text, or null when it cannot be read or the path is refused.</summary>
    public void LoadConfig(string path, CallBack<string?> complete) => _loader.LoadConfig(path, complete);

    public T? Load<T>(string path)
        where T : class => _loader.Load<T>(path);

    public T[]? LoadAll<T>(string path)
        where T : class => _loader.LoadAll<T>(path);
}
