using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen;

/// <summary>
/// The particle effects: the finish confetti, the splash of the water crossings, the puff of a
/// landing part, the upgrade sparkle, and the heads' exhaust. Emitters that must point up are
/// children turned so that their +Z (the emission direction) is up.
/// </summary>
public static class Effects
{
    private static readonly float[] Up = [-90f, 0f, 0f];

    /// <summary>Confetti in four colours bursting over the platform and fluttering down.</summary>
    public static TNode Ribbon()
    {
        var root = new TNode("Ribbon");
        var colours = new[] { ("Red", "#E84A4A", "#FF8A7A"), ("Yellow", "#F2C83A", "#FFE680"), ("Blue", "#3A8AE8", "#8AC8FF"), ("Green", "#4AC85A", "#A0F0A0") };
        for (int i = 0; i < colours.Length; i++)
        {
            var (name, a, b) = colours[i];
            root.Add(new TNode(name).Turn(-90, i * 90, 0).With("ParticleSystem",
                ("Duration", 1.5f), ("Looping", false), ("SimulationSpace", "World"), ("MaxParticles", 120), ("RandomSeed", 11 + i),
                ("EmissionRate", 12f), ("Bursts", new List<float[]> { new[] { 0f, 60f } }),
                ("Shape", "Cone"), ("ShapeRadius", 2f), ("ConeAngle", 40f),
                ("StartLifetime", new[] { 2.2f, 3.4f }), ("StartSpeed", new[] { 6f, 12f }), ("StartSize", new[] { 0.18f, 0.32f }),
                ("StartColor", new[] { a, b }), ("Gravity", V.Of(0, -5f, 0)), ("Drag", 1.2f),
                ("ColorOverLifetimeEnd", new[] { 1f, 1f, 1f, 0f }), ("Material", Unlit())));
        }

        return root;
    }

    /// <summary>A spray of water thrown up around the head as it drives into a crossing.</summary>
    public static TNode SplashWater()
    {
        var root = new TNode("SplashWater");
        root.Add(new TNode("Spray").Turn(Up[0], Up[1], Up[2]).With("ParticleSystem",
            ("Duration", 0.6f), ("Looping", false), ("SimulationSpace", "World"), ("MaxParticles", 80), ("RandomSeed", 5),
            ("EmissionRate", 0f), ("Bursts", new List<float[]> { new[] { 0f, 50f }, new[] { 0.15f, 20f } }),
            ("Shape", "Cone"), ("ShapeRadius", 1.6f), ("ConeAngle", 35f),
            ("StartLifetime", new[] { 0.6f, 1.1f }), ("StartSpeed", new[] { 4f, 9f }), ("StartSize", new[] { 0.25f, 0.6f }),
            ("StartColor", new[] { "#FFFFFFE0", "#A8D8FFC0" }), ("Gravity", V.Of(0, -16f, 0)),
            ("SizeOverLifetimeEnd", 1.8f), ("ColorOverLifetimeEnd", new[] { 1f, 1f, 1f, 0f }), ("Material", Unlit())));
        root.Add(new TNode("Ripple").Turn(Up[0], Up[1], Up[2]).With("ParticleSystem",
            ("Duration", 0.6f), ("Looping", false), ("MaxParticles", 12), ("RandomSeed", 6),
            ("EmissionRate", 0f), ("Bursts", new List<float[]> { new[] { 0f, 8f } }),
            ("Shape", "Cone"), ("ShapeRadius", 2f), ("ConeAngle", 80f),
            ("StartLifetime", 0.9f), ("StartSpeed", 1.5f), ("StartSize", new[] { 1f, 1.6f }),
            ("StartColor", "#FFFFFF90"), ("SizeOverLifetimeEnd", 3f), ("ColorOverLifetimeEnd", new[] { 1f, 1f, 1f, 0f }), ("Material", Unlit())));
        return root;
    }

