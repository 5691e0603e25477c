using Jitter2.Collision.Shapes;

namespace HaulRoad.Engine.Physics;

/// <summary>
/// A capsule along the node's local Y axis. <see cref="Height"/> is the full length, caps included;
/// a height of twice the radius or less is a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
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
        float radius = _radius * MathF.Max(frame.Scale.X, frame.Scale.Z);
        float height = _height * frame.Scale.Y;
        if (!CheckPositive(radius, "capsule radius") || !CheckPositive(height, "capsule height"))
        {
            return;
        }

        float length = height - 2f * radius;
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(radius, length) : new SphereShape(radius);
        shapes.Add(frame.Place(shape, Center));
    }
}
