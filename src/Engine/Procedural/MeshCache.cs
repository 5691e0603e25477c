using System.Collections.Concurrent;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// Small stock meshes shared by every shape with the same numbers (a level has hundreds of
/// equal posts and a load a dozen equal logs), so each is built and uploaded once.
/// Shared meshes must never be edited in place.
/// </summary>
internal static class MeshCache
{
    private const int Limit = 4096;
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    public static Mesh Get(string key, Func<Mesh> build)
    {
        if (Meshes.TryGetValue(key, out var mesh))
        {
            return mesh;
        }

        mesh = build();

        // Content decides how many distinct shapes exist; the cap only guards against a runaway tool.
        if (Meshes.Count < Limit)
        {
            mesh = Meshes.GetOrAdd(key, mesh);
        }

        return mesh;
    }
}
