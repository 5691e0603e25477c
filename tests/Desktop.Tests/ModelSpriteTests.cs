/*
 * Holds the committed truck and cargo pictures to what ModelSpriteMaker renders now, so a changed
 * model cannot leave an old picture behind. The main test renders into a temporary folder, looks
 * up each new file under the same relative path in the shipped Sprites folder, and lets Worst
 * compare the two pixel by pixel. A second test covers an output folder that cannot be created.
 */
using HaulRoad.Desktop.Sprites;
using Raylib_cs;

namespace HaulRoad.Desktop.Tests;

[Collection("Raylib")]
public sealed class ModelSpriteTests
{
    /// <summary>
    /// Channel levels a pixel may differ by from the committed picture: rounding in another build
    /// of the software rasteriser. A template changed without rendering again moves edges by far more.
    /// </summary>
    public const int ChannelTolerance = 2;

    [SkippableFact]
    public void TheCommittedTruckAndCargoPicturesAreWhatTheRendererMakesNow()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        Assert.Equal(GameWindow.ExitOk, ModelSpriteMaker.Run(dir.Directory));

        var made = Directory.GetFiles(dir.Directory, "*.png", SearchOption.AllDirectories);
        // The loop below sees only files that were made, so a truck or cargo type left unrendered
        // has to fail here.
        Assert.Equal((int)Enums.TruckType.Count + Enum.GetValues<Enums.CargoType>().Length, made.Length);
        var stale = new List<string>();
        foreach (var file in made)
        {
            var name = Path.GetRelativePath(dir.Directory, file);
            var committed = Path.Combine(ContentPaths.Find(), "Sprites", name);
            if (!File.Exists(committed) || Worst(committed, file) > ChannelTolerance)
            {
                stale.Add(name);
            }
        }

        Assert.True(stale.Count == 0, $"render again with --make-sprites content/Sprites and commit: {string.Join(", ", stale)}");
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsRefusedWithExitOne()
    {
        using var dir = new TestContent();
        // A plain file stands where the parent folder would have to be, so Sprites cannot be
        // created beneath it.
        var file = dir.Path("a-file");
        File.WriteAllText(file, "");

        Assert.Equal(GameWindow.ExitFailed, ModelSpriteMaker.Run(Path.Combine(file, "Sprites")));
    }

    /// <summary>The largest channel difference between two pictures (int.MaxValue for different sizes).</summary>
    private static int Worst(string a, string b)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            if (x.Width != y.Width || x.Height != y.Height)
            {
                return int.MaxValue;
            }

            // Bytes widen to int before subtracting, so nothing wraps: (10, 20, 30, 255) against
            // (12, 20, 29, 255) gives 2, which the tolerance still accepts; 3 would not pass.
            int worst = 0;
            for (int j = 0; j < x.Height; j++)
            {
                for (int i = 0; i < x.Width; i++)
                {
                    var p = Raylib.GetImageColor(x, i, j);
                    var q = Raylib.GetImageColor(y, i, j);
                    worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A))));
                }
            }

            return worst;
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }
}
