/*
 * Opens the real game window on a small content folder, lets it draw a few frames, and compares
 * pixels of the saved screenshot with what the canvas should show. Each test builds its scene in
 * the callback given to GameWindow, runs the window to its exit code, and reads the picture only
 * after the window is disposed. Sample points are given in canvas units and turned into screenshot
 * pixels by a local Px function. Where no window can be opened the tests are skipped, not failed.
 */
using System.Numerics;
using HaulRoad.Desktop.Text;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using Raylib_cs;
using Image = HaulRoad.Engine.UI.Image;
using UIText = HaulRoad.Engine.UI.Text;

namespace HaulRoad.Desktop.Tests;

/// <summary>The interface drawn by the real window: fills, alpha, sprites by path, masks and texts, pixel by pixel.</summary>
[Collection("Raylib")]
public sealed class CanvasRenderTests
{
    /// <summary>
    /// Wider than the 540 pixels the view takes at this height, which leaves a black bar of 30
    /// pixels on either side.
    /// </summary>
    private const int WindowWidth = 600;
    private const int WindowHeight = 960;
    /// <summary>
    /// The same colour as the fixture's Back image, whose blue is 77 / 255; change both together.
    /// </summary>
    private static readonly (int, int, int) Background = (0, 0, 77);

    [SkippableFact]
    public void ImagesFillsSpritesMasksAndTextsLandWhereTheCanvasPutsThem()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var content = SmallContent(dir);

        var host = new GameHost(new HostOptions { ContentDirectory = content, DataDirectory = dir.Directory });
        Fixture? ui = null;
        var options = new DesktopOptions
        {
            Width = WindowWidth,
            Height = WindowHeight,
            Frames = 5,
            DataDirectory = dir.Directory,
            ScreenshotPath = dir.Path("ui.png"),
        };
        int code;
        int queued;
        using (var window = new GameWindow(host, options, h => ui = new Fixture(h.World)))
        {
            code = window.Run();
            // Read while the window still lives. Without a canvas the value is -1, which fails the
            // check for 0 below instead of passing as an empty queue.
            queued = window.Canvas?.PicturesQueued ?? -1;
        }

        Skip.If(code == GameWindow.ExitNoWindow, "the window could not be opened on this display");
        Assert.Equal(GameWindow.ExitOk, code);

        // Every picture of the folder was loaded ahead, the damaged one in it included (drawn white, logged).
        Assert.Equal(0, queued);
        using var shot = new Screenshot(dir.Path("ui.png"));
        var f = ui!;
        var offset = new Vector2((WindowWidth - 540) / 2, 0);
        // CanvasToScreen answers in pixels of the view, so the left bar is added to reach pixels
        // of the window: (600 - 540) / 2 = 30.
        Vector2 Px(Vector2 canvasPoint) => f.Canvas.CanvasToScreen(canvasPoint) + offset;

        // The canvas stays inside the view: bars black, the view's edge the background.
        Assert.Equal((0, 0, 0), shot.At(5, 480));
        // Only 2 pixels inside the view, which starts at x = 30, so a view placed slightly too far
        // right is noticed.
        Assert.Equal(Background, shot.At(32, 480));

        // Horizontal fill from the left, vertical from the bottom, half each.
        Assert.Equal((255, 0, 0), shot.At(Px(f.Horizontal + new Vector2(-50, 0))));
        // The picture is 200 wide and half filled, so it covers -100 to 0 from its centre; -50 and
        // 50 are the middles of the filled and the empty half.
        Assert.Equal(Background, shot.At(Px(f.Horizontal + new Vector2(50, 0))));
        Assert.Equal((0, 255, 0), shot.At(Px(f.Vertical + new Vector2(0, -50))));
        Assert.Equal(Background, shot.At(Px(f.Vertical + new Vector2(0, 50))));

        // A quarter radial fill covers one quadrant of its square.
        int blue = new[] { new Vector2(-40, -40), new Vector2(40, -40), new Vector2(-40, 40), new Vector2(40, 40) }
            .Count(q => shot.At(Px(f.Radial + q)) == (0, 0, 255));
        // A fill of 0.25 sweeps 90 degrees. The samples lie on the diagonals, far from the
        // quadrant edges, and the check leaves open which quadrant is filled.
        Assert.Equal(1, blue);

        // Half-transparent white over the background.
        var (r, g, b) = shot.At(Px(f.HalfWhite));
        // Half of 255 over 0 gives about 128 for red, and half of 255 over 77 gives 166 for blue;
        // the ranges leave room for rounding.
        Assert.InRange(r, 120, 136);
        Assert.InRange(b, 160, 172);

