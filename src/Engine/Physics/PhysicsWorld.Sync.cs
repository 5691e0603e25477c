using System.Numerics;
using Jitter2.LinearMath;

namespace HaulRoad.Engine.Physics;

// Poses between the scene and the simulation.
public sealed partial class PhysicsWorld
{
    /// <summary>Before the steps: kinematic bodies take their nodes' moves, moved scenery and moved simulated bodies jump.</summary>
    private void PullFromScene(float span)
    {
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic)
            {
                FollowNode(rb, span);
            }
            else if (rb.NeedsPoseSync || MovedByGame(rb))
            {
                rb.Body!.Position = rb.Node.Position;
                rb.Body.Orientation = rb.Node.Rotation;
                rb.NeedsPoseSync = false;
            }
        }

        foreach (var collider in _standalone)
        {
            var node = collider.Node;
            var position = node.Position;
            var rotation = node.Rotation;
            if (position != collider.SyncedPosition || rotation != collider.SyncedRotation)
            {
                collider.OwnBody!.Position = position;
                collider.OwnBody.Orientation = rotation;
                collider.SyncedPosition = position;
                collider.SyncedRotation = rotation;
            }
        }
    }

    /// <summary>After the steps: simulated bodies put their nodes where the physics left them.</summary>
    private void PushToScene()
    {
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic)
            {
                continue;
            }

            var body = rb.Body!;
            rb.Node.Position = body.Position;
            rb.Node.Rotation = body.Orientation;
            RecordWrittenPose(rb);
        }
    }

    private static void RecordWrittenPose(RigidBody rb)
    {
        rb.WrittenParent = rb.Node.Parent;
        rb.WrittenLocalPosition = rb.Node.LocalPosition;
        rb.WrittenLocalRotation = rb.Node.LocalRotation;
    }

    /// <summary>
    /// Game code set the node's pose or parent since the physics last wrote it. A parent that merely moved
    /// does not count: the physics keeps the body where it is in the world.
    /// </summary>
    private static bool MovedByGame(RigidBody rb) =>
        rb.Node.Parent != rb.WrittenParent
        || rb.Node.LocalPosition != rb.WrittenLocalPosition
        || rb.Node.LocalRotation != rb.WrittenLocalRotation;

    /// <summary>Velocities that bring the body onto its node's pose by the end of this frame's steps.</summary>
    private void FollowNode(RigidBody rb, float span)
    {
        var body = rb.Body!;
        Vector3 target = rb.Node.Position;
        Quaternion targetRotation = rb.Node.Rotation;
        Vector3 velocity = (target - (Vector3)body.Position) / span;
        Vector3 angular = AngularVelocityBetween(body.Orientation, targetRotation, span);
        if (rb.NeedsPoseSync || velocity.Length() > TeleportSpeed || angular.Length() > TeleportAngularSpeed)
        {
            body.Position = target;
            body.Orientation = targetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.NeedsPoseSync = false;
            return;
        }

        // Leftover rounding is not motion: a still kinematic body must be allowed to sleep.
        body.Velocity = velocity.LengthSquared() * span * span < 1e-12f ? Vector3.Zero : velocity;
        body.AngularVelocity = angular.LengthSquared() * span * span < 1e-12f ? Vector3.Zero : angular;
    }

    /// <summary>World-space angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float seconds)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-9f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / seconds);
    }
}
