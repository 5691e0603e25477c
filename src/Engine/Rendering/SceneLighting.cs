using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

/// <summary>
/// Authored fog, sky and ambient of a scene: copies its values into the world's
/// <see cref="RenderSettings"/> when it wakes (and on <see cref="Apply"/>), so a scene
/// template can carry its look.
/// </summary>
public sealed class SceneLighting : Component
{
    public bool FogEnabled { get; set; } = true;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = Color.FromBytes(186, 241, 255);

    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    public SkyMaterial? Sky { get; set; }

    public Color AmbientColor { get; set; } = Color.FromBytes(128, 132, 140);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Derive the ambient light from <see cref="Sky"/> instead of <see cref="AmbientColor"/>.</summary>
    public bool AmbientFromSky { get; set; } = true;

    public void Apply()
    {
        if (World is not { } world)
        {
            return;
        }

        var s = RenderSettings.For(world);
        s.FogEnabled = FogEnabled;
        s.FogMode = FogMode;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
        s.FogDensity = FogDensity;
        s.Sky = Sky;
        s.AmbientColor = AmbientColor;
        s.AmbientIntensity = AmbientIntensity;
        if (AmbientFromSky && Sky != null)
        {
            s.AmbientRefresh();
        }
    }

    protected override void Awake() => Apply();
}
