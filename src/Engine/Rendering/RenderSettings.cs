using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

public enum FogMode
{
    /// <summary>None at <see cref="RenderSettings.FogStart"/>, full at <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,

    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}

/// <summary>
/// A world's fog, sky and ambient light. There is one per world, reached with
/// <see cref="For(World)"/>; it lives as long as its world and needs no scene node
/// (a <see cref="SceneLighting"/> component copies authored values into it).
/// </summary>
public sealed class RenderSettings
{
    public static RenderSettings For(World world) => world.Subsystem(static _ => new RenderSettings());

    public bool FogEnabled { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = Color.FromBytes(186, 241, 255);

    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky drawn behind everything; null: the backend clears to <see cref="BackgroundColor"/>.</summary>
    public SkyMaterial? Sky { get; set; }

    /// <summary>Flat ambient light added to every lit surface.</summary>
    public Color AmbientColor { get; set; } = Color.FromBytes(128, 132, 140);

    /// <summary>Ambient from above and from below, for hemisphere lighting: lerp(ground, sky, normal.y × 0.5 + 0.5).</summary>
    public Color AmbientSkyColor { get; set; } = Color.FromBytes(150, 160, 175);

    public Color AmbientGroundColor { get; set; } = Color.FromBytes(100, 100, 100);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Grows with every <see cref="AmbientRefresh"/>, so a backend can redo what it derived from the ambient.</summary>
    public int AmbientVersion { get; private set; }

    /// <summary>What the screen is cleared to where nothing is drawn: the sky's horizon, or the fog when there is no sky.</summary>
    public Color BackgroundColor => Sky?.HorizonColor ?? (FogEnabled ? FogColor : Color.FromBytes(40, 44, 52));

    /// <summary>Takes the ambient light from the current sky (call it after changing <see cref="Sky"/>).</summary>
    public void AmbientRefresh()
    {
        if (Sky is { } sky)
        {
            AmbientSkyColor = Color.Lerp(sky.HorizonColor, sky.TopColor, 0.5f).WithAlpha(1f);
            AmbientGroundColor = Color.Lerp(sky.HorizonColor, sky.BottomColor, 0.5f).WithAlpha(1f);
            var mean = (sky.TopColor + sky.HorizonColor + sky.HorizonColor + sky.BottomColor) * 0.25f;
            AmbientColor = mean.WithAlpha(1f);
        }

        AmbientVersion++;
    }

    /// <summary>
    /// How high above the horizon (y of a unit direction) the fog still tints the sky. The fog
    /// fades out over this band, so the sky meets the fully fogged far ground in its colour.
    /// </summary>
    public float SkyFogHeight { get; set; } = 0.08f;

    /// <summary>
    /// The sky's colour in a direction (y of a unit vector) as the view shows it. With fog on,
    /// nothing below the horizon is seen except far land lost in the fog (or no land at all,
    /// past the far plane), so the sky there is the fog colour, not its own lower gradient; just
    /// above the horizon it turns from the fog colour into its own gradient.
    /// </summary>
    public Color SkyColor(float y)
    {
        var sky = Sky?.Sample(y) ?? BackgroundColor;
        if (!FogEnabled)
        {
            return sky;
        }

        float t = SkyFogHeight > 0f ? MathUtil.Clamp01(y / SkyFogHeight) : (y > 0f ? 1f : 0f);
        return t switch
        {
            <= 0f => FogColor.WithAlpha(1f),
            >= 1f => sky,
            _ => Color.Lerp(FogColor, sky, t * t * (3f - (2f * t))).WithAlpha(1f),
        };
    }

    /// <summary>How much of the fog colour covers a surface at <paramref name="distance"/>: 0 none, 1 all.</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled || distance <= 0f)
        {
            return 0f;
        }

        return FogMode switch
        {
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            FogMode.ExponentialSquared => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
            _ => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : MathUtil.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
        };
    }
}
