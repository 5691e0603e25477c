/*
 * Packs the UI screen templates into bundle files with a manifest, as a command-line tool. Main
 * settles the content folder, reads the key from its settings, and lets BundlePacker build the
 * whole result in memory. Only a result without errors reaches Write, which brings the output
 * folder into line with it: changed files are replaced, equal ones left alone and leftover bundles
 * deleted. FindContent supplies the folder when no argument names one.
 */
using HaulRoad;
using HaulRoad.Engine.Content;

namespace HaulRoad.Tools;

/// <summary>
/// Packs the screen templates under content/Prefabs/UIs/ into scrambled bundles and their
/// manifest in content/StreamingAssets/. Nothing is written when any template is bad.
/// </summary>
public static class Program
{
    private const string Usage = "usage: BundlePack [--content DIR]   (default: the repository's content/ folder)";

    /// <summary>
    /// Exit codes: 0 for success or help, 2 for a bad argument or a missing content folder, 1 for
    /// an unusable key or packing errors.
    /// </summary>
    public static int Main(string[] args)
    {
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            // As the last argument, --content has no value to take, so it falls through to the
            // unknown-argument message. If given twice, the later folder wins.
            if (args[i] == "--content" && i + 1 < args.Length)
            {
                content = args[++i];
            }
            else
            {
                Console.Error.WriteLine(args[i] is "-h" or "--help" ? Usage : $"unknown argument \"{args[i]}\"\n{Usage}");
                return args[i] is "-h" or "--help" ? 0 : 2;
            }
        }

        content ??= FindContent();
        if (content == null || !Directory.Exists(content))
        {
            Console.Error.WriteLine($"content folder not found ({content ?? "searched upwards from here"})");
            return 2;
        }

        content = Path.GetFullPath(content);
        if (FileUtility.ReadKey(SettingsFile.Load(content)) is not byte key)
        {
            Console.Error.WriteLine($"no usable \"{FileUtility.KeySetting}\" in {Path.Combine(content, SettingsFile.DefaultPath)}");
            return 1;
        }

        var result = BundlePacker.Pack(BundlePacker.ReadSources(content), key);
        // Warnings are printed but don't stop the run; only errors do.
        foreach (var warning in result.Warnings)
        {
            Console.WriteLine("warning: " + warning);
        }

        foreach (var error in result.Errors)
        {
            Console.Error.WriteLine("error: " + error);
        }

        if (!result.Ok)
        {
            Console.Error.WriteLine("nothing written");
            return 1;
        }

        Write(Path.Combine(content, Paths.StreamingAssets_Folder), result);
        return 0;
    }

    private static void Write(string folder, BundlePackResult result)
    {
        Directory.CreateDirectory(folder);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in result.Files)
        {
            var path = Path.Combine(folder, file.FileName);
            written.Add(file.FileName);
            // Equal bytes are not rewritten, so repeated runs leave the file and its timestamp
            // untouched.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(file.Bytes))
            {
                Console.WriteLine($"unchanged {file.FileName}");
                continue;
            }

            // Written beside the target and then moved over it, so an interrupted write leaves a
            // partial .tmp file and not a partial bundle under the final name.
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, file.Bytes);
            File.Move(temp, path, overwrite: true);
            Console.WriteLine($"wrote     {file.FileName} ({file.Bytes.Length} bytes)");
        }

        // Removes bundles that this run did not produce, such as one whose template is gone. Only
        // the bundle extension is matched, so other files stay. Sorting reads all names before the
        // first delete.
        foreach (var stale in Directory.EnumerateFiles(folder, "*" + BundleArchive.Extension).Order(StringComparer.Ordinal))
        {
            if (!written.Contains(Path.GetFileName(stale)))
            {
                File.Delete(stale);
                Console.WriteLine($"removed   {Path.GetFileName(stale)}");
            }
        }

        var bundles = result.Manifest.Bundles;
        Console.WriteLine(bundles.Count == 0
            ? "manifest lists no bundles"
            : "load order: " + string.Join(", ", bundles.Select(b => b.Dependencies.Count == 0 ? b.Name : $"{b.Name} (needs {string.Join(", ", b.Dependencies)})")));
    }

    /// <summary>The repository's content folder, looked for upwards from here and from the tool itself.</summary>
    private static string? FindContent()
    {
        // The current directory and its parents are tried before the tool's own, and the nearest
        // match wins. A folder named content counts only if it holds the settings file, so an
        // unrelated one is passed over.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, SettingsFile.DefaultPath)))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
