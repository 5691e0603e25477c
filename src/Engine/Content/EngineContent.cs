using System.Reflection;
using HaulRoad.Engine.Content.Values;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Content;

/// <summary>
/// The one place that knows everything a template may author: the engine's own components
/// and value kinds (colours, particle ranges, animation states, materials, skies), plus the
/// components of the assemblies given.
/// </summary>
public static class EngineContent
{
    public static ComponentRegistry CreateRegistry(params Assembly[] assemblies)
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(EngineContent).Assembly);
        foreach (var assembly in assemblies)
        {
            registry.RegisterAssembly(assembly);
        }

        AddValueParsers(registry);
        return registry;
    }

    internal static void AddValueParsers(ComponentRegistry registry)
    {
        registry.AddValueParser<Color>(RenderValues.TryReadColor);
        registry.AddValueParser<FloatRange>(RenderValues.TryReadFloatRange);
        registry.AddValueParser<ColorRange>(RenderValues.TryReadColorRange);
        registry.AddValueParser<ParticleBurst>(RenderValues.TryReadBurst);
        registry.AddValueParser<Keyframe>(RenderValues.TryReadKeyframe);
        registry.AddValueParser<AnimationCurve>(RenderValues.TryReadCurve);
        registry.AddValueParser<AnimationState>(RenderValues.TryReadAnimationState);
        registry.AddValueParser<Material>(RenderValues.TryReadMaterial);
        registry.AddValueParser<SkyMaterial>(RenderValues.TryReadSky);
    }
}
