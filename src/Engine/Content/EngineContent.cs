using System.Reflection;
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

        // The generated templates' forms: colours, materials, particle ranges, animation states.
        HaulRoad.Engine.Procedural.ContentValues.Register(registry);
        registry.AddValueParser<Keyframe>(RenderJson.TryReadKeyframe);
        registry.AddValueParser<AnimationCurve>(RenderJson.TryReadCurve);
        registry.AddValueParser<SkyMaterial>(RenderJson.TryReadSky);
        return registry;
    }
}
