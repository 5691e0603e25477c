/*
 * Turns a radius and a height into one cylinder shape, built anew at the next physics step or
 * query after either value changes.
 */
using Jitter2.Collision.Shapes;

namespace HaulRoad.Engine.Physics;

/// <summary>A cylinder along the node's local Y axis (a log or a pipe lying down is a turned node).</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                Rebuild();
            }
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                Rebuild();
            }
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        // The cross-section stays round, so the larger of the X and Z scales counts: 0.5 under
        // scale (1, 1, 3) becomes 1.5.
        float radius = _radius * MathF.Max(frame.Scale.X, frame.Scale.Z);
        float height = _height * frame.Scale.Y;
        if (CheckPositive(radius, "cylinder radius") && CheckPositive(height, "cylinder height"))
        {
            // Height goes first; both are floats, so swapped arguments would still compile.
            shapes.Add(frame.Place(new CylinderShape(height, radius), Center));
        }
    }
}
