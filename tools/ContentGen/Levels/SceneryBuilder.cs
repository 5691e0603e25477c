/*
 * Builds the "Scene" subtree of a level as TNode data from a design row, the road plan and a look.
 * Build is the entry point: Water must run first because it adds pond pads to the list that
 * Terrain and Plantings read. Plantings, Fences and the bird flocks share one seeded Rng in that
 * order, so an added, removed or reordered draw changes the random results after it.
 */
using System.Numerics;
using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen.Levels;

/// <summary>The "Scene" node of a level: road surface, terrain, plantings, fences, water, low obstacles, birds.</summary>
internal sealed class SceneryBuilder
{
    private const float CellSize = 4f;
    private const float LightCellSize = 6f;

    private readonly LevelRow _row;
    private readonly Layout _layout;
    private readonly TerrainLook _look;
    private readonly RoadPlan _plan;
    private readonly float _finalLine;
    /// <summary>
    /// Each pad holds world x and z in X and Y, a radius in Z and a height in W.
    /// </summary>
    private readonly List<Vector4> _pads;
    private readonly RoadIndex _index;
    private readonly Rng _rng;

    public SceneryBuilder(LevelRow row, Layout layout, TerrainLook look, RoadPlan plan, float finalLine, List<Vector4> pads)
    {
        _row = row;
        _layout = layout;
        _look = look;
        _plan = plan;
        _finalLine = finalLine;
        _pads = pads;
        _index = new RoadIndex(plan.Curve);
        _rng = new Rng(row.Seed, 7);
    }

    /// <summary>
    /// Sparse levels get no fences and a coarser terrain grid: a cell of 6 covers 2.25 times the
    /// area of a cell of 4, so the ground needs fewer than half the cells.
    /// </summary>
    private bool Light => _row.Scenery < 0.5f;

    public TNode Build()
    {
        var scene = new TNode("Scene");
        // Copied because Water appends to it; the caller's list keeps its length.
        var terrainPads = new List<Vector4>(_pads);
        var water = Water(terrainPads);
        // The road's collider reaches over the level shoulders; the ground itself has none (a static
        // triangle costs the physics on every step), only a floor far under it that stops a fall.
        scene.Add(new TNode("Road").With(
            "RoadRibbon",
            ("Road", V.Ref("Spline")), ("Width", _layout.RoadWidth), ("KerbWidth", _layout.KerbWidth),
            ("KerbColorA", _look.KerbA), ("KerbColorB", _look.KerbB), ("ShoulderWidth", 10f), ("ShoulderDrop", 0.3f)));
        var terrain = Terrain(terrainPads);
        scene.Add(terrain);
        scene.Add(Floor());
        scene.Add(Plantings(terrainPads));
        if (!Light)
        {
            scene.Add(Fences());
        }

        if (water.Children.Count > 0)
        {
            scene.Add(water);
        }

        if (_plan.Ceilings.Count > 0)
        {
            scene.Add(Obstacles());
        }

        if (_row.Birds > 0)
        {
            scene.Add(BirdMaker.Flocks(_row, _plan, _finalLine, _rng));
        }

        return scene;
    }

    private TNode Terrain(List<Vector4> pads)
    {
        float cell = Light ? LightCellSize : CellSize;
        var min = _index.Min - new Vector2(LevelBuilder.TerrainMargin);
        var max = _index.Max + new Vector2(LevelBuilder.TerrainMargin);
        // Origin and size snap outward to whole cells, so the patch still covers the margin. With
        // cells of 4, a minimum of -130.5 gives an origin of -132, and a maximum of 101 then gives
        // 233 / 4 = 58.25, rounded up to 59 cells, or 236.
        var origin = new Vector2(MathF.Floor(min.X / cell) * cell, MathF.Floor(min.Y / cell) * cell);
        var size = new Vector2(MathF.Ceiling((max.X - origin.X) / cell) * cell, MathF.Ceiling((max.Y - origin.Y) / cell) * cell);
        return new TNode("Terrain").With(
            "TerrainPatch",
            ("Road", V.Ref("Spline")), ("Seed", _row.Seed), ("Origin", V.Of(origin)), ("Size", V.Of(size)), ("CellSize", cell),
            ("HillHeight", _row.Hills), ("HillScale", _look.HillScale), ("Pads", pads.Select(V.Of).ToList()),
            ("GroundColor", _look.Ground), ("HighColor", _look.High), ("SlopeColor", _look.Slope), ("ShoulderColor", _look.Shoulder), ("Solid", false));
    }

    private TNode Floor()
    {
        // With a lowest road point of -1 and Hills of 6 this is min(-4, -6) - 2 = -8, which is the
        // top of a box 2 high centred at -9.
        float lowest = MathF.Min(_plan.Points.Min(p => p.Y) - 3f, -_row.Hills) - 2f;
        var size = (_index.Max - _index.Min) + new Vector2(2f * LevelBuilder.TerrainMargin);
        var centre = (_index.Max + _index.Min) * 0.5f;
        return new TNode("Floor").At(centre.X, lowest - 1f, centre.Y).BoxCollider(new Vector3(size.X, 2f, size.Y));
    }

