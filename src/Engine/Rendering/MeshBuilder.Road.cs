/*
 * Turns sampled centre points of a road into meshes for asphalt, painted lines and kerbs. Road
 * checks its input and builds one RoadFrame for the whole length, holding unit right and up
 * vectors and the running distance at each sample. It then walks the samples in chunks, making one
 * surface mesh per chunk and adding lines and kerbs segment by segment. Texture, dashes and
 * stripes are placed by distance from the road's start, so their patterns carry on across chunk
 * borders. RoadRights can supply the right vectors for a flat road; callers with banked roads pass
 * their own.
 */
using System.Numerics;

namespace HaulRoad.Engine.Rendering;

/// <summary>The look of a road ribbon.</summary>
public sealed record RoadStyle
{
    /// <summary>Asphalt width, kerb to kerb.</summary>
    public float Width { get; init; } = 8f;

    public Color SurfaceColor { get; init; } = Color.FromBytes(90, 92, 96);

    /// <summary>Road length one texture repeat covers.</summary>
    public float UvLength { get; init; } = 8f;

    public bool CentreLine { get; init; } = true;

    /// <summary>Dash and gap of the centre line; a gap of 0 draws it solid.</summary>
    public float DashLength { get; init; } = 3f;

    /// <summary>
    /// With dash and gap both 3, paint covers 0 to 3, 6 to 9, 12 to 15 and so on along the road.
    /// </summary>
    public float DashGap { get; init; } = 3f;

    public bool EdgeLines { get; init; } = true;

    /// <summary>Distance of the edge lines from the road's edge.</summary>
    public float EdgeLineInset { get; init; } = 0.35f;

    /// <summary>
    /// Zero or less turns off the centre line and the edge lines together.
    /// </summary>
    public float LineWidth { get; init; } = 0.2f;

    public Color LineColor { get; init; } = Color.White;

    /// <summary>Lines float this far above the asphalt so that they never flicker through it.</summary>
    public float LineLift { get; init; } = 0.02f;

    /// <summary>0: no kerbs.</summary>
    public float KerbWidth { get; init; } = 0.5f;

    public float KerbHeight { get; init; } = 0.15f;

    /// <summary>How far the outer kerb wall reaches below the road, hiding gaps to the ground.</summary>
    public float KerbDepth { get; init; } = 0.5f;

    /// <summary>
    /// Zero or less gives unstriped kerbs in KerbColorA.
    /// </summary>
    public float KerbStripeLength { get; init; } = 1.5f;

    public Color KerbColorA { get; init; } = Color.FromBytes(200, 40, 40);

    public Color KerbColorB { get; init; } = Color.White;

    /// <summary>Samples per chunk: long roads come as several meshes that fit 16-bit indices and cull separately.</summary>
    public int SamplesPerChunk { get; init; } = 200;
}

/// <summary>A road cut into chunks: asphalt, painted lines and kerbs as separate meshes (lines and kerbs coloured per vertex).</summary>
public sealed record RoadMeshes(Mesh[] Surface, Mesh[] Markings, Mesh[] Kerbs)
{
    /// <summary>
    /// Evaluated lazily, with surfaces first, then markings, then kerbs.
    /// </summary>
    public IEnumerable<Mesh> All => Surface.Concat(Markings).Concat(Kerbs);
}

public sealed partial class MeshBuilder
{
    /// <summary>
    /// Horizontal right-hand vectors for a road through <paramref name="centres"/>:
    /// up × direction of travel, so that the road lies flat across.
    /// </summary>
    public static Vector3[] RoadRights(ReadOnlySpan<Vector3> centres, Vector3? up = null)
    {
        var u = up ?? Vector3.UnitY;
        var rights = new Vector3[centres.Length];
        // Used for leading samples that have no usable direction yet, and for a road of a single
        // point.
        var last = Vector3.UnitX;
        for (int i = 0; i < centres.Length; i++)
        {
            // The direction spans both neighbours, which averages the bend at the sample; the Min
            // and Max make it one-sided at the two ends.
            var f = centres[Math.Min(i + 1, centres.Length - 1)] - centres[Math.Max(i - 1, 0)];
            var r = Vector3.Cross(u, f);
            // The cross product vanishes where points coincide or the road runs parallel to up.
            // Such a sample repeats the previous right vector, which avoids normalizing a zero
            // vector.
            last = r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : last;
            rights[i] = last;
        }

        return rights;
    }

