using HaulRoad.ContentGen;
using HaulRoad.ContentGen.Output;

// Regenerates the level, truck, cargo and effect templates from the design tables, the sounds and
// the painted pictures.
//   dotnet run --project tools/ContentGen                 write into the repository's content folder
//   dotnet run --project tools/ContentGen -- --check      only report files that differ (exit code 1):
//                                                         templates, sounds and painted pictures
//   --design DIR / --out DIR                              other tables / another content folder
string? design = null, output = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--design" when i + 1 < args.Length:
            design = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--check":
            check = true;
            break;
        default:
            Console.Error.WriteLine($"unknown argument \"{args[i]}\"; use --design DIR, --out DIR, --check");
            return 2;
    }
}

var root = RepositoryRoot();
if ((design == null || output == null) && root == null)
{
    Console.Error.WriteLine("cannot find the repository (HaulRoad.slnx) above the working folder; give --design and --out");
    return 2;
}

design ??= Path.Combine(root!, "tools", "ContentGen", "Design");
output ??= Path.Combine(root!, "content");

SortedDictionary<string, string> files;
try
{
    files = ContentGenerator.Generate(design);
}
catch (DesignException ex)
{
    Console.Error.WriteLine("design tables: " + ex.Message);
    return 1;
}

long bytes = files.Values.Sum(t => (long)System.Text.Encoding.UTF8.GetByteCount(t));
if (check)
{
    // Every file a run writes is compared: the templates, the sounds, the painted pictures and the icon.
    var differing = ContentGenerator.Compare(files, output);
    var sounds = HaulRoad.ContentGen.Sound.SoundGenerator.Files().Select(f => (f.Path, f.Bytes)).ToList();
    var pictures = HaulRoad.ContentGen.Sprites.SpriteGenerator.Files().ToList();
    differing.AddRange(ContentFiles.Compare(sounds, output));
    differing.AddRange(ContentFiles.Compare(pictures, output));
    var icons = HaulRoad.ContentGen.Sprites.AppIcon.Files().ToList();
    differing.AddRange(ContentFiles.Compare(icons, output));
    foreach (var path in differing)
    {
        Console.WriteLine("differs: " + path);
    }

    int total = files.Count + sounds.Count + pictures.Count + icons.Count;
    Console.WriteLine(differing.Count == 0
        ? $"{files.Count} templates ({bytes / 1024} KiB), {sounds.Count} sounds, {pictures.Count} painted pictures and {icons.Count} icon files up to date"
        : $"{differing.Count} of {total} files differ; run without --check to regenerate");
    return differing.Count == 0 ? 0 : 1;
}

var (written, removed) = ContentGenerator.Write(files, output);
foreach (var path in removed)
{
    Console.WriteLine("removed: " + path);
}

Console.WriteLine($"{files.Count} templates ({bytes / 1024} KiB), {written.Count} written, {removed.Count} removed, into {output}");

// Sounds and the painted pictures come from code too; the pictures rendered from the truck and
// cargo templates need the window: dotnet run --project src/Desktop -- --make-sprites content/Sprites
HaulRoad.ContentGen.Sound.SoundGenerator.Run(output);
HaulRoad.ContentGen.Sprites.SpriteGenerator.Run(output);
HaulRoad.ContentGen.Sprites.AppIcon.Run(output);
Console.WriteLine("sounds and painted pictures written");
return 0;

static string? RepositoryRoot()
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
