using System.Numerics;
using HaulRoad.Desktop.Rendering;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using EColor = HaulRoad.Engine.Rendering.Color;

namespace HaulRoad.Desktop.Tests;

/// <summary>
/// The real window under the display (Xvfb in CI): a few frames, a screenshot, and the pixels
/// where each thing should be. Skipped, saying why, where no window can open.
/// </summary>
[Collection("Raylib")]
public sealed class RenderSmokeTests
{
    // 600 wide: the 540 × 960 view sits between two 30-pixel bars.
    private const int WindowWidth = 600;
    /// <summary>
    /// Exactly the view's height, so there are bars only at the sides.
    /// </summary>
    private const int WindowHeight = 960;

    [SkippableFact]
    public void TheDemoSceneDrawsEachThingWhereItBelongs()
    {
        using var dir = new TestContent();
        var (host, box) = Run(dir, new DesktopOptions { Frames = 20 }, h => DemoScene.Build(h.World));
        using var shot = new Screenshot(dir.Path("shot.png"));
        var camera = Camera.Main(host.World)!;
        Vector2 At(Vector3 world)
        {
            var p = camera.WorldToScreen(world, box.Width, box.Height);
            Assert.True(p.IsInside(box.Width, box.Height), $"{world} is off the view");
            return p.Position + box.Offset;
        }

        AssertBars(shot, box);

        // The sky through two pixels of the view, as the camera sees it.
        foreach (var y in new[] { 4f, 150f })
        {
            var ray = camera.ScreenPointToRay(new Vector2(270, y), box.Width, box.Height);
            shot.AssertNear(new Vector2(270, y) + box.Offset, RenderSettings.For(host.World).SkyColor(ray.Direction.Y), 8, "sky");
        }

        // Road surface a lane right of the centre line: a lit grey, not fogged this close.
        var (r, g, b) = shot.At(At(new Vector3(DemoScene.RoadX(0f) + 2f, 0.02f, 0f)));
        Assert.True(Math.Abs(r - g) < 14 && Math.Abs(g - b) < 16 && r is > 50 and < 200, $"road ({r}, {g}, {b})");

        // The truck: red, its sunlit top brighter than its front.
        var front = shot.At(At(DemoScene.TruckCentre - new Vector3(0f, 0f, DemoScene.TruckSize.Z / 2f)));
        var top = shot.At(At(DemoScene.TruckCentre + new Vector3(0f, DemoScene.TruckSize.Y / 2f, 0f)));
        Assert.True(front.R > 100 && front.G < 80 && front.B < 80, $"truck front {front}");
        Assert.True(top.R > front.R + 10, $"truck top {top} should be lit more than its front {front}");

        // Back faces are culled: the panel facing the camera shows, the one turned away does not.
        shot.AssertNear(At(DemoScene.FacingPanel), EColor.FromBytes(40, 200, 60), 3, "panel facing the camera");
        Assert.Equal(0, shot.Count((r, g, b) => r > 200 && b > 200 && g < 90));

        // The pond is blended over the ground, not drawn opaque in its own colour.
        var pond = shot.At(At(DemoScene.PondCentre));
        Assert.True(pond.B > pond.R + 40 && pond.B > pond.G, $"pond {pond}");
        Assert.NotEqual((38, 115, 242), pond);

        // Far away everything fades into the fog colour.
        shot.AssertNear(At(new Vector3(DemoScene.RoadX(400f), 0.02f, 400f)), DemoScene.Sky.HorizonColor, 30, "fogged distance");
    }

    [SkippableFact]
    public void TheWindowTellsTheGameItsGraphicsDeviceBeforeTheBootAndLogsIt()
    {
        using var dir = new TestContent();
        using var log = Log.Capture();
        DeviceInfo? seen = null;
        var (host, _) = Run(dir, new DesktopOptions { Frames = 2 }, h => seen = h.Device);

        Assert.NotNull(seen);
        Assert.NotEqual("", seen!.GraphicsDeviceName);
        Assert.Contains(log.Infos, i => i.StartsWith("graphics device: " + seen.GraphicsDeviceName, StringComparison.Ordinal));
        if (seen.GraphicsDeviceName.Contains("llvmpipe", StringComparison.Ordinal))
        {
            Assert.Equal(Enums.DevicePerformanceLevel.Low, HaulRoad.Game.DevicePerformanceUtil.GetDevicePerformanceLevel(host.Device));
        }
    }

