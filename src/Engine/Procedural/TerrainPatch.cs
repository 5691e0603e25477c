using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// Ground built from a seed and a few numbers instead of a stored height map: rolling hills
/// (<see cref="TerrainNoise"/>), flattened to just under the road it names (<see cref="FlatWidth"/>
/// each side of the centre line, then blended back to the hills over <see cref="BlendWidth"/>),
/// and levelled on round <see cref="Pads"/> (platform footings, hollows under water; a pad on the
/// road leaves the band under it, like a causeway). Chunked
/// into meshes that fit 16-bit indices, coloured by height, slope and the road shoulder.
/// All numbers are in the node's own space; <see cref="Origin"/> is the corner with the lowest x and z.
/// </summary>
public sealed class TerrainPatch : ProceduralMesh
{
    private const int MaxSamples = 4_000_000;

    private float[]? _heights;
    private Mesh[]? _far;
    private float[]? _roadDistance;
    private string? _fault;
    private int _columns;
    private int _rows;
    private (Color Ground, Color High, Color Slope, Color Shoulder) _colors;

    /// <summary>The road the ground makes way for; null: hills only.</summary>
    public RoadSpline? Road { get; set; }

    public int Seed { get; set; }

    public Vector2 Origin { get; set; }

    /// <summary>Extent along x and z.</summary>
    public Vector2 Size { get; set; } = new(200f, 200f);

    public float CellSize { get; set; } = 4f;

    public float BaseHeight { get; set; }

    /// <summary>How far the hills rise above and sink below <see cref="BaseHeight"/>.</summary>
    public float HillHeight { get; set; } = 8f;

    /// <summary>About how wide one hill is.</summary>
    public float HillScale { get; set; } = 120f;

    /// <summary>Distance from the road's centre line within which the ground lies <see cref="Clearance"/> under the road.</summary>
    public float FlatWidth { get; set; } = 11f;

    public float BlendWidth { get; set; } = 25f;

    public float Clearance { get; set; } = 0.3f;

    /// <summary>Levelled discs: (x, z, radius, height). They win over the road's blend, not over its levelled band.</summary>
    public Vector4[] Pads { get; set; } = [];

    public float PadBlend { get; set; } = 10f;

    public string GroundColor { get; set; } = "#6DA646";

    public string HighColor { get; set; } = "#4F8A3A";

    public string SlopeColor { get; set; } = "#8A7A5C";

    /// <summary>The strip beside the road.</summary>
    public string ShoulderColor { get; set; } = "#A08C66";

    /// <summary>How far from the road's centre line the shoulder colour reaches (it fades over a unit or two).</summary>
    public float ShoulderWidth { get; set; } = 7f;

    /// <summary>Adds a static <see cref="MeshCollider"/> of the ground so that lost cargo lands on it.</summary>
    public bool Solid { get; set; } = true;

    /// <summary>The collider uses every n-th sample each way (1: all; larger: coarser and cheaper).</summary>
    public int ColliderStep { get; set; } = 1;

    /// <summary>
    /// Cells per side of one mesh. Small chunks let the camera leave out most of the ground:
    /// software GL shades every vertex it is handed, seen or not.
    /// </summary>
    public int ChunkCells { get; set; } = 16;

    /// <summary>Samples along x; 0 when the numbers were refused.</summary>
    public int Columns => TryEnsureHeights() ? _columns : 0;

    public int Rows => TryEnsureHeights() ? _rows : 0;

    /// <summary>The ground height at a point of the node's space, exactly as the meshes draw it (edges clamp).</summary>
    public float HeightAt(float x, float z)
    {
        if (!TryEnsureHeights())
        {
            return BaseHeight;
        }

        var h = _heights!;
        float gx = Math.Clamp((x - Origin.X) / CellSize, 0f, _columns - 1);
        float gz = Math.Clamp((z - Origin.Y) / CellSize, 0f, _rows - 1);
        int i = Math.Min((int)gx, _columns - 2), j = Math.Min((int)gz, _rows - 2);
        float fx = gx - i, fz = gz - j;
        float a = h[(j * _columns) + i], b = h[(j * _columns) + i + 1];
        float d = h[((j + 1) * _columns) + i], c = h[((j + 1) * _columns) + i + 1];

        // The grid's triangles share the diagonal from (i, j) to (i + 1, j + 1).
        return fz >= fx ? a + (fx * (c - d)) + (fz * (d - a)) : a + (fx * (b - a)) + (fz * (c - b));
    }

