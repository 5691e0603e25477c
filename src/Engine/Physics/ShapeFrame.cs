using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HaulRoad.Engine.Physics;

/// <summary>Where a collider's node sits in the frame of the body it joins, and the node's world scale.</summary>
internal readonly struct ShapeFrame
{
    public ShapeFrame(Vector3 scale, Vector3 translation, Quaternion rotation)
    {
        Scale = Vector3.Abs(scale);
        Translation = translation;
        Rotation = rotation;
    }

    public Vector3 Scale { get; }

    public Vector3 Translation { get; }

    public Quaternion Rotation { get; }

    public float MaxScale => MathF.Max(Scale.X, MathF.Max(Scale.Y, Scale.Z));

    /// <summary>A point given in the collider node's own space, in body space.</summary>
    public Vector3 ToBody(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

    /// <summary>Places a shape built around the node's origin (plus a local offset) into body space.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 localOffset)
    {
        var offset = ToBody(localOffset);
        bool turned = MathF.Abs(Rotation.W) < 0.9999995f;
        if (!turned && offset.LengthSquared() < 1e-12f)
        {
            return shape;
        }

        var linear = turned ? JMatrix.CreateFromQuaternion(Rotation) : JMatrix.Identity;
        JVector translation = offset;
        return new TransformedShape(shape, translation, linear);
    }
}
