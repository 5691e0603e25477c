/*
 * Checks the values that fog, ambient light and sky gradient produce, and that each world keeps
 * its own set of them. Most tests build a RenderSettings or SkyMaterial directly and compare
 * computed colours or factors with values worked out by hand. Two go through a World instead, one
 * for the lookup by world and one for a lighting component that writes its look into the settings
 * once its node is attached. The last covers the colour conversions and blending.
 */
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Rendering;

public sealed class RenderSettingsTests
{
    [Fact]
    public void EachWorldHasItsOwnSettings()
    {
        var a = new World();
        var b = new World();

        RenderSettings.For(a).FogColor = Color.FromBytes(74, 81, 82);

        // Repeated lookups must give the same object, or a value set through one call would be
        // missing in the next.
        Assert.Same(RenderSettings.For(a), RenderSettings.For(a));
        Assert.NotSame(RenderSettings.For(a), RenderSettings.For(b));
        Assert.Equal(Color.FromBytes(74, 81, 82), RenderSettings.For(a).FogColor);
        Assert.NotEqual(RenderSettings.For(a).FogColor, RenderSettings.For(b).FogColor);
    }

    /// <summary>
    /// Linear fog is (distance - 20) / 80 held between 0 and 1: 60 gives 0.5, while 10 and 500 hit
    /// the limits. Exponential is 1 - e^-(0.01 * distance), so 100 gives 1 - e^-1 = 0.632. The
    /// squared form squares the exponent: 50 gives 1 - e^-0.25 = 0.221.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.63212f)]
    [InlineData(FogMode.Exponential, 50f, 0.39347f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.22120f)]
    public void FogThickensWithDistance(FogMode mode, float distance, float expected)
    {
        var s = new RenderSettings { FogEnabled = true, FogMode = mode, FogStart = 20f, FogEnd = 100f, FogDensity = 0.01f };

        Assert.Equal(expected, s.FogFactor(distance), 3);
        s.FogEnabled = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }

    [Fact]
    public void AmbientRefreshTakesTheLightFromTheSkyAndCountsUp()
    {
        var s = new RenderSettings();
        var before = s.AmbientVersion;
        // With the same grey in all three places the result is grey however the sky colours are
        // weighted, so the test does not depend on the weights.
        s.Sky = new SkyMaterial { Name = "Sunny1_Overcast", TopColor = Color.Gray, HorizonColor = Color.Gray, BottomColor = Color.Gray };

        s.AmbientRefresh();

        Assert.Equal(before + 1, s.AmbientVersion);
        Assert.Equal(Color.Gray, s.AmbientColor);
        Assert.Equal(Color.Gray, s.AmbientSkyColor);
        Assert.Equal(Color.Gray, s.BackgroundColor);
    }

    [Fact]
    public void SkyGradientRunsFromBelowThroughTheHorizonToTheTop()
    {
        var sky = new SkyMaterial { TopColor = Color.Blue, HorizonColor = Color.White, BottomColor = Color.Black, Exponent = 1f };

        Assert.Equal(Color.Blue, sky.Sample(1f));
        Assert.Equal(Color.White, sky.Sample(0f));
        Assert.Equal(Color.Black, sky.Sample(-1f));
        // With an exponent of 1 the blend is linear, so halfway up lies midway between white and
        // blue.
        Assert.Equal(new Color(0.5f, 0.5f, 1f), sky.Sample(0.5f));
    }

    /// <summary>
    /// Zero still counts as fog, and 0.08, the upper edge of the band, is already pure sky. Heights
    /// between the two are mixed and are left to the next test.
    /// </summary>
    [Theory]
    [InlineData(-1f, "fog")]
    [InlineData(-0.05f, "fog")]
    [InlineData(0f, "fog")]
    [InlineData(0.08f, "sky")]
    [InlineData(0.5f, "sky")]
    [InlineData(1f, "sky")]
    public void UnderFogTheSkyIsTheFogColourBelowTheHorizonAndItsOwnAboveTheBand(float y, string expected)
    {
        var sky = new SkyMaterial { TopColor = Color.Blue, HorizonColor = Color.FromBytes(186, 241, 255), BottomColor = Color.Black, Exponent = 1.6f };
        var s = new RenderSettings { Sky = sky, FogEnabled = true, FogColor = Color.White, SkyFogHeight = 0.08f };

        Assert.Equal(expected == "fog" ? Color.White : sky.Sample(y), s.SkyColor(y));
        s.FogEnabled = false;
        Assert.Equal(sky.Sample(y), s.SkyColor(y));
    }

    [Theory]
    [InlineData(0.08f)]
    [InlineData(0f)]
    public void TheFoggedSkyHasNoJumpAcrossTheHorizon(float band)
    {
        // A fog far from both the horizon and the lower gradient, so any jump would show.
        var sky = new SkyMaterial { TopColor = Color.Blue, HorizonColor = Color.FromBytes(186, 241, 255), BottomColor = Color.Black, Exponent = 1.6f };
        var s = new RenderSettings { Sky = sky, FogEnabled = true, FogColor = Color.FromBytes(255, 120, 0), SkyFogHeight = band };

        float worst = 0f;
        var previous = s.SkyColor(-0.2f);
        // Steps of 0.0005 cross a band of 0.08 in 160 steps. Even a channel that runs from 0 to 1
        // then changes by about 0.006 a step on average, well under the limit of 0.02.
        for (float y = -0.2f; y <= 0.3f; y += 0.0005f)
        {
            var c = s.SkyColor(y);
            // Keeps the largest change of any one channel between neighbouring samples.
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(c.R - previous.R), MathF.Max(MathF.Abs(c.G - previous.G), MathF.Abs(c.B - previous.B))));
            previous = c;
        }

        if (band > 0f)
        {
            Assert.True(worst < 0.02f, $"a step of {worst} in the sky's colour near the horizon");
        }
        else
        {
            // No band: the sky switches from the fog to its own gradient at the horizon itself.
            Assert.True(worst > 0.2f, $"only a step of {worst}: the band setting is not used");
        }
    }

    [Fact]
    public void SceneLightingCopiesItsAuthoredLookIntoTheWorld()
    {
        var world = new World();
        var node = new Node("Lighting");
        node.AddComponent(new SceneLighting { FogColor = Color.FromBytes(239, 145, 44), FogEnd = 250f, Sky = new SkyMaterial { Name = "Sunny1_Yellow" } });

        // Until now the node belonged to no world. Attaching it wakes the component, which then
        // has settings to write to.
        node.SetParent(world.Root);

        var s = RenderSettings.For(world);
        Assert.True(s.FogEnabled);
        Assert.Equal(Color.FromBytes(239, 145, 44), s.FogColor);
        Assert.Equal(250f, s.FogEnd);
        Assert.Equal("Sunny1_Yellow", s.Sky?.Name);
        // A second refresh during attachment would push the count past 1.
        Assert.Equal(1, s.AmbientVersion);
    }

    [Fact]
    public void ColoursConvertFromAndToBytesAndHex()
    {
        var c = Color.FromBytes(186, 241, 255);
        Assert.Equal(((byte)186, (byte)241, (byte)255, (byte)255), c.ToBytes());
        Assert.True(Color.TryParseHex("#BAF1FF", out var hex));
        Assert.Equal(c, hex);
        // The leading # is optional, and two more digits carry the alpha: hex 80 is 128.
        Assert.True(Color.TryParseHex("BAF1FF80", out var half));
        Assert.Equal(128, half.ToBytes().A);
        Assert.False(Color.TryParseHex("#BAF1F", out _));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // The blend amount is limited to 1, so 3 gives the end colour and does not overshoot.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
    }
}
