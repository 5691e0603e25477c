using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>The colour a shape is filled with at a point: one colour or a gradient.</summary>
public abstract class Paint
{
    public abstract Rgba At(Vector2 p);

    public static implicit operator Paint(Rgba color) => new Solid(color);

    /// <summary>From <paramref name="top"/> at y = <paramref name="y0"/> to <paramref name="bottom"/> at y = <paramref name="y1"/>.</summary>
    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) => new Linear(new Vector2(0f, y0), top, new Vector2(0f, y1), bottom);

    public static Paint Between(Vector2 from, Rgba a, Vector2 to, Rgba b) => new Linear(from, a, to, b);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 centre, float radius, Rgba inner, Rgba outer) => new RadialPaint(centre, radius, inner, outer);

    private sealed class Solid(Rgba color) : Paint
    {
        public override Rgba At(Vector2 p) => color;
    }

    private sealed class Linear(Vector2 from, Rgba a, Vector2 to, Rgba b) : Paint
    {
        private readonly Vector2 _axis = (to - from) / MathF.Max((to - from).LengthSquared(), 1e-6f);

        public override Rgba At(Vector2 p) => Rgba.Mix(a, b, Math.Clamp(Vector2.Dot(p - from, _axis), 0f, 1f));
    }

    private sealed class RadialPaint(Vector2 centre, float radius, Rgba inner, Rgba outer) : Paint
    {
        public override Rgba At(Vector2 p) => Rgba.Mix(inner, outer, Math.Clamp(Vector2.Distance(p, centre) / radius, 0f, 1f));
    }
}
