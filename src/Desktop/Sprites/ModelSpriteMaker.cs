/*
 * Turns the truck and cargo jobs into PNG files and reports the result as an exit code. `Run`
 * checks the output folder, opens a hidden window for its OpenGL context, and passes the two
 * families in turn to `MakeFamily`. That method works in passes: `Build` and measure the subjects,
 * shoot them from one shared distance, then scale the crops by one shared factor, outline and
 * export them. Both shared values depend on the whole family, so neither pass can start before the
 * previous one has finished. A picture that fails is reported, counted and skipped, while the rest
 * go on.
 */
using System.Numerics;
using HaulRoad.Engine;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using Raylib_cs;

namespace HaulRoad.Desktop.Sprites;

/// <summary>
/// <c>--make-sprites DIR</c>: renders the truck and cargo pictures from their templates into
/// DIR (Truck/Type1.png …, Cargo/Woodlog.png …) with transparent backgrounds.
/// </summary>
public static class ModelSpriteMaker
{
    /// <summary>The outline around every rendered picture, as around the painted icons.</summary>
    public static readonly Vector3 OutlineColor = new(43f / 255f, 52f / 255f, 64f / 255f);

    public const float OutlinePixels = 3f;

    /// <summary>Clear border kept around the outline and the shadow under it.</summary>
    public const int Margin = 8;

