namespace HaulRoad.Engine.Physics;

/// <summary>
/// Implemented by components that want trigger contacts. A listener hears about the colliders on its
/// own node and, for colliders that belong to a rigid body on another node, on the body's node too.
/// Called on the main thread after the physics step, once when a pair starts overlapping and once when
/// it stops (or when the other collider is disabled or destroyed while overlapping).
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other)
    {
    }
}
