using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

public enum LightKind
{
    /// <summary>Sunlight: parallel rays along the node's forward (+Z) direction.</summary>
    Directional,

    /// <summary>From the node's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light at its node; lights while active and enabled.</summary>
public sealed class Light : Component, IRenderMember
{
    private RenderRegistry? _registry;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light, in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Where the light travels (the node's forward), unit length.</summary>
    public Vector3 Direction => Node.Forward;

    public Vector3 Position => Node.Position;

    int IRenderMember.LiveIndex { get; set; } = -1;

    protected override void OnEnable()
    {
        _registry = RenderRegistry.For(World!);
        _registry.Lights.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Lights.Remove(this);
        _registry = null;
    }
}
