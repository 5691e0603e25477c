namespace HaulRoad.ContentGen.Output;

/// <summary>Generated files that are bytes (sounds, pictures): written only when they change, compared for --check.</summary>
public static class ContentFiles
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="relative"/> under the content folder unless the file already holds them; true if written.</summary>
    public static bool WriteIfChanged(string contentFolder, string relative, byte[] bytes)
    {
        var file = Full(contentFolder, relative);
        if (Same(file, bytes))
        {
            return false;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return true;
    }

    /// <summary>The paths whose committed file is missing or holds other bytes.</summary>
    public static List<string> Compare(IEnumerable<(string Path, byte[] Bytes)> files, string contentFolder) =>
        files.Where(f => !Same(Full(contentFolder, f.Path), f.Bytes)).Select(f => f.Path).ToList();

    private static string Full(string contentFolder, string relative) =>
        Path.Combine(contentFolder, relative.Replace('/', Path.DirectorySeparatorChar));

    private static bool Same(string file, byte[] bytes) =>
        File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
}
