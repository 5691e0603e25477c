using System.Numerics;
using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen.Levels;

/// <summary>
/// Pieces every level places, written once as their own templates under "Prefabs/Scene/" and
/// nested into the levels by path: the finish arch, the unloading platform, the reward
/// turntable, the low gate, the ford, and three birds.
/// </summary>
public static class SceneParts
{
    public const string Arch = "Prefabs/Scene/FinishArch";
    public const string Platform = "Prefabs/Scene/Platform";
    public const string Turntable = "Prefabs/Scene/Turntable";
    public const string Gate = "Prefabs/Scene/LowGate";
    public const string Ford = "Prefabs/Scene/Ford";
    public const string Bird = "Prefabs/Scene/Bird";
    public const int BirdKinds = 3;

    /// <summary>The pond's water lies this far under the road; the ground of the causeway lies 0.3 under it.</summary>
    public const float WaterDepth = 0.6f;

    public const float PondRadius = 24f;

    /// <summary>The platform's deck in its own space: x across (away from the road), z along.</summary>
    public static readonly Vector3 DeckMin = new(-5f, -1.95f, -6f), DeckMax = new(9f, -0.35f, 6f);

    public static IEnumerable<(string Path, TNode Node)> All(Layout layout, float obstacleBottom)
    {
        yield return (Arch, FinishArch(layout));
        yield return (Platform, MakePlatform());
        yield return (Turntable, MakeTurntable());
        yield return (Gate, LowGate(layout, obstacleBottom));
        yield return (Ford, MakeFord(layout));
        for (int k = 0; k < BirdKinds; k++)
        {
            yield return (Bird + k, MakeBird(k));
        }
    }

    /// <summary>A chequered arch over the final line, high above anything a truck carries.</summary>
    private static TNode FinishArch(Layout layout)
    {
        var arch = new TNode("FinishArch");
        float half = (layout.RoadWidth * 0.5f) + layout.KerbWidth + 1.2f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            arch.CylinderPart(side < 0 ? "PostLeft" : "PostRight", new Vector3(side * half, 3.4f, 0), 0.22f, 6.8f, "#E8E8E8", sides: 10);
        }

