using System.Numerics;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game;

/// <summary>
/// Flat land in the ground's colour around and under a level's terrain, out past the fog, so no
/// camera (the intro sweeps from afar) sees the terrain end over the empty background.
/// </summary>
public static class HorizonSkirt
{
    public const string NodeName = "HorizonSkirt";

    /// <summary>Width of the skirt's square, centred on the terrain: past the camera's far plane in fog.</summary>
    public const float Extent = 3000f;

    /// <summary>Cells along each side: the fog is worked out per vertex, so the grid stays fine enough (50 units) for it.</summary>
    public const int Cells = 60;

    /// <summary>How far below the lowest the hills can reach the skirt lies, so it never shows through the terrain.</summary>
    public const float Drop = 1.5f;

    /// <summary>Adds the skirt under the first terrain of <paramref name="level"/>; null when the level has no terrain.</summary>
    public static Node? Add(Node level)
    {
        var terrain = level.GetComponentsInChildren<TerrainPatch>(includeInactive: true).FirstOrDefault();
        if (terrain == null)
        {
            return null;
        }

        var parent = terrain.Node;
        if (parent.FindChild(NodeName) is { } existing)
        {
            return existing;
        }

        var ground = Color.TryParseHex(terrain.GroundColor, out var c) ? c : Color.FromBytes(109, 166, 70);
        var node = parent.AddChild(NodeName);
        var centre = terrain.Origin + (terrain.Size * 0.5f);
        node.LocalPosition = new Vector3(centre.X, terrain.BaseHeight - MathF.Abs(terrain.HillHeight) - Drop, centre.Y);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Plane(Extent, Extent, Cells, Cells, ground);
        renderer.Material = new Material { Name = NodeName, Color = Color.White };
        return node;
    }
}