    /// <summary>
    /// A road ribbon through the sampled centre points; <paramref name="rights"/> gives the
    /// direction to the right of travel at each sample (see <see cref="RoadRights"/>), so
    /// a banked road simply tilts its right vectors. The surface faces forward × right.
    /// </summary>
    public static RoadMeshes Road(ReadOnlySpan<Vector3> centres, ReadOnlySpan<Vector3> rights, RoadStyle? style = null)
    {
        style ??= new RoadStyle();
        if (centres.Length < 2)
        {
            throw new ArgumentException($"a road needs at least 2 centre points, got {centres.Length}", nameof(centres));
        }

        if (rights.Length != centres.Length)
        {
            throw new ArgumentException($"{rights.Length} right vectors for {centres.Length} centre points", nameof(rights));
        }

        // Written as a negated comparison so that NaN is rejected as well.
        if (!(style.Width > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(style), "road width must be positive");
        }

        // Built over all samples, not per chunk, so two chunks meeting at a sample use the same
        // normal, edges and distance there.
        var frame = new RoadFrame(centres, rights);
        // The surface needs two vertices per sample, so 32767 samples give 65534 and still fit.
        // The minimum of 2 keeps the loop step at 1 or more; a step of 0 would never end.
        int perChunk = Math.Clamp(style.SamplesPerChunk, 2, Mesh.MaxVertices / 2);
        var surface = new List<Mesh>();
        var lines = new MeshBuilder();
        var kerbs = new MeshBuilder();
        var markings = new List<Mesh>();
        var kerbMeshes = new List<Mesh>();
        // Chunks share their border sample, or a gap one segment long would open between them.
        // With 500 samples and 200 per chunk they cover 0 to 199, 199 to 398 and 398 to 499.
        for (int k0 = 0; k0 < centres.Length - 1; k0 += perChunk - 1)
        {
            int k1 = Math.Min(k0 + perChunk - 1, centres.Length - 1);
            surface.Add(RoadSurface(frame, k0, k1, style, surface.Count));
            // The two builders are reused, so they must be emptied or each chunk would repeat the
            // pieces of the ones before.
            lines.Clear();
            kerbs.Clear();
            // Here k names the segment from sample k to k + 1, so k1 itself is left out; the next
            // chunk starts with it.
            for (int k = k0; k < k1; k++)
            {
                AddRoadLines(lines, frame, k, style);
                AddKerbs(kerbs, frame, k, style);
            }

            if (lines.VertexCount > 0)
            {
                // The current surface is already in the list, so Count - 1 gives the lines the
                // same number as their asphalt.
                markings.AddRange(lines.ToMeshes($"road lines {surface.Count - 1}"));
            }

            if (kerbs.VertexCount > 0)
            {
                kerbMeshes.AddRange(kerbs.ToMeshes($"road kerbs {surface.Count - 1}"));
            }
        }

        return new RoadMeshes(surface.ToArray(), markings.ToArray(), kerbMeshes.ToArray());
    }

    /// <summary>
    /// Lays a left and a right vertex at each sample from k0 to k1, both included, and joins
    /// successive pairs with two triangles.
    /// </summary>
    private static Mesh RoadSurface(RoadFrame f, int k0, int k1, RoadStyle style, int index)
    {
        var b = new MeshBuilder();
        float half = style.Width * 0.5f;
        float uvLength = style.UvLength > 0f ? style.UvLength : 1f;
        for (int k = k0; k <= k1; k++)
        {
            // Grows along the whole road and does not restart per chunk: 20 units in, with a
            // repeat of 8, it is 2.5.
            float v = f.Distance[k] / uvLength;
            b.AddVertex(f.Centre[k] - (f.Right[k] * half), f.Up[k], new Vector2(0, v), style.SurfaceColor);
            b.AddVertex(f.Centre[k] + (f.Right[k] * half), f.Up[k], new Vector2(1, v), style.SurfaceColor);
        }

        for (int i = 0; i < k1 - k0; i++)
        {
            // Indices count from the chunk's own first vertex, not from k0. For i = 1 they are 2
            // and 3 at the near end, 4 and 5 at the far end. Going near left, far left, far right
            // makes the face point along forward × right, which is up.
            int bl = 2 * i, br = bl + 1, tl = bl + 2, tr = bl + 3;
            b.AddTriangle(bl, tl, tr);
            b.AddTriangle(bl, tr, br);
        }

        return b.ToMesh($"road {index}");
    }

