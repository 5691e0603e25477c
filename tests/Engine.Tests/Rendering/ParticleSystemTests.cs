/*
 * Checks how a particle system emits, ages, stops, restarts and moves its particles, by running a
 * world in fixed steps and counting what lives. NewSystem sets up a system with a fixed seed
 * before it joins the world; at its default rate each step of Dt emits exactly 16 * 0.125 = 2
 * particles, which the expected counts build on. Tests that need particles to die shorten the
 * lifetime, since the default of 100 seconds outlasts these runs. Emit and Simulate are called
 * directly where a test needs particles without waiting for frames, and WorldXs brings local and
 * world space systems into the same coordinates.
 */
using System.Numerics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Rendering;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("Allocation")]
public sealed class ParticleSystemTests
{
    // Binary fractions keep the emission counts exact.
    private const float Dt = 0.125f;

    /// <summary>
    /// The node joins the world last, so the system wakes with the caller's settings already in
    /// place. Setting them afterwards could miss what is read at the start, such as a delay or a
    /// burst at time zero.
    /// </summary>
    private static ParticleSystem NewSystem(World world, Action<ParticleSystem>? setup = null)
    {
        var node = new Node("Smoke");
        var ps = node.AddComponent<ParticleSystem>();
        ps.RandomSeed = 7;
        ps.EmissionRate = 16f;
        ps.StartLifetime = 100f;
        ps.Duration = 4f;
        setup?.Invoke(ps);
        node.SetParent(world.Root);
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateAndStopsAtMaxParticles()
    {
        var world = new World();
        var ps = NewSystem(world, p => p.MaxParticles = 40);

        Frames.Run(world, Dt, 8);
        Assert.Equal(16, ps.ParticleCount);
        Assert.True(ps.IsPlaying && ps.IsEmitting);

        // Twenty more frames would bring the count to 56 without the limit of 40.
        Frames.Run(world, Dt, 20);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void LoweringMaxParticlesHoldsEmissionBackWithoutKillingParticles()
    {
        var world = new World();
        var ps = NewSystem(world, p => p.StartLifetime = 1f);
        Frames.Run(world, Dt, 8);
        Assert.Equal(16, ps.ParticleCount);

        ps.MaxParticles = 4;
        Frames.Run(world, Dt);
        // A lifetime of 1 second is 8 frames, so the first pair dies in this ninth frame. Nothing
        // replaces it while the count is above the new limit: 16 - 2 = 14.
        Assert.Equal(14, ps.ParticleCount);
        Frames.Run(world, Dt, 16);
        // The old particles are gone by now, and emission has filled up again only as far as the
        // limit.
        Assert.Equal(4, ps.ParticleCount);

        ps.MaxParticles = 0;
        Frames.Run(world, Dt, 16);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "a system held at zero is still playing");
    }

    [Fact]
    public void StopEndsEmissionAndLivingParticlesDieOut()
    {
        var world = new World();
        var ps = NewSystem(world, p => p.StartLifetime = 1f);
        Frames.Run(world, Dt, 4);
        Assert.Equal(8, ps.ParticleCount);

        ps.Stop();

        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // After Stop a system no longer counts as playing, but it stays alive while particles
        // remain.
        Assert.True(ps.IsAlive);
        Frames.Run(world, Dt, 5);
        // Five frames is 0.625 seconds, enough for the oldest to reach their 1 second but not the
        // youngest. Four more frames take the youngest past it as well.
        Assert.InRange(ps.ParticleCount, 1, 7);
        Frames.Run(world, Dt, 4);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        Frames.Run(world, Dt);
        Assert.Equal(2, ps.ParticleCount);
        // With clear the particles go at once, without waiting for a frame.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void StopAndPlayReachChildSystems()
    {
        var world = new World();
        var ps = NewSystem(world);
        // The child is attached directly to a node already in the world and keeps its own default
        // settings, so only its emitting state is checked, not a count.
        var child = ps.Node.AddChild("Sparks").AddComponent<ParticleSystem>();
        Frames.Run(world, Dt);
        Assert.True(child.IsEmitting);

        ps.Stop();
        Assert.False(child.IsEmitting);
        ps.Play();
        Assert.True(child.IsEmitting);
        // The parent stops alone here; by default Stop and Play pass down to the child.
        ps.Stop(withChildren: false);
        Assert.True(child.IsEmitting);
    }

    [Fact]
    public void OneShotEmitsForItsDurationWithItsBurstsThenFinishes()
    {
        var world = new World();
        var ps = NewSystem(world, p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.EmissionRate = 8f;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        });

        Frames.Run(world, Dt);
        // The burst at time zero gives 5, and the rate gives 8 * 0.125 = 1.
        Assert.Equal(5 + 1, ps.ParticleCount);
        Frames.Run(world, Dt, 7);
        // Eight frames make up the duration of 1 second. Unlike after Stop, a system that runs out
        // by itself counts as playing until its particles are gone, 4 frames later at a lifetime
        // of 0.5.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying, "playing until the last particle has died");

        Frames.Run(world, Dt, 4);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void LoopingSystemFiresItsBurstsEveryCycle()
    {
        var world = new World();
        var ps = NewSystem(world, p =>
        {
            p.Duration = 0.5f;
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0.25f, 10)];
        });

        Frames.Run(world, Dt, 8);

        // One second holds two cycles of 0.5, each with one burst of 10, and the rate of 0 adds
        // nothing.
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void StartDelayPostponesEmission()
    {
        var world = new World();
        var ps = NewSystem(world, p => p.StartDelay = 0.5f);

        // The delay of 0.5 seconds takes exactly 4 frames, so the fifth is the first to emit.
        Frames.Run(world, Dt, 4);
        Assert.Equal(0, ps.ParticleCount);
        Frames.Run(world, Dt);
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void HidingClearsAndShowingReplays()
    {
        var world = new World();
        var ps = NewSystem(world);
        Frames.Run(world, Dt, 4);

        ps.Node.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Node.SetActive(true);
        Assert.True(ps.IsPlaying);
        Frames.Run(world, Dt);
        // Only the new pair is counted; the 8 particles from before hiding must not come back.
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitterAndLocalOnesFollowIt()
    {
        var world = new World();
        // Without speed and with a point shape, a particle's place comes from the emitter alone.
        var local = NewSystem(world, p => { p.StartSpeed = 0f; p.Shape = ParticleShape.Point; });
        var trail = NewSystem(world, p => { p.StartSpeed = 0f; p.Shape = ParticleShape.Point; p.SimulationSpace = SimulationSpace.World; });
        Frames.Run(world, Dt);

        local.Node.Position = new Vector3(10, 0, 0);
        trail.Node.Position = new Vector3(10, 0, 0);
        Frames.Run(world, Dt);

        Assert.All(WorldXs(local), x => Assert.Equal(10f, x, 3));
        // The first pair stays at 0. The second is spread along the 10 units travelled during the
        // frame, at 5 and 10, so that a fast emitter leaves an even trail instead of clumps.
        Assert.Equal(new[] { 0f, 0f, 5f, 10f }, WorldXs(trail));

        // A jump (a reset to the road's start) is not travel: the new particles start where the emitter is.
        trail.Node.Position = new Vector3(500, 0, 0);
        Frames.Run(world, Dt);
        // In sorted order the four older particles come first, so skipping them leaves the new
        // pair. Spread along the path, one of them would have appeared near 255.
        Assert.Equal(new[] { 500f, 500f }, WorldXs(trail).Skip(4));
    }

    /// <summary>
    /// The positions are sorted, so the tests do not depend on the order in which the system stores
    /// its particles.
    /// </summary>
    private static float[] WorldXs(ParticleSystem ps)
    {
        var m = ps.SimulationToWorld;
        return ps.Particles.ToArray().Select(p => Vector3.Transform(p.Position, m).X).OrderBy(x => x).ToArray();
    }

    [Fact]
    public void SizeColourGravityAndDragFollowTheParticleLife()
    {
        var world = new World();
        var ps = NewSystem(world, p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 1f;
            p.StartSpeed = 0f;
            p.Shape = ParticleShape.Point;
            p.StartSize = 2f;
            p.StartColor = new Color(1, 0.5f, 0);
            p.SizeOverLifetimeEnd = 0f;
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
            p.Gravity = new Vector3(0, -8, 0);
        });
        ps.Emit(1);

        // Half of the 1 second life in a single step, so the values below are exact midpoints.
        ps.Simulate(0.5f);

        var q = ps.Particles[0];
        Assert.Equal(1f, q.Size, 4);
        // The colour over lifetime multiplies the start colour: only alpha is halved, while green
        // stays at 0.5. A blend towards white would have raised it to 0.75.
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), q.Color);
        Assert.Equal(-4f, q.Velocity.Y, 4);
        // Velocity is updated before position, so the step moves by the new velocity: -4 * 0.5 =
        // -2, not the -1 of an exact fall.
        Assert.Equal(-2f, q.Position.Y, 4);
        Assert.True(ps.Bounds.Contains(q.Position));

        ps.Drag = 1f;
        ps.Simulate(0.25f);
        // Gravity comes first, adding -8 * 0.25 = -2, and drag then takes off 1 * 0.25 of the sum,
        // leaving -4.5.
        Assert.Equal((-4f - 2f) * 0.75f, ps.Particles[0].Velocity.Y, 4);
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Point)]
    public void ShapesEmitFromInsideThemAlongTheirDirections(ParticleShape shape)
    {
        var world = new World();
        var ps = NewSystem(world, p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 2f;
            p.ConeAngle = 30f;
            p.BoxSize = new Vector3(1, 2, 3);
            p.StartSpeed = 1f;
            p.EmissionRate = 0f;
            p.MaxParticles = 500;
        });

        ps.Emit(500);

        Assert.Equal(500, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // A start speed of 1 makes the velocity a plain direction, so its parts can be
            // compared with sines and cosines below.
            Assert.Equal(1f, p.Velocity.Length(), 4);
            switch (shape)
            {
                case ParticleShape.Cone:
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 2.0001f && p.Position.Z == 0f);
                    // Directions within 30 degrees of +Z have a Z part of at least about 0.866;
                    // the extra 0.01 degrees allows for rounding.
                    Assert.True(p.Velocity.Z >= MathF.Cos(30.01f * MathUtil.Deg2Rad));
                    break;
                case ParticleShape.Sphere:
                    Assert.True(p.Position.Length() <= 2.0001f);
                    // Particles leave the sphere heading away from its centre, never back through
                    // it.
                    Assert.True(Vector3.Dot(p.Position, p.Velocity) >= 0f);
                    break;
                case ParticleShape.Box:
                    Assert.True(MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, p.Velocity);
                    break;
                default:
                    Assert.Equal(Vector3.Zero, p.Position);
                    break;
            }
        }

        if (shape == ParticleShape.Point)
        {
            // Every direction: some particles go each way along each axis.
            var all = ps.Particles.ToArray();
            Assert.Contains(all, p => p.Velocity.X < -0.5f);
            Assert.Contains(all, p => p.Velocity.Z > 0.5f);
            Assert.Contains(all, p => p.Velocity.Y < -0.5f);
        }
    }

    [Fact]
    public void RunningSystemsAllocateNothingAfterWarmUp()
    {
        var world = new World();
        // Settings that keep many paths busy at once: random ranges, world space, gravity, drag
        // and repeated bursts. With 300 particles a second living 1 second on average, plus 20
        // every half second, about 340 live at a time, under the limit of 400.
        var smoke = NewSystem(world, p =>
        {
            p.MaxParticles = 400;
            p.EmissionRate = 300f;
            p.StartLifetime = new FloatRange(0.5f, 1.5f);
            p.StartSpeed = new FloatRange(1f, 3f);
            p.SimulationSpace = SimulationSpace.World;
            p.Gravity = new Vector3(0, 1, 0);
            p.Drag = 0.5f;
            p.Bursts = [new ParticleBurst(0.1f, 20)];
            p.Duration = 0.5f;
        });
        NewSystem(world, p => p.Shape = ParticleShape.Sphere);
        // Two seconds is longer than the longest life of 1.5, so particles have been dying and
        // being replaced before the count begins.
        Frames.Run(world, 1f / 60f, 120);
        // The warm-up restarts once too, so first-use work of the restart path is not
        // counted (it made the result depend on which tests ran before).
        smoke.Stop();
        smoke.Play();
        Frames.Run(world, 1f / 60f, 60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            // Moving each frame brings the spreading of world space particles along the path into
            // the measurement.
            smoke.Node.Position += new Vector3(0, 0, 0.3f);
            Frames.Run(world, 1f / 60f);
            if (i == 300)
            {
                smoke.Stop();
                smoke.Play();
            }
        }

        // Taken before the asserts, so that nothing they allocate is counted. The counter covers
        // this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the system was really working, since an idle one would pass the check above
        // too.
        Assert.InRange(smoke.ParticleCount, 100, 400);
    }
}
