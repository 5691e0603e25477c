using System.Diagnostics;

namespace HaulRoad.Engine.Tests.Platform;

/// <summary>
/// A folder that refuses writes: a small file system of its own (a tmpfs, where this process may
/// mount one) made read-only or filled up, or for a read-only folder without mounting, one whose
/// permissions refuse writes (which binds everyone but root). Null where the machine allows neither.
/// </summary>
public sealed class RefusingFolder : IDisposable
{
    private readonly bool _mounted;

    private RefusingFolder(string path, bool mounted)
    {
        Path = path;
        _mounted = mounted;
    }

    public string Path { get; }

    /// <summary>Makes the folder, lets <paramref name="fill"/> put files in it, then makes it read-only.</summary>
    public static RefusingFolder? ReadOnly(Action<string> fill)
    {
        var path = NewPath();
        if (Mount(path, "size=256k"))
        {
            fill(path);
            if (Run("mount", $"-o remount,ro \"{path}\""))
            {
                return new RefusingFolder(path, mounted: true);
            }

            Run("umount", $"\"{path}\"");
        }

        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
        {
            return null;
        }

        Directory.CreateDirectory(path);
        fill(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new RefusingFolder(path, mounted: false);
    }

    /// <summary>Makes a small file system, lets <paramref name="fill"/> put files in it, then fills what is left.</summary>
    public static RefusingFolder? Full(Action<string> fill)
    {
        var path = NewPath();
        if (!Mount(path, "size=256k"))
        {
            return null;
        }

        fill(path);
        var ballast = System.IO.Path.Combine(path, "ballast");
        try
        {
            using var stream = new FileStream(ballast, FileMode.Create);
            var block = new byte[4096];
            while (true)
            {
                stream.Write(block);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // No space left: that is the point.
        }

        return new RefusingFolder(path, mounted: true);
    }

    /// <summary>Gives back the space the filling took.</summary>
    public void FreeSpace() => File.Delete(System.IO.Path.Combine(Path, "ballast"));

    public void Dispose()
    {
        if (_mounted)
        {
            Run("umount", $"\"{Path}\"");
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string NewPath() =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "haulroad-refusing-" + Guid.NewGuid().ToString("N"));

    private static bool Mount(string path, string options)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return false;
        }

        Directory.CreateDirectory(path);
        if (Run("mount", $"-t tmpfs -o {options} tmpfs \"{path}\""))
        {
            return true;
        }

        Directory.Delete(path);
        return false;
    }

    private static bool Run(string tool, string arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, arguments)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
