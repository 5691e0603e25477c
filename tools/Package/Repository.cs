namespace HaulRoad.Package;

/// <summary>The repository the tool works on: the first folder holding HaulRoad.slnx above the working folder or the tool.</summary>
public static class Repository
{
    public static string? Root()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "HaulRoad.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        return null;
    }
}