    /// <summary>The hills alone, before the road and the pads level them.</summary>
    public static float HillsAt(int seed, float baseHeight, float hillHeight, float hillScale, float x, float z) =>
        baseHeight + (hillHeight * TerrainNoise.Sample(seed, x, z, hillScale));

    protected override bool BuildsMeshesWhenDrawn => true;

    // The meshes come from the heights and colours read at wake alone.
    protected override bool BuildsMeshesAside => true;

    /// <summary>
    /// The heights come at wake: the collider and the scenery standing on the ground need them. The
    /// colours are read here too, so a bad one is logged on the game's thread, not by a build aside.
    /// </summary>
    protected override void Prepare()
    {
        TryEnsureHeights();
        var ground = ReadColor(GroundColor, Color.Green, nameof(GroundColor));
        _colors = (ground, ReadColor(HighColor, ground, nameof(HighColor)), ReadColor(SlopeColor, ground, nameof(SlopeColor)),
            ReadColor(ShoulderColor, ground, nameof(ShoulderColor)));
    }

    protected override Mesh[] CreateMeshes()
    {
        if (!TryEnsureHeights())
        {
            return [];
        }

        var (ground, high, slope, shoulder) = _colors;
        float low = BaseHeight - MathF.Abs(HillHeight), span = MathF.Max(2f * MathF.Abs(HillHeight), 0.01f);
        var style = new TerrainStyle
        {
            CellSize = new Vector2(CellSize),
            Origin = new Vector3(Origin.X, 0f, Origin.Y),
            ChunkCells = ChunkCells,
            ColorAt = (p, n) =>
            {
                int i = Math.Clamp((int)MathF.Round((p.X - Origin.X) / CellSize), 0, _columns - 1);
                int j = Math.Clamp((int)MathF.Round((p.Z - Origin.Y) / CellSize), 0, _rows - 1);
                float t = Smooth(0.35f, 0.85f, (p.Y - low) / span);
                var c = Color.Lerp(ground, high, t);
                c = Color.Lerp(c, slope, Smooth(0.88f, 0.6f, n.Y));
                float road = _roadDistance![(j * _columns) + i];
                c = Color.Lerp(c, shoulder, Smooth(ShoulderWidth + 1.5f, ShoulderWidth - 1f, road));
                return c * (0.94f + (0.12f * TerrainNoise.Hash01(Seed, i, j)));
            },
        };
        var meshes = MeshBuilder.Terrain(_heights, _columns, _rows, style);
        _far = TerrainFar.Chunks(_heights!, _columns, _rows, ChunkCells, Origin, CellSize);
        return meshes;
    }

    protected override void AfterMeshesShown()
    {
        if (_far != null && _far.Length == Renderers.Count)
        {
            // A thin chunk at the edge is no dearer than its skirted stand-in.
            for (int i = 0; i < _far.Length; i++)
            {
                Renderers[i].FarMesh = _far[i].TriangleCount * 2 <= Renderers[i].Mesh!.TriangleCount ? _far[i] : null;
            }
        }
    }

