using System.Numerics;
using HaulRoad.Engine.Platform;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HaulRoad.Engine.Physics;

/// <summary>
/// A triangle mesh from the content's vertex and index arrays (three indices per triangle), for the road
/// and the platform. Meant for fixed scenery or kinematic bodies: it has no volume, so it adds no mass,
/// and a mesh never works as a trigger. Degenerate triangles are skipped; bad indices log an error and
/// build nothing.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Rebuild();
        }
    }

    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value ?? [];
            Rebuild();
        }
    }

    internal override bool HasVolume => false;

    /// <summary>Sets both arrays and builds once.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? [];
        _indices = indices ?? [];
        Rebuild();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        if (_indices.Length == 0)
        {
            return;
        }

        if (IsTrigger)
        {
            Log.Error($"MeshCollider on {Node?.Path}: a mesh cannot be a trigger (it has no inside); use a box");
            return;
        }

        string? fault = Check();
        if (fault != null)
        {
            Log.Error($"MeshCollider on {Node?.Path}: {fault}; no shape built");
            return;
        }

        var points = new JVector[_vertices.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = frame.ToBody(_vertices[i]);
        }

        var mesh = new TriangleMesh(points, _indices, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    private string? Check()
    {
        if (_indices.Length % 3 != 0)
        {
            return $"{_indices.Length} indices is not a whole number of triangles";
        }

        foreach (var v in _vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                return $"vertex {v} is not finite";
            }
        }

        for (int i = 0; i < _indices.Length; i++)
        {
            if ((uint)_indices[i] >= (uint)_vertices.Length)
            {
                return $"index {_indices[i]} at {i} is outside the {_vertices.Length} vertices";
            }
        }

        return null;
    }
}
