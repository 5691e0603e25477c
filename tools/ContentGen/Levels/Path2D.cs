using System.Numerics;

namespace HaulRoad.ContentGen.Levels;

/// <summary>
/// The road seen from above, one sample per unit of distance: straights and bends whose
/// curvature rises and falls as sin², so that the heading changes without a jolt.
/// </summary>
internal sealed class Path2D
{
    private Path2D(List<Vector2> samples, List<float> headings, List<(float From, float To)> bends)
    {
        Samples = samples;
        Headings = headings;
        Bends = bends;
    }

    public List<Vector2> Samples { get; }

    public List<float> Headings { get; }

    public List<(float From, float To)> Bends { get; }

    public float Length => Samples.Count - 1;

    public static Path2D Lay(LevelRow row, Layout layout, float sharpness, Rng rng)
    {
        float finish = layout.FinalLineFromEnd + 30f;
        float middle = row.Length - layout.StartStraight - finish;
        var angles = new List<float>();
        var arcs = new List<float>();
        for (int i = 0; i < row.Bends; i++)
        {
            float degrees = Math.Min(120f, (30f + (75f * sharpness)) * rng.Range(0.75f, 1.2f));
            float angle = degrees * MathF.PI / 180f;

            // The sin² curvature peaks at twice its mean: an arc of 2 × MinRadius × angle keeps the tightest point at MinRadius.
            arcs.Add(MathF.Max(rng.Range(30f, 50f), 2f * RoadPlan.MinRadius * angle));
            angles.Add(angle);
        }

        float total = arcs.Sum();
        if (total > middle * 0.7f)
        {
            // Shorter and shallower together keeps every bend as wide as before.
            float k = middle * 0.7f / total;
            for (int i = 0; i < arcs.Count; i++)
            {
                arcs[i] *= k;
                angles[i] *= k;
            }

            total = arcs.Sum();
        }

        var weights = Enumerable.Range(0, row.Bends + 1).Select(_ => rng.Range(0.6f, 1.4f)).ToList();
        float spare = middle - total;
        var gaps = weights.Select(w => spare * w / weights.Sum()).ToList();

        var bends = new List<(float From, float To, float Angle)>();
        float s = layout.StartStraight + gaps[0];
        float heading = 0f, lastSign = 1f;
        for (int i = 0; i < row.Bends; i++)
        {
            float sign = rng.Chance(0.7f) ? -lastSign : lastSign;
            if (MathF.Abs(heading + (sign * angles[i])) > 1.75f)
            {
                sign = -sign;
            }

            heading += sign * angles[i];
            lastSign = sign;
            bends.Add((s, s + arcs[i], sign * angles[i]));
            s += arcs[i] + gaps[i + 1];
        }

        int count = (int)MathF.Round(row.Length) + 1;
        var samples = new List<Vector2>(count);
        var headings = new List<float>(count);
        var p = Vector2.Zero;
        float h = 0f;
        int b = 0;
        for (int i = 0; i < count; i++)
        {
            samples.Add(p);
            headings.Add(h);
            float mid = i + 0.5f;
            while (b < bends.Count && mid > bends[b].To)
            {
                b++;
            }

            float turn = 0f;
            if (b < bends.Count && mid >= bends[b].From)
            {
                var bend = bends[b];
                float u = (mid - bend.From) / (bend.To - bend.From);
                float sin = MathF.Sin(MathF.PI * u);
                turn = bend.Angle / (bend.To - bend.From) * 2f * sin * sin;
            }

            float half = h + (turn * 0.5f);
            p += new Vector2(MathF.Sin(half), MathF.Cos(half));
            h += turn;
        }

        return new Path2D(samples, headings, bends.Select(x => (x.From, x.To)).ToList());
    }

    /// <summary>The point at a planned distance with its height from the profile.</summary>
    public Vector3 At(float s, float[] heights)
    {
        int i = Math.Clamp((int)MathF.Floor(s), 0, Samples.Count - 1);
        int j = Math.Min(i + 1, Samples.Count - 1);
        float t = Math.Clamp(s - i, 0f, 1f);
        var xz = Vector2.Lerp(Samples[i], Samples[j], t);
        return new Vector3(xz.X, heights[i] + ((heights[j] - heights[i]) * t), xz.Y);
    }

    public Vector2 Right(float s)
    {
        float h = Headings[Math.Clamp((int)MathF.Round(s), 0, Headings.Count - 1)];
        return new Vector2(MathF.Cos(h), -MathF.Sin(h));
    }

    /// <summary>
    /// The road comes back within <paramref name="separation"/> of itself, or earlier road passes
    /// near a point kept clear (offset to the right, distance before the stop).
    /// </summary>
    public bool Crosses(float separation, IReadOnlyList<Vector2> keepClear, float stop)
    {
        const int step = 4;
        float limit = separation * separation;
        for (int i = 0; i < Samples.Count; i += step)
        {
            for (int j = i + (int)(separation * 2.2f); j < Samples.Count; j += step)
            {
                if (Vector2.DistanceSquared(Samples[i], Samples[j]) < limit)
                {
                    return true;
                }
            }
        }

        foreach (var clear in keepClear)
        {
            float at = stop - clear.Y;
            var point = Samples[(int)Math.Clamp(at, 0, Length)] + (Right(at) * clear.X);
            for (int i = 0; i < at - 60f && i < Samples.Count; i += step)
            {
                if (Vector2.Distance(Samples[i], point) < 45f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Distances on straight stretches for features that need level road, spread out and clear of the start and finish.</summary>
    public List<float> PickStraightSpots(int count, float half, Rng rng, Layout layout, float length, List<float>? avoid = null)
    {
        var chosen = new List<float>();
        float from = layout.StartStraight + 50f, to = length - layout.FinalLineFromEnd - 60f;
        for (int tries = 0; chosen.Count < count && tries < 400; tries++)
        {
            float s = rng.Range(from, to);
            bool straight = !Bends.Any(b => s + half + 6f > b.From && s - half - 6f < b.To);
            bool apart = chosen.Concat(avoid ?? []).All(c => MathF.Abs(c - s) > 90f);
            if (apart && (straight || tries > 300))
            {
                chosen.Add(s);
            }
        }

        chosen.Sort();
        return chosen;
    }
}
