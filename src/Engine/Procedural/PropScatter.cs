using System.Globalization;
using System.Numerics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// Many copies of one prop (trees, rocks, bushes) merged into a few meshes, grouped by area so
/// that a camera can leave out what it does not see. Each item is (x, z, scale, yaw in degrees)
/// in the node's space; it stands on <see cref="Ground"/> when one is named (sunk a little so
/// that slopes show no gap), else at the node's height.
/// </summary>
public sealed class PropScatter : ProceduralMesh
{
    private readonly List<Mesh?> _farMeshes = new();

    public PropKind Kind { get; set; } = PropKind.Tree;

    public Vector4[] Items { get; set; } = [];

    public TerrainPatch? Ground { get; set; }

    public string Color { get; set; } = "#4F9A3C";

    public string SecondColor { get; set; } = "#6E4E32";

    /// <summary>Share of brightness by which items differ from one another (0: all alike).</summary>
    public float Variation { get; set; } = 0.12f;

    /// <summary>Side of the square areas whose items share a mesh: small enough that the camera leaves out most of them.</summary>
    public float AreaSize { get; set; } = 40f;

    private Rendering.Color _main, _second;

    protected override bool BuildsMeshesWhenDrawn => Items.Length > 0;

    protected override void Prepare()
    {
        RequirePositive(AreaSize, "area size");
        for (int i = 0; i < Items.Length; i++)
        {
            var item = Items[i];
            Require(float.IsFinite(item.X + item.Y + item.Z + item.W) && item.Z > 0f, $"item {i} {item} needs a finite place and a positive scale");
        }

        _main = ReadColor(Color, Rendering.Color.Green, nameof(Color));
        _second = ReadColor(SecondColor, Rendering.Color.Gray, nameof(SecondColor));
    }

    protected override Mesh[] CreateMeshes()
    {
        if (Items.Length == 0)
        {
            return [];
        }

        long t = Prof.Begin();
        var (main, second) = (_main, _second);
        var models = new Mesh[3];
        var farModels = new Mesh[3];
        for (int v = 0; v < models.Length; v++)
        {
            int variant = v;
            var key = string.Create(CultureInfo.InvariantCulture, $"prop {Kind} {main} {second} {variant}");
            models[v] = MeshCache.Get(key, () => PropModels.Build(Kind, main, second, variant));
            farModels[v] = MeshCache.Get(key + " far", () => PropModels.Build(Kind, main, second, variant, far: true));
        }

        Prof.End("scatter.models", t);
        t = Prof.Begin();
        var areas = new SortedDictionary<(int, int), List<MeshPart>>();
        for (int i = 0; i < Items.Length; i++)
        {
            var item = Items[i];
            float y = GroundHeight(item.X, item.Y) - (0.12f * item.Z);
            float tint = 1f + (Variation * ((TerrainNoise.Hash01(17, i, (int)item.X) * 2f) - 1f));
            var place = Matrix4x4.CreateScale(item.Z) * Matrix4x4.CreateRotationY(item.W * MathF.PI / 180f) * Matrix4x4.CreateTranslation(item.X, y, item.Y);
            var area = ((int)MathF.Floor(item.X / AreaSize), (int)MathF.Floor(item.Y / AreaSize));
            if (!areas.TryGetValue(area, out var list))
            {
                areas[area] = list = new List<MeshPart>();
            }

            list.Add(new MeshPart(models[i % models.Length], place, new Rendering.Color(tint, tint, tint)));
        }

        Prof.End("scatter.place", t);
        var meshes = new List<Mesh>();
        _farMeshes.Clear();
        foreach (var parts in areas.Values)
        {
            t = Prof.Begin();
            var near = MeshBuilder.Merge(parts, Kind.ToString());
            Prof.End("scatter.near", t);
            t = Prof.Begin();
            var far = MeshBuilder.Merge(parts.Select(p => p with { Mesh = farModels[Array.IndexOf(models, p.Mesh)] }), Kind + " far");
            Prof.End("scatter.far", t);

            // An area too big for one mesh simply has no stand-in.
            meshes.AddRange(near);
            _farMeshes.AddRange(near.Length == 1 && far.Length == 1 ? far : new Mesh?[near.Length]);
        }

        return meshes.ToArray();
    }

    /// <summary>Each area's mesh gets its cheaper stand-in for where the fog is complete.</summary>
    protected override void AfterMeshesShown()
    {
        for (int i = 0; i < Renderers.Count && i < _farMeshes.Count; i++)
        {
            Renderers[i].FarMesh = _farMeshes[i];
        }
    }

    private float GroundHeight(float x, float z)
    {
        if (Ground == null || Ground.IsDestroyed || Ground.Node == null)
        {
            return 0f;
        }

        var world = Node.TransformPoint(new Vector3(x, 0f, z));
        var onGround = Ground.Node.InverseTransformPoint(world);
        onGround.Y = Ground.HeightAt(onGround.X, onGround.Z);
        return Node.InverseTransformPoint(Ground.Node.TransformPoint(onGround)).Y;
    }
}
