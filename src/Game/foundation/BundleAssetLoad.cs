using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;

namespace HaulRoad.Foundation;

/// <summary>
/// Turns an opened bundle's entries into assets a slice at a time, so that a large bundle
/// never holds up a frame; <see cref="Progress"/> goes from 0 to 1 with the bytes read.
/// </summary>
public sealed class BundleAssetLoad : IAsyncOperation
{
    /// <summary>Bytes of text decoded per step; at least one asset is always taken.</summary>
    public const int BytesPerStep = 256 * 1024;

    private readonly BundleArchive _archive;
    private readonly long _totalBytes;
    private readonly List<ContentAsset> _assets = new();
    private int _next;
    private long _doneBytes;

    public BundleAssetLoad(BundleArchive archive)
    {
        _archive = archive;
        _totalBytes = archive.Items.Sum(i => (long)i.Length);
    }

    public IReadOnlyList<ContentAsset> Assets => _assets;

    public bool IsDone => _next >= _archive.Items.Count;

    public float Progress =>
        IsDone ? 1f : _totalBytes == 0 ? (float)_next / _archive.Items.Count : (float)((double)_doneBytes / _totalBytes);

    public void Step()
    {
        long taken = 0;
        while (!IsDone && taken < BytesPerStep)
        {
            var item = _archive.Items[_next++];
            taken += Math.Max(1, item.Length);
            _doneBytes += item.Length;
            if (Make(item) is { } asset)
            {
                _assets.Add(asset);
            }
        }
    }

    private ContentAsset? Make(BundleArchive.Item item)
    {
        var text = _archive.TextOf(item);
        switch (item.Kind)
        {
            case BundleEntry.TemplateKind:
                return new TemplateAsset(item.Name, item.Path, item.Path + ".json", text);
            case BundleEntry.TextKind:
                return new TextAsset(item.Name, item.Path, item.Path, text);
            default:
                Log.Error($"bundle {_archive.Name}: \"{item.Name}\" is of unknown kind \"{item.Kind}\"; skipped");
                return null;
        }
    }
}