    /// <summary>
    /// Paints the part of each line that falls within segment k, so a dash crossing a sample is
    /// made of several pieces that follow the bend.
    /// </summary>
    private static void AddRoadLines(MeshBuilder b, RoadFrame f, int k, RoadStyle style)
    {
        if (style.LineWidth <= 0f)
        {
            return;
        }

        float sa = f.Distance[k], sb = f.Distance[k + 1];
        if (style.CentreLine)
        {
            float period = style.DashLength + style.DashGap;
            // A dash length of zero or less also draws a solid line. Past this test both lengths
            // are positive, so the division and the loop step below are sound.
            if (style.DashGap <= 0f || style.DashLength <= 0f)
            {
                AddLinePiece(b, f, k, sa, sb, 0f, style);
            }
            else
            {
                // Starts at the dash period containing sa, because a dash may have begun in an
                // earlier segment. For a segment from 7 to 14 with dash and gap 3, the periods
                // start at 6 and 12, and clipping leaves 7 to 9 and 12 to 14.
                for (float d0 = MathF.Floor(sa / period) * period; d0 < sb; d0 += period)
                {
                    float lo = MathF.Max(sa, d0), hi = MathF.Min(sb, d0 + style.DashLength);
                    // Fails when the segment starts inside a gap: from 10 to 11, the dash 6 to 9
                    // gives lo 10 and hi 9.
                    if (hi > lo)
                    {
                        AddLinePiece(b, f, k, lo, hi, 0f, style);
                    }
                }
            }
        }

        if (style.EdgeLines)
        {
            // Measured to the middle of the line: with the defaults 4 - 0.35 = 3.65, so the paint
            // covers 3.55 to 3.75 from the centre.
            float offset = (style.Width * 0.5f) - style.EdgeLineInset;
            AddLinePiece(b, f, k, sa, sb, -offset, style);
            AddLinePiece(b, f, k, sa, sb, offset, style);
        }
    }

    private static void AddLinePiece(MeshBuilder b, RoadFrame f, int k, float lo, float hi, float offset, RoadStyle style)
    {
        var (pa, ra, ua) = f.At(k, lo);
        var (pb, rb, ub) = f.At(k, hi);
        float w = style.LineWidth * 0.5f;
        // Moves each end sideways and up along its own frame, so lines on a banked road stay
        // parallel to the asphalt.
        pa += (ra * offset) + (ua * style.LineLift);
        pb += (rb * offset) + (ub * style.LineLift);
        b.AddQuadFacing(pa - (ra * w), pa + (ra * w), pb + (rb * w), pb - (rb * w), ua + ub, style.LineColor);
    }