    protected override void AfterBuild()
    {
        if (!Solid || _heights == null)
        {
            return;
        }

        int step = Math.Max(1, ColliderStep);
        int cols = ((_columns - 1) / step) + 1, rows = ((_rows - 1) / step) + 1;
        var vertices = new Vector3[cols * rows];
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < cols; i++)
            {
                int gi = i * step, gj = j * step;
                vertices[(j * cols) + i] = new Vector3(Origin.X + (gi * CellSize), _heights![(gj * _columns) + gi], Origin.Y + (gj * CellSize));
            }
        }

        var indices = new int[(cols - 1) * (rows - 1) * 6];
        int k = 0;
        for (int j = 0; j < rows - 1; j++)
        {
            for (int i = 0; i < cols - 1; i++)
            {
                int a = (j * cols) + i, b = a + 1, d = a + cols, c = d + 1;
                (indices[k], indices[k + 1], indices[k + 2]) = (a, d, c);
                (indices[k + 3], indices[k + 4], indices[k + 5]) = (a, c, b);
                k += 6;
            }
        }

        var collider = new MeshCollider();
        collider.SetMesh(vertices, indices);
        Node.AddComponent(collider);
    }

    /// <summary>Builds the heights once; a refusal is logged once and remembered (scenery asking for heights then gets the base height).</summary>
    private bool TryEnsureHeights()
    {
        if (_heights == null && _fault == null)
        {
            try
            {
                EnsureHeights();
            }
            catch (ArgumentException ex)
            {
                _fault = ex.Message;
                Platform.Log.Error($"TerrainPatch on {Node?.Path}: {_fault}; nothing built");
            }
        }

        return _heights != null;
    }

    private void EnsureHeights()
    {
        if (_heights != null)
        {
            return;
        }

        Require(_fault == null, _fault ?? "");

        RequirePositive(CellSize, "cell size");
        RequirePositive(Size.X, "terrain width");
        RequirePositive(Size.Y, "terrain length");
        Require(float.IsFinite(HillHeight) && float.IsFinite(BaseHeight) && float.IsFinite(HillScale), "hill numbers must be finite");
        int columns = (int)Math.Min(MaxSamples, Math.Ceiling(Size.X / CellSize)) + 1;
        int rows = (int)Math.Min(MaxSamples, Math.Ceiling(Size.Y / CellSize)) + 1;
        Require((long)columns * rows <= MaxSamples, $"a terrain of {columns} × {rows} samples is more than {MaxSamples}; use larger cells");

        var heights = new float[columns * rows];
        var distance = new float[columns * rows];
        var roadHeight = new float[columns * rows];
        Array.Fill(distance, float.PositiveInfinity);
        MarkRoad(columns, rows, distance, roadHeight);

        float reach = FlatWidth + BlendWidth;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                float x = Origin.X + (i * CellSize), z = Origin.Y + (j * CellSize);
                float h = HillsAt(Seed, BaseHeight, HillHeight, HillScale, x, z);
                int k = (j * columns) + i;
                float core = 0f;
                if (distance[k] < reach)
                {
                    h += (roadHeight[k] - Clearance - h) * Smooth(reach, FlatWidth, distance[k]);
                    core = Smooth(FlatWidth + 3f, FlatWidth, distance[k]);
                }

                foreach (var pad in Pads)
                {
                    float d = Vector2.Distance(new Vector2(x, z), new Vector2(pad.X, pad.Y));
                    h += (pad.W - h) * Smooth(pad.Z + PadBlend, pad.Z, d) * (1f - core);
                }

                heights[k] = h;
            }
        }

        (_heights, _roadDistance, _columns, _rows) = (heights, distance, columns, rows);
    }

    /// <summary>Distance from every sample to the nearest road point, and that point's height.</summary>
    private void MarkRoad(int columns, int rows, float[] distance, float[] roadHeight)
    {
        if (Road == null || Road.IsDestroyed || Road.Length <= 0f)
        {
            return;
        }

        float reach = FlatWidth + BlendWidth;
        float spacing = MathF.Min(1f, CellSize * 0.5f);
        var samples = Road.SampleEvenly((int)MathF.Ceiling(Road.Length / spacing) + 1);
        var toLocal = Matrix4x4.Identity;
        if (Node != null)
        {
            Matrix4x4.Invert(Node.LocalToWorld, out toLocal);
        }

        foreach (var s in samples)
        {
            var p = Vector3.Transform(s.Position, toLocal);
            int i0 = Math.Max(0, (int)MathF.Floor((p.X - reach - Origin.X) / CellSize));
            int i1 = Math.Min(columns - 1, (int)MathF.Ceiling((p.X + reach - Origin.X) / CellSize));
            int j0 = Math.Max(0, (int)MathF.Floor((p.Z - reach - Origin.Y) / CellSize));
            int j1 = Math.Min(rows - 1, (int)MathF.Ceiling((p.Z + reach - Origin.Y) / CellSize));
            for (int j = j0; j <= j1; j++)
            {
                float dz = Origin.Y + (j * CellSize) - p.Z;
                for (int i = i0; i <= i1; i++)
                {
                    float dx = Origin.X + (i * CellSize) - p.X;
                    float d = MathF.Sqrt((dx * dx) + (dz * dz));
                    int k = (j * columns) + i;
                    if (d < distance[k])
                    {
                        distance[k] = d;
                        roadHeight[k] = p.Y;
                    }
                }
            }
        }
    }

    /// <summary>0 at <paramref name="from"/>, 1 at <paramref name="to"/>, eased; works either way round.</summary>
    private static float Smooth(float from, float to, float x)
    {
        float t = to == from ? (x >= to ? 1f : 0f) : Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
