/*
 * Tests the committed PNG files in two groups. Painted pictures are listed by name and come from
 * SpriteGenerator, so their size is checked against its definitions and their pixels against a
 * fresh repaint; truck and cargo pictures get their names from the enums and are checked by their
 * own size and pixels alone. SpritePng decodes the files, and Coverage and LargestDifference work
 * on its RGBA bytes, four per pixel with alpha last. One more test holds PngFile.Encode to
 * rejecting bad input.
 */
using Enums;
using HaulRoad.ContentGen.Sprites;

namespace HaulRoad.Game.Tests.Content;

/// <summary>The committed pictures: each one there, a sound PNG of a sensible size, clear where it should be clear.</summary>
public sealed class SpriteContentTests
{
    /// <summary>What the painter makes: the two pictures the game loads by path and the screens' pictures.</summary>
    private static readonly string[] PaintedNames =
    [
        Paths.Sprite_Coin, Paths.Sprite_Up,
        "Sprites/UI/IconOil", "Sprites/UI/IconPower", "Sprites/UI/IconEarnings", "Sprites/UI/IconSpeed", "Sprites/UI/IconVideo",
        "Sprites/UI/IconMusic", "Sprites/UI/IconVibrate",
        "Sprites/UI/BtGreen", "Sprites/UI/BtOrange", "Sprites/UI/BtBlue", "Sprites/UI/BtGray",
        "Sprites/UI/SetBt", "Sprites/UI/RetryBt", "Sprites/UI/NextBt", "Sprites/UI/ChangeBt", "Sprites/UI/CloseBt", "Sprites/UI/Start",
        "Sprites/UI/Panel", "Sprites/UI/Card", "Sprites/UI/CardPretty", "Sprites/UI/CarportBg", "Sprites/UI/LevelBg", "Sprites/UI/CoinBg",
        "Sprites/UI/Notice",
        "Sprites/UI/ProgressBg", "Sprites/UI/ProgressBar", "Sprites/UI/BarBg", "Sprites/UI/BarFill",
        "Sprites/UI/OilRingBg", "Sprites/UI/OilRing", "Sprites/UI/OilNeedle", "Sprites/UI/OilRedBg", "Sprites/UI/OilLess", "Sprites/UI/Danger",
        "Sprites/UI/WinBanner", "Sprites/UI/Question", "Sprites/UI/LightRays", "Sprites/UI/ToggleBg", "Sprites/UI/ToggleOn",
        "Sprites/UI/ToggleKnob", "Sprites/UI/Finger", "Sprites/UI/TouchRing", "Sprites/UI/FadeDown", "Sprites/UI/Frame",
    ];

    /// <summary>
    /// TruckType.Count is filtered out, so no picture is asked for under that name; the cargo list
    /// below takes all its enum's values.
    /// </summary>
    private static readonly string[] TruckNames = Enum.GetValues<TruckType>().Where(t => t != TruckType.Count).Select(t => string.Format(Paths.Sprite_Truck, t)).ToArray();

    private static readonly string[] CargoNames = Enum.GetValues<CargoType>().Select(c => string.Format(Paths.Sprite_Cargo, c)).ToArray();

    public static TheoryData<string> Painted() => new(PaintedNames);

    public static TheoryData<string> Rendered() => new(TruckNames.Concat(CargoNames));

    [Fact]
    public void ThePainterMakesExactlyTheListedPictures()
    {
        Assert.Equal(PaintedNames.Order(), SpriteGenerator.All().Select(s => s.Path).Order());
    }

    [Theory]
    [MemberData(nameof(Painted))]
    public void EachPaintedPictureIsItsSizeWithClearCornersAndSoftEdges(string path)
    {
        var def = SpriteGenerator.All().Single(s => s.Path == path);
        var png = SpritePng.Read(SpritePng.FileOf(path));

        Assert.Equal((def.Width, def.Height), (png.Width, png.Height));
        Assert.InRange(Math.Min(png.Width, png.Height), 24, 1024);
        // With the line above this allows 24 × 48 but not 40 × 40: the longer side needs 48
        // pixels, the shorter just 24.
        Assert.InRange(Math.Max(png.Width, png.Height), 48, 1024);
        foreach (var (x, y) in Corners(png))
        {
            Assert.True(png.Alpha(x, y) == 0, $"{path}: corner ({x}, {y}) is not clear");
        }

        var (drawn, partial, _) = Coverage(png);
        Assert.True(drawn > 0.02, $"{path}: only {drawn:P1} of the picture is drawn");
        Assert.True(partial > 0, $"{path}: no soft edge pixels; edges are jagged");
        // Each fourth byte, at index 3, 7, 11 and so on, is an alpha value.
        Assert.True(png.Rgba.Where((_, i) => i % 4 == 3).Max() >= 128, $"{path}: nothing in it is more than half opaque");
    }