    /// <summary>A grey puff where a part lands.</summary>
    public static TNode DropSmoke() => new TNode("DropSmoke").With("ParticleSystem",
        ("Duration", 0.5f), ("Looping", false), ("MaxParticles", 40), ("RandomSeed", 3),
        ("EmissionRate", 0f), ("Bursts", new List<float[]> { new[] { 0f, 24f } }),
        ("Shape", "Sphere"), ("ShapeRadius", 0.6f),
        ("StartLifetime", new[] { 0.8f, 1.4f }), ("StartSpeed", new[] { 0.6f, 2f }), ("StartSize", new[] { 0.7f, 1.3f }),
        ("StartColor", new[] { "#C8C4BCD0", "#9A968EB0" }), ("Gravity", V.Of(0, 0.8f, 0)), ("Drag", 1.5f),
        ("SizeOverLifetimeEnd", 2.4f), ("ColorOverLifetimeEnd", new[] { 1f, 1f, 1f, 0f }), ("Material", Unlit()));

    /// <summary>Golden sparks rising around the head after an upgrade.</summary>
    public static TNode TruckUpLight()
    {
        var root = new TNode("TruckUpLight");
        root.Add(new TNode("Sparks").Turn(Up[0], Up[1], Up[2]).With("ParticleSystem",
            ("Duration", 1.5f), ("Looping", false), ("MaxParticles", 150), ("RandomSeed", 9),
            ("EmissionRate", 70f), ("Shape", "Cone"), ("ShapeRadius", 1.8f), ("ConeAngle", 8f),
            ("StartLifetime", new[] { 0.8f, 1.4f }), ("StartSpeed", new[] { 2f, 4.5f }), ("StartSize", new[] { 0.15f, 0.35f }),
            ("StartColor", new[] { "#FFE27A", "#FFB830" }), ("SizeOverLifetimeEnd", 0.3f),
            ("ColorOverLifetimeEnd", new[] { 1f, 1f, 1f, 0f }), ("Material", Unlit(additive: true))));
        root.Add(new TNode("Glow").Turn(Up[0], Up[1], Up[2]).With("ParticleSystem",
            ("Duration", 1.5f), ("Looping", false), ("MaxParticles", 6), ("RandomSeed", 10),
            ("EmissionRate", 0f), ("Bursts", new List<float[]> { new[] { 0f, 3f } }), ("Shape", "Point"),
            ("StartLifetime", 1.2f), ("StartSpeed", 0.2f), ("StartSize", 4f),
            ("StartColor", "#FFD86080"), ("SizeOverLifetimeEnd", 1.6f), ("ColorOverLifetimeEnd", new[] { 1f, 1f, 1f, 0f }), ("Material", Unlit(additive: true))));
        return root;
    }

    /// <summary>
    /// One exhaust: off until the throttle opens (the head plays it), left behind in the world as the
    /// truck moves. Light grey puffs that rise and are gone within about half a second, before the
    /// trailers pass under them, so they read as smoke rather than as dirt on the load.
    /// </summary>
    public static TNode Exhaust(string name) => new TNode(name).Turn(-100, 0, 0).With("ParticleSystem",
        ("PlayOnAwake", false), ("Duration", 1f), ("Looping", true), ("SimulationSpace", "World"), ("MaxParticles", 400),
        ("EmissionRate", 36f), ("Shape", "Cone"), ("ShapeRadius", 0.06f), ("ConeAngle", 12f),
        ("StartLifetime", new[] { 0.35f, 0.6f }), ("StartSpeed", new[] { 2.2f, 3.2f }), ("StartSize", new[] { 0.2f, 0.32f }),
        ("StartColor", new[] { "#D6D6D690", "#EEEEEE70" }), ("Gravity", V.Of(0, 2.5f, 0)), ("Drag", 0.6f),
        ("SizeOverLifetimeEnd", 2.6f), ("ColorOverLifetimeEnd", new[] { 1f, 1f, 1f, 0f }), ("Material", Unlit()));

    private static JObject Unlit(bool additive = false) =>
        new JObject().Set("Unlit", true).Set("ReceivesFog", false).Set("Blend", additive ? "Additive" : "AlphaBlend");
}
