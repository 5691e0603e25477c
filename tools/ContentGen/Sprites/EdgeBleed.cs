/*
 * Spreads colour from painted pixels into their clear neighbours, in place, on a buffer of four
 * bytes per pixel. Each pass scans for unknown pixels that touch known ones, collects their
 * averaged colours, then writes them and marks them known for the next pass. Alpha bytes are only
 * read, so the visible picture stays the same.
 */
namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// Gives the clear pixels next to a picture's edge the colour of the painted pixels beside them
/// (alpha stays 0). A renderer that filters the picture then blends towards the edge's own
/// colour instead of black.
/// </summary>
public static class EdgeBleed
{
    /// <summary>
    /// One pass reaches one pixel further, diagonals included, so the colour spreads at most four
    /// pixels from the paint.
    /// </summary>
    public const int Passes = 4;

    public static void Apply(byte[] rgba, int width, int height)
    {
        var known = new bool[width * height];
        for (int i = 0; i < known.Length; i++)
        {
            known[i] = rgba[(i * 4) + 3] > 0;
        }

        // Results wait here until the scan is over. Written at once, they would count as known
        // within the same pass and smear to the right and downwards.
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < Passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width) + x;
                    if (known[i])
                    {
                        continue;
                    }

                    // Sums over up to eight known neighbours. The division drops the remainder:
                    // 200 and 101 give 150.
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height || !known[(ny * width) + nx])
                            {
                                continue;
                            }

                            int j = ((ny * width) + nx) * 4;
                            r += rgba[j];
                            g += rgba[j + 1];
                            b += rgba[j + 2];
                            n++;
                        }
                    }

                    if (n > 0)
                    {
                        next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                    }
                }
            }

            foreach (var (i, r, g, b) in next)
            {
                rgba[i * 4] = r;
                rgba[(i * 4) + 1] = g;
                rgba[(i * 4) + 2] = b;
                known[i] = true;
            }
        }
    }
}
