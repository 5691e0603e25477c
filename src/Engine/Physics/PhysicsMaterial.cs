namespace HaulRoad.Engine.Physics;

/// <summary>Surface response of a collider: friction coefficient (0 = ice) and bounciness (0 to 1).</summary>
public readonly record struct PhysicsMaterial(float Friction, float Restitution)
{
    /// <summary>Grippy enough for a stack of cargo to ride a moving bed.</summary>
    public static PhysicsMaterial Default => new(0.6f, 0f);

    /// <summary>The same material with values the solver accepts (friction ≥ 0, bounciness 0..1).</summary>
    public PhysicsMaterial Sanitized() => new(
        float.IsFinite(Friction) ? MathF.Max(0f, Friction) : Default.Friction,
        float.IsFinite(Restitution) ? Math.Clamp(Restitution, 0f, 1f) : 0f);

    public bool IsValid => float.IsFinite(Friction) && Friction >= 0f && float.IsFinite(Restitution) && Restitution is >= 0f and <= 1f;
}
