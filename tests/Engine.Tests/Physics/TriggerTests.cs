/*
 * Checks what trigger colliders report: one enter and one exit per visit, told to both sides, with
 * no push on the bodies involved. TriggerLog components on the trigger and on the visitor record
 * the other side's name and tag, so a whole history compares as a list of strings. Later tests
 * disturb the process by hiding, destroying or throwing while something is inside.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Physics;

public class TriggerTests
{
    private static (Node Node, TriggerLog Log) Pond(PhysicsScene scene)
    {
        var pond = scene.World.CreateNode("Pond");
        pond.Tag = "Water";
        pond.Position = new Vector3(0, 1, 0);
        // Spans y 0 to 2 and reaches 3 units from the centre in x and z. With no RigidBody it
        // counts as a fixed body of its own.
        pond.AddComponent(new BoxCollider { Size = new Vector3(6, 2, 6), IsTrigger = true });
        return (pond, pond.AddComponent<TriggerLog>());
    }

    [Fact]
    public void A_body_entering_a_trigger_is_reported_once_to_both_sides_and_is_not_pushed()
    {
        using var scene = new PhysicsScene();
        scene.Floor(new Vector3(20, 1, 20));
        var (_, pondLog) = Pond(scene);
        // Starts with its bottom at 5.5, well above the water, so the enter comes from falling in.
        var (truck, _) = scene.Box("TruckHead", new Vector3(0, 6, 0));
        truck.Tag = "Player";
        var truckLog = truck.AddComponent<TriggerLog>();

        scene.RunSeconds(4);

        // It fell through the water onto the floor and rests there, still inside: no exit.
        Assert.Equal(0.5f, truck.Position.Y, 0.02f);
        // Falling asleep must not be taken for leaving, so this is checked before the events.
        Assert.True(truck.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Equal(["enter Pond/Water"], truckLog.Events);
        Assert.Equal(["enter TruckHead/Player"], pondLog.Events);

        // Far outside the pond's edge at x = 3. Both sides must hear the exit that ends the pair.
        truck.Position = new Vector3(15, 0.5f, 0);
        scene.Run(2);
        Assert.Equal(["enter Pond/Water", "exit Pond/Water"], truckLog.Events);
        Assert.Equal(["enter TruckHead/Player", "exit TruckHead/Player"], pondLog.Events);
    }

    [Fact]
    public void A_trigger_on_a_moving_kinematic_body_catches_cargo_without_pushing_it()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var (body, bodyRb) = scene.Box("TruckBody", Vector3.Zero, new Vector3(3, 0.5f, 6), kinematic: true);
        var ceiling = body.AddChild("Ceiling");
        ceiling.LocalPosition = new Vector3(0, 3, 0);
        ceiling.AddComponent(new BoxCollider { Size = new Vector3(3, 0.2f, 6), IsTrigger = true });
        // The bed passes below at y 0 and the ceiling meets the crate at y 3. By the last frame
        // the ceiling covers z 17 to 23, with the crate inside.
        var (crate, crateRb) = scene.Box("Crate", new Vector3(0, 3, 20));
        var crateLog = crate.AddComponent<TriggerLog>();

        scene.RunSeconds(1, i => body.Position = new Vector3(0, 0, 20 * (i + 1) * PhysicsScene.Frame));

        Assert.Equal(["enter Ceiling/"], crateLog.Events);
        // Exactly zero, with gravity off: the smallest push from the moving trigger would show.
        Assert.Equal(Vector3.Zero, crateRb.Velocity);
        Assert.Same(bodyRb, ceiling.GetComponent<Collider>()!.AttachedRigidBody);
    }

    [Fact]
    public void A_hidden_trigger_reports_nothing_and_reports_what_is_inside_when_shown()
    {
        using var scene = new PhysicsScene();
        var (pond, pondLog) = Pond(scene);
        scene.Box("Crate", new Vector3(0, 1, 0), kinematic: true);
        // Hidden before the first frame, so the crate is never seen inside until the pond is shown
        // again.
        pond.SetActive(false);
        scene.Run(10);
        Assert.Empty(pondLog.Events);

        pond.SetActive(true);
        scene.Run(1);
        // The crate has not moved, yet showing the trigger counts as a fresh enter within one
        // frame.
        Assert.Equal(["enter Crate/"], pondLog.Events);
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    [Fact]
    public void A_collider_destroyed_inside_a_trigger_gives_the_trigger_one_exit()
    {
        using var scene = new PhysicsScene();
        var (_, pondLog) = Pond(scene);
        var (crate, _) = scene.Box("Crate", new Vector3(0, 1, 0), kinematic: true);
        scene.Run(5);

        crate.Destroy();
        scene.Run(5);

        // The exit still carries the crate's name, so the destroyed collider must stay readable
        // until the trigger has been told.
        Assert.Equal(["enter Crate/", "exit Crate/"], pondLog.Events);
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void Destroying_from_a_listener_stops_notifications_to_the_destroyed_side()
    {
        using var scene = new PhysicsScene();
        var (_, pondLog) = Pond(scene);
        var (a, _) = scene.Box("A", new Vector3(-1, 1, 0), kinematic: true);
        var (b, _) = scene.Box("B", new Vector3(1, 1, 0), kinematic: true);
        var aLog = a.AddComponent<TriggerLog>();
        var bLog = b.AddComponent<TriggerLog>();

        // The pond swallows whatever enters: what it destroys hears nothing, and the pond hears each leave.
        pondLog.OnEnter = other => other.Node.Destroy();
        scene.Run(3);

        Assert.Empty(aLog.Events);
        Assert.Empty(bLog.Events);
        // Sorted before comparing, as the order in which A and B are reported is not part of the
        // promise.
        Assert.Equal(["enter A/", "enter B/", "exit A/", "exit B/"], pondLog.Events.Order());
        Assert.Equal(0, scene.Physics.Triggers.PairCount);
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        using var log = Log.Capture();
        using var scene = new PhysicsScene();
        var (pond, pondLog) = Pond(scene);
        pond.AddComponent(new ThrowingListener());
        scene.Box("Crate", new Vector3(0, 1, 0), kinematic: true);

        scene.Run(1);

        Assert.Equal(["enter Crate/"], pondLog.Events);
        // The log must name the callback that failed; the exception's own text does not contain
        // it.
        Assert.Contains(log.Errors, e => e.Contains("OnTriggerEnter"));
    }

    private sealed class ThrowingListener : Component, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("listener fault");
    }
}