    /// <summary>
    /// Returns `ExitNoWindow` when no window can be had, and `ExitFailed` when the folder cannot be
    /// made or at least one picture failed.
    /// </summary>
    public static int Run(string outputDirectory)
    {
        // A folder that cannot be made is refused before anything is rendered.
        try
        {
            Directory.CreateDirectory(outputDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"--make-sprites: the folder {outputDirectory} cannot be made: {ex.Message}");
            return GameWindow.ExitFailed;
        }

        if (!GameWindow.CanOpen(out var reason))
        {
            Console.Error.WriteLine(reason);
            return GameWindow.ExitNoWindow;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the flags while creating the window, so this has to come before
        // `InitWindow`.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(256, 256, "HaulRoad sprites");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened (no usable display or OpenGL 3.3)");
            return GameWindow.ExitNoWindow;
        }

        try
        {
            var host = GameBoot.NewGame(new HostOptions { ContentDirectory = ContentPaths.Find() });
            // Declared inside the `try`, so the studio is disposed before `finally` closes the
            // window; its render texture must be unloaded while the GL context still exists.
            using var studio = new SpriteStudio(host.World, host.ContentDirectory);
            int failed = 0;
            foreach (var family in new[] { ModelSpriteJobs.Trucks(), ModelSpriteJobs.Cargo() })
            {
                failed += MakeFamily(host.World, studio, family, outputDirectory);
            }

            return failed == 0 ? GameWindow.ExitOk : GameWindow.ExitFailed;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Returns how many of the family's pictures failed, 0 when all were written.
    /// </summary>
    private static int MakeFamily(World world, SpriteStudio studio, ModelSpriteFamily family, string outputDirectory)
    {
        int failed = 0;
        var subjects = new List<(ModelSpriteJob Job, Node Node, Bounds Bounds)>();
        foreach (var job in family.Jobs)
        {
            var node = Build(world, job);
            var bounds = node != null ? SpriteStudio.Measure(node) : Bounds.Empty;
            if (node == null || bounds.IsEmpty)
            {
                Console.Error.WriteLine($"{job.File}: nothing to draw from {string.Join(" + ", job.Templates)}");
                node?.Destroy();
                failed++;
                continue;
            }

            // The subjects share one world and a shot draws that whole world, so they stay hidden
            // except during their own shot.
            node.SetActive(false);
            subjects.Add((job, node, bounds));
        }

        // One camera distance for the family, so every picture in it has the same scale.
        float radius = subjects.Count == 0 ? 1f : subjects.Max(s => s.Bounds.Extents.Length());
        // The 3% of slack keeps the largest subject off the frame's edge: a radius of 10 gives
        // 10.3 / sin 10°, a distance of about 59.3.
        float distance = SpriteStudio.DistanceToFit(radius * 1.03f);
        var direction = SpriteStudio.Direction(family.YawDegrees, family.PitchDegrees);
        var shots = new List<(ModelSpriteJob Job, SpritePixels Crop)>();
        foreach (var (job, node, bounds) in subjects)
        {
            node.SetActive(true);
            var shot = studio.Shoot(bounds.Center, distance, direction);
            node.SetActive(false);
            var box = shot.CoveredBox();
            // A box touching any side of the frame may mean the subject was cut off, so it counts
            // as a failure just like an empty render.
            if (box is not { } b || b.X == 0 || b.Y == 0 || b.X + b.Width == shot.Width || b.Y + b.Height == shot.Height)
            {
                Console.Error.WriteLine($"{job.File}: the render is empty or runs off the frame");
                failed++;
                continue;
            }

            shots.Add((job, shot.Crop(b.X, b.Y, b.Width, b.Height)));
        }

        foreach (var (_, node, _) in subjects)
        {
            node.Destroy();
        }

        // 8 + 3 = 11 pixels on each side. The shadow drops 2 pixels below the outline and so takes
        // its space from the margin.
        int room = Margin + (int)MathF.Ceiling(OutlinePixels);
        // The tightest fit in the family sets the scale for all. In a 512 × 256 picture 490 × 234
        // is usable, so a 1400 × 500 crop allows min(0.35, 0.468) = 0.35.
        float scale = shots.Count == 0 ? 1f : shots.Min(s => MathF.Min((family.Width - (2f * room)) / s.Crop.Width, (family.Height - (2f * room)) / s.Crop.Height));
        foreach (var (job, crop) in shots)
        {
            // A very thin crop could round to 0, which would leave nothing to draw.
            int w = Math.Max(1, (int)MathF.Round(crop.Width * scale));
            int h = Math.Max(1, (int)MathF.Round(crop.Height * scale));
            var canvas = new SpritePixels(family.Width, family.Height);

            // Centred across, standing on a common ground line, so that pictures of a family line up.
            canvas.Over(crop.Resize(w, h), (family.Width - w) / 2, family.Height - room - h);
            // Outlined after scaling, so the band is 3 pixels wide in the finished picture
            // whatever the scale was.
            var picture = canvas.Outlined(OutlinePixels, OutlineColor);
            var file = Path.Combine(outputDirectory, job.File.Replace('/', Path.DirectorySeparatorChar));
            if (TryMakeFolder(Path.GetDirectoryName(file)!) && picture.Export(file, OutlineColor))
            {
                Console.WriteLine($"{job.File,-24} {family.Width} × {family.Height}  from {string.Join(" + ", job.Templates)}");
            }
            else
            {
                Console.Error.WriteLine($"{job.File}: could not be written to {file}");
                failed++;
            }
        }

        return failed;
    }

    private static bool TryMakeFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the folder {folder} cannot be made: {ex.Message}");
            return false;
        }
    }

    /// <summary>The job's templates made through the game's loader; truck parts stand nose to tail as on the road.</summary>
    private static Node? Build(World world, ModelSpriteJob job)
    {
        var root = world.CreateNode(Path.GetFileNameWithoutExtension(job.File));
        TruckPart? front = null;
        float z = 0f;
        foreach (var path in job.Templates)
        {
            var node = LoadMgr.Instance.LoadPrefab(path, root);
            if (node == null)
            {
                // One missing template fails the whole job, so a truck is not pictured with a part
                // absent.
                root.Destroy();
                return null;
            }

            if (node.GetComponent<TruckPart>() is { } part)
            {
                if (front != null)
                {
                    // Positions are part centres, hence half of each length plus the gap. Sizes 4
                    // and 10 put the second centre 2 + gap + 5 behind the first, towards -Z, as
                    // the front faces +Z.
                    z -= (front.Size * 0.5f) + Macros.TruckGap + (part.Size * 0.5f);
                }

                node.LocalPosition = new Vector3(0f, 0f, z);
                front = part;
            }
        }

        return root;
    }
}
