/*
 * Parses font, PNG and WAV bytes in managed code and answers whether their structure holds
 * together, with a reason when it does not. CheckFile reads a file under a size limit and passes
 * it to Check, which picks Font, Picture or Sound by kind. Each of these wraps a core parser and
 * turns the exceptions of a bad slice or bad compressed data into a plain false. The parsers stop
 * at the first problem by returning Fail, which sets the reason. Fonts and PNG are read big-endian
 * through U16 and U32, WAV little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace HaulRoad.Desktop;

public enum NativeFileKind
{
    Font,
    Picture,
    Sound,
}

/// <summary>
/// Checks the bytes of a font, a picture or a sound before raylib's native loaders see them.
/// Those loaders (stb_truetype above all) trust offsets and sizes inside the file, so a file cut
/// short or filled with noise can make them read outside it and end the process by a signal.
/// A file passes only when every table, chunk and size the loader will follow lies inside it.
/// </summary>
public static class NativeFileCheck
{
    /// <summary>Largest picture side the game loads.</summary>
    public const int MaxPictureSide = 8192;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    /// <summary>
    /// Built once by the field initialiser and only read afterwards, by Crc.
    /// </summary>
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>A TrueType or OpenType font: the table directory, the tables stb_truetype reads and every glyph outline.</summary>
    public static bool Font(ReadOnlySpan<byte> file, out string problem)
    {
        // Slicing outside a span throws ArgumentOutOfRangeException, so FontCore need not test
        // each U16 or U32 read. A span's indexer throws IndexOutOfRangeException instead, which is
        // not caught here, so code that indexes directly must test the bound first.
        try
        {
            return FontCore(file, out problem);
        }
        catch (ArgumentOutOfRangeException)
        {
            problem = "a table runs past the end of the file";
            return false;
        }
    }

    /// <summary>A PNG picture: signature, header, every chunk's length and checksum, and the pixel data's size once unpacked.</summary>
    public static bool Picture(ReadOnlySpan<byte> file, out string problem)
    {
        // ZLibStream reports corrupt compressed data as InvalidDataException, hence the second
        // type in the filter.
        try
        {
            return PngCore(file, out problem);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidDataException)
        {
            problem = "damaged pixel data: " + ex.Message;
            return false;
        }
    }

    /// <summary>A WAV sound: the RIFF header, every chunk's size, the format and the sample data.</summary>
    public static bool Sound(ReadOnlySpan<byte> file, out string problem)
    {
        try
        {
            return WavCore(file, out problem);
        }
        catch (ArgumentOutOfRangeException)
        {
            problem = "a chunk runs past the end of the file";
            return false;
        }
    }

    /// <summary>Largest file handed to a native loader (the font is about 5 MB, the longest music about as much).</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>
    /// Any kind other than Font and Picture is checked as a sound, so a new kind needs its own arm
    /// here.
    /// </summary>
    public static bool Check(NativeFileKind kind, ReadOnlySpan<byte> bytes, out string problem) => kind switch
    {
        NativeFileKind.Font => Font(bytes, out problem),
        NativeFileKind.Picture => Picture(bytes, out problem),
        _ => Sound(bytes, out problem),
    };

    /// <summary>Reads and checks a file; false (with the reason) when it is missing, not a regular file, too large or fails its check.</summary>
    public static bool CheckFile(string path, NativeFileKind kind, out string problem)
    {
        // The size limit applies while reading, before any parsing. A missing file gets a fixed
        // reason; for other failures the reader's own text is kept.
        var state = Engine.Platform.DataFile.TryRead(path, MaxFileBytes, out var bytes, out problem);
        if (state != Engine.Platform.DataFileState.Read)
        {
            problem = state == Engine.Platform.DataFileState.Missing ? "missing" : problem;
            return false;
        }

        return Check(kind, bytes, out problem);
    }

    /// <summary>
    /// Works from the outside in: directory, checksums, required tables, header fields, character
    /// map, then outlines. Each step relies on the bounds proved by the one before.
    /// </summary>
    private static bool FontCore(ReadOnlySpan<byte> f, out string problem)
    {
        problem = "";
        if (f.Length < 12)
        {
            return Fail(out problem, "shorter than a font header");
        }

        uint version = U32(f, 0);
        bool trueType = version is 0x00010000 or 0x74727565; // 1.0 or 'true'
        if (!trueType && version != 0x4F54544F) // 'OTTO'
        {
            return Fail(out problem, "not a TrueType or OpenType font");
        }

        int numTables = U16(f, 4);
        // The header takes 12 bytes and each directory entry 16, so 10 tables need at least 172
        // bytes.
        if (numTables == 0 || numTables > 256 || 12 + (16 * numTables) > f.Length)
        {
            return Fail(out problem, $"table directory of {numTables} tables does not fit");
        }

        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            int entry = 12 + (16 * i);
            var tag = Encoding.ASCII.GetString(f.Slice(entry, 4));
            uint checksum = U32(f, entry + 4);
            // Held as long so that the sum of two 32-bit values cannot wrap. Once the sum is known
            // to fit the file, the casts to int below lose nothing.
            long offset = U32(f, entry + 8);
            long length = U32(f, entry + 12);
            if (offset + length > f.Length)
            {
                return Fail(out problem, $"table '{tag}' runs past the end of the file");
            }

            // The head table's sum includes a field that is adjusted after summing; skip it.
            if (tag != "head" && TableChecksum(f.Slice((int)offset, (int)length)) != checksum)
            {
                return Fail(out problem, $"table '{tag}' fails its checksum");
            }

            // When a tag occurs twice the first table is kept, and the later checks look at that
            // one.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        // The two kinds keep outlines in different tables: 'loca' and 'glyf' for TrueType, 'CFF '
        // for the other. Tags have four characters, so the trailing space counts.
        foreach (var required in trueType ? new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" } : ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "])
        {
            if (!tables.ContainsKey(required))
            {
                return Fail(out problem, $"table '{required}' is missing");
            }
        }

        // The minimum lengths cover the fields read below: offset 50 in head, 4 in maxp and 34 in
        // hhea.
        var head = Table(f, tables["head"], 54, "head");
        var maxp = Table(f, tables["maxp"], 6, "maxp");
        var hhea = Table(f, tables["hhea"], 36, "hhea");
        if (head.IsEmpty || maxp.IsEmpty || hhea.IsEmpty)
        {
            return Fail(out problem, "a header table is too short");
        }

        int numGlyphs = U16(maxp, 4);
        int hMetrics = U16(hhea, 34);
        // With more metrics than glyphs, the count of remaining glyphs in the next test would be
        // negative.
        if (numGlyphs == 0 || hMetrics == 0 || hMetrics > numGlyphs)
        {
            return Fail(out problem, $"{numGlyphs} glyphs with {hMetrics} metrics");
        }

        // The first hMetrics glyphs take 4 bytes each, the rest 2. With 100 glyphs and 60 metrics
        // that is 240 + 80 = 320 bytes.
        if (tables["hmtx"].Length < (4 * hMetrics) + (2 * (numGlyphs - hMetrics)))
        {
            return Fail(out problem, "table 'hmtx' is shorter than its glyphs need");
        }

        if (!CheckCmap(f.Slice(tables["cmap"].Offset, tables["cmap"].Length), out problem))
        {
            return false;
        }

        // Only TrueType fonts have the 'glyf' outlines that CheckGlyphs walks. Offset 50 of head
        // says how wide the 'loca' entries are.
        return !trueType || CheckGlyphs(f, tables, U16(head, 50), numGlyphs, out problem);
    }

    /// <summary>
    /// Gives an empty span for a table shorter than required, which the caller tests with IsEmpty;
    /// every minimum is above zero, so a good table is not mistaken for one.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, (int Offset, int Length) table, int least, string name) =>
        table.Length < least ? ReadOnlySpan<byte>.Empty : f.Slice(table.Offset, table.Length);

    /// <summary>The subtables stb_truetype may pick (Unicode and Windows), with the arrays it indexes inside them.</summary>
    private static bool CheckCmap(ReadOnlySpan<byte> cmap, out string problem)
    {
        problem = "";
        if (cmap.Length < 4)
        {
            return Fail(out problem, "table 'cmap' is too short");
        }

        int count = U16(cmap, 2);
        if (4 + (8 * count) > cmap.Length)
        {
            return Fail(out problem, "table 'cmap' lists more subtables than it holds");
        }

        // One readable subtable is enough, yet a damaged one on platform 0 or 3 fails the font
        // even if another is good.
        bool usable = false;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + (8 * i));
            long offset = U32(cmap, 4 + (8 * i) + 4);
            if (platform is not (0 or 3))
            {
                continue;
            }

            // The 4 bytes cover the format and the 16-bit length read next.
            if (offset + 4 > cmap.Length)
            {
                return Fail(out problem, "a 'cmap' subtable starts past the table");
            }

            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            // Formats 12 and 13 hold a 32-bit length at offset 4, the older ones a 16-bit length
            // at 2. MaxValue makes a subtable too short to hold its length fail the test below; -1
            // marks a format to skip.
            long length = format switch
            {
                0 or 4 or 6 => U16(sub, 2),
                12 or 13 => sub.Length >= 8 ? U32(sub, 4) : long.MaxValue,
                _ => -1,
            };
            if (length < 0)
            {
                continue; // a format stb_truetype does not read
            }

            if (length > sub.Length)
            {
                return Fail(out problem, $"a 'cmap' subtable of format {format} runs past the table");
            }

            // Trimmed to its declared length, so the cases below measure against the subtable and
            // not against whatever follows it.
            sub = sub[..(int)length];
            switch (format)
            {
                case 4:
                    // The field holds twice the segment count. Each segment uses 8 bytes over four
                    // arrays, plus 16 fixed bytes: 3 segments need 40.
                    int segments = sub.Length >= 8 ? U16(sub, 6) / 2 : int.MaxValue;
                    if (sub.Length < 16 || 16 + (8L * segments) > sub.Length)
                    {
                        return Fail(out problem, "a 'cmap' subtable's segments do not fit");
                    }

                    break;
                case 6:
                    if (sub.Length < 10 || 10 + (2 * U16(sub, 8)) > sub.Length)
                    {
                        return Fail(out problem, "a 'cmap' subtable's entries do not fit");
                    }

                    break;
                case 12 or 13:
                    // Each group takes 12 bytes after a 16-byte header. The count is a full 32-bit
                    // number, so the product is computed as long.
                    if (sub.Length < 16 || 16 + (12L * U32(sub, 12)) > sub.Length)
                    {
                        return Fail(out problem, "a 'cmap' subtable's groups do not fit");
                    }

                    break;
                // Only format 0 gets here: a 6-byte header and one byte for each of 256 codes.
                default:
                    if (sub.Length < 262)
                    {
                        return Fail(out problem, "a 'cmap' subtable is too short");
                    }

                    break;
            }

            usable = true;
        }

        return usable || Fail(out problem, "no character map the game can read");
    }

    /// <summary>Every glyph's outline lies inside 'glyf', and its points and components are where its counts say.</summary>
    private static bool CheckGlyphs(ReadOnlySpan<byte> f, Dictionary<string, (int Offset, int Length)> tables, int locFormat, int numGlyphs, out string problem)
    {
        problem = "";
        if (locFormat is not (0 or 1))
        {
            return Fail(out problem, $"unknown glyph index format {locFormat}");
        }

        var loca = f.Slice(tables["loca"].Offset, tables["loca"].Length);
        var glyf = f.Slice(tables["glyf"].Offset, tables["glyf"].Length);
        int entry = locFormat == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, because a glyph ends where the next entry
        // begins.
        if (loca.Length < (numGlyphs + 1L) * entry)
        {
            return Fail(out problem, "table 'loca' is shorter than its glyphs need");
        }

        for (int g = 0; g < numGlyphs; g++)
        {
            // The short form stores half the offset, so a stored 50 means byte 100.
            long start = locFormat == 0 ? U16(loca, g * 2) * 2L : U32(loca, g * 4);
            long end = locFormat == 0 ? U16(loca, (g + 1) * 2) * 2L : U32(loca, (g + 1) * 4);
            if (start > end || end > glyf.Length)
            {
                return Fail(out problem, $"glyph {g} lies outside table 'glyf'");
            }

            // Equal start and end mean a glyph without an outline, such as a space, and there is
            // nothing to check.
            if (end > start && !CheckGlyph(glyf.Slice((int)start, (int)(end - start)), numGlyphs))
            {
                return Fail(out problem, $"glyph {g} is damaged");
            }
        }

        return true;
    }

    /// <summary>
    /// Follows a simple glyph in file order: 10-byte header, contour ends, instructions, flags,
    /// then x and y coordinates. The coordinates are not read; their size is added up from the
    /// flags.
    /// </summary>
    private static bool CheckGlyph(ReadOnlySpan<byte> g, int numGlyphs)
    {
        if (g.Length < 10)
        {
            return false;
        }

        // The cast to short restores the sign: 0xFFFF becomes -1, and a negative count marks a
        // glyph composed of others.
        int contours = (short)U16(g, 0);
        if (contours < 0)
        {
            return CheckComposite(g[10..], numGlyphs);
        }

        int at = 10 + (2 * contours);
        if (at + 2 > g.Length)
        {
            return false;
        }

        // The last contour's end is the index of the last point, so the point count is one more.
        // Without contours that offset would fall in the header.
        int points = contours == 0 ? 0 : U16(g, at - 2) + 1;
        // The ends may not decrease; otherwise an earlier contour could name a point beyond the
        // count taken from the last one.
        for (int c = 1; c < contours; c++)
        {
            if (U16(g, 10 + (2 * c)) < U16(g, 10 + (2 * (c - 1))))
            {
                return false;
            }
        }

        // Skips the instruction length and the instructions. This may land past the end, which the
        // flag loop or the final comparison catches.
        at += 2 + U16(g, at);
        long xBytes = 0;
        long yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= g.Length)
            {
                return false;
            }

            int flags = g[at++];
            int repeat = 1;
            // Bit 8 says the next byte holds how many more points share these flags.
            if ((flags & 8) != 0)
            {
                if (at >= g.Length)
                {
                    return false;
                }

                repeat += g[at++];
            }

            // A run may claim more points than are left: at point 8 of 10, a run of 5 counts as 2.
            repeat = Math.Min(repeat, points - p);
            // A short coordinate takes 1 byte, an unchanged one none, any other 2. Flags 0x13 give
            // 1 byte for x and 2 for y.
            xBytes += repeat * ((flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2);
            yBytes += repeat * ((flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2);
            p += repeat;
        }

        return at + xBytes + yBytes <= g.Length;
    }

    /// <summary>
    /// Walks the component records after the glyph header. Each pass moves on by at least 6 bytes,
    /// so the loop must end at the last record or at the bounds test.
    /// </summary>
    private static bool CheckComposite(ReadOnlySpan<byte> c, int numGlyphs)
    {
        int at = 0;
        while (true)
        {
            if (at + 4 > c.Length)
            {
                return false;
            }

            int flags = U16(c, at);
            if (U16(c, at + 2) >= numGlyphs)
            {
                return false;
            }

            // Bit 1 selects 16-bit arguments over 8-bit ones, and the next line adds a transform
            // of one, two or four 2-byte values. Flags 0x29 make a record of 4 + 4 + 2 = 10 bytes,
            // with another after it because 0x20 is set.
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > c.Length)
            {
                return false;
            }

            if ((flags & 0x20) == 0)
            {
                return true;
            }
        }
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, wrapping on overflow. A length of 10 gives two
    /// whole words and a third made of 2 bytes and two zeros.
    /// </summary>
    private static uint TableChecksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            sum += U32(table, i);
        }

        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[whole..].CopyTo(last);
            sum += U32(last, 0);
        }

        return sum;
    }

    private static bool PngCore(ReadOnlySpan<byte> f, out string problem)
    {
        problem = "";
        // The 25 bytes are a whole header chunk: 4 for length, 4 for type, 13 of body and 4 of
        // checksum.
        if (f.Length < 8 + 25 || !f[..8].SequenceEqual(PngSignature))
        {
            return Fail(out problem, "not a PNG picture (only PNG pictures are loaded)");
        }

        int at = 8;
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        bool palette = false, ended = false;
        // The compressed stream may be split over several IDAT chunks at any byte, so their bodies
        // are joined here before unpacking.
        using var pixels = new MemoryStream();
        while (!ended)
        {
            if (at + 12 > f.Length)
            {
                return Fail(out problem, "the picture is cut short");
            }

            long length = U32(f, at);
            var type = Encoding.ASCII.GetString(f.Slice(at + 4, 4));
            // Subtracting on the right avoids overflow, and the test above keeps the result from
            // being negative.
            if (length > f.Length - at - 12)
            {
                return Fail(out problem, $"chunk '{type}' runs past the end of the file");
            }

            var body = f.Slice(at + 8, (int)length);
            // The checksum covers the type and the body but not the length, and is stored right
            // after the body.
            if (Crc(f.Slice(at + 4, 4 + (int)length)) != U32(f, at + 8 + (int)length))
            {
                return Fail(out problem, $"chunk '{type}' fails its checksum");
            }

            if (at == 8 && (type != "IHDR" || length != 13))
            {
                return Fail(out problem, "the picture does not start with its header");
            }

            switch (type)
            {
                case "IHDR":
                    // Capped before the cast, so a value above int.MaxValue stays large instead of
                    // turning negative.
                    width = (int)Math.Min(U32(body, 0), int.MaxValue);
                    height = (int)Math.Min(U32(body, 4), int.MaxValue);
                    depth = body[8];
                    colour = body[9];
                    interlace = body[12];
                    if (width is < 1 or > MaxPictureSide || height is < 1 or > MaxPictureSide)
                    {
                        return Fail(out problem, $"a picture of {width}×{height} pixels");
                    }

                    if (!ValidDepth(colour, depth) || body[10] != 0 || body[11] != 0 || interlace > 1)
                    {
                        return Fail(out problem, $"unknown picture format (colour {colour}, depth {depth})");
                    }

                    break;
                case "PLTE":
                    palette = true;
                    break;
                case "IDAT":
                    pixels.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            // Chunk types without a case above are stepped over once their length and checksum
            // hold. Only IEND ends the loop; a file without it fails as cut short.
            at += 12 + (int)length;
        }

        if (pixels.Length == 0 || (colour == 3 && !palette))
        {
            return Fail(out problem, "the picture has no pixel data or no palette");
        }

        // Unpacked, the rows must be exactly as long as the header says (one filter byte each).
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        long expected = 0;
        foreach (var (w, h) in Passes(width, height, interlace == 1))
        {
            // Each row's bits are rounded up to whole bytes: 10 one-bit grey pixels take 2 bytes,
            // 3 with the filter byte.
            expected += h * (1 + ((((long)w * channels * depth) + 7) / 8));
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        pixels.Position = 0;
        using var inflate = new ZLibStream(pixels, CompressionMode.Decompress);
        var buffer = new byte[64 * 1024];
        long total = 0;
        int n;
        while ((n = inflate.Read(buffer)) > 0)
        {
            total += n;
            // Output is counted, not kept, and reading stops once there is too much, so a small
            // file cannot unpack without limit.
            if (total > expected)
            {
                break;
            }
        }

        return total == expected || Fail(out problem, $"pixel data of {total} bytes where {expected} were expected");
    }

    /// <summary>
    /// The sizes of the images stored in the pixel data: the whole picture, or the seven passes of
    /// PNG's interlacing.
    /// </summary>
    private static IEnumerable<(long W, long H)> Passes(int width, int height, bool interlaced)
    {
        if (!interlaced)
        {
            yield return (width, height);
            yield break;
        }

        int[] x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1], y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        for (int p = 0; p < 7; p++)
        {
            // Counts the columns from x0 in steps of dx, rounding up. For the second pass, width 5
            // gives (5 - 4 + 7) / 8 = 1 and width 4 gives 0.
            long w = (width - x0[p] + dx[p] - 1) / dx[p];
            long h = (height - y0[p] + dy[p] - 1) / dy[p];
            // An empty pass stores no rows and so no filter bytes; counting it would make the
            // expected size too large.
            if (w > 0 && h > 0)
            {
                yield return (w, h);
            }
        }
    }

    private static bool ValidDepth(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Walks the chunks from byte 12 and decides at the first data chunk; whatever follows that is
    /// not looked at.
    /// </summary>
    private static bool WavCore(ReadOnlySpan<byte> f, out string problem)
    {
        problem = "";
        if (f.Length < 12 || !f[..4].SequenceEqual("RIFF"u8) || !f.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return Fail(out problem, "not a WAV sound (only WAV sounds are loaded)");
        }

        int at = 12;
        int channels = 0, bits = 0, align = 0;
        bool format = false;
        while (at + 8 <= f.Length)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(f.Slice(at + 4, 4));
            var id = f.Slice(at, 4);
            if (size > f.Length - at - 8)
            {
                return Fail(out problem, $"chunk '{Encoding.ASCII.GetString(id)}' runs past the end of the file");
            }

            var body = f.Slice(at + 8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    return Fail(out problem, "the format chunk is too short");
                }

                int tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                align = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The frame size must agree with channels and bits: 2 channels of 16 bits make 4
                // bytes. The limits also keep align above zero for the division below.
                if (tag is not (1 or 3 or 0xFFFE) || channels is < 1 or > 8 || rate is < 1000 or > 384000
                    || bits is not (8 or 16 or 24 or 32) || align != channels * bits / 8)
                {
                    return Fail(out problem, $"unknown sound format (format {tag}, {channels} channels, {rate} Hz, {bits} bits)");
                }

                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Before a format chunk align is still 0, and the remainder below would divide by
                // zero.
                if (!format)
                {
                    return Fail(out problem, "sample data before the format");
                }

                return (size > 0 && size % align == 0) || Fail(out problem, $"{size} bytes of samples do not make whole frames");
            }

            // Chunks start at even offsets, so an odd size has a padding byte: size 5 moves on by
            // 14.
            at += 8 + (int)size + (int)(size & 1);
        }

        return Fail(out problem, "no sample data");
    }

    /// <summary>
    /// Returns false so that a caller can set the reason and leave in one expression, also after
    /// ||.
    /// </summary>
    private static bool Fail(out string problem, string why)
    {
        problem = why;
        return false;
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    /// <summary>
    /// The CRC-32 that PNG uses, one table lookup per byte, starting from all ones and inverted at
    /// the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Entry n is the effect of shifting byte n through the CRC bit by bit, eight times, so Crc can
    /// handle a whole byte at once.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
