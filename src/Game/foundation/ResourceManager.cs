using System.Collections;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Foundation;

/// <summary>
/// Reads every bundle of the packaged data folder at start-up, registers their assets by type
/// and name, and reports the progress on the event bus (<see cref="EventKey.EventUpdateLoadProgress"/>,
/// 0 to 1). Each bundle counts 0..1 while its assets are read and 1..2 while they are registered.
/// A bundle that cannot be read stops the load short of 1 and says why in <see cref="LoadError"/>.
/// </summary>
public sealed class ResourceManager : MonoSingleton<ResourceManager>
{
    public const string ManifestFile = BundleArchive.ManifestBundle + BundleArchive.Extension;

    /// <summary>Bundles whose name says they only carry what others depend on: read, not registered.</summary>
    public const string DependentMark = "dependent";

    public readonly Dictionary<Type, Dictionary<string, object>> resourceDic = new();
    public readonly List<string> loadedAssetBundles = new();
    public readonly List<string> loadingAssetBundles = new();
    public readonly Dictionary<string, float> loadProgresses = new(StringComparer.Ordinal);

    /// <summary>The last progress reported.</summary>
    public float loadPercent;

    private readonly Dictionary<string, TemplateAsset> _templatesByPath = new(StringComparer.Ordinal);
    private byte _key;

    /// <summary>Why the load cannot finish (the first failure), for the splash to show; null while all is well.</summary>
    public string? LoadError { get; private set; }

    public bool HasLoadError => LoadError != null;

    /// <summary>The packaged data folder; by default "StreamingAssets" in the host's content folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Starts reading all bundles; a missing manifest means there is nothing to read.</summary>
    public void LoadResource()
    {
        if (!IsActiveAndEnabled)
        {
            Fail(Texts.Format("ResourceLoadFailed", "ResourceManager"), "its node is hidden, so its routines cannot run");
            return;
        }

        // The manifest is read at once, so that a build with nothing to load is complete at once.
        var bytes = Fetch(ManifestFile, out var missing);
        if (bytes == null || bytes.Length == 0)
        {
            Log.Warning($"resources: no bundle manifest ({missing}); nothing to load");
            UpdateProgress();
            return;
        }

        if (FileUtility.CurrentKey() is not byte key)
        {
            Fail(Texts.Format("ResourceLoadFailed", ManifestFile), "no scramble key in the settings file");
            return;
        }

        _key = key;
        FileUtility.Encypt(ref bytes, key);
        var archive = BundleArchive.Open(bytes, out var error);
        var entry = archive?.Read(BundleArchive.ManifestAsset);
        var manifest = entry == null ? null : BundleManifest.Parse(entry.Text, out error);
        if (manifest == null)
        {
            Fail(Texts.Format("ResourceLoadFailed", ManifestFile), archive != null && entry == null ? "it holds no " + BundleArchive.ManifestAsset : error);
            return;
        }

        foreach (var name in manifest.GetAllAssetBundles())
        {
            foreach (var dependency in manifest.GetAllDependencies(name))
            {
                StartCoroutine(LoadAssetBundle(dependency));
            }

            StartCoroutine(LoadAssetBundle(name));
        }

        // Nothing listed, or everything already read: the load is complete now.
        if (loadingAssetBundles.Count == 0 && !HasLoadError)
        {
            UpdateProgress();
        }
    }

    /// <summary>The text of the template at <paramref name="path"/> ("Prefabs/UIs/Dlgs/Result/ResultView") in a loaded bundle, or null.</summary>
    public string? TemplateTextAt(string path) =>
        path != null && _templatesByPath.TryGetValue(path, out var asset) ? asset.Text : null;

    /// <summary>The asset of exactly type T registered under <paramref name="name"/>, or null.</summary>
    public T? GetResource<T>(string name)
        where T : class =>
        name != null && resourceDic.TryGetValue(typeof(T), out var byName) && byName.TryGetValue(name, out var asset)
            ? asset as T
            : null;

