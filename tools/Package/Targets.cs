namespace HaulRoad.Package;

/// <summary>The systems the game ships for, and what each package is made of.</summary>
public sealed record Target(string Rid, string Executable, string NativeLibrary, string Extension)
{
    public static readonly Target[] All =
    [
        new("linux-x64", "HaulRoad", "libraylib.so", ".tar.gz"),
        new("win-x64", "HaulRoad.exe", "raylib.dll", ".zip"),
        new("osx-x64", "HaulRoad", "libraylib.dylib", ".zip"),
        new("osx-arm64", "HaulRoad", "libraylib.dylib", ".zip"),
    ];

    public bool IsMac => Rid.StartsWith("osx-", StringComparison.Ordinal);

    /// <summary>"HaulRoad-1.0.0-linux-x64": the archive's name without its extension, and the Linux and Windows top folder.</summary>
    public string BaseName(string version) => $"HaulRoad-{version}-{Rid}";
}
