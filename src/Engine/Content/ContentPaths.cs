namespace HaulRoad.Engine.Content;

/// <summary>
/// The one rule for content paths: relative to the content folder, forward slashes,
/// no empty, "." or ".." segments, nothing rooted and no drive letters. Content names
/// come from authored data and save files, so a path must never reach outside the folder.
/// </summary>
public static class ContentPaths
{
    /// <summary>Checks <paramref name="path"/> against the rule; <paramref name="error"/> says why not.</summary>
    public static bool IsValid(string? path, out string error)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "the path is empty";
            return false;
        }

        if (path.Contains('\\'))
        {
            error = "use forward slashes";
            return false;
        }

        if (path.Contains(':') || path.Contains('\0'))
        {
            error = "drive letters and ':' are not allowed";
            return false;
        }

        if (path.StartsWith('/') || Path.IsPathRooted(path))
        {
            error = "the path must be relative to the content folder";
            return false;
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                error = "empty, '.' and '..' segments are not allowed";
                return false;
            }
        }

        error = "";
        return true;
    }

    /// <summary>
    /// The full file path of <paramref name="path"/> under <paramref name="root"/> (a full path),
    /// or null with the reason when the path breaks the rule or would leave the folder.
    /// </summary>
    public static string? Resolve(string root, string? path, out string error)
    {
        if (!IsValid(path, out error))
        {
            return null;
        }

        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, path!));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = ex.Message;
            return null;
        }

        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            error = "the path leaves the content folder";
            return null;
        }

        return full;
    }

    /// <summary>The last segment of a path ("Prefabs/Levels/Level5" → "Level5").</summary>
    public static string FileName(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
