using System.Buffers.Binary;
using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// The game's own icon: a blue truck pulling a load of logs along a road under a sunny sky, on a
/// rounded tile. Painted once at 512 pixels and halved down to 16, then written as the PNG the
/// window shows, the sized PNGs a Linux desktop installs, a Windows .ico and a macOS .icns.
/// </summary>
public static class AppIcon
{
    public const string Folder = "Icons/";

    /// <summary>The picture the window sets as its icon (256 pixels).</summary>
    public const string WindowIcon = Folder + "HaulRoad.png";

    public static readonly int[] Sizes = [16, 32, 64, 128, 256, 512];

    /// <summary>Content-relative path and bytes of every icon file; the same bytes on every run.</summary>
    public static List<(string Path, byte[] Bytes)> Files()
    {
        var raster = new Raster(512, 512);
        PaintIcon(raster);
        var pictures = new SortedDictionary<int, byte[]>();
        var rgba = raster.ToBytes();
        for (int size = 512; size >= 16; size /= 2)
        {
            pictures[size] = PngFile.Encode(size, size, rgba);
            if (size > 16)
            {
                rgba = Halve(rgba, size);
            }
        }

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [WindowIcon] = pictures[256],
            [Folder + "HaulRoad.ico"] = Ico(pictures.Where(p => p.Key <= 256)),
            [Folder + "HaulRoad.icns"] = Icns(pictures),
        };
        foreach (var (size, png) in pictures)
        {
            files[$"{Folder}hicolor/{size}x{size}/haulroad.png"] = png;
        }

