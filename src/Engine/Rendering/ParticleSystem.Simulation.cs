/*
 * Living particles fill the first _count slots of _particles, in no fixed order. StepParticles
 * ages and moves them, drops the dead and rebuilds _bounds from empty. StepEmission then turns
 * elapsed time into particle counts from rate and bursts, and EmitNow fills slots from the end,
 * widening the same bounds. StepParticles has to run first: EmitNow already gives newcomers their
 * age within the step, so the other order would age them twice.
 */
using System.Numerics;

namespace HaulRoad.Engine.Rendering;

// The per-frame work: ageing and moving the living particles, then emitting new ones.
public sealed partial class ParticleSystem
{
    // A very long frame on a very short cycle would otherwise spin; later cycles are dropped.
    private const int MaxCyclesPerStep = 16;

    /// <summary>
    /// Cycle time up to which bursts have fired. It starts below zero so that a burst at time 0
    /// passes the strict comparison.
    /// </summary>
    private float _firedUpTo = -1f;

    private void StepParticles(float dt)
    {
        var g = Gravity;
        if (SimulationSpace == SimulationSpace.Local && Node != null && g != Vector3.Zero)
        {
            // Local particles keep position and velocity in the node's axes, so world gravity is
            // turned into them.
            g = Vector3.Transform(g, Quaternion.Inverse(Node.Rotation));
        }

        // Held at zero because a large step would otherwise reverse the velocity: drag 5 over 0.3
        // s gives 1 − 1.5 = −0.5.
        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var gdt = g * dt;
        _bounds = Bounds.Empty;
        var particles = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last one fills the gap: order does not matter to the drawing.
                p = particles[--_count];
                // i stays put, since this slot now holds a particle not yet aged this step.
                continue;
            }

            p.Velocity = (p.Velocity + gdt) * keep;
            p.Position += p.Velocity * dt;
            ApplyLifetime(ref p);
            Grow(in p);
            i++;
        }
    }

    private void StepEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            if (dt <= _delayLeft)
            {
                _delayLeft -= dt;
                return;
            }

            // Only time past the delay emits: a 0.1 s step with 0.03 s of delay left emits for
            // 0.07 s.
            dt -= _delayLeft;
            _delayLeft = 0f;
        }

        float duration = MathF.Max(Duration, 0.01f);
        float remaining = MathF.Min(dt, duration * MaxCyclesPerStep);
        float rate = MathF.Max(0f, EmissionRate);
        var bursts = Bursts ?? [];
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, duration - _cycleTime);
            float to = _cycleTime + step;
            // The fraction is carried between steps so that low rates still emit: 10 per second
            // over 0.016 s adds 0.16, which yields one particle on the seventh step and leaves
            // 0.12.
            _emitCarry += rate * step;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int b = 0; b < bursts.Length; b++)
            {
                // Open at the start and closed at the end, so a burst on the border of two steps
                // fires once.
                if (bursts[b].Count > 0 && bursts[b].Time > _firedUpTo && bursts[b].Time <= to)
                {
                    n += bursts[b].Count;
                }
            }

            _firedUpTo = to;
            remaining -= step;
            EmitNow(n, step);
            _cycleTime = to;
            if (_cycleTime >= duration)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                    _firedUpTo = -1f;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>Emits <paramref name="n"/> particles spread evenly over the last <paramref name="spread"/> seconds.</summary>
    private void EmitNow(int n, float spread)
    {
        if (n <= 0)
        {
            return;
        }

        if (!_seeded)
        {
            _random = new ParticleRandom(RandomSeed != 0 ? RandomSeed : (Interlocked.Increment(ref _seedCounter) * 7919) + 12345);
            _seeded = true;
        }

        var m = Node?.LocalToWorld ?? Matrix4x4.Identity;
        var rotation = Node?.Rotation ?? Quaternion.Identity;
        bool world = SimulationSpace == SimulationSpace.World;

        // A moving emitter lays its particles along the way it came this frame, not in clumps.
        var trail = world && _hasLastEmitter && spread > 0f ? _lastEmitterPosition - m.Translation : Vector3.Zero;
        // When the pool is full, the rest of the batch is dropped, not postponed.
        int limit = Math.Min(_maxParticles, _particles.Length);
        for (int k = 0; k < n && _count < limit; k++)
        {
            SampleShape(out var localPos, out var localDir);
            float speed = StartSpeed.Lerp(_random.Next());
            var pos = world ? Vector3.Transform(localPos, m) : localPos;
            var vel = (world ? Vector3.Transform(localDir, rotation) : localDir) * speed;
            // Share of the step since birth, oldest first: for n = 4 it runs 0.75, 0.5, 0.25, 0.
            float late = 1f - ((k + 1f) / n);
            float age = spread > 0f ? late * spread : 0f;
            ref var p = ref _particles[_count++];
            p.StartSize = StartSize.Lerp(_random.Next());
            p.StartColor = StartColor.Lerp(_random.Next());
            p.Lifetime = MathF.Max(StartLifetime.Lerp(_random.Next()), 1e-3f);
            // Kept just under the lifetime so that a newcomer is not born already expired.
            p.Age = MathF.Min(age, p.Lifetime * 0.999f);
            p.Velocity = vel;
            p.Position = pos + (trail * late) + (vel * p.Age);
            ApplyLifetime(ref p);
            Grow(in p);
        }
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = _random.OnUnitSphere();
                // The cube root spreads points evenly through the volume; a plain random radius
                // would crowd the centre.
                position = direction * (MathF.Max(0f, ShapeRadius) * MathF.Cbrt(_random.Next()));
                break;
            case ParticleShape.Box:
                var s = BoxSize;
                position = new Vector3((_random.Next() - 0.5f) * s.X, (_random.Next() - 0.5f) * s.Y, (_random.Next() - 0.5f) * s.Z);
                direction = Vector3.UnitZ;
                break;
            case ParticleShape.Cone:
                var q = _random.InUnitDisc();
                // The tangent grows without limit towards 90°, hence the cap. At 45° it is 1, so a
                // rim particle leaves at 45° to the Z axis.
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89.9f) * MathUtil.Deg2Rad);
                float r = MathF.Max(0f, ShapeRadius);
                position = new Vector3(q.X * r, q.Y * r, 0f);
                direction = Vector3.Normalize(new Vector3(q.X * spread, q.Y * spread, 1f));
                break;
            default:
                position = Vector3.Zero;
                direction = _random.OnUnitSphere();
                break;
        }
    }

    private void ApplyLifetime(ref Particle p)
    {
        float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        p.Size = p.StartSize * MathUtil.Lerp(SizeOverLifetimeStart, SizeOverLifetimeEnd, t);
        p.Color = p.StartColor * Color.LerpUnclamped(ColorOverLifetimeStart, ColorOverLifetimeEnd, t);
    }

    private void Grow(in Particle p)
    {
        float reach = MathF.Abs(p.Size) * 0.5f;
        if (RenderMode == ParticleRenderMode.Stretched)
        {
            // Half size 0.1, length scale 2, speed 5 and velocity scale 0.1 reach 0.2 + 0.5 = 0.7.
            reach = (reach * MathF.Max(1f, LengthScale)) + (p.Velocity.Length() * VelocityScale);
        }

        var r = new Vector3(reach);
        _bounds = new Bounds(Vector3.Min(_bounds.Min, p.Position - r), Vector3.Max(_bounds.Max, p.Position + r));
    }
}
