using System.Text;

namespace HaulRoad.Desktop.Tests;

/// <summary>A throw-away content folder with the files a test writes into it.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent()
    {
        Directory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "haulroad-desktop-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    public string Path(string relative) => System.IO.Path.Combine(Directory, relative);

    /// <summary>
    /// A game host over this folder's save.json and the repository's content (or <paramref name="content"/>),
    /// seeded so that its runs repeat; with the desktop's stand-in native part when <paramref name="standIns"/>.
    /// </summary>
    public HaulRoad.Engine.GameHost GameHost(bool standIns = false, string? content = null)
    {
        var host = new HaulRoad.Engine.GameHost(new HaulRoad.Engine.HostOptions
        {
            Store = new HaulRoad.Engine.Platform.FileKeyValueStore(Path("save.json")),
            ContentDirectory = content ?? ContentPaths.Find(),
            DataDirectory = Directory,
            RandomSeed = 1,
        });
        if (standIns)
        {
            SDKs.StandIns.StandInNative.Register(host);
        }

        return host;
    }

    /// <summary>A mono 16-bit PCM tone of <paramref name="seconds"/> at 22,050 Hz.</summary>
    public string WriteTone(string relative, float seconds)
    {
        const int rate = 22050;
        int frames = (int)(rate * seconds);
        var full = Path(relative);
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        using var w = new BinaryWriter(File.Create(full));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // RIFF counts the bytes after this field: 36 of header plus 2 for each frame, so one
        // second gives 36 + 44,100 = 44,136.
        w.Write(36 + (frames * 2));
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
        {
            // A 440 Hz sine; its peak of 6000 is well inside the range of a short, so the cast
            // cannot overflow.
            w.Write((short)(6000 * MathF.Sin(i * 2f * MathF.PI * 440f / rate)));
        }

        return relative;
    }

    public string WriteBytes(string relative, byte[] bytes)
    {
        var full = Path(relative);
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return relative;
    }

    public void Dispose()
    {
        try
        {
            // A folder that is already gone raises a DirectoryNotFoundException, which is an
            // IOException, so it does not fail the test either.
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