        return files.Select(f => (f.Key, f.Value)).ToList();
    }

    /// <summary>Writes the icon files whose bytes would change.</summary>
    public static void Run(string contentFolder)
    {
        var files = Files();
        int written = files.Count(f => Output.ContentFiles.WriteIfChanged(contentFolder, f.Path, f.Bytes));
        Console.WriteLine($"{files.Count} icon files, {written} written, into {Path.Combine(contentFolder, "Icons")}");
    }

    private static void PaintIcon(Raster r)
    {
        var tile = Shape.Box(new Vector2(256f, 256f), new Vector2(464f, 464f), 104f);

        // Sky, sun and a green hill behind the road.
        r.Fill(tile.Grow(6f).Move(0f, 8f), Rgba.Black.WithAlpha(0.25f), soft: 12f);
        r.Fill(tile, Paint.Vertical(24f, Rgba.Hex("#4FB3F6"), 330f, Rgba.Hex("#C9EEFF")), soft: 1.5f);
        r.Fill(Shape.Circle(382f, 128f, 74f).Intersect(tile), Rgba.Hex("#FFE58A").WithAlpha(0.45f), soft: 18f);
        r.Fill(Shape.Circle(382f, 128f, 46f), Paint.Vertical(82f, Rgba.Hex("#FFE066"), 174f, Look.Gold), soft: 1.5f);
        var hill = Shape.Ellipse(new Vector2(150f, 420f), new Vector2(300f, 150f))
            .Union(Shape.Ellipse(new Vector2(430f, 440f), new Vector2(220f, 130f)));
        r.Fill(hill.Intersect(tile), Paint.Vertical(270f, Look.Green.Tint(0.1f), 400f, Look.Green.Shade(0.2f)), soft: 1.5f);

        // The road across the foot of the tile, with its dashed middle line.
        var road = Shape.Rect(0f, 380f, 512f, 132f).Intersect(tile);
        r.Fill(road, Paint.Vertical(380f, Rgba.Hex("#56606C"), 500f, Rgba.Hex("#3A424C")), soft: 1.5f);
        r.Fill(Shape.Rect(0f, 378f, 512f, 8f).Intersect(tile), Rgba.Hex("#E8ECEF"), soft: 1.2f);
        for (float x = 40f; x < 480f; x += 96f)
        {
            r.Fill(Shape.Rect(x, 446f, 52f, 10f, 4f).Intersect(tile), Rgba.White.WithAlpha(0.85f), soft: 1.2f);
        }

        // The trailer's bed and its logs, seen from the side: log ends stacked in a pyramid.
        var bed = Shape.Rect(60f, 318f, 262f, 30f, 6f);
        Look.Sticker(r, bed, Rgba.Hex("#8A939E"), 8f, gloss: 0.2f);
        var logs = new[] { (104f, 276f), (166f, 276f), (228f, 276f), (290f, 276f), (135f, 222f), (197f, 222f), (259f, 222f) };
        foreach (var (x, y) in logs)
        {
            var end = Shape.Circle(x, y, 30f);
            Look.Sticker(r, end, Rgba.Hex("#C98A4B"), 7f, gloss: 0f, shadow: false, edge: Rgba.Hex("#5E3818"));
            r.Fill(Shape.Circle(x, y, 17f).Shell(4f), Rgba.Hex("#8E5A2B").WithAlpha(0.7f), soft: 1.2f);
        }

        // The cab, facing right, with its window.
        var cab = Shape.RoundedPolygon(14f, new(330f, 214f), new(408f, 214f), new(458f, 288f), new(458f, 356f), new(330f, 356f));
        Look.Sticker(r, cab, Look.Blue, 8f);
        var window = Shape.RoundedPolygon(8f, new(350f, 234f), new(400f, 234f), new(434f, 286f), new(350f, 286f));
        r.Fill(window, Paint.Vertical(234f, Rgba.Hex("#E4F6FF"), 286f, Rgba.Hex("#9FD6F5")), soft: 1.3f);
        r.Fill(Shape.Rect(444f, 318f, 18f, 16f, 4f), Rgba.Hex("#FFD34D"), soft: 1.2f);

        // The chassis and the wheels on the road.
        Look.Sticker(r, Shape.Rect(52f, 344f, 410f, 20f, 6f), Look.Ink, 5f, gloss: 0f, shadow: false);
        foreach (float x in new[] { 118f, 196f, 398f })
        {
            var wheel = Shape.Circle(x, 372f, 36f);
            Look.Sticker(r, wheel, Rgba.Hex("#2A2F36"), 6f, gloss: 0.15f, edge: Rgba.Hex("#15181C"));
            r.Fill(Shape.Circle(x, 372f, 15f), Paint.Vertical(357f, Rgba.Hex("#D5DBE1"), 387f, Rgba.Hex("#8C96A0")), soft: 1.2f);
        }
    }

    /// <summary>Each 2 × 2 block becomes one pixel, its colour weighted by alpha so edges keep their colour.</summary>
    private static byte[] Halve(byte[] rgba, int size)
    {
        int half = size / 2;
        var output = new byte[half * half * 4];
        for (int y = 0; y < half; y++)
        {
            for (int x = 0; x < half; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < 2; dy++)
                {
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int i = ((((y * 2) + dy) * size) + (x * 2) + dx) * 4;
                        int w = rgba[i + 3];
                        r += rgba[i] * w;
                        g += rgba[i + 1] * w;
                        b += rgba[i + 2] * w;
                        a += w;
                    }
                }

                int o = ((y * half) + x) * 4;
                if (a > 0)
                {
                    output[o] = (byte)((r + (a / 2)) / a);
                    output[o + 1] = (byte)((g + (a / 2)) / a);
                    output[o + 2] = (byte)((b + (a / 2)) / a);
                    output[o + 3] = (byte)((a + 2) / 4);
                }
            }
        }

        return output;
    }

    /// <summary>A Windows icon: the directory, then each size as PNG (Windows reads PNG entries since Vista).</summary>
    private static byte[] Ico(IEnumerable<KeyValuePair<int, byte[]>> pictures)
    {
        var list = pictures.ToList();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)list.Count);
        int offset = 6 + (16 * list.Count);
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in list)
        {
            w.Write(png);
        }

        w.Flush();
        return file.ToArray();
    }

    /// <summary>A macOS icon family: "icns", its length, then one PNG element per size (all big-endian).</summary>
    private static byte[] Icns(IReadOnlyDictionary<int, byte[]> pictures)
    {
        var types = new (string Type, int Size)[] { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512) };
        int length = 8 + types.Sum(t => 8 + pictures[t.Size].Length);
        var bytes = new byte[length];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), length);
        int at = 8;
        foreach (var (type, size) in types)
        {
            var png = pictures[size];
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }

        return bytes;
    }
}
