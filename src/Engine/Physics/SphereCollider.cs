/*
 * Builds one Jitter sphere from the radius and node scale, adding none when the scaled radius
 * fails its check.
 */
using Jitter2.Collision.Shapes;

namespace HaulRoad.Engine.Physics;

/// <summary>A sphere; a non-uniform node scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        // The frame's scale is already absolute, so 0.5 under scale (1, -3, 2) gives 1.5.
        float radius = _radius * frame.MaxScale;
        if (CheckPositive(radius, "sphere radius"))
        {
            shapes.Add(frame.Place(new SphereShape(radius), Center));
        }
    }
}
