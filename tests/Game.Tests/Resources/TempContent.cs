using HaulRoad.Engine;

namespace HaulRoad.Game.Tests.Resources;

/// <summary>A throw-away content folder with a settings file, and a fresh game host over it.</summary>
internal sealed class TempContent : IDisposable
{
    public const byte Key = 0x5A;

    private readonly string _outside;

    public TempContent(string? settings = "{ \"scrambleKey\": 90 }")
    {
        _outside = Path.Combine(Path.GetTempPath(), "haulroad-res-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_outside, "content");
        Directory.CreateDirectory(Root);
        if (settings != null)
        {
            Write("settings.json", settings);
        }

        Host = GameBoot.NewGame(new HostOptions { ContentDirectory = Root });
    }

    public string Root { get; }

    public GameHost Host { get; }

    public string StreamingAssets => Path.Combine(Root, "StreamingAssets");

    /// <summary>Writes a content file by its path with extension.</summary>
    public TempContent Write(string path, string text)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public TempContent WriteBytes(string path, byte[] bytes)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return this;
    }

    /// <summary>Packs <paramref name="sources"/> the way the packing tool does and writes the bundles.</summary>
    public BundlePackResult Pack(params BundleSource[] sources)
    {
        var result = BundlePacker.Pack(sources, Key);
        Assert.True(result.Ok, string.Join("; ", result.Errors));
        foreach (var file in result.Files)
        {
            WriteBytes("StreamingAssets/" + file.FileName, file.Bytes);
        }

        return result;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_outside, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
