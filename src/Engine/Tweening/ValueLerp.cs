using System.Numerics;

namespace HaulRoad.Engine.Tweening;

/// <summary>Interpolations for the value types the manager tweens directly.</summary>
internal static class ValueLerp
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<double, double, float, double> Double = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<int, int, float, int> Int = static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t);
    public static readonly Func<Vector2, Vector2, float, Vector2> Vec2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vec3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector4, Vector4, float, Vector4> Vec4 = static (a, b, t) => a + (b - a) * t;

    // Slerp takes the shorter way round; overshooting eases extrapolate along the same arc.
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation =
        static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}
