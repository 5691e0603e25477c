using System.Formats.Tar;
using System.IO.Compression;

namespace HaulRoad.Package;

/// <summary>
/// Writes a package's files as a .tar.gz or a .zip. Both keep the Unix modes: the programs stay
/// executable when unpacked (tar's mode field; zip's external attributes with a Unix "made by").
/// </summary>
public static class Archives
{
    public const UnixFileMode Runs = (UnixFileMode)0b111_101_101; // rwxr-xr-x
    public const UnixFileMode Plain = (UnixFileMode)0b110_100_100; // rw-r--r--

    public static void Write(string path, IReadOnlyList<PackageFile> files, DateTimeOffset time)
    {
        var temp = path + ".part";
        using (var output = File.Create(temp))
        {
            if (path.EndsWith(".tar.gz", StringComparison.Ordinal))
            {
                WriteTarGz(output, files, time);
            }
            else
            {
                WriteZip(output, files, time);
            }
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Every folder above the files, parents first, each once.</summary>
    public static List<string> Folders(IEnumerable<PackageFile> files)
    {
        var folders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var path = file.ArchivePath;
            for (int slash = path.IndexOf('/'); slash > 0; slash = path.IndexOf('/', slash + 1))
            {
                folders.Add(path[..(slash + 1)]);
            }
        }

        return folders.ToList();
    }

    private static void WriteTarGz(Stream output, IReadOnlyList<PackageFile> files, DateTimeOffset time)
    {
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        foreach (var folder in Folders(files))
        {
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder) { Mode = Runs, ModificationTime = time });
        }

        foreach (var file in files)
        {
            using var data = file.Open();
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, file.ArchivePath)
            {
                Mode = file.Executable ? Runs : Plain,
                ModificationTime = time,
                DataStream = data,
            });
        }
    }

    private static void WriteZip(Stream output, IReadOnlyList<PackageFile> files, DateTimeOffset time)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (var folder in Folders(files))
        {
            var entry = zip.CreateEntry(folder);
            entry.LastWriteTime = time;
            entry.ExternalAttributes = UnixAttributes(0x4000, Runs);
        }

        foreach (var file in files)
        {
            var entry = zip.CreateEntry(file.ArchivePath, CompressionLevel.SmallestSize);
            entry.LastWriteTime = time;
            entry.ExternalAttributes = UnixAttributes(0x8000, file.Executable ? Runs : Plain);
            using var into = entry.Open();
            using var from = file.Open();
            from.CopyTo(into);
        }
    }

    /// <summary>The file type and mode in the high 16 bits, as Info-ZIP writes them (S_IFDIR 0x4000, S_IFREG 0x8000).</summary>
    private static int UnixAttributes(int type, UnixFileMode mode) => (type | (int)mode) << 16;
}