    [Theory]
    [InlineData("NVIDIA Corporation", "NVIDIA GeForce RTX 3060/PCIe/SSE2", 0x10DE)]
    [InlineData("AMD", "AMD Radeon RX 6600 (radeonsi, navi23)", 0x1002)]
    [InlineData("ATI Technologies Inc.", "Radeon HD 7700", 0x1002)]
    [InlineData("Intel", "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 0x8086)]
    [InlineData("Mesa/X.org", "llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    public void AVendorTextNamesItsVendorId(string vendor, string renderer, int id) =>
        Assert.Equal(id, GraphicsDeviceQuery.VendorIdFromText(vendor, renderer));

    [SkippableFact]
    public void SmallMeshesDrawnInBatchesLookAsTheyDoDrawnOneByOne()
    {
        var shots = new List<(int R, int G, int B)[]>();
        var batched = new List<int>();
        foreach (var batching in new[] { true, false })
        {
            using var dir = new TestContent();
            // The handler runs after a frame is drawn, so the switch takes effect from the next
            // one. With twenty frames, the last has long been drawn in the chosen way.
            Run(dir, new DesktopOptions { Frames = 20 }, h => DemoScene.Build(h.World), window =>
                window.FrameDrawn += _ =>
                {
                    window.Scene!.Batching = batching;
                    batched.Add(window.Scene.BatchedMeshes);
                });
            using var shot = new Screenshot(dir.Path("shot.png"));
            // Flattens the shot row by row, so the same index means the same pixel in both runs.
            shots.Add([.. Enumerable.Range(0, shot.Width * shot.Height).Select(i => shot.At(i % shot.Width, i / shot.Width))]);
        }

        // Index 19 is the last frame of the first run, the batched one; the last entry of the list
        // belongs to the second run.
        Assert.True(batched[19] > 20, $"only {batched[19]} meshes were batched: the comparison proves little");
        Assert.Equal(0, batched[^1]);

        // Rounding may move a channel by a step and an edge pixel may tip either way; nothing more.
        int off = 0, worst = 0;
        for (int i = 0; i < shots[0].Length; i++)
        {
            var (a, b) = (shots[0][i], shots[1][i]);
            // The difference of two pixels is that of their worst channel: (10, 20, 30) against
            // (11, 25, 30) gives 5.
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            off += d > 2 ? 1 : 0;
            worst = Math.Max(worst, d);
        }

        // The shot has 600 × 960 = 576,000 pixels, so fewer than 288 may differ.
        Assert.True(off < shots[0].Length / 2000, $"{off} pixels differ by more than 2 (worst {worst})");
    }

    [SkippableFact]
    public void TheGameBootsAtTheChosenLevelDrawsItsBackgroundAndSavesWhenTheWindowCloses()
    {
        using var dir = new TestContent();
        var (host, box) = Run(dir, new DesktopOptions { Frames = 100, Level = 21 }, boot: null);

        Assert.Equal(21, AppData.Instance.level);
        Assert.Equal(5, AppData.Instance.truckInfo.bodyCount);
        Assert.Contains("\"level\":21", host.Store.GetString(AppData.StoreKey));

        using var shot = new Screenshot(dir.Path("shot.png"));
        AssertBars(shot, box);

        // The chase view looks down the road ahead of the truck: asphalt a lane beside the centre line.
        var camera = Camera.Main(host.World)!;
        var head = TruckMgr.Instance.CurTruck!.Head!.Waggon!;
        var road = head.Spline!;
        // The main screen's badges and cards sit over parts of the view: most of the road ahead still shows.
        int grey = 0, seen = 0;
        for (float ahead = head.AbsolutePosition + 8f; ahead < head.AbsolutePosition + 40f; ahead += 2f)
        {
            var tangent = road.GetTangentAtDistance(ahead);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
            var p = camera.WorldToScreen(road.GetPositionAtDistance(ahead) + (side * 2f) + new Vector3(0, 0.05f, 0), box.Width, box.Height);
            if (!p.IsInside(box.Width, box.Height))
            {
                continue;
            }

            seen++;
            var (r, g, b) = shot.At(p.Position + box.Offset);
            // Dark asphalt, tinted by the level's fog: dull and dark, never a bright colour.
            int hi = Math.Max(r, Math.Max(g, b)), lo = Math.Min(r, Math.Min(g, b));
            if (hi < 140 && hi - lo < 60 && hi > 20)
            {
                grey++;
            }
        }

        Assert.True(seen >= 4, $"only {seen} road points in view");
        Assert.True(grey * 2 >= seen, $"only {grey} of {seen} road points ahead look like asphalt");

        // The truck stands in the lower half: its parts' colours, not all one grey.
        int colourful = shot.Count((rr, gg, bb) => Math.Max(rr, Math.Max(gg, bb)) - Math.Min(rr, Math.Min(gg, bb)) > 40);
        Assert.True(colourful > 2000, $"only {colourful} colourful pixels");

        GameBoot.Detach();
    }

    [SkippableFact]
    public void AScriptedTrackReachesTheGameInViewPixelsOnTheFramesItNames()
    {
        using var dir = new TestContent();
        File.WriteAllText(dir.Path("track.txt"), "3 press 50% 50%\n5 move 10 20\n6 release\n7 back\n");
        var seen = new List<(long Frame, InputSnapshot Input, float Delta)>();
        Run(dir, new DesktopOptions { Frames = 8, InputScriptPath = dir.Path("track.txt") }, h =>
            h.World.CreateNode("Recorder").AddComponent<InputRecorder>().Seen = seen);

        // One entry per frame, so index i holds frame i + 1 in the checks below.
        Assert.Equal(8, seen.Count);
        Assert.Equal([3L], seen.Where(s => s.Input.PointerPressed).Select(s => s.Frame));
        Assert.Equal(new Vector2(270, 480), seen[2].Input.PointerPosition);
        Assert.Equal([3L, 4L, 5L], seen.Where(s => s.Input.PointerHeld).Select(s => s.Frame));
        // Frame 6 is the release, which names no position and so keeps that of the move on frame
        // 5.
        Assert.Equal(new Vector2(10, 20), seen[5].Input.PointerPosition);
        Assert.Equal([6L], seen.Where(s => s.Input.PointerReleased).Select(s => s.Frame));
        Assert.Equal([7L], seen.Where(s => s.Input.BackPressed).Select(s => s.Frame));
        // A scripted run advances by a fixed sixtieth of a second, whatever the machine's speed,
        // so the track meets the same frames on each run.
        Assert.All(seen, s => Assert.Equal(1f / 60f, s.Delta, 5));
    }

    [SkippableFact]
    public void APanoramaSkyIsDrawnAroundTheCameraInsteadOfTheGradient()
    {
        using var dir = new TestContent();
        var pano = dir.Path("content/Sky/pano.png");
        Directory.CreateDirectory(Path.GetDirectoryName(pano)!);
        // Blue all over, then red on the upper 16 of 32 rows, so the colour tells which half of
        // the panorama is seen.
        var image = Raylib_cs.Raylib.GenImageColor(64, 32, new Raylib_cs.Color(0, 0, 255, 255));
        Raylib_cs.Raylib.ImageDrawRectangle(ref image, 0, 0, 64, 16, new Raylib_cs.Color(255, 0, 0, 255));
        Assert.True(Raylib_cs.Raylib.ExportImage(image, pano));
        // raylib's image memory is not managed by .NET and has to be released by hand.
        Raylib_cs.Raylib.UnloadImage(image);

        var (_, box) = Run(dir, new DesktopOptions { Frames = 3 }, h =>
        {
            // The gradient is green, a colour the panorama lacks, so falling back to it would show
            // at once.
            RenderSettings.For(h.World).Sky = new SkyMaterial { TexturePath = "Sky/pano", TopColor = EColor.Green, HorizonColor = EColor.Green };
            h.World.CreateNode("Camera").AddComponent<Camera>().IsMain = true;
        }, contentDirectory: dir.Path("content"));

        // Looking level along +Z: above the horizon the panorama's upper half, below it the lower.
        using var shot = new Screenshot(dir.Path("shot.png"));
        // Two columns near the edges and one in the middle, to show that the sky spans the full
        // width.
        foreach (var x in new[] { 2, 270, 537 })
        {
            Assert.Equal((255, 0, 0), shot.At(new Vector2(x, 100) + box.Offset));
            Assert.Equal((0, 0, 255), shot.At(new Vector2(x, 860) + box.Offset));
        }
    }

    [SkippableFact]
    public void TheSkyFillsOnlyWhatNoOpaqueMeshCoversAndGlassBlendsOverIt()
    {
        using var dir = new TestContent();
        var blue = EColor.FromBytes(0, 0, 255);
        // Set in the boot action and kept for projecting points after the run.
        Camera? camera = null;
        var (_, box) = Run(dir, new DesktopOptions { Frames = 3 }, h =>
        {
            RenderSettings.For(h.World).Sky = new SkyMaterial { TopColor = blue, HorizonColor = blue, BottomColor = blue };
            camera = h.World.CreateNode("Camera").AddComponent<Camera>();
            camera.IsMain = true;
            // The glass is created before the green box behind it, so the blending below cannot
            // rely on creation order.
            Show(h.World, new Vector3(0, 0, 6), new Material { Color = new EColor(1f, 0f, 0f, 0.5f), Blend = BlendMode.AlphaBlend, Unlit = true });
            // Moved 1.5 to the right, the box spans x 0.5 to 2.5, so the glass, from -1 to 1, has
            // sky behind one part and the box behind another.
            Show(h.World, new Vector3(0, 0, 9), new Material { Color = EColor.Green, Unlit = true }).LocalPosition = new Vector3(1.5f, 0, 9);
        });

        using var shot = new Screenshot(dir.Path("shot.png"));
        Vector2 At(Vector3 p) => camera!.WorldToScreen(p, box.Width, box.Height).Position + box.Offset;

        shot.AssertNear(At(new Vector3(-1.5f, 2.5f, 6f)), blue, 2, "open sky");
        // Half red over full blue: 255 × 0.5 is about 128 in both channels.
        shot.AssertNear(At(new Vector3(-0.5f, 0f, 6f)), EColor.FromBytes(128, 0, 128), 3, "glass over the sky");
        // Seen from the origin, this point at depth 6 lines up with (0.75, 0.75) at depth 9, which
        // is on the box.
        shot.AssertNear(At(new Vector3(0.5f, 0.5f, 6f)), EColor.FromBytes(128, 128, 0), 3, "glass over the green box");
        shot.AssertNear(At(new Vector3(2.2f, -0.8f, 9f)), EColor.Green, 2, "the box, not overdrawn by the sky");
    }

    /// <summary>
    /// A camera high over a wide fogged plain, as in the fly-in, or low as in the chase: past the
    /// far plane the plain ends below the horizon, and where it ends the sky must go on in the
    /// fog's colour. The largest colour step between neighbouring rows, from the top of the view
    /// down into the fully fogged plain, stays that of a gradient.
    /// </summary>
    [SkippableTheory]
    [InlineData(80f, 200f, "#BAF1FF")] // fly-in, fog in the horizon's colour
    [InlineData(80f, 200f, "#FFFFFF")] // fly-in, a white fog under a blue sky
    [InlineData(6f, 40f, "#FFFFFF")] // chase height: the plain ends a few rows under the horizon
    public void TheSkyMeetsTheFoggedFarGroundWithoutASeam(float height, float lookAhead, string fog)
    {
        using var dir = new TestContent();
        Camera? camera = null;
        var (_, box) = Run(dir, new DesktopOptions { Frames = 3 }, h =>
        {
            var settings = RenderSettings.For(h.World);
            settings.Sky = new SkyMaterial
            {
                TopColor = EColor.FromBytes(47, 127, 219),
                HorizonColor = EColor.FromBytes(186, 241, 255),
                BottomColor = EColor.FromBytes(60, 90, 50),
                Exponent = 1.6f,
            };
            settings.FogEnabled = true;
            settings.FogColor = EColor.TryParseHex(fog, out var c) ? c : throw new ArgumentException(fog);
            settings.FogStart = 40f;
            settings.FogEnd = 300f;
            var node = h.World.CreateNode("Camera");
            camera = node.AddComponent<Camera>();
            camera.IsMain = true;
            camera.Far = 1000f;
            node.LocalPosition = new Vector3(0f, height, 0f);
            node.LookAt(new Vector3(0f, 0f, lookAhead));
            var plain = h.World.CreateNode("Plain");
            plain.LocalPosition = new Vector3(0f, 0f, 1000f);
            var r = plain.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Plane(2400f, 2400f, 48, 48, EColor.FromBytes(109, 166, 70));
            r.Material = new Material { Color = EColor.White };
        });

        using var shot = new Screenshot(dir.Path("shot.png"));

        // Rows whose ray meets no ground, or ground far into the fog.
        int rows = 0;
        while (rows < box.Height - 1)
        {
            var ray = camera!.ScreenPointToRay(new Vector2(box.Width / 2f, rows + 1), box.Width, box.Height);
            if (ray.Direction.Y < 0f && (ray.Origin.Y / -ray.Direction.Y) < 450f)
            {
                break;
            }

            rows++;
        }

        var horizon = camera!.WorldToScreen(camera.Node.Position + new Vector3(0f, 0f, 1e5f), box.Width, box.Height).Position.Y;
        Assert.True(horizon > 20 && horizon + 8 < rows, $"the horizon (row {horizon}) and the fogged plain (to row {rows}) are not both in view");

        int worst = 0;
        string where = "";
        for (int x = 10; x < box.Width; x += 40)
        {
            for (int y = 0; y < rows; y++)
            {
                var (a, b) = (shot.At(x + box.X, y + box.Y), shot.At(x + box.X, y + 1 + box.Y));
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > worst)
                {
                    (worst, where) = (d, $"column {x}, rows {y}-{y + 1}: {a} to {b}");
                }
            }
        }

        Assert.True(worst <= 4, $"a step of {worst} between neighbouring rows ({where}; horizon at row {horizon:0}, fogged plain to row {rows})");
    }

    /// <summary>
    /// Adds a thin box reaching one unit from its centre in x and y, and returns its node so that
    /// the caller can still move it.
    /// </summary>
    private static Node Show(World world, Vector3 at, Material material)
    {
        var node = world.CreateNode(material.Name);
        node.LocalPosition = at;
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(2f, 2f, 0.1f));
        r.Material = material;
        return node;
    }

    [SkippableFact]
    public void MeshesAreUploadedOnceAgainOnlyWhenChangedAndLeaveTheGpuWithTheirRenderers()
    {
        using var dir = new TestContent();
        var uploads = new int[31];
        var counts = new int[31];
        Run(dir, new DesktopOptions { Frames = 30 }, h => h.World.CreateNode("Probe").AddComponent<MeshProbe>(), window =>
            window.FrameDrawn += frame =>
            {
                uploads[frame] = window.Scene!.Meshes.Uploads;
                counts[frame] = window.Scene.Meshes.Count;
            });

        // One mesh drawn every frame is uploaded once; edited at frame 10 it goes up again, once.
        Assert.Equal([1, 1, 1], uploads[1..4]);
        Assert.Equal(1, uploads[9]);
        Assert.Equal(2, uploads[10]);
        Assert.Equal(2, uploads[14]);

        // A second mesh from frame 15; both destroyed at 20 and gone from the GPU in that frame's draw, with no collection asked for.
        Assert.Equal((3, 2), (uploads[15], counts[15]));
        Assert.Equal(2, counts[19]);
        Assert.Equal(0, counts[20]);
        Assert.Equal(3, uploads[30]);
    }

    private static (GameHost Host, Letterbox Box) Run(
        TestContent dir, DesktopOptions options, Action<GameHost>? boot, Action<GameWindow>? prepare = null, string? contentDirectory = null)
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        var host = dir.GameHost(content: contentDirectory);
        options = options with
        {
            Width = WindowWidth,
            Height = WindowHeight,
            DataDirectory = dir.Directory,
            ScreenshotPath = dir.Path("shot.png"),
        };

        int code;
        using (var window = new GameWindow(host, options, boot))
        {
            prepare?.Invoke(window);
            code = window.Run();
        }

        Skip.If(code == GameWindow.ExitNoWindow, "the window could not be opened on this display");
        Assert.Equal(GameWindow.ExitOk, code);
        return (host, Letterbox.For(WindowWidth, WindowHeight));
    }

    /// <summary>
    /// Checks the size first, as the offsets mean nothing in a shot of another size, then looks for
    /// pure black at x 5 and 595, inside the bars of 30 pixels.
    /// </summary>
    private static void AssertBars(Screenshot shot, Letterbox box)
    {
        Assert.Equal((WindowWidth, WindowHeight), (shot.Width, shot.Height));
        Assert.Equal(30, box.X);
        foreach (var y in new[] { 0, 480, 959 })
        {
            Assert.Equal((0, 0, 0), shot.At(5, y));
            Assert.Equal((0, 0, 0), shot.At(WindowWidth - 5, y));
        }
    }

    /// <summary>Shows a mesh of its own, edits it, adds another, then destroys both.</summary>
    private sealed class MeshProbe : Component
    {
        /// <summary>
        /// Set in Start and dropped on frame 20, so the steps below work only in the order of their
        /// frames.
        /// </summary>
        private Node? _first;
        private Node? _second;

        /// <summary>
        /// Runs before the first frame is drawn, so the mesh is already counted as uploaded on
        /// frame 1.
        /// </summary>
        protected override void Start()
        {
            var camera = World!.CreateNode("Camera");
            camera.AddComponent<Camera>().IsMain = true;
            _first = Show("First");
        }

        protected override void Update()
        {
            var host = Host;
            switch (host.Time.FrameCount)
            {
                case 10:
                    _first!.GetComponent<MeshRenderer>()!.Mesh!.MarkChanged();
                    break;
                case 15:
                    _second = Show("Second");
                    break;
                case 20:
                    _first!.Destroy();
                    _second!.Destroy();
                    _first = _second = null;
                    break;
            }
        }

        private Node Show(string name)
        {
            var node = World!.CreateNode(name);
            node.LocalPosition = new Vector3(0, 0, 5);
            // Too large for a batch: small meshes are joined per frame and never uploaded alone.
            var mesh = MeshBuilder.Plane(1f, 1f, 30, 30);
            // Guards the test's premise: if the batch limit grew past this mesh, it would be
            // joined and the upload counts would mean nothing.
            Assert.True(mesh.VertexCount > MeshBatcher.DefaultSmallVertices);
            node.AddComponent<MeshRenderer>().Mesh = mesh;
            return node;
        }
    }

    private sealed class InputRecorder : Component
    {
        public List<(long Frame, InputSnapshot Input, float Delta)>? Seen { get; set; }

        protected override void Update()
        {
            var host = Host;
            Seen?.Add((host.Time.FrameCount, host.Input, host.Time.DeltaTime));
        }
    }
}
