/*
 * Drives a loaded bed through the motions of a real game and checks which of them may cost cargo.
 * One test follows a winding road with the game's speed arithmetic, one lifts the bed sharply or
 * gently, and one drops the bed from above while its load is being built. In all of them the bed
 * is moved first and the host stepped after it, so the crates react to motion that is imposed on
 * the bed. Positions are compared in the load's own frame, which takes the travel of the truck out
 * of the measurement.
 */
using System.Numerics;
using HaulRoad.Engine.Splines;
using Xunit.Abstractions;

namespace HaulRoad.Game.Tests.Drive;

[Collection("Game")]
public sealed class CargoRideTests(ITestOutputHelper output)
{
    private const float Frame = CargoRig.Frame;

    [Fact]
    public void A_full_load_rides_a_winding_hilly_road_at_game_speeds()
    {
        var rig = CargoRig.Start();
        var follower = rig.PutOnRoad(WindingHillyRoad(bends: 12, bendDegrees: 60f, hillHeight: 6f, hillLength: 240f), 20f);
        var load = rig.LoadCrates(12);
        var settled = rig.Items.Select(rig.OnBed).ToArray();
        var driver = new Driver(topSpeed: 55f, dangerSpeed: 40f);
        var road = follower.Spline!;
        var tangent = road.GetTangentAtDistance(follower.AbsolutePosition);
        // Both earlier positions start out equal, so the first differences do not describe real
        // motion; the maxima below skip two frames for that reason.
        Vector3 p0 = rig.Body.Position, p1 = p0;
        float maxSpeed = 0f, maxLateral = 0f, maxBraking = 0f, maxShift = 0f;
        int frames = 0;
        // The cap of 7200 frames, two minutes of game time, ends the loop if the truck never
        // arrives; the check on the final position tells the two endings apart.
        while (follower.AbsolutePosition < road.Length - 20f && frames < 120 * 60)
        {
            var next = road.GetTangentAtDistance(follower.AbsolutePosition);
            // Only the vertical part of the cross product counts, so a turn to the side is a bend
            // while a crest or dip on a straight is not.
            driver.Step(inBend: MathF.Abs(Vector3.Cross(next, tangent).Y) > 1e-4f);
            tangent = next;
            follower.Move(driver.Speed * Frame);
            rig.Host.Step(Frame);
            frames++;

            var p2 = rig.Body.Position;
            // Second difference of three successive positions, which is the bed's acceleration
            // without asking the physics for it.
            var acceleration = (p2 - (2f * p1) + p0) / (Frame * Frame);
            (p0, p1) = (p1, p2);
            if (frames > 2)
            {
                maxLateral = MathF.Max(maxLateral, MathF.Abs(Vector3.Dot(acceleration, rig.Body.Right)));
                maxBraking = MathF.Max(maxBraking, -Vector3.Dot(acceleration, rig.Body.Forward));
            }

            maxSpeed = MathF.Max(maxSpeed, driver.Speed);
            for (int i = 0; i < rig.Items.Count; i++)
            {
                maxShift = MathF.Max(maxShift, Vector3.Distance(rig.OnBed(rig.Items[i]), settled[i]));
            }
        }

        output.WriteLine($"{follower.AbsolutePosition:F0} units in {frames / 60f:F1} s, top {maxSpeed:F1} units/s, {driver.Releases} releases; " +
            $"bed: sideways up to {maxLateral:F0}, braking up to {maxBraking:F0} units/s²; items shifted at most {maxShift:F2}");

        // The drive is the game's: fast, braking hard on every release, bends far beyond what friction holds.
        Assert.True(follower.AbsolutePosition > road.Length - 25f);
        Assert.InRange(maxSpeed, 50f, 56f);
        Assert.True(driver.Releases >= 10);
        // A bend turns 60 degrees in 30 units, a radius of about 28.6. At speed 40 that gives 1600
        // / 28.6, about 56 units/s², above the 49 asked for here.
        Assert.True(maxLateral > 5f * 9.81f);
        Assert.True(maxBraking > 100f);

        Assert.Equal(12, load.CargoList.Count);
        Assert.All(rig.Items, item => Assert.False(item.GetComponent<Cargo>()!._isHit));
        Assert.InRange(maxShift, 0f, 0.6f);
    }

