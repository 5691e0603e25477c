using System.Reflection;
using System.Runtime.InteropServices;

namespace HaulRoad.Engine.Platform;

/// <summary>The game's version, set once for every assembly by the build properties.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>"HaulRoad 1.0.0", as --version prints it.</summary>
    public static string Title => "HaulRoad " + Current;

    /// <summary>The system the game runs on, for the log and crash reports.</summary>
    public static string System =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}, {RuntimeInformation.RuntimeIdentifier}";
}
