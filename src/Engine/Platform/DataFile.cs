using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HaulRoad.Engine.Platform;

/// <summary>What reading a small data file found.</summary>
public enum DataFileState
{
    /// <summary>Nothing of that name.</summary>
    Missing,

    /// <summary>A regular file within the cap; the bytes are read.</summary>
    Read,

    /// <summary>A directory, a pipe, a socket or a device in the file's place.</summary>
    NotRegular,

    /// <summary>A regular file larger than the cap; not read.</summary>
    TooLarge,

    /// <summary>There but not readable (access, I/O error).</summary>
    Unreadable,
}

/// <summary>
/// Reads the player's small data files (save, window placement, device id) without trusting
/// what sits at the path: a pipe must not block the start and a huge file must not be read
/// whole. On Unix the file is opened non-blocking and must be seekable (a regular file or a
/// block device); the read stops one byte past the cap.
/// </summary>
public static class DataFile
{
    public static DataFileState TryRead(string path, int cap, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder is in the file's place";
                return DataFileState.NotRegular;
            }

            if (!File.Exists(path))
            {
                return DataFileState.Missing;
            }

            using var stream = Open(path);
            if (!stream.CanSeek)
            {
                problem = "not a regular file (a pipe, socket or device)";
                return DataFileState.NotRegular;
            }

            var buffer = new byte[Math.Min(cap + 1L, Math.Max(0, stream.Length) + 1)];
            int total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
            }

            if (total > cap)
            {
                problem = $"larger than {cap} bytes";
                return DataFileState.TooLarge;
            }

            bytes = buffer[..total];
            return DataFileState.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
            return DataFileState.Unreadable;
        }
    }

    /// <summary>Reads a small text file, or null when it is missing, not a regular file, too large or unreadable.</summary>
    public static string? TryReadText(string path, int cap)
    {
        var state = TryRead(path, cap, out var bytes, out var problem);
        if (state == DataFileState.Read)
        {
            return System.Text.Encoding.UTF8.GetString(bytes);
        }

        if (state != DataFileState.Missing)
        {
            Log.Warning($"{path}: {problem}; ignored");
        }

        return null;
    }

    /// <summary>True when <paramref name="path"/> names something that is not a regular file.</summary>
    public static bool IsNotRegular(string path) =>
        Directory.Exists(path) || TryRead(path, 0, out _, out _) == DataFileState.NotRegular;

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        // Opening a pipe for reading waits for a writer unless the open is non-blocking.
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        int fd = Native.open(path, nonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno is 13 or 1
                ? new UnauthorizedAccessException($"access to {path} denied")
                : new IOException($"{path} cannot be opened (errno {errno})");
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