    /// <summary>
    /// Both rows lift the bed equally high, so only the suddenness differs. Over 0.6 s the eased
    /// rise slows by at most 0.6 * π² / (2 * 0.36), about 8.2 units/s². That is below 9.81, so the
    /// crates need not leave the bed.
    /// </summary>
    [Theory]
    [InlineData(2f * Frame, true)]
    [InlineData(0.6f, false)]
    public void Only_a_sharp_jolt_of_the_bed_throws_cargo_into_the_ceiling(float riseSeconds, bool throwsCargo)
    {
        var rig = CargoRig.Start();
        var follower = rig.PutOnRoad([new(0, 0, 0), new(0, 0, 200), new(0, 0, 400)], 20f);
        var load = rig.LoadCrates(12);
        float speed = 30f, time = 0f;
        const float height = 0.6f, startAt = 1f;

        // Cruising, then the bed rises 0.6 and stays there: at once, or eased over 0.6 s.
        rig.Run(3f, () =>
        {
            time += Frame;
            follower.Move(speed * Frame);
            float t = Math.Clamp((time - startAt) / riseSeconds, 0f, 1f);
            // The whole rise so far, not a step: 0 until one second has passed, 0.3 at t = 0.5 and
            // 0.6 from t = 1 on.
            rig.Body.Position += rig.Body.Up * (height * (1f - MathF.Cos(MathF.PI * t)) / 2f);
        });

        var lost = rig.Items.Where(i => i.GetComponent<Cargo>()!._isHit).ToList();
        output.WriteLine($"rise in {riseSeconds:F3} s: {lost.Count} of 12 lost");
        if (throwsCargo)
        {
            Assert.NotEmpty(lost);
            Assert.All(lost, item => Assert.Same(rig.LevelRoot, item.Parent));
            Assert.Equal(12 - lost.Count, load.CargoList.Count);
        }
        else
        {
            Assert.Empty(lost);
            Assert.Equal(12, load.CargoList.Count);
        }

        // What stayed on board sits on the bed again.
        Assert.All(load.CargoList, item => Assert.InRange(rig.OnBed(item).Y, 0f, 2.1f));
    }

    [Fact]
    public void A_load_built_while_the_body_drops_in_from_the_sky_lands_with_it()
    {
        // A new truck type drops its parts from 15 above in 0.7 s (InSine); the load is built 0.1 s in.
        var rig = CargoRig.Start();
        var ground = rig.Body.Position;
        float time = 0f;
        void Drop() => rig.Body.Position = ground + new Vector3(0f, 15f * MathF.Cos(MathF.PI / 2f * Math.Clamp(time / 0.7f, 0f, 1f)), 0f);
        void Fall()
        {
            time += Frame;
            Drop();
        }

        // Lifts the body before loading starts, so the load never sees it on the ground.
        Drop();
        var load = rig.LoadCrates(12, beforeEachFrame: Fall);
        // Loading took 0.65 s, so the body is still about 1.7 up here. It reaches the ground at
        // its fastest, near 34 units a second, and stops dead; the rest of the run lets the load
        // settle.
        rig.Run(1.5f, Fall);

        Assert.Equal(12, load.CargoList.Count);
        Assert.All(load.CargoList, item => Assert.InRange(rig.OnBed(item).Y, 0f, 2.1f));
    }

    /// <summary>
    /// Straights of 90 units and bends of 30 turning alternately left and right, over hills
    /// of <paramref name="hillHeight"/> every <paramref name="hillLength"/> units.
    /// </summary>
    private static List<Vector3> WindingHillyRoad(int bends, float bendDegrees, float hillHeight, float hillLength)
    {
        var points = new List<Vector3> { Vector3.Zero };
        var position = Vector3.Zero;
        float heading = 0f, distance = 0f;
        void Go(float length, float turn)
        {
            const int Steps = 6;
            for (int i = 0; i < Steps; i++)
            {
                heading += turn / Steps;
                // The position stays at height 0; the hill is added only to the stored point, so
                // distance is measured on the flat.
                position += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * (length / Steps);
                distance += length / Steps;
                // With height 6 and length 240, the road is 6 up at distance 60, level at 120 and
                // 6 down at 180.
                points.Add(position with { Y = hillHeight * MathF.Sin(2f * MathF.PI * distance / hillLength) });
            }
        }

        for (int b = 0; b < bends; b++)
        {
            Go(90f, 0f);
            // Headings swing between 0 and 60 degrees, so the road keeps going forward and cannot
            // cross itself.
            Go(30f, (b % 2 == 0 ? 1f : -1f) * bendDegrees * MathF.PI / 180f);
        }

        Go(90f, 0f);
        return points;
    }

    /// <summary>
    /// The driving arithmetic of the game, per frame: the engine force grows while the throttle is
    /// held, drag is the speed squared, and a driver who respects the bends lets go in a bend at the
    /// danger speed, which cuts the force at once.
    /// </summary>
    private sealed class Driver(float topSpeed, float dangerSpeed)
    {
        private const float Mass = 50f;
        private readonly float _totalPower = topSpeed * topSpeed;
        private float _force;

        public float Speed { get; private set; }

        public int Releases { get; private set; }

        public void Step(bool inBend)
        {
            if (inBend && Speed >= dangerSpeed)
            {
                // Counts only the moment of letting go, not further frames with the force already
                // at 0.
                Releases += _force > 0f ? 1 : 0;
                _force = 0f;
            }
            else
            {
                // Full force takes 240 frames, four seconds, from nothing.
                _force = MathF.Min(_totalPower, _force + (_totalPower / 240f));
            }

            float before = Speed, balance = MathF.Sqrt(_force);
            // With the force cut at speed 40, one frame takes off 1600 / 50 = 32. From 55 it would
            // take 60.5, so the result is held at 0.
            Speed = MathF.Max(0f, Speed + ((_force - (Speed * Speed)) / Mass));
            // A step that crosses the balance speed is set onto it. Near 55 the plain step
            // overshoots: 54 becomes about 56.2, and the swings would grow.
            if (_force > 0f && (before - balance) * (Speed - balance) < 0f)
            {
                Speed = balance;
            }
        }
    }
}
