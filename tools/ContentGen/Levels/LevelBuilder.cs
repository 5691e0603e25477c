using System.Globalization;
using System.Numerics;
using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen.Levels;

/// <summary>
/// One level template: the road and its finish (the final line, the platform beside the road
/// after it, the stop distance), the look, the reward turntable, and the scenery: terrain,
/// road surface, plantings, fences, water crossings, low obstacles and birds.
/// </summary>
public sealed class LevelBuilder
{
    /// <summary>Where the platform's node stands: to the right of the road, this far from its centre line.</summary>
    public const float PlatformOffset = 10.5f;

    public const float TurntableOffset = 18f;
    public const float TerrainMargin = 110f;

    private readonly LevelRow _row;
    private readonly Layout _layout;
    private readonly TerrainLook _look;
    private readonly RoadPlan _plan;
    private readonly float _finalLine;
    private readonly float _stop;
    private readonly float _platformAt;

    public LevelBuilder(LevelRow row, Layout layout)
    {
        _row = row;
        _layout = layout;
        _look = TerrainLook.For(row.Look);
        var deckCentre = PlatformOffset + ((SceneParts.DeckMin.X + SceneParts.DeckMax.X) * 0.5f);
        _plan = RoadPlan.Make(row, layout, _look, [new Vector2(deckCentre, 4f), new Vector2(PlatformOffset + TurntableOffset, 4f)]);
        _finalLine = _plan.Length - layout.FinalLineFromEnd;
        _stop = MathF.Round(_plan.Length - layout.StopFromEnd, 2);
        _platformAt = _stop - 4f;
    }

    public RoadPlan Plan => _plan;

    public TNode Build()
    {
        var root = new TNode(_row.Template);
        root.Add(new TNode("Spline").With("RoadSpline", ("Points", _plan.Points.Select(V.Of).ToList())));
        root.Add(FinalLine());
        var platform = Platform();
        root.Add(platform);
        var side = new TNode("PlatformSidePos").At(_plan.Curve.GetPositionAtDistance(_stop)).Turn(0, _plan.YawAt(_stop), 0);
        side.Add(new TNode(_stop.ToString("0.##", CultureInfo.InvariantCulture)));
        root.Add(side);
        root.Add(new TNode("Type").Add(new TNode(_row.Look)));
        var scene = new SceneryBuilder(_row, _layout, _look, _plan, _finalLine, PlatformPoints()).Build();
        if (_row.AddBody)
        {
            var turntable = Turntable(platform);
            root.Add(turntable);
            scene.Add(new TNode("Plinth").At(turntable.Position).Cylinder(5.6f, 1.6f, "#9A968E", sides: 32, center: new Vector3(0, -1.1f, 0)));
        }

        root.Add(scene);
        return root;
    }

    private TNode FinalLine() =>
        new TNode("FinalLine")
            .At(_plan.Curve.GetPositionAtDistance(_finalLine)).Turn(0, _plan.YawAt(_finalLine), 0)
            .With("SplineFollower", ("SplinePath", "Spline"), ("RelativePosition", (double)_finalLine / _plan.Length), ("Follow", false))
            .Add(TNode.Of("Arch", SceneParts.Arch));

    /// <summary>The platform beside the road a little before the stop, so that the bodies stand alongside it.</summary>
    private TNode Platform()
    {
        var road = _plan.Curve.GetPositionAtDistance(_platformAt);
        var right = _plan.RightAt(_platformAt);
        return TNode.Of("FinalPlatform", SceneParts.Platform)
            .At(road + (right * PlatformOffset) + new Vector3(0, 0.3f, 0)).Turn(0, _plan.YawAt(_platformAt), 0);
    }

    /// <summary>Where the terrain must level for the platform and the turntable (x, z, radius, height).</summary>
    private List<Vector4> PlatformPoints()
    {
        var road = _plan.Curve.GetPositionAtDistance(_platformAt);
        var right = _plan.RightAt(_platformAt);
        float ground = road.Y - 0.9f;
        var deck = road + (right * (PlatformOffset + ((SceneParts.DeckMin.X + SceneParts.DeckMax.X) * 0.5f)));
        var turntable = road + (right * (PlatformOffset + TurntableOffset));
        var pads = new List<Vector4> { new(deck.X, deck.Z, 10f, ground) };
        if (_row.AddBody)
        {
            pads.Add(new Vector4(turntable.X, turntable.Z, 7f, ground));
        }

        return pads;
    }

    /// <summary>The node the reward body turns on, past the platform's far side; its disc turns with it, the plinth under it stays.</summary>
    private TNode Turntable(TNode platform)
    {
        var right = _plan.RightAt(_platformAt);
        var at = platform.Position + (right * TurntableOffset) + new Vector3(0, SceneParts.DeckMax.Y, 0);
        return TNode.Of("AddTruckBody", SceneParts.Turntable).At(at).Turn(0, _plan.YawAt(_platformAt), 0);
    }
}
