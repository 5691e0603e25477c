using System.Numerics;
using HaulRoad.Engine.Splines;

namespace HaulRoad.ContentGen.Levels;

/// <summary>The road's centre line from above, bucketed, to ask quickly how far a point is from any part of it.</summary>
internal sealed class RoadIndex
{
    private const float Bucket = 20f;
    private readonly Dictionary<(int, int), List<Vector2>> _buckets = new();

    public RoadIndex(SplineCurve curve)
    {
        foreach (var s in curve.SampleEvery(1f))
        {
            var p = new Vector2(s.Position.X, s.Position.Z);
            Min = Vector2.Min(Min, p);
            Max = Vector2.Max(Max, p);
            var key = Key(p);
            if (!_buckets.TryGetValue(key, out var list))
            {
                _buckets[key] = list = new List<Vector2>();
            }

            list.Add(p);
        }
    }

    public Vector2 Min { get; } = new(float.MaxValue);

    public Vector2 Max { get; } = new(float.MinValue);

    /// <summary>Distance from above to the nearest road point, or <paramref name="limit"/> when none is nearer.</summary>
    public float Distance(Vector2 p, float limit)
    {
        int reach = (int)MathF.Ceiling(limit / Bucket);
        var (bx, bz) = Key(p);
        float best = limit * limit;
        for (int i = bx - reach; i <= bx + reach; i++)
        {
            for (int j = bz - reach; j <= bz + reach; j++)
            {
                if (_buckets.TryGetValue((i, j), out var list))
                {
                    foreach (var q in list)
                    {
                        best = MathF.Min(best, Vector2.DistanceSquared(p, q));
                    }
                }
            }
        }

        return MathF.Sqrt(best);
    }

    private static (int, int) Key(Vector2 p) => ((int)MathF.Floor(p.X / Bucket), (int)MathF.Floor(p.Y / Bucket));
}
