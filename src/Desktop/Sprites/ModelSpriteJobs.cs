using System.Globalization;
using Enums;

namespace HaulRoad.Desktop.Sprites;

/// <summary>One picture rendered from 3D templates: the file it goes to and the parts it shows.</summary>
public sealed record ModelSpriteJob(string File, IReadOnlyList<string> Templates);

/// <summary>
/// A set of pictures that are shown side by side in the game (the nine trucks, the six loads):
/// drawn from the same camera at the same scale, so that a bigger truck looks bigger.
/// </summary>
public sealed record ModelSpriteFamily(
    string Name,
    int Width,
    int Height,
    IReadOnlyList<ModelSpriteJob> Jobs,
    float YawDegrees = SpriteStudio.YawDegrees,
    float PitchDegrees = SpriteStudio.PitchDegrees);

public static class ModelSpriteJobs
{
    /// <summary>Trucks as the carport and the unlock screens show them: the head and one body, empty.</summary>
    public static ModelSpriteFamily Trucks()
    {
        var jobs = Enum.GetValues<TruckType>()
            .Where(t => t != TruckType.Count)
            .Select(t =>
            {
                string n = ((int)t).ToString(CultureInfo.InvariantCulture);
                return new ModelSpriteJob($"Truck/{t}.png", [Truck.HeadPathPrefix + n, Truck.BodyPathPrefix + n]);
            })
            .ToList();
        return new ModelSpriteFamily("trucks", 512, 256, jobs, SpriteStudio.TruckYawDegrees, SpriteStudio.TruckPitchDegrees);
    }

    /// <summary>Each load as it sits on a bed.</summary>
    public static ModelSpriteFamily Cargo()
    {
        var jobs = Enum.GetValues<CargoType>()
            .Select(c => new ModelSpriteJob($"Cargo/{c}.png", [TruckBody.CargoPath(c)]))
            .ToList();
        return new ModelSpriteFamily("cargo", 320, 200, jobs);
    }
}
