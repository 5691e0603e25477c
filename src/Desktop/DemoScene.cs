/*
 * Assembles a fixed scene under one root node, from constants and seeded random numbers, so that
 * each build places things the same way. Build sets the world's sky, fog and ambient light, adds
 * the camera and sun, then calls one Add method per kind of object. RoadX ties the landscape
 * together: the road follows it, the terrain is flattened around it and the trees keep their
 * distance from it. The public constants give the places of the camera, truck, panels and pond to
 * code that needs to find them in the picture.
 */
using System.Numerics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Desktop;

/// <summary>
/// A small scene of every kind of thing the renderer draws: hilly terrain in chunks, a winding
/// road, a box truck, trees, a pond (transparent), exhaust smoke (particles), sun, sky and fog.
/// Shown with --demo, and drawn by the window's render test, so the drawing can be checked
/// without the game's levels.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The horizon colour doubles as the fog colour in Build, so distant ground fades into the sky
    /// without a visible edge.
    /// </summary>
    public static readonly SkyMaterial Sky = new()
    {
        Name = "demo sky",
        TopColor = Color.FromBytes(60, 120, 215),
        HorizonColor = Color.FromBytes(185, 222, 245),
        BottomColor = Color.FromBytes(120, 130, 120),
    };

    public static readonly Vector3 CameraPosition = new(0f, 7f, -14f);
    public static readonly Vector3 CameraTarget = new(0f, 1f, 12f);

    /// <summary>Centre of the truck's box, its top face and the front face turned to the camera.</summary>
    public static readonly Vector3 TruckCentre = new(0f, 1.4f, 6f);
    /// <summary>
    /// With the centre at height 1.4, the box reaches from 0.2 to 2.6 in height and from 3 to 9 in
    /// z, so its near face is at z = 3.
    /// </summary>
    public static readonly Vector3 TruckSize = new(2.4f, 2.4f, 6f);

    /// <summary>Where the single-sided test panels stand: one faces the camera, one faces away.</summary>
    public static readonly Vector3 FacingPanel = new(-6f, 2.5f, 10f);
    public static readonly Vector3 AwayPanel = new(6f, 2.5f, 10f);

    public static readonly Vector3 PondCentre = new(-4f, 0.3f, 0f);

    /// <summary>
    /// Linear fog begins at the first distance and is complete at the second; halfway, at 250, it
    /// is at half strength.
    /// </summary>
    public const float FogStart = 80f;
    public const float FogEnd = 420f;

    /// <summary>
    /// Gives the x of the road's centre for a given z. The clamp keeps the road straight at x = 0
    /// up to z = 20, where the truck, panels and pond stand. Beyond that it swings 10 units either
    /// way, reaching x = 10 near z = 130 and crossing 0 again near z = 240.
    /// </summary>
    public static float RoadX(float z) => 10f * MathF.Sin(MathF.Max(0f, z - 20f) / 70f);

    /// <summary>
    /// Returns the root that holds all nodes made here. Sky, fog and ambient light belong to the
    /// world's settings instead, so they do not go away with the root.
    /// </summary>
    public static Node Build(World world)
    {
        var root = world.CreateNode("DemoScene");
        var settings = RenderSettings.For(world);
        settings.Sky = Sky;
        settings.FogEnabled = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = Sky.HorizonColor;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.AmbientIntensity = 0.6f;
        settings.AmbientRefresh();

        var camera = world.CreateNode("Main Camera", root);
        camera.LocalPosition = CameraPosition;
        camera.LookAt(CameraTarget);
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 60f;
        // The far plane lies beyond FogEnd, so objects are fully fogged before they would be
        // clipped.
        cam.Far = 600f;

        var sun = world.CreateNode("Sun", root);
        // LookAt takes a point, as for the camera. The sun's node is never moved, so a point one
        // unit from the origin also serves as its direction: downwards and away from the camera.
        sun.LookAt(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f)));
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 244, 225);
        light.Intensity = 0.85f;

        AddTerrain(world, root);
        AddRoad(world, root);
        AddTruck(world, root);
        AddPanels(world, root);
        AddTrees(world, root);
        AddPond(world, root);
        AddSmoke(world, root);
        return root;
    }

    private static void AddTerrain(World world, Node root)
    {
        // 129 by 151 points make 128 by 150 cells of 4 units, so the ground spans x from -256 to
        // 256 and z from -40 to 560.
        const int columns = 129, rows = 151;
        const float cell = 4f;
        var origin = new Vector3(-256f, 0f, -40f);
        var heights = new float[columns * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                float x = origin.X + (c * cell), z = origin.Z + (r * cell);
                float away = MathF.Abs(x - RoadX(z));
                // The waves add up to heights between -6 and 24 before the flattening near the
                // road.
                float hills = (6f * MathF.Sin(x / 23f) * MathF.Cos(z / 31f)) + (9f * MathF.Sin((x + z) / 57f)) + 9f;
                // Hills are held at zero within 9 units of the road's centre and grow to full
                // height at 39; at 24 units away they have half their height.
                float keep = Math.Clamp((away - 9f) / 30f, 0f, 1f);
                // Heights are stored row by row, so row 1, column 2 is index 131. Lowering the
                // ground by 0.05 leaves the flat strip 0.07 under the road's surface at 0.02,
                // which keeps the two from flickering through each other.
                heights[(r * columns) + c] = (hills * keep) - 0.05f;
            }
        }

        // The colour goes from green on level ground to brown on slopes: a normal with Y of 0.9
        // gives a blend of 0.3, and at about 0.67 or less the ground is fully brown.
        var style = new TerrainStyle
        {
            CellSize = new Vector2(cell),
            Origin = origin,
            ChunkCells = 64,
            ColorAt = static (p, n) => Color.Lerp(Color.FromBytes(96, 150, 70), Color.FromBytes(130, 118, 84), Math.Clamp((1f - n.Y) * 3f, 0f, 1f)),
        };
        int i = 0;
        foreach (var mesh in MeshBuilder.Terrain(heights, columns, rows, style))
        {
            AddMesh(world, root, $"Terrain {i++}", mesh, new Material { Name = "grass" });
        }
    }

    private static void AddRoad(World world, Node root)
    {
        var centres = new List<Vector3>();
        // The step of 2 is exact in a float, so the last point is exactly z = 540. That makes 286
        // points, and both ends stay inside the terrain.
        for (float z = -30f; z <= 540f; z += 2f)
        {
            centres.Add(new Vector3(RoadX(z), 0.02f, z));
        }

        var span = centres.ToArray();
        var road = MeshBuilder.Road(span, MeshBuilder.RoadRights(span), new RoadStyle { Width = 8f });
        int i = 0;
        foreach (var mesh in road.All)
        {
            AddMesh(world, root, $"Road {i++}", mesh, new Material { Name = "road" });
        }
    }

    private static void AddTruck(World world, Node root)
    {
        var body = world.CreateNode("Truck", root);
        body.LocalPosition = TruckCentre;
        body.LocalScale = TruckSize;
        var r = body.AddComponent<MeshRenderer>();
        r.Primitive = MeshPrimitive.Box;
        r.Material = new Material { Name = "truck", Color = Color.FromBytes(210, 40, 35) };
    }

    private static void AddPanels(World world, Node root)
    {
        // Quads face −Z, towards the camera; the second one is turned away and must not show.
        var facing = world.CreateNode("Facing panel", root);
        facing.LocalPosition = FacingPanel;
        facing.LocalScale = new Vector3(3f, 3f, 1f);
        var a = facing.AddComponent<MeshRenderer>();
        a.Primitive = MeshPrimitive.Quad;
        // Unlit and without fog, the panel keeps its plain material colour whatever the sun and
        // distance do, which makes it easy to recognise in a rendered picture.
        a.Material = new Material { Name = "facing", Color = Color.FromBytes(40, 200, 60), Unlit = true, ReceivesFog = false };

        var away = world.CreateNode("Away panel", root);
        away.LocalPosition = AwayPanel;
        away.LocalScale = new Vector3(3f, 3f, 1f);
        away.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var b = away.AddComponent<MeshRenderer>();
        b.Primitive = MeshPrimitive.Quad;
        b.Material = new Material { Name = "away", Color = Color.Magenta, Unlit = true, ReceivesFog = false };
    }

    private static void AddTrees(World world, Node root)
    {
        // All trees share these two materials, so a change to either one shows on all 80.
        var crown = new Material { Name = "leaves", Color = Color.FromBytes(40, 110, 45) };
        var trunk = new Material { Name = "bark", Color = Color.FromBytes(110, 80, 50) };
        // The fixed seed repeats the same tree positions on each build.
        var random = new Random(7);
        for (int i = 0; i < 80; i++)
        {
            float z = 20f + (i * 5.5f);
            float side = i % 2 == 0 ? -1f : 1f;
            // Trees alternate sides and stand 9 to 23 units from the road's centre, clear of its
            // half width of 4.
            float x = RoadX(z) + (side * (9f + ((float)random.NextDouble() * 14f)));
            var tree = world.CreateNode($"Tree {i}", root);
            tree.LocalPosition = new Vector3(x, 0f, z);
            var stem = world.CreateNode("Trunk", tree);
            stem.LocalPosition = new Vector3(0f, 1f, 0f);
            stem.LocalScale = new Vector3(0.5f, 2f, 0.5f);
            var s = stem.AddComponent<MeshRenderer>();
            s.Primitive = MeshPrimitive.Cylinder;
            s.Material = trunk;
            var top = world.CreateNode("Crown", tree);
            top.LocalPosition = new Vector3(0f, 4.5f, 0f);
            top.LocalScale = new Vector3(3f, 5f, 3f);
            var c = top.AddComponent<MeshRenderer>();
            c.Primitive = MeshPrimitive.Cone;
            c.Material = crown;
        }
    }

    private static void AddPond(World world, Node root)
    {
        var pond = world.CreateNode("Pond", root);
        pond.LocalPosition = PondCentre;
        pond.LocalScale = new Vector3(6f, 1f, 6f);
        var r = pond.AddComponent<MeshRenderer>();
        r.Primitive = MeshPrimitive.Plane;
        // The alpha of 0.55 needs the AlphaBlend mode to let the ground show through.
        r.Material = new Material { Name = "water", Color = new Color(0.15f, 0.45f, 0.95f, 0.55f), Blend = BlendMode.AlphaBlend };
    }

    private static void AddSmoke(World world, Node root)
    {
        var exhaust = world.CreateNode("Exhaust", root);
        // Half the truck's height is 1.2, so an offset of 1.4 starts the smoke 0.2 above the roof,
        // near the end away from the camera.
        exhaust.LocalPosition = TruckCentre + new Vector3(0.8f, 1.4f, 2.6f);
        // The quarter turn about X points the cone's forward axis upwards.
        exhaust.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = exhaust.AddComponent<ParticleSystem>();
        ps.SimulationSpace = SimulationSpace.World;
        ps.RandomSeed = 3;
        ps.EmissionRate = 14f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.1f;
        ps.ConeAngle = 12f;
        ps.StartLifetime = new FloatRange(1.6f, 2.2f);
        ps.StartSpeed = new FloatRange(1.2f, 1.8f);
        ps.StartSize = new FloatRange(0.6f, 0.9f);
        ps.SizeOverLifetimeEnd = 3f;
        ps.StartColor = Color.FromBytes(70, 70, 76, 230);
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        // At 14 particles a second, each living 2.2 s at most, about 31 exist at once, so this cap
        // is not reached.
        ps.MaxParticles = 64;
    }

    /// <summary>
    /// The node keeps its default transform because the terrain and road meshes are built from
    /// scene coordinates; moving it would shift the mesh off the places RoadX gives.
    /// </summary>
    private static void AddMesh(World world, Node root, string name, Mesh mesh, Material material)
    {
        var node = world.CreateNode(name, root);
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
