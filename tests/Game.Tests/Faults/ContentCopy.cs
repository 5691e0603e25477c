namespace HaulRoad.Game.Tests.Faults;

/// <summary>
/// A content folder that may be damaged: the tables and settings are copies, everything else
/// links to the real content, so a test can spoil a file without copying every level.
/// </summary>
internal static class ContentCopy
{
    private static readonly string[] Copied = ["Tables", "settings.json"];

    public static string Make(string folder)
    {
        var real = Headless.HeadlessSession.FindContent();
        Directory.CreateDirectory(folder);
        foreach (var entry in Directory.EnumerateFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(folder, name);
            if (!Copied.Contains(name))
            {
                if (Directory.Exists(entry))
                {
                    Directory.CreateSymbolicLink(target, entry);
                }
                else
                {
                    File.CreateSymbolicLink(target, entry);
                }
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateDirectory(target);
                foreach (var file in Directory.GetFiles(entry))
                {
                    File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
                }
            }
            else
            {
                File.Copy(entry, target);
            }
        }

        return folder;
    }
}