    /// <summary>
    /// Adds three quads per side for segment k: the top, the inner wall facing the road and the
    /// outer wall.
    /// </summary>
    private static void AddKerbs(MeshBuilder b, RoadFrame f, int k, RoadStyle style)
    {
        if (style.KerbWidth <= 0f)
        {
            return;
        }

        // The middle of the segment decides its colour, so stripes change only at samples. A
        // middle of 4 with stripes of 1.5 gives floor(2.67) = 2, which is even: KerbColorA.
        float mid = (f.Distance[k] + f.Distance[k + 1]) * 0.5f;
        int stripe = style.KerbStripeLength > 0f ? (int)MathF.Floor(mid / style.KerbStripeLength) : 0;
        var color = (stripe & 1) == 0 ? style.KerbColorA : style.KerbColorB;
        var (pa, ra, ua) = (f.Centre[k], f.Right[k], f.Up[k]);
        var (pb, rb, ub) = (f.Centre[k + 1], f.Right[k + 1], f.Up[k + 1]);
        float inner = style.Width * 0.5f, outer = inner + style.KerbWidth, h = style.KerbHeight, d = style.KerbDepth;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Places a point relative to one sample: across is the distance from the centre line
            // towards the current side, up the height above the asphalt.
            Vector3 At(Vector3 p, Vector3 r, Vector3 u, float across, float up) => p + (r * (side * across)) + (u * up);
            var up = ua + ub;
            var outward = (ra + rb) * side;
            b.AddQuadFacing(At(pa, ra, ua, inner, h), At(pa, ra, ua, outer, h), At(pb, rb, ub, outer, h), At(pb, rb, ub, inner, h), up, color);
            // The inner wall starts at asphalt level, while the outer one below goes down to -d.
            b.AddQuadFacing(At(pa, ra, ua, inner, 0f), At(pa, ra, ua, inner, h), At(pb, rb, ub, inner, h), At(pb, rb, ub, inner, 0f), -outward, color);
            b.AddQuadFacing(At(pa, ra, ua, outer, -d), At(pa, ra, ua, outer, h), At(pb, rb, ub, outer, h), At(pb, rb, ub, outer, -d), outward, color);
        }
    }

    /// <summary>Centre, right, up and distance along the road at every sample.</summary>
    private sealed class RoadFrame
    {
        public RoadFrame(ReadOnlySpan<Vector3> centres, ReadOnlySpan<Vector3> rights)
        {
            int n = centres.Length;
            Centre = centres.ToArray();
            Right = new Vector3[n];
            Up = new Vector3[n];
            Distance = new float[n];
            for (int i = 0; i < n; i++)
            {
                // Adding the three coordinates tests them at once, since a NaN or infinity in one
                // makes the sum non-finite.
                if (!float.IsFinite(centres[i].X + centres[i].Y + centres[i].Z) || rights[i].LengthSquared() < 1e-12f || !float.IsFinite(rights[i].LengthSquared()))
                {
                    throw new ArgumentException($"road sample {i} has a non-finite centre or a zero right vector");
                }

                // Unit length makes the style's widths true world distances, whatever length the
                // caller passed.
                Right[i] = Vector3.Normalize(rights[i]);
                var forward = centres[Math.Min(i + 1, n - 1)] - centres[Math.Max(i - 1, 0)];
                // For travel along +Z with right +X this gives +Y. Where forward is zero or
                // parallel to right, the previous sample's up is the fallback, so samples must be
                // handled in order.
                Up[i] = SafeNormalize(Vector3.Cross(forward, Right[i]), i > 0 ? Up[i - 1] : Vector3.UnitY);
                if (i > 0)
                {
                    // Sums straight lines between samples, starting from 0: steps of 3 and 4 give
                    // 0, 3, 7.
                    Distance[i] = Distance[i - 1] + Vector3.Distance(centres[i - 1], centres[i]);
                }
            }
        }

        public Vector3[] Centre { get; }

        public Vector3[] Right { get; }

        public Vector3[] Up { get; }

        public float[] Distance { get; }

        /// <summary>Point, right and up at road distance <paramref name="s"/> within segment k.</summary>
        public (Vector3 P, Vector3 R, Vector3 U) At(int k, float s)
        {
            float len = Distance[k + 1] - Distance[k];
            // Coinciding samples give a segment of no length; t stays 0 instead of dividing by
            // zero.
            float t = len > 1e-9f ? Math.Clamp((s - Distance[k]) / len, 0f, 1f) : 0f;
            // Blending two unit vectors shortens them, hence the renormalizing, with the segment's
            // first sample as fallback should they cancel out.
            return (
                Vector3.Lerp(Centre[k], Centre[k + 1], t),
                SafeNormalize(Vector3.Lerp(Right[k], Right[k + 1], t), Right[k]),
                SafeNormalize(Vector3.Lerp(Up[k], Up[k + 1], t), Up[k]));
        }
    }
}
