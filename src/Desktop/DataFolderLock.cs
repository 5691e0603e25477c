using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop;

/// <summary>
/// One game per data folder: a lock file held open, exclusively, while the window runs, so a
/// second start on the same folder cannot overwrite the first one's progress. A folder where
/// no lock file can be made (read-only) starts without one: nothing there can be overwritten.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "haulroad.lock";

    // How .NET reports a lock held elsewhere: ERROR_SHARING_VIOLATION on Windows, the
    // "would block" errno of flock elsewhere (11 on Linux, 35 on macOS and the BSDs).
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>The lock, or null when another game holds it.</summary>
    public static DataFolderLock? TryTake(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            var text = System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(text);
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException ex) when (ex.HResult == SharingViolation || (!OperatingSystem.IsWindows() && ex.HResult is 11 or 35))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the data folder cannot be locked ({ex.Message}); starting without the lock");
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => _file?.Dispose();
}
