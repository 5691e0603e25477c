namespace HaulRoad.Engine.Rendering;

public enum BlendMode
{
    Opaque,

    /// <summary>Colour × alpha over what is behind; drawn after opaque things, far to near, without writing depth.</summary>
    AlphaBlend,

    /// <summary>Added light (glows, sparks); drawn with the transparent things.</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a colour (multiplied with vertex colours and the texture), an
/// optional texture found by content path, lit or unlit, and blending. Renderers share a
/// material by reference, so editing one changes every renderer that holds it.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Content path of the texture ("Textures/Road"); empty: untextured.</summary>
    public string TexturePath { get; set; } = "";

    /// <summary>Ignores lights and shows its colour as it is (sky domes, effects, signs).</summary>
    public bool Unlit { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Drawn from both sides (leaves, flags, ribbons).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Fades into the scene's fog with distance.</summary>
    public bool ReceivesFog { get; set; } = true;

    public bool IsTransparent => Blend != BlendMode.Opaque;

    public bool HasTexture => !string.IsNullOrEmpty(TexturePath);

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material {Name} {Color} {Blend}";
}

/// <summary>A gradient sky: colours at the zenith, at the horizon and below it, with an optional panorama texture.</summary>
public sealed class SkyMaterial
{
    public string Name { get; set; } = "";

    public Color TopColor { get; set; } = Color.FromBytes(90, 160, 235);

    public Color HorizonColor { get; set; } = Color.FromBytes(200, 230, 250);

    public Color BottomColor { get; set; } = Color.FromBytes(120, 130, 140);

    /// <summary>Sharpness of the blend from horizon to top (1: straight, higher: a thin horizon band).</summary>
    public float Exponent { get; set; } = 1.5f;

    /// <summary>Content path of a panorama drawn instead of the gradient; empty: gradient only.</summary>
    public string TexturePath { get; set; } = "";

    /// <summary>The sky colour in a direction (y of a unit vector: 1 up, 0 horizon, −1 down).</summary>
    public Color Sample(float y)
    {
        y = Math.Clamp(y, -1f, 1f);
        return y >= 0f
            ? Color.Lerp(HorizonColor, TopColor, MathF.Pow(y, 1f / MathF.Max(Exponent, 0.01f)))
            : Color.Lerp(HorizonColor, BottomColor, MathF.Pow(-y, 1f / MathF.Max(Exponent, 0.01f)));
    }

    public SkyMaterial Clone() => (SkyMaterial)MemberwiseClone();
}
