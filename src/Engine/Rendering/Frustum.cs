using System.Numerics;

namespace HaulRoad.Engine.Rendering;

/// <summary>The six planes of what a camera sees; points with a·x + b·y + c·z + d ≥ 0 on every plane are inside.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far) =>
        (_left, _right, _bottom, _top, _near, _far) = (left, right, bottom, top, near, far);

    /// <summary>From a row-vector view-projection with GL clip space (−w ≤ x, y, z ≤ w).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    public bool Contains(Vector3 p) =>
        Side(_left, p) >= 0 && Side(_right, p) >= 0 && Side(_bottom, p) >= 0 && Side(_top, p) >= 0 && Side(_near, p) >= 0 && Side(_far, p) >= 0;

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass; that is fine for culling).</summary>
    public bool Intersects(in Bounds box)
    {
        if (box.IsEmpty)
        {
            return false;
        }

        return Touches(_left, box) && Touches(_right, box) && Touches(_bottom, box) && Touches(_top, box) && Touches(_near, box) && Touches(_far, box);
    }

    private static float Side(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static bool Touches(Vector4 plane, in Bounds box)
    {
        // The corner furthest along the plane's normal.
        var p = new Vector3(
            plane.X >= 0 ? box.Max.X : box.Min.X,
            plane.Y >= 0 ? box.Max.Y : box.Min.Y,
            plane.Z >= 0 ? box.Max.Z : box.Min.Z);
        return Side(plane, p) >= 0;
    }
}