    /// <summary>Trees, rocks and bushes beside the road, thicker near it, never on it, the platform or the water.</summary>
    private TNode Plantings(List<Vector4> pads)
    {
        var node = new TNode("Props");
        int count = (int)MathF.Round(_plan.Length * 0.55f * _row.Scenery);
        var items = _look.Props.ToDictionary(p => p.Node, _ => new List<Vector4>());
        float total = _look.Props.Sum(p => p.Share);
        // Rejected spots count as tries too, so a crowded level ends with fewer props instead of
        // looping forever.
        for (int tries = 0, placed = 0; placed < count && tries < count * 20; tries++)
        {
            float s = _rng.Range(0f, _plan.Length);
            // The product of two draws crowds props toward the road: the range is 10 to 80, yet
            // two draws of 0.5 give only 27.5.
            float lateral = 10f + (70f * _rng.Next() * _rng.Next());
            var p3 = _plan.Curve.GetPositionAtDistance(s) + (_plan.RightAt(s) * (_rng.Sign() * lateral));
            var p = new Vector2(p3.X, p3.Z);
            // The lateral offset is measured from one point of the road, and a bend can bring
            // another stretch closer, so the distance to the road is tested again here.
            if (_index.Distance(p, 9.5f) < 9.5f || pads.Any(pad => Vector2.Distance(p, new Vector2(pad.X, pad.Y)) < pad.Z + 5f))
            {
                continue;
            }

            float pick = _rng.Range(0f, total);
            // Weighted pick: shares are subtracted in order until the draw falls to zero or below.
            // With shares 0.55, 0.15, 0.2 and 0.1, a draw of 0.6 leaves 0.05, then -0.1, and picks
            // the second set. The last set catches a remainder left by float rounding.
            var set = _look.Props.First(x => (pick -= x.Share) <= 0f || x == _look.Props[^1]);
            items[set.Node].Add(new Vector4(MathF.Round(p.X, 1), MathF.Round(p.Y, 1), MathF.Round(_rng.Range(0.75f, 1.35f), 2), MathF.Round(_rng.Range(0f, 360f))));
            placed++;
        }

        foreach (var set in _look.Props.Where(s => items[s.Node].Count > 0))
        {
            node.Add(new TNode(set.Node).With(
                "PropScatter",
                ("Kind", set.Kind.ToString()), ("Items", items[set.Node].Select(V.Of).ToList()),
                ("Ground", V.Ref("Scene/Terrain")), ("Color", set.Color), ("SecondColor", set.Second)));
        }

        return node;
    }

    private TNode Fences()
    {
        var node = new TNode("Fences");
        int count = (int)MathF.Round(_row.Scenery * (1f + (_plan.Length / 400f)));
        var keepOff = _plan.Water.Concat(_plan.Ceilings).ToList();
        float offset = (_layout.RoadWidth * 0.5f) + _layout.KerbWidth + 1.7f;
        // i grows only where a fence is named below, so the numbers have no gaps; the limit of 100
        // tries covers the whole loop, not each fence.
        for (int i = 0, tries = 0; i < count && tries < 100; tries++)
        {
            float length = _rng.Range(40f, 110f);
            float from = _rng.Range(_layout.StartStraight, _finalLine - 60f - length);
            // Keeps 30 clear at both ends: a fence from 200 to 260 is refused by a ford at 180,
            // which lies between 170 and 290.
            if (keepOff.Any(k => k > from - 30f && k < from + length + 30f))
            {
                continue;
            }

            float side = _rng.Sign();
            node.Add(new TNode($"Fence{i++}").With(
                "RoadFence",
                ("Road", V.Ref("Spline")), ("From", MathF.Round(from)), ("To", MathF.Round(from + length)), ("Offset", side * offset),
                ("PostColor", _look.FencePost), ("RailColor", _look.FenceRail)));
        }

        return node;
    }

    /// <summary>Fords in hollows of the land, where the road runs level.</summary>
    private TNode Water(List<Vector4> pads)
    {
        var node = new TNode("Water");
        for (int i = 0; i < _plan.Water.Count; i++)
        {
            float d = _plan.Water[i];
            var at = _plan.Curve.GetPositionAtDistance(d);
            // Sinks the ground pad 2.5 below the road at the ford; Plantings also reads it to keep
            // props away.
            pads.Add(new Vector4(at.X, at.Z, SceneParts.PondRadius - 8f, at.Y - 2.5f));
            node.Add(TNode.Of($"Crossing{i}", SceneParts.Ford).At(at).Turn(0, _plan.YawAt(d), 0));
        }

        return node;
    }

    /// <summary>Low gates over level road.</summary>
    private TNode Obstacles()
    {
        var node = new TNode("Obstacles");
        for (int i = 0; i < _plan.Ceilings.Count; i++)
        {
            float d = _plan.Ceilings[i];
            node.Add(TNode.Of($"Gate{i}", SceneParts.Gate).At(_plan.Curve.GetPositionAtDistance(d)).Turn(0, _plan.YawAt(d), 0));
        }

        return node;
    }
}
