using Enums;
using HaulRoad.Engine;

namespace HaulRoad.Game.Tests.Drive;

/// <summary>
/// A throw-away content folder with small level, body and ribbon templates and the game's real
/// sky materials, and a fresh game on a host that reads from it.
/// </summary>
internal sealed class LevelTestContent : IDisposable
{
    /// <summary>Level 2 is built from the template numbered 5.</summary>
    public const int LevelNumber = 2;
    public const string LevelTemplate = "Prefabs/Levels/Level5";

    private readonly string _outside;

    private LevelTestContent(int seed)
    {
        _outside = Path.Combine(Path.GetTempPath(), "haulroad-level-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_outside, "content");
        Directory.CreateDirectory(Root);
        CopyRealSkies();
        Write("Prefabs/Trucks/Body/TruckBody2", """{ "components": [ { "type": "TruckBody" } ] }""");
        Write("Prefabs/Scene/Ribbon", """{ "children": [ { "name": "Sparks" } ] }""");

        Host = GameBoot.NewGame(new HostOptions { ContentDirectory = Root, RandomSeed = seed });
    }

    public string Root { get; }

    public GameHost Host { get; }

    /// <summary>A game whose first weather draw gives <paramref name="weather"/>.</summary>
    public static LevelTestContent Start(WeatherType weather = WeatherType.Sun) => new(SeedFor(weather));

    /// <summary>
    /// The template's named nodes. The root is authored away from the origin, the bird stands at
    /// (0, 0, 50) once the level is put at the origin, the road runs 200 units along +Z.
    /// </summary>
    public static string LevelJson(
        string? type = "Yellow",
        string platformSide = "500",
        bool addTruckBody = true,
        bool birds = true) => $$"""
        {
          "position": [3, 4, 5],
          "children": [
            { "name": "Spline", "components": [ { "type": "RoadSpline", "fields": { "Points": [[0, 0, 0], [0, 0, 100], [0, 0, 200]] } } ] },
            { "name": "FinalLine", "components": [ { "type": "SplineFollower", "fields": { "SplinePath": "Spline", "RelativePosition": 0.8, "Follow": false } } ] },
            { "name": "FinalPlatform", "position": [10, 0, 180], "children": [ { "name": "CameraPos", "position": [0, 8, -12] } ] },
            { "name": "PlatformSidePos", "position": [0, 1, 170], "children": [ { "name": "{{platformSide}}" } ] },
            {{(type == null ? "" : $$"""{ "name": "Type", "children": [ { "name": "{{type}}" } ] },""")}}
            {{(addTruckBody ? """{ "name": "AddTruckBody", "position": [5, 0, 0], "rotation": [0, 0, 30] },""" : "")}}
            { "name": "Scene", "children": [ { "name": "Birds", "children": [
              {{(birds ? """
              { "name": "Bird", "position": [0, 0, 50], "components": [ { "type": "AnimationPlayer" } ],
                "children": [ { "name": "Path", "children": [ { "name": "P1", "position": [0, 5, 10] }, { "name": "P2", "position": [0, 10, 30] } ] } ] },
              { "name": "Pathless", "position": [0, 0, 50] }
              """ : "")}}
            ] } ] }
          ]
        }
        """;

    public LevelTestContent Write(string path, string text)
    {
        var file = Path.Combine(Root, Path.HasExtension(path) ? path : path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>Writes the level template and builds it the way a level load does.</summary>
    public Level Load(string levelJson)
    {
        Write(LevelTemplate, levelJson);
        LevelMgr.Instance.LoadLevel(LevelNumber);
        return LevelMgr.Instance.CurLevel ?? throw new InvalidOperationException("the level template did not load");
    }

    public void Step(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        Host.StepFrames(frames);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_outside, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static int SeedFor(WeatherType weather)
    {
        for (int seed = 1; ; seed++)
        {
            bool overcast = new Random(seed).NextDouble() < Level.OvercastChance;
            if (overcast == (weather == WeatherType.Overcast))
            {
                return seed;
            }
        }
    }

    private void CopyRealSkies()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HaulRoad.slnx")))
        {
            dir = dir.Parent;
        }

        var skies = Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "content", "Materials", "Skybox");
        var target = Path.Combine(Root, "Materials", "Skybox");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(skies, "*.json"))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
    }
}
