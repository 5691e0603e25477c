namespace HaulRoad.Desktop;

/// <summary>Finds content/ from the application's own location, never the working directory.</summary>
public static class ContentPaths
{
    public static string Find()
    {
        var here = AppContext.BaseDirectory;
        var beside = Path.Combine(here, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        // Running from a build folder inside the repository.
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Tables")))
            {
                return candidate;
            }
        }

        return beside;
    }
}
