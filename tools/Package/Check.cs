/*
 * Reads a finished .tar.gz or .zip back into a map from entry path to Unix mode and compares it
 * with what the target system needs. The wanted paths repeat the ones Layout gives its files, so a
 * folder or file renamed there must be renamed here too, or a good package is reported as lacking
 * it.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace HaulRoad.Package;

/// <summary>Reads a written package back: the program is there and executable, and so is what it needs.</summary>
public static class Check
{
    /// <summary>Null when the archive holds a startable game for <paramref name="target"/>, else what is wrong.</summary>
    public static string? Archive(string path, Target target, string version)
    {
        var entries = Entries(path);
        string prefix = target.IsMac ? "HaulRoad.app/Contents/MacOS/" : target.BaseName(version) + "/";
        var wanted = new List<string> { prefix + target.Executable, prefix + target.NativeLibrary, prefix + "content/Tables/LevelConfig.csv" };
        if (target.IsMac)
        {
            wanted.Add("HaulRoad.app/Contents/Info.plist");
            wanted.Add("HaulRoad.app/Contents/Resources/HaulRoad.icns");
        }
        else if (target.Rid.StartsWith("linux-", StringComparison.Ordinal))
        {
            wanted.Add(prefix + "haulroad.desktop");
            wanted.Add(prefix + "icons/hicolor/256x256/apps/haulroad.png");
        }

        // Lacking files are reported before the mode test below, whose lookup of the executable by
        // key would throw if the entry were absent.
        var lacking = wanted.Where(w => !entries.ContainsKey(w)).ToList();
        if (lacking.Count > 0)
        {
            return "lacks " + string.Join(", ", lacking);
        }

        // Windows packages skip this test, as Windows does not start programs by a Unix execute
        // bit.
        if (!target.Rid.StartsWith("win-", StringComparison.Ordinal) && (entries[prefix + target.Executable] & UnixFileMode.UserExecute) == 0)
        {
            return $"{prefix + target.Executable} is not executable ({entries[prefix + target.Executable]})";
        }

        return null;
    }

    /// <summary>Path → Unix mode of every file in a .tar.gz or .zip.</summary>
    public static Dictionary<string, UnixFileMode> Entries(string path)
    {
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        using var file = File.OpenRead(path);
        if (path.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var tar = new TarReader(new GZipStream(file, CompressionMode.Decompress));
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                {
                    entries[entry.Name] = entry.Mode;
                }
            }
        }
        else
        {
            using var zip = new ZipArchive(file, ZipArchiveMode.Read);
            // Folder entries are written with a trailing slash, so this leaves only files in the
            // map.
            foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                // Undoes the shift made on writing: an executable's high half is 0x81ED, and the
                // mask drops the file type and any sign bits, leaving 0x1ED, rwxr-xr-x.
                entries[entry.FullName] = (UnixFileMode)((entry.ExternalAttributes >> 16) & 0xFFF);
            }
        }

        return entries;
    }
}