        const int Cells = 12;
        float cell = 2f * half / Cells;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < Cells; i++)
            {
                var colour = ((i + row) & 1) == 0 ? "#1E1E1E" : "#F4F4F4";
                arch.BoxPart($"Flag{row}_{i}", new Vector3(-half + (cell * (i + 0.5f)), 6.1f - (row * 0.5f), 0), new Vector3(cell, 0.5f, 0.12f), colour);
            }
        }

        arch.BoxPart("Line", new Vector3(0, 0.02f, 0), new Vector3(layout.RoadWidth, 0.03f, 0.6f), "#F4F4F4");
        return arch;
    }

    /// <summary>
    /// The unloading platform, standing beside the road with +X pointing away from it: a solid deck
    /// whose top is 0.35 under the node (unloaded cargo is flown to points 2 above the node between
    /// x −3 and 7, z −3 and 3, then dropped 2), the camera's point, and dressing beside the deck.
    /// </summary>
    private static TNode MakePlatform()
    {
        var node = new TNode("Platform");
        var size = DeckMax - DeckMin;
        node.Add(new TNode("Deck").Box(size, "#B4B0A8", (DeckMin + DeckMax) * 0.5f, solid: true));
        node.BoxPart("EdgeStripe", new Vector3(DeckMin.X + 0.2f, DeckMax.Y + 0.01f, 0), new Vector3(0.4f, 0.03f, size.Z - 0.4f), "#E8C020");
        node.BoxPart("FarStripe", new Vector3(DeckMax.X - 0.2f, DeckMax.Y + 0.01f, 0), new Vector3(0.4f, 0.03f, size.Z - 0.4f), "#E8C020");
        // Across the road from the deck, raised: the stopped truck in front, the deck and the turntable beyond.
        node.Add(new TNode("CameraPos").At(-26f, 13f, -8f));

        var dressing = node.Child("Dressing").At(DeckMax.X + 2.2f, DeckMax.Y, 0);
        dressing.BoxPart("Pallets", new Vector3(0, 0.45f, -4f), new Vector3(1.8f, 0.9f, 1.8f), "#A07A4E");
        dressing.BoxPart("Crates", new Vector3(0, 0.6f, -1.8f), new Vector3(1.4f, 1.2f, 1.4f), "#8A6236");
        dressing.BoxPart("Hut", new Vector3(0.4f, 1.4f, 4f), new Vector3(3f, 2.8f, 3.4f), "#D8D2C4");
        dressing.BoxPart("HutRoof", new Vector3(0.4f, 2.95f, 4f), new Vector3(3.4f, 0.3f, 3.8f), "#A0463A");
        dressing.CylinderPart("Lamp", new Vector3(-0.6f, 2.5f, 0.6f), 0.09f, 5f, "#5A5A5A", sides: 8);
        dressing.BoxPart("LampHead", new Vector3(-1.1f, 5f, 0.6f), new Vector3(1.2f, 0.2f, 0.4f), "#FFF3C0");
        return node;
    }

    /// <summary>The turning disc the reward body stands on (its top is the node's origin).</summary>
    private static TNode MakeTurntable()
    {
        var node = new TNode("Turntable");
        node.Add(new TNode("Disc").Cylinder(5.2f, 0.3f, "#D8D8D8", sides: 32, center: new Vector3(0, -0.15f, 0)));
        node.Add(new TNode("Ring").Cylinder(5.3f, 0.1f, "#E8C020", sides: 32, center: new Vector3(0, -0.32f, 0)));
        node.Add(new TNode("Mark").At(0, 0.005f, 4.2f).Box(new Vector3(0.5f, 0.02f, 1f), "#E8C020"));
        return node;
    }

    /// <summary>A gantry over the road; the trigger named "Ceiling" under its beam sweeps off what rises above the load.</summary>
    private static TNode LowGate(Layout layout, float bottom)
    {
        var gate = new TNode("LowGate");
        float post = (layout.RoadWidth * 0.5f) + layout.KerbWidth + 0.9f, top = bottom + 0.5f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            gate.BoxPart(side < 0 ? "PostLeft" : "PostRight", new Vector3(side * post, (top - 1f) * 0.5f, 0), new Vector3(0.4f, top + 1f, 0.4f), "#7A7A80");
        }

        const int Cells = 10;
        float width = (2f * post) + 0.4f, cell = width / Cells;
        for (int c = 0; c < Cells; c++)
        {
            gate.BoxPart($"Beam{c}", new Vector3((-width * 0.5f) + (cell * (c + 0.5f)), bottom + 0.25f, 0), new Vector3(cell, 0.5f, 0.5f), (c & 1) == 0 ? "#E8C020" : "#2A2A2A");
        }

        gate.Add(new TNode("Ceiling").BoxCollider(new Vector3(layout.RoadWidth + 1f, 0.8f, 0.6f), new Vector3(0, bottom + 0.4f, 0), trigger: true));
        return gate;
    }

    /// <summary>
    /// A pond the road crosses on a low causeway: a round sheet of water under the road's level (the
    /// land, hollowed around the crossing, shapes its shore), and the trigger tagged "Water" that
    /// the head splashes through, reaching from under the road to above it.
    /// </summary>
    private static TNode MakeFord(Layout layout)
    {
        var ford = new TNode("Ford");
        ford.Add(new TNode("Surface").At(0, -WaterDepth, 0).Cylinder(PondRadius, 0.05f, TerrainLook.Water, sides: 40));
        var across = layout.RoadWidth + (2f * layout.KerbWidth);
        ford.Add(new TNode("Splash").Tagged("Water").BoxCollider(new Vector3(across, 3f, 10f), trigger: true));
        return ford;
    }

    /// <summary>A small bird sitting on the ground: an "idle" peck (its default) and a looping "fly" flap. Levels add its "Path".</summary>
    private static TNode MakeBird(int kind)
    {
        var (body, belly) = kind switch
        {
            0 => ("#4A4A52", "#E8E8E8"),
            1 => ("#7A5A3C", "#D8C8A8"),
            _ => ("#F2F2F2", "#B8B8B8"),
        };
        var bird = new TNode("Bird" + kind);
        bird.With("AnimationPlayer", ("States", new List<JObject> { Idle(), Fly() }), ("DefaultState", "idle"));
        bird.BoxPart("Body", new Vector3(0, 0.22f, 0), new Vector3(0.26f, 0.22f, 0.42f), body);
        bird.BoxPart("Belly", new Vector3(0, 0.17f, 0.02f), new Vector3(0.22f, 0.12f, 0.3f), belly);
        bird.BoxPart("Head", new Vector3(0, 0.38f, 0.2f), new Vector3(0.18f, 0.17f, 0.18f), body)
            .BoxPart("Beak", new Vector3(0, -0.02f, 0.12f), new Vector3(0.06f, 0.05f, 0.1f), "#E8A020");
        bird.BoxPart("Tail", new Vector3(0, 0.25f, -0.28f), new Vector3(0.18f, 0.04f, 0.2f), body);
        foreach (var (wing, sign) in new[] { ("WingLeft", -1f), ("WingRight", 1f) })
        {
            // The wing's node is its shoulder, so turning it flaps.
            bird.Add(new TNode(wing).At(sign * 0.12f, 0.28f, 0).Box(new Vector3(0.4f, 0.04f, 0.26f), body, new Vector3(sign * 0.2f, 0, 0)));
        }

        bird.BoxPart("LegLeft", new Vector3(-0.06f, 0.06f, 0), new Vector3(0.03f, 0.12f, 0.03f), "#E8A020");
        bird.BoxPart("LegRight", new Vector3(0.06f, 0.06f, 0), new Vector3(0.03f, 0.12f, 0.03f), "#E8A020");
        return bird;
    }

    private static JObject Idle() => Animations.State("idle", 1.6f, true,
        Animations.Curve("Head", "Rotation", "Smooth", (0f, Vector3.Zero), (0.9f, Vector3.Zero), (1.05f, new Vector3(35, 0, 0)), (1.25f, Vector3.Zero), (1.6f, Vector3.Zero)));

    private static JObject Fly() => Animations.State("fly", 0.32f, true,
        Animations.Curve("WingLeft", "Rotation", "Smooth", (0f, new Vector3(0, 0, 35)), (0.16f, new Vector3(0, 0, -45)), (0.32f, new Vector3(0, 0, 35))),
        Animations.Curve("WingRight", "Rotation", "Smooth", (0f, new Vector3(0, 0, -35)), (0.16f, new Vector3(0, 0, 45)), (0.32f, new Vector3(0, 0, -35))),
        Animations.Curve("LegLeft", "Scale", "Step", (0f, new Vector3(1, 0.3f, 1))),
        Animations.Curve("LegRight", "Scale", "Step", (0f, new Vector3(1, 0.3f, 1))));
}
