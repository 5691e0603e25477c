using System.Numerics;

namespace HaulRoad.ContentGen.Output;

/// <summary>Animation states written the way the template values read them: curves of [time, x, y, z] keys.</summary>
public static class Animations
{
    public static JObject State(string name, float length, bool loop, params JObject[] curves) =>
        new JObject().Set("Name", name).Set("Length", length).Set("Loop", loop).Set("Curves", curves.ToList());

    /// <summary>Property: Position, Rotation (Euler degrees) or Scale; interpolation: Linear, Smooth or Step.</summary>
    public static JObject Curve(string path, string property, string interpolation, params (float Time, Vector3 Value)[] keys) =>
        new JObject().Set("Path", path).Set("Property", property).Set("Interpolation", interpolation)
            .Set("Keys", keys.Select(k => new[] { k.Time, k.Value.X, k.Value.Y, k.Value.Z }).ToList());
}