        // The sprite by path without its extension: red left half, blue right half, its size learnt.
        Assert.Equal((255, 0, 0), shot.At(Px(f.Sprite + new Vector2(-50, 0))));
        Assert.Equal((0, 0, 255), shot.At(Px(f.Sprite + new Vector2(50, 0))));
        // The fixture never sets this size; it has to come from the 4 x 4 file.
        Assert.Equal(new Vector2(4, 4), f.SpriteImage.SpriteSize);

        // The mask cuts its child off at its own edge.
        Assert.Equal((255, 255, 255), shot.At(Px(f.Mask)));
        // 75 from the centre is outside the mask, which ends at 50, but inside its child, which
        // reaches 150, so without the cut this pixel would be white.
        Assert.Equal(Background, shot.At(Px(f.Mask + new Vector2(75, 0))));

        // Digits and Chinese both leave ink inside their rectangles, none below them.
        Assert.True(Ink(shot, Px, f.Digits, new Vector2(400, 80)) > 150, "digits drew nothing");
        Assert.True(Ink(shot, Px, f.Chinese, new Vector2(400, 80)) > 300, "Chinese text drew nothing");
        // The text's rectangle spans y -190 to -110 and this strip -245 to -195, so even a little
        // ink hanging out below is counted.
        Assert.Equal(0, Ink(shot, Px, f.Chinese - new Vector2(0, 70), new Vector2(400, 50)));

