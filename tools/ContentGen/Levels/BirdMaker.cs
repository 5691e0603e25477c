using System.Numerics;
using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen.Levels;

/// <summary>
/// Small flocks sitting at the road's edge, within reach of the passing head so that they take off,
/// each bird one of the bird templates with a "Path" of waypoints up and away from the road.
/// </summary>
internal static class BirdMaker
{
    public static TNode Flocks(LevelRow row, RoadPlan plan, float finalLine, Rng rng)
    {
        var birds = new TNode("Birds");
        var keepOff = plan.Water.Concat(plan.Ceilings).ToList();
        int made = 0;
        for (int group = 0, tries = 0; group < row.Birds && tries < 200; tries++)
        {
            float s = rng.Range(120f, finalLine - 60f);
            if (keepOff.Any(k => MathF.Abs(k - s) < 30f))
            {
                continue;
            }

            keepOff.Add(s);
            group++;
            float side = rng.Sign();
            int count = 2 + rng.Below(2);
            for (int i = 0; i < count; i++)
            {
                float d = s + (i * 1.6f);
                var at = plan.Curve.GetPositionAtDistance(d) + (plan.RightAt(d) * (side * rng.Range(2.4f, 3.4f)));
                birds.Add(Bird($"Bird{made++}", at + new Vector3(0, 0.02f, 0), plan.YawAt(d), rng.Range(-40f, 40f), side, rng));
            }
        }

        return birds;
    }

    private static TNode Bird(string name, Vector3 at, float roadYaw, float turn, float side, Rng rng)
    {
        var bird = TNode.Of(name, SceneParts.Bird + rng.Below(SceneParts.BirdKinds)).At(at).Turn(0, roadYaw + turn, 0);

        // Waypoints up and away from the road (x away, z along the road), turned into the bird's own space.
        float o = turn * MathF.PI / 180f;
        var awayAxis = new Vector3(MathF.Cos(o), 0, MathF.Sin(o)) * side;
        var alongAxis = new Vector3(-MathF.Sin(o), 0, MathF.Cos(o));
        var path = bird.Child("Path");
        var points = new[] { new Vector3(1f, 1.2f, 1.5f), new Vector3(5f, 5f, 6f), new Vector3(13f, 11f, 14f), new Vector3(27f, 20f, 26f) };
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i] + new Vector3(rng.Range(-1f, 1f), rng.Range(-0.5f, 0.5f), rng.Range(-1f, 1f));
            path.Add(new TNode($"P{i}").At((awayAxis * p.X) + (Vector3.UnitY * p.Y) + (alongAxis * p.Z)));
        }

        return bird;
    }
}
