/*
 * Builds release archives from a tiny made-up publish folder and checks that they unpack into
 * something the system can run. Layout.For decides which files go where, Archives.Write packs
 * them, and Check.Archive reads the result back, returning null when it finds nothing wrong. The
 * first test then unpacks with the system's tar or unzip, so the modes are judged by a tool other
 * than the code that wrote them; the second feeds Check.Archive bad archives.
 */
using System.Diagnostics;
using HaulRoad.Package;

namespace HaulRoad.Desktop.Tests;

/// <summary>The package archives, made from a small stand-in publish folder and unpacked by the system's own tools.</summary>
public sealed class PackageArchiveTests
{
    /// <summary>
    /// A fixed time stamp for the archives, so the tests do not depend on the clock.
    /// </summary>
    private static readonly DateTimeOffset Made = new(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("linux-x64", "HaulRoad-9.8.7-linux-x64/HaulRoad", "HaulRoad-9.8.7-linux-x64/install-desktop-entry.sh")]
    [InlineData("osx-arm64", "HaulRoad.app/Contents/MacOS/HaulRoad", "HaulRoad.app/Contents/MacOS/createdump")]
    public void UnpackedProgramsStayExecutableAndTheLayoutIsWhatTheSystemLooksFor(string rid, string program, string alsoRuns)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "file modes are Unix's");
        var target = Target.All.Single(t => t.Rid == rid);
        using var dir = new TestContent();
        var publish = dir.Path("publish");
        dir.WriteBytes("publish/" + target.Executable, [0x7F, 0x45, 0x4C, 0x46]);
        File.SetUnixFileMode(dir.Path("publish/" + target.Executable), Archives.Runs);
        // Unlike the main program, createdump gets no executable mode here, yet the mac case
        // expects it to run once unpacked.
        dir.WriteBytes("publish/createdump", [1]);
        dir.WriteBytes("publish/" + target.NativeLibrary, [2]);
        dir.WriteBytes("publish/content/Tables/LevelConfig.csv", "level\n"u8.ToArray());
        dir.WriteBytes("publish/content/Icons/HaulRoad.png", [3]);
        // Real icons rather than made-up bytes: the mac case compares the unpacked .icns with this
        // folder's copy.
        var icons = RepositoryIcons();

        var archive = dir.Path("HaulRoad-9.8.7-" + rid + target.Extension);
        Archives.Write(archive, Layout.For(target, "9.8.7", publish, icons), Made);
        // This runs before the tool check below, so layout and modes are still checked on a system
        // without tar or unzip.
        Assert.Null(Check.Archive(archive, target, "9.8.7"));

        var unpacked = dir.Path("unpacked");
        Directory.CreateDirectory(unpacked);
        bool tar = archive.EndsWith(".tar.gz", StringComparison.Ordinal);
        Skip.IfNot(File.Exists(tar ? "/usr/bin/tar" : "/usr/bin/unzip"), "needs the system's tar or unzip");
        var start = tar ? new ProcessStartInfo("/usr/bin/tar", ["-xzf", archive, "-C", unpacked]) : new ProcessStartInfo("/usr/bin/unzip", ["-q", archive, "-d", unpacked]);
        using (var process = Process.Start(start)!)
        {
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
        }

        // Only the owner's execute bit is tested, because the umask in force while unpacking may
        // take away bits for group and others.
        foreach (var runs in new[] { program, alsoRuns })
        {
            Assert.True((File.GetUnixFileMode(Path.Combine(unpacked, runs)) & UnixFileMode.UserExecute) != 0, runs + " lost its executable bit");
        }

        // The reverse case: a data file must not come out executable. Content lies beside the
        // program, so its path is built from the program's folder, which is Contents/MacOS in the
        // mac bundle.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(Path.Combine(unpacked, Path.GetDirectoryName(program)!, "content/Tables/LevelConfig.csv")) & UnixFileMode.UserExecute);
        if (target.IsMac)
        {
            var plist = File.ReadAllText(Path.Combine(unpacked, "HaulRoad.app/Contents/Info.plist"));
            Assert.Contains("<key>CFBundleShortVersionString</key><string>9.8.7</string>", plist);
            Assert.Contains("<key>CFBundleExecutable</key><string>HaulRoad</string>", plist);
            Assert.Equal(File.ReadAllBytes(Path.Combine(icons, "HaulRoad.icns")), File.ReadAllBytes(Path.Combine(unpacked, "HaulRoad.app/Contents/Resources/HaulRoad.icns")));
        }
        else
        {
            var top = Path.Combine(unpacked, "HaulRoad-9.8.7-linux-x64");
            Assert.Contains("Exec=HaulRoad", File.ReadAllText(Path.Combine(top, "haulroad.desktop")));
            Assert.True(File.Exists(Path.Combine(top, "icons/hicolor/256x256/apps/haulroad.png")));
        }
    }

    /// <summary>
    /// Goes in two steps because the first archive has two faults: no desktop entry or icon, and a
    /// program without its executable mode. The first check must name the missing desktop entry;
    /// once both files are added, only the mode is left to complain about.
    /// </summary>
    [Fact]
    public void ACheckRefusesAnArchiveWhoseProgramCannotRun()
    {
        var target = Target.All.Single(t => t.Rid == "linux-x64");
        using var dir = new TestContent();
        var archive = dir.Path("bad.tar.gz");
        var files = new List<PackageFile>
        {
            new("HaulRoad-1.0.0-linux-x64/HaulRoad", null, [1], Executable: false),
            new("HaulRoad-1.0.0-linux-x64/libraylib.so", null, [2], Executable: false),
            new("HaulRoad-1.0.0-linux-x64/content/Tables/LevelConfig.csv", null, [3], Executable: false),
        };
        Archives.Write(archive, files, Made);
        var problem = Check.Archive(archive, target, "1.0.0");
        Assert.NotNull(problem);
        Assert.Contains("haulroad.desktop", problem);

        files.Add(new("HaulRoad-1.0.0-linux-x64/haulroad.desktop", null, [4], false));
        files.Add(new("HaulRoad-1.0.0-linux-x64/icons/hicolor/256x256/apps/haulroad.png", null, [5], false));
        // Written to the same path again, so the second check reads the completed list and not the
        // first archive.
        Archives.Write(archive, files, Made);
        Assert.Contains("is not executable", Check.Archive(archive, target, "1.0.0"));
    }

    /// <summary>content/Icons of the repository: the build copies only the window's icon beside the tests.</summary>
    private static string RepositoryIcons() =>
        Path.Combine(Repository.Root() ?? throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory), "content", "Icons");
}
