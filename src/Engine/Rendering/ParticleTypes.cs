using System.Numerics;

namespace HaulRoad.Engine.Rendering;

public enum ParticleShape
{
    /// <summary>From one point, in every direction.</summary>
    Point,

    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,

    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, along the node's +Z.</summary>
    Box,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, along +Z, spreading by <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the node (positions are in the node's space).</summary>
    Local,

    /// <summary>Particles stay where they were emitted while the node moves on (trails, exhaust).</summary>
    World,
}

public enum ParticleRenderMode
{
    /// <summary>Square sprites facing the camera.</summary>
    Billboard,

    /// <summary>Sprites drawn long along their velocity (sparks, rain).</summary>
    Stretched,
}

/// <summary>A value picked at random between two bounds for each particle (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Lerp(float t) => Min + ((Max - Min) * t);
}

/// <summary>A colour picked at random between two colours for each particle.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Lerp(float t) => Color.LerpUnclamped(Min, Max, t);
}

/// <summary><see cref="Count"/> particles at once when a cycle reaches <see cref="Time"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle as the backend draws it.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (see <see cref="ParticleSystem.SimulationToWorld"/>).</summary>
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>Current width of its sprite in world units.</summary>
    public float Size;

    public Color Color;

    public float Age;

    public float Lifetime;

    public float StartSize;

    public Color StartColor;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A small, fast, seedable random source that allocates nothing.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public Vector3 OnUnitSphere()
    {
        float z = (Next() * 2f) - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public Vector2 InUnitDisc()
    {
        float r = MathF.Sqrt(Next());
        float a = Next() * MathF.Tau;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
