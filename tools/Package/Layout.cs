/*
 * Turns a publish folder and an icon folder into the list of entries a package will hold, without
 * writing an archive. Layout.For picks the folder shape from the target, takes in the published
 * files through Published, and adds generated texts and icons as further PackageFile records.
 * Published files and icons are only named by path here and read when the archive writer calls
 * Open, so both folders must stay in place until then. Check looks for several of these archive
 * paths by name.
 */
using System.Globalization;
using System.Security;

namespace HaulRoad.Package;

/// <summary>One file of a package: where it goes inside the archive, where its bytes come from, and whether it runs.</summary>
public sealed record PackageFile(string ArchivePath, string? SourcePath, byte[]? Bytes, bool Executable)
{
    /// <summary>
    /// Bytes win when both sources are set; SourcePath may be null only when Bytes is not. Each
    /// call opens a new stream, which the caller disposes.
    /// </summary>
    public Stream Open() => Bytes != null ? new MemoryStream(Bytes, writable: false) : File.OpenRead(SourcePath!);

    public long Length => Bytes?.Length ?? new FileInfo(SourcePath!).Length;
}

/// <summary>
/// Lays a published folder out as each system expects: a plain folder on Linux (with a desktop
/// entry and icons) and Windows, an application bundle on macOS.
/// </summary>
public static class Layout
{
    public const string BundleIdentifier = "io.github.haulroad";

    /// <summary>
    /// The result keeps a fixed order: published files first, then the extras for the system.
    /// Windows gets no extras.
    /// </summary>
    public static List<PackageFile> For(Target target, string version, string publishFolder, string iconFolder)
    {
        var files = new List<PackageFile>();
        if (target.IsMac)
        {
            // Contents/MacOS holds the program with its content beside it, where it looks first.
            const string root = "HaulRoad.app/Contents/";
            files.AddRange(Published(target, publishFolder, root + "MacOS/"));
            files.Add(Text(root + "Info.plist", InfoPlist(version)));
            // The icon's file name must stay the one given as CFBundleIconFile in Info.plist,
            // which is looked up in Resources.
            files.Add(new PackageFile(root + "Resources/HaulRoad.icns", Path.Combine(iconFolder, "HaulRoad.icns"), null, false));
            return files;
        }

        var top = target.BaseName(version) + "/";
        files.AddRange(Published(target, publishFolder, top));
        if (target.Rid.StartsWith("linux-", StringComparison.Ordinal))
        {
            // The entry names the program and icon by bare name, so as packed it needs HaulRoad on
            // PATH. The install script copies it without its Exec and Icon lines and writes new
            // ones, with Exec pointing at the unpacked folder.
            files.Add(Text(top + "haulroad.desktop", DesktopEntry("HaulRoad", "haulroad")));
            foreach (var sized in Directory.GetDirectories(Path.Combine(iconFolder, "hicolor")).Order(StringComparer.Ordinal))
            {
                // The folder name, such as 256x256, is carried into the archive path because icon
                // themes are laid out by size.
                var size = Path.GetFileName(sized);
                files.Add(new PackageFile($"{top}icons/hicolor/{size}/apps/haulroad.png", Path.Combine(sized, "haulroad.png"), null, false));
            }

            // Built here and not through Text, which marks its files as not executable. Line ends
            // are forced to LF because a carriage return after #!/bin/sh would become part of the
            // interpreter's name and the script would not start.
            files.Add(new PackageFile(top + "install-desktop-entry.sh", null, System.Text.Encoding.UTF8.GetBytes(InstallScript.Replace("\r\n", "\n")), true));
        }

        return files;
    }

    private static IEnumerable<PackageFile> Published(Target target, string publishFolder, string prefix)
    {
        // GetFiles promises no order, so the ordinal sort keeps the entries in the same sequence
        // from one machine to another.
        foreach (var file in Directory.GetFiles(publishFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(publishFolder, file).Replace('\\', '/');
            // The program and createdump are known by name, since a Windows build machine has no
            // mode bits to read. Elsewhere a file with the user execute bit also counts, but only
            // at the top level: one under content/ is packed as plain data whatever its mode. The
            // Windows test must come first, as GetUnixFileMode throws there.
            bool runs = relative == target.Executable || relative == "createdump"
                || (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0 && !relative.Contains('/'));
            yield return new PackageFile(prefix + relative, file, null, runs);
        }
    }

    /// <summary>
    /// For generated files that are only read: UTF-8 without a byte order mark, and LF line ends
    /// even if this source was checked out with CRLF.
    /// </summary>
    private static PackageFile Text(string path, string text) =>
        new(path, null, System.Text.Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n")), false);

    public static string InfoPlist(string version)
    {
        // Escaped because the version goes into XML: a & in it would otherwise make the plist
        // unreadable.
        var v = SecurityElement.Escape(version);
        // The indent of the closing quotes is stripped from each line, so the XML declaration
        // starts at the very first character, as XML requires. CFBundleExecutable must match the
        // program's file name under Contents/MacOS.
        return string.Create(CultureInfo.InvariantCulture, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key><string>HaulRoad</string>
              <key>CFBundleDisplayName</key><string>HaulRoad</string>
              <key>CFBundleIdentifier</key><string>{BundleIdentifier}</string>
              <key>CFBundleExecutable</key><string>HaulRoad</string>
              <key>CFBundleIconFile</key><string>HaulRoad.icns</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{v}</string>
              <key>CFBundleVersion</key><string>{v}</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.casual-games</string>
              <key>LSMinimumSystemVersion</key><string>14.0</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """);
    }

    /// <summary>A desktop entry; <paramref name="exec"/> and <paramref name="icon"/> are a name on PATH and an icon-theme name, or absolute paths.</summary>
    public static string DesktopEntry(string exec, string icon) => $"""
        [Desktop Entry]
        Type=Application
        Name=HaulRoad
        GenericName=Truck driving game
        Comment=Drive a truck and its trailers of cargo along a winding road
        Exec={exec}
        Icon={icon}
        Terminal=false
        Categories=Game;ArcadeGame;

        """;

    /// <summary>Puts the game in the desktop's menu for this user, pointing at wherever the folder was unpacked.</summary>
    public const string InstallScript = """
        #!/bin/sh
        # Adds HaulRoad to this user's application menu, run from where this folder now is.
        # Run it again after moving the folder; remove ~/.local/share/applications/haulroad.desktop to undo.
        set -eu
        here=$(cd "$(dirname "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        for dir in "$here"/icons/hicolor/*/apps; do
          size=$(basename "$(dirname "$dir")")
          mkdir -p "$data/icons/hicolor/$size/apps"
          cp "$dir/haulroad.png" "$data/icons/hicolor/$size/apps/haulroad.png"
        done
        mkdir -p "$data/applications"
        {
          grep -v -e '^Exec=' -e '^Icon=' "$here/haulroad.desktop"
          printf 'Exec="%s/HaulRoad"\nIcon=haulroad\n' "$here"
        } > "$data/applications/haulroad.desktop"
        echo "HaulRoad is in the application menu (it starts $here/HaulRoad)"

        """;
}