    private IEnumerator LoadAssetBundle(string name)
    {
        if (loadedAssetBundles.Contains(name) || loadingAssetBundles.Contains(name))
        {
            yield break; // bundles that several others depend on are read once
        }

        loadProgresses.TryAdd(name, 0f);
        loadingAssetBundles.Add(name);

        // A packaged file answers on the next frame, like a request would.
        yield return null;
        var file = name + BundleArchive.Extension;
        var bytes = Fetch(file, out var missing);
        var archive = bytes == null ? null : Open(bytes, out missing);
        if (archive == null)
        {
            loadingAssetBundles.Remove(name);
            Fail(Texts.Format("BundleLoadFailed", file), missing);
            yield break;
        }

        var load = new BundleAssetLoad(archive);
        while (!load.IsDone)
        {
            load.Step();
            loadProgresses[name] = load.Progress;
            UpdateProgress();
            yield return null;
        }

        var assets = load.Assets;
        if (name.Contains(DependentMark, StringComparison.Ordinal) || assets.Count == 0)
        {
            UpdateProgress();
        }
        else
        {
            // The last share is the bundle's completion below, so that 1 is reported once, when
            // the last bundle is done, even when several finish registering in the same frame.
            float step = 1f / (assets.Count + 1);
            for (int i = 0; i < assets.Count; i++)
            {
                ParseObj(assets[i]);
                loadProgresses[name] += step;
                if ((i + 1) % 10 == 0)
                {
                    UpdateProgress();
                    yield return null;
                }
            }
        }

        yield return null;
        loadedAssetBundles.Add(name);
        loadingAssetBundles.Remove(name);
        loadProgresses[name] = 2f;
        UpdateProgress();
        EventManager.Instance.TriggerEvent(EventKey.EventLoadAssetBundle, name);
    }

    private BundleArchive? Open(byte[] bytes, out string error)
    {
        FileUtility.Encypt(ref bytes, _key);
        return BundleArchive.Open(bytes, out error);
    }

    /// <summary>A later asset of the same type and name replaces the earlier one.</summary>
    private void ParseObj(ContentAsset asset)
    {
        if (!resourceDic.TryGetValue(asset.GetType(), out var byName))
        {
            byName = new Dictionary<string, object>(StringComparer.Ordinal);
            resourceDic[asset.GetType()] = byName;
        }

        byName[asset.Name] = asset;
        if (asset is TemplateAsset template)
        {
            // A copy read from the loose file before the bundle arrived is dropped, so the next instance uses the bundle's.
            _templatesByPath[template.Path] = template;
            if (LoadMgr.Instance.Loader is ResourceLoader { Library: { } library })
            {
                library.Release(template.Path);
            }
        }
    }

    private void UpdateProgress()
    {
        float progress = loadProgresses.Count == 0 ? 1f : loadProgresses.Values.Sum() / (2f * loadProgresses.Count);
        loadPercent = progress;
        EventManager.Instance.TriggerEvent(EventKey.EventUpdateLoadProgress, progress);
    }

    private byte[]? Fetch(string file, out string why)
    {
        var folder = DataFolder ?? DefaultDataFolder();
        if (string.IsNullOrWhiteSpace(folder))
        {
            why = $"no packaged data folder for {file}";
            return null;
        }

        var full = ContentPaths.Resolve(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), file, out why);
        if (full == null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            why = $"{full} does not exist";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = $"{full} could not be read: {ex.Message}";
        }

        return null;
    }

    private static string? DefaultDataFolder()
    {
        var content = SingletonRegistry.BoundHost?.ContentDirectory;
        return string.IsNullOrWhiteSpace(content) ? null : Path.Combine(content, Paths.StreamingAssets_Folder);
    }

    private void Fail(string message, string why)
    {
        Log.Error($"{message} ({why})");
        LoadError ??= message;
    }
}