    [Theory]
    [MemberData(nameof(Rendered))]
    public void EachRenderedPictureStandsClearOfItsBorder(string path)
    {
        var png = SpritePng.Read(SpritePng.FileOf(path));

        Assert.InRange(png.Width, 160, 1024);
        // The width is the upper limit, so a picture may be square or wide but not tall.
        Assert.InRange(png.Height, 96, png.Width);
        // The two loops walk the whole one-pixel border, so a picture that was cropped at its
        // frame fails.
        for (int x = 0; x < png.Width; x++)
        {
            Assert.True(png.Alpha(x, 0) == 0 && png.Alpha(x, png.Height - 1) == 0, $"{path}: drawn up to the top or bottom edge at x = {x}");
        }

        for (int y = 0; y < png.Height; y++)
        {
            Assert.True(png.Alpha(0, y) == 0 && png.Alpha(png.Width - 1, y) == 0, $"{path}: drawn up to the left or right edge at y = {y}");
        }

        var (_, partial, opaque) = Coverage(png);
        Assert.True(opaque > 0.15, $"{path}: only {opaque:P1} of the picture is solid");
        Assert.True(partial > 0, $"{path}: no soft edge pixels; edges are jagged");
    }

    [Fact]
    public void EachFamilyOfRenderedPicturesSharesOneSizeAndNoTwoAreAlike()
    {
        foreach (var family in new[] { TruckNames, CargoNames })
        {
            var pictures = family.Select(p => SpritePng.Read(SpritePng.FileOf(p))).ToList();

            // Trucks and cargo may have different sizes; inside one family a single size must come
            // out.
            Assert.Single(pictures.Select(p => (p.Width, p.Height)).Distinct());
            // The hash is taken over the decoded pixels, so two files packed differently but
            // showing the same picture count as one.
            Assert.Equal(family.Length, pictures.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Rgba))).Distinct().Count());
        }
    }

    [Fact]
    public void RepaintingGivesTheCommittedPictures()
    {
        var temp = Path.Combine(Path.GetTempPath(), "haulroad-sprites-" + Guid.NewGuid().ToString("N"));
        try
        {
            SpriteGenerator.Run(temp);

            var stale = new List<string>();
            foreach (var def in SpriteGenerator.All())
            {
                var made = SpritePng.Read(Path.Combine(temp, def.Path + ".png"));
                var committed = SpritePng.Read(SpritePng.FileOf(def.Path));
                // Size is compared first because LargestDifference walks both arrays by the length
                // of the first; || stops before it when the sizes differ.
                if (made.Width != committed.Width || made.Height != committed.Height || LargestDifference(made, committed) > 2)
                {
                    stale.Add(def.Path);
                }
            }

            Assert.True(stale.Count == 0, "repaint with ContentGen and commit the pictures; stale: " + string.Join(", ", stale));
        }
        finally
        {
            // The test does not create the folder itself; if Run throws before the folder exists,
            // deleting it would throw too and hide the real failure.
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }

    [Fact]
    public void EncodingRefusesBytesThatAreNotThePicturesSize()
    {
        // RGB bytes for a 4 × 4 picture are 48, while RGBA needs 64.
        var error = Assert.Throws<ArgumentException>(() => PngFile.Encode(4, 4, new byte[4 * 4 * 3]));
        Assert.Contains("4 × 4", error.Message);
        // Zero width is refused although the empty array is the right length for it, 0 × 4 × 4 =
        // 0.
        Assert.Throws<ArgumentException>(() => PngFile.Encode(0, 4, []));
    }

    private static (int X, int Y)[] Corners(SpritePng png) =>
        [(0, 0), (png.Width - 1, 0), (0, png.Height - 1), (png.Width - 1, png.Height - 1)];

    /// <summary>Shares of pixels with any coverage, with partial coverage (count), fully solid.</summary>
    private static (double Drawn, int Partial, double Opaque) Coverage(SpritePng png)
    {
        int drawn = 0, partial = 0, opaque = 0;
        // Starts at the first alpha byte and steps a pixel at a time; a solid pixel adds to both
        // drawn and opaque, a soft one to drawn and partial.
        for (int i = 3; i < png.Rgba.Length; i += 4)
        {
            byte a = png.Rgba[i];
            drawn += a > 0 ? 1 : 0;
            partial += a is > 0 and < 255 ? 1 : 0;
            opaque += a == 255 ? 1 : 0;
        }

        double n = png.Width * png.Height;
        return (drawn / n, partial, opaque / n);
    }

    /// <summary>
    /// The largest step of any channel between two pictures where either is drawn. Colours of clear
    /// pixels are not compared; a step of a unit or two is left to floating-point rounding on other machines.
    /// </summary>
    private static int LargestDifference(SpritePng a, SpritePng b)
    {
        int largest = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            // A pixel clear in just one picture goes on, and its alpha step is then counted: 0
            // against 255 gives 255.
            if (a.Rgba[i + 3] == 0 && b.Rgba[i + 3] == 0)
            {
                continue;
            }

            for (int k = 0; k < 4; k++)
            {
                largest = Math.Max(largest, Math.Abs(a.Rgba[i + k] - b.Rgba[i + k]));
            }
        }

        return largest;
    }
}