        // A text too long for its width wraps onto a second line.
        Assert.True(Ink(shot, Px, f.Wrapped + new Vector2(0, -45), new Vector2(200, 30)) > 50, "no second line");
    }

    /// <summary>
    /// Counts the bright pixels in a rectangle given by centre and size in canvas units. All three
    /// channels must exceed 180, so the dark blue background never counts, nor does a pixel that
    /// white text covers by less than about 70 percent.
    /// </summary>
    private static int Ink(Screenshot shot, Func<Vector2, Vector2> px, Vector2 centre, Vector2 size)
    {
        var a = px(centre - (size / 2));
        var c = px(centre + (size / 2));
        int n = 0;
        // Canvas y grows upwards and picture y downwards, so the corners swap order in y; without
        // Min and Max the loop would not run at all.
        for (int y = (int)MathF.Min(a.Y, c.Y); y < (int)MathF.Max(a.Y, c.Y); y++)
        {
            for (int x = (int)MathF.Min(a.X, c.X); x < (int)MathF.Max(a.X, c.X); x++)
            {
                var (r, g, b) = shot.At(x, y);
                n += r > 180 && g > 180 && b > 180 ? 1 : 0;
            }
        }

        return n;
    }

    [SkippableFact]
    public void APictureThatKeepsItsAspectIsNotStretchedOnTheFirstFrameItIsDrawn()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var content = SmallContent(dir);

        var host = new GameHost(new HostOptions { ContentDirectory = content, DataDirectory = dir.Directory });
        Canvas? canvas = null;
        Image? wide = null;
        // With a single frame the screenshot shows the very first drawing, before a later frame
        // could correct a size learnt too late.
        var options = new DesktopOptions { Width = WindowWidth, Height = WindowHeight, Frames = 1, DataDirectory = dir.Directory, ScreenshotPath = dir.Path("first.png") };
        int code;
        using (var window = new GameWindow(host, options, h =>
        {
            canvas = h.World.CreateNode("UI").AddComponent<Canvas>();
            var rect = canvas.Node.AddChild("Wide").AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(300, 100);
            wide = rect.Node.AddComponent<Image>();
            wide.Sprite = "Sprites/test/halves";
            wide.PreserveAspect = true;
        }))
        {
            code = window.Run();
        }

        Skip.If(code == GameWindow.ExitNoWindow, "the window could not be opened on this display");
        using var shot = new Screenshot(dir.Path("first.png"));
        var offset = new Vector2((WindowWidth - 540) / 2, 0);
        Vector2 Px(Vector2 p) => canvas!.CanvasToScreen(p) + offset;

        // The square picture stands in the middle 100 x 100 of its 300 x 100 box from the first frame on.
        Assert.Equal((255, 0, 0), shot.At(Px(new Vector2(-25, 0))));
        Assert.Equal((0, 0, 255), shot.At(Px(new Vector2(25, 0))));
        // A stretched picture would reach 150 to either side and be red here and blue at 120. Only
        // those colours are ruled out, since this scene has no Back image to compare with.
        Assert.NotEqual((255, 0, 0), shot.At(Px(new Vector2(-120, 0))));
        Assert.NotEqual((0, 0, 255), shot.At(Px(new Vector2(120, 0))));
    }

    /// <summary>A content folder with the game's font and a two-colour test picture.</summary>
    private static string SmallContent(TestContent dir)
    {
        var content = dir.Path("content");
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        File.Copy(Path.Combine(ContentPaths.Find(), GameFont.FontPath), Path.Combine(content, GameFont.FontPath));
        // Also creates the Sprites/test folder, so it must come before the next file is written
        // there.
        WriteHalves(Path.Combine(content, "Sprites", "test", "halves.png"));

        // Loaded ahead with the rest; it must not stop the others or the frame.
        File.WriteAllBytes(Path.Combine(content, "Sprites", "test", "damaged.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        return content;
    }

    private static void WriteHalves(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Blue all over, then the left two of four columns red, so that a mirrored or stretched
        // drawing can be told from the right one.
        var image = Raylib.GenImageColor(4, 4, new Raylib_cs.Color(0, 0, 255, 255));
        Raylib.ImageDrawRectangle(ref image, 0, 0, 2, 4, new Raylib_cs.Color(255, 0, 0, 255));
        Assert.True(Raylib.ExportImage(image, path));
        // The pixels are in native memory, which the garbage collector does not free.
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// The scene of the first test. The positions are properties so that the test samples exactly
    /// where the constructor placed things; moving one moves both.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture(World world)
        {
            // Must be set first: Node hangs every other element under this canvas.
            Canvas = world.CreateNode("UI").AddComponent<Canvas>();
            var back = Node("Back", Vector2.Zero, Vector2.Zero).AddComponent<Image>();
            // Stretched to the canvas with no margins, so the zero size it was created with does
            // not matter. It is created before the others, which have to appear on top of it.
            back.RectTransform!.SetStretch(0, 0, 0, 0);
            back.Color = new Vector4(0, 0, 77 / 255f, 1);

            Fill(Horizontal, new Vector2(200, 60), FillMethod.Horizontal, new Vector4(1, 0, 0, 1));
            Fill(Vertical, new Vector2(60, 200), FillMethod.Vertical, new Vector4(0, 1, 0, 1));
            // Fill sets one half for every picture; the radial one is cut to a quarter afterwards.
            Fill(Radial, new Vector2(160, 160), FillMethod.Radial360, new Vector4(0, 0, 1, 1)).FillAmount = 0.25f;
            Node("HalfWhite", HalfWhite, new Vector2(100, 100)).AddComponent<Image>().Color = new Vector4(1, 1, 1, 0.5f);
            SpriteImage = Node("Sprite", Sprite, new Vector2(200, 100)).AddComponent<Image>();
            SpriteImage.Sprite = "Sprites/test/halves";

            var mask = Node("Mask", Mask, new Vector2(100, 100));
            mask.AddComponent<RectMask>();
            var inside = mask.AddChild("Inside").AddComponent<RectTransform>();
            inside.SizeDelta = new Vector2(300, 300);
            inside.Node.AddComponent<Image>();

            Label(Digits, new Vector2(400, 80), "0123456789");
            Label(Chinese, new Vector2(400, 80), "长按加速！");
            // Twelve characters of about 60 units need some 720, far more than the 200 available.
            // Aligned to the top, the first line stays clear of the lowest 30 units, where the
            // test looks for the second.
            Label(Wrapped, new Vector2(200, 120), "松手滑行松手滑行松手滑行").VerticalAlign = VerticalAlign.Top;
        }

        public Canvas Canvas { get; }

        public Image SpriteImage { get; }

        public Vector2 Horizontal => new(-200, 450);

        public Vector2 Vertical => new(0, 450);

        public Vector2 Radial => new(200, 450);

        public Vector2 HalfWhite => new(-200, 250);

        public Vector2 Sprite => new(100, 250);

        public Vector2 Mask => new(-200, 50);

        public Vector2 Digits => new(100, 50);

        public Vector2 Chinese => new(0, -150);

        public Vector2 Wrapped => new(0, -400);

        /// <summary>
        /// Places a child of the canvas by its offset from the centre, in canvas units, and returns
        /// the node so that the caller can add what it draws.
        /// </summary>
        private Node Node(string name, Vector2 at, Vector2 size)
        {
            var rect = Canvas.Node.AddChild(name).AddComponent<RectTransform>();
            rect.SizeDelta = size;
            rect.AnchoredPosition = at;
            return rect.Node;
        }

        private Image Fill(Vector2 at, Vector2 size, FillMethod method, Vector4 color)
        {
            var image = Node(method.ToString(), at, size).AddComponent<Image>();
            image.FillMethod = method;
            image.FillAmount = 0.5f;
            image.Color = color;
            return image;
        }

        private UIText Label(Vector2 at, Vector2 size, string content)
        {
            var text = Node(content, at, size).AddComponent<UIText>();
            text.Content = content;
            text.FontSize = 60;
            return text;
        }
    }
}
