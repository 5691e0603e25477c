/*
 * Checks that frame systems run in the order of their phases and that each subsystem belongs to
 * one world, or to the host that owns that world. Every test builds its own worlds, so no
 * registration carries over.
 */
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.Scene;

public sealed class FramePhaseTests
{
    [Fact]
    public void Frame_systems_run_by_phase_whatever_was_used_first()
    {
        var world = new World();
        var order = new List<string>();
        // Registered in the reverse of the expected order, so running them as added would fail.
        world.AddFrameSystem(FramePhase.Probes, _ => order.Add("probe"));
        _ = AudioSystem.Of(world);
        world.AddFrameSystem(FramePhase.Audio, _ => order.Add("audio"));
        _ = EventSystem.For(world);
        world.AddFrameSystem(FramePhase.Events, _ => order.Add("events"));
        _ = PhysicsWorld.For(world);
        world.AddFrameSystem(FramePhase.Physics, _ => order.Add("physics"));

        world.RunFrame();

        Assert.Equal(new[] { "physics", "events", "audio", "probe" }, order);
        // Physics, events and audio each registered a system of their own on first use, before the
        // test's, hence the pairs. Probes has only the test's.
        Assert.Equal(
            new[] { FramePhase.Physics, FramePhase.Physics, FramePhase.Events, FramePhase.Events, FramePhase.Audio, FramePhase.Audio, FramePhase.Probes },
            world.FrameSystems.Select(s => s.Phase));
    }

    [Fact]
    public void Subsystems_belong_to_their_world()
    {
        var one = new World();
        var other = new World();
        Assert.Same(EventSystem.For(one), EventSystem.For(one));
        Assert.NotSame(EventSystem.For(one), EventSystem.For(other));
        Assert.Same(AudioSystem.Of(one), AudioSystem.Of(one));

        var host = new GameHost();
        Assert.Same(host, host.World.Host);
        Assert.Null(one.Host);
        Assert.Same(host.Physics, PhysicsWorld.For(host.World));
    }
}
