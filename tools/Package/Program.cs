/*
 * Arguments, repository root, system names and version are all checked before anything is
 * published. Each target then goes through the same steps: publish into an emptied folder, check
 * the result, list the files with Layout, write them with Archives, and read the archive back with
 * Check. The first failure ends the run, leaving packages already made in place. The exit code is
 * 2 for bad arguments or setup, 1 for a failed publish or package, and 0 when all were made.
 */
using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using HaulRoad.Package;

// Makes the packages a player downloads: a self-contained publish of the game for each system,
// laid out and archived as that system expects, named with the version.
//   dotnet run --project tools/Package                       all four into out/packages
//   dotnet run --project tools/Package -- --rid linux-x64    only those named (repeat --rid)
//   --out DIR   another folder      --ready-to-run   compile the game's assemblies ahead (measured slower to the first frame)
var rids = new List<string>();
// Stays null until the repository root is known, since the default folder lies under it.
string? outFolder = null;
bool readyToRun = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard keeps args[++i] in range: a --rid with no value after it falls through to the
        // default case and is reported as unknown.
        case "--rid" when i + 1 < args.Length:
            rids.Add(args[++i]);
            break;
        case "--out" when i + 1 < args.Length:
            outFolder = Path.GetFullPath(args[++i]);
            break;
        case "--ready-to-run":
            readyToRun = true;
            break;
        default:
            Console.Error.WriteLine($"unknown argument \"{args[i]}\"; use --rid RID, --out DIR, --ready-to-run");
            return 2;
    }
}

var root = Repository.Root();
if (root == null)
{
    Console.Error.WriteLine("cannot find the repository (HaulRoad.slnx) above the working folder");
    return 2;
}

// An unknown name becomes null here and is refused just below, which is why the loop can use
// target! later.
var targets = rids.Count == 0 ? Target.All : rids.Select(r => Target.All.FirstOrDefault(t => t.Rid == r)).ToArray();
if (targets.Any(t => t == null))
{
    Console.Error.WriteLine($"unknown system; the packages are for {string.Join(", ", Target.All.Select(t => t.Rid))}");
    return 2;
}

var version = ReadVersion(Path.Combine(root, "Directory.Build.props"));
if (version == null)
{
    Console.Error.WriteLine("Directory.Build.props names no <Version>");
    return 2;
}

outFolder ??= Path.Combine(root, "out", "packages");
var iconFolder = Path.Combine(root, "content", "Icons");
Directory.CreateDirectory(outFolder);
// Taken once, so all entries in all packages of a run carry the same time.
var time = DateTimeOffset.UtcNow;
var made = new List<(string Path, long Bytes)>();
foreach (var target in targets)
{
    var publish = Path.Combine(outFolder, "publish", target!.Rid);
    // Layout packs every file it finds in this folder, so leftovers from an earlier publish would
    // end up in the package.
    if (Directory.Exists(publish))
    {
        Directory.Delete(publish, recursive: true);
    }

    Console.WriteLine($"publishing {target.Rid} ...");
    var arguments = new List<string>
    {
        "publish", Path.Combine(root, "src", "Desktop", "Desktop.csproj"),
        "-c", "Release", "-r", target.Rid, "--self-contained", "true", "-o", publish,
        "-p:PublishReadyToRun=" + (readyToRun ? "true" : "false"),
        "--nologo", "-v", "quiet",
    };
    if (Run("dotnet", arguments, root) != 0)
    {
        Console.Error.WriteLine($"the publish for {target.Rid} failed; no package made");
        return 1;
    }

    // A publish that lacks the program, raylib or the content would make a package that cannot start.
    var missing = new[] { target.Executable, target.NativeLibrary, "content/Tables/LevelConfig.csv", "content/Icons/HaulRoad.png" }
        .Where(f => !File.Exists(Path.Combine(publish, f))).ToList();
    if (missing.Count > 0)
    {
        Console.Error.WriteLine($"the {target.Rid} publish lacks {string.Join(", ", missing)}; no package made");
        return 1;
    }

    var files = Layout.For(target, version, publish, iconFolder);
    var archive = Path.Combine(outFolder, target.BaseName(version) + target.Extension);
    Archives.Write(archive, files, time);
    var problem = Check.Archive(archive, target, version);
    if (problem != null)
    {
        Console.Error.WriteLine($"{Path.GetFileName(archive)}: {problem}");
        return 1;
    }

    made.Add((archive, new FileInfo(archive).Length));
}

Console.WriteLine();
foreach (var (path, bytes) in made)
{
    // 1048576 is 1024 × 1024, so 52,428,800 bytes prints as 50.0 MiB; the widths line the columns
    // up.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0,7:0.0} MiB  {bytes,11:N0} bytes  {path}"));
}

return 0;

static int Run(string tool, IEnumerable<string> arguments, string folder)
{
    // Without the shell, and with nothing redirected, the tool's own output and errors appear in
    // this console.
    var start = new ProcessStartInfo(tool) { WorkingDirectory = folder, UseShellExecute = false };
    foreach (var a in arguments)
    {
        // ArgumentList quotes each item as needed, so a path with spaces stays one argument.
        start.ArgumentList.Add(a);
    }

    using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} could not be started");
    process.WaitForExit();
    return process.ExitCode;
}

// Takes the first Version element that is not blank, at any depth, and gives null when there is
// none. A missing or malformed file throws instead.
static string? ReadVersion(string props) =>
    XDocument.Load(props).Descendants("Version").Select(v => v.Value.Trim()).FirstOrDefault(v => v.Length > 0);
