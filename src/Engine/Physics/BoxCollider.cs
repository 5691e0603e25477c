/*
 * Scales the box's edges by the node's world scale and adds one shape, built anew at the next step
 * or query after a size change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HaulRoad.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) centred on the node plus <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                Rebuild();
            }
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        // Size (1, 2, 1) under scale (2, 1, 1) gives 2 by 2 by 1; one non-positive edge means no
        // shape.
        var size = _size * frame.Scale;
        if (CheckPositive(size.X, "box width") && CheckPositive(size.Y, "box height") && CheckPositive(size.Z, "box depth"))
        {
            shapes.Add(frame.Place(new BoxShape(size.X, size.Y, size.Z), Center));
        }
    }
}
