using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// A component that builds its meshes once, when it wakes, from a few authored numbers, and
/// shows them with a <see cref="MeshRenderer"/> on its node (taken over when the template put
/// one there, added otherwise). Shapes too large for one 16-bit mesh come as several meshes:
/// the first is drawn by the node's renderer, the others by child nodes named "Chunk1", ….
/// Faulty numbers log an error naming the node and build nothing; the game goes on.
/// </summary>
public abstract class ProceduralMesh : Component
{
    private readonly List<MeshRenderer> _renderers = new();
    private Mesh[] _meshes = [];
    private bool _built;

    /// <summary>What was built; empty before the build or when the numbers were refused.</summary>
    public IReadOnlyList<Mesh> Meshes => _meshes;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Builds now if not yet done (it normally happens at wake; tools may call it on a detached tree).</summary>
    public void Build()
    {
        if (_built || Node == null)
        {
            return;
        }

        _built = true;
        long t = Prof.Begin();
        try
        {
            _meshes = CreateMeshes();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{GetType().Name} on {Node.Path}: {ex.Message}; nothing built");
            _meshes = [];
            return;
        }

        Show(_meshes);
        AfterBuild();
        if (Prof.Enabled)
        {
            Prof.End("build." + GetType().Name, t);
        }
    }

    protected override void Awake() => Build();

    /// <summary>The meshes in the node's own space. Throw an <see cref="ArgumentException"/> for numbers that cannot be built.</summary>
    protected abstract Mesh[] CreateMeshes();

    /// <summary>Colliders and the like, once the meshes exist.</summary>
    protected virtual void AfterBuild()
    {
    }

    /// <summary>The one colour of a single-coloured shape; null for shapes coloured per vertex.</summary>
    protected virtual string? SingleColor => null;

    /// <summary>The material new renderers get; a single colour with alpha below 1 blends (water, glass).</summary>
    protected virtual Material CreateMaterial()
    {
        var material = new Material { Name = GetType().Name };
        if (SingleColor != null && ReadColor(SingleColor, Color.White, "Color").A < 1f)
        {
            material.Blend = BlendMode.AlphaBlend;
            material.DoubleSided = true;
        }

        return material;
    }

    /// <summary>Reads an authored colour, logging a bad one and using <paramref name="fallback"/>.</summary>
    protected Color ReadColor(string? text, Color fallback, string field)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (Color.TryParseHex(text, out var color))
        {
            return color;
        }

        Log.Error($"{GetType().Name} on {Node?.Path}: {field} \"{text}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        return fallback;
    }

    protected static void Require(bool ok, string message)
    {
        if (!ok)
        {
            throw new ArgumentException(message);
        }
    }

    protected static void RequirePositive(float value, string what) =>
        Require(float.IsFinite(value) && value > 0f, $"{what} must be a positive number, got {value}");

    private void Show(Mesh[] meshes)
    {
        if (meshes.Length == 0)
        {
            return;
        }

        var first = Node.GetComponents<MeshRenderer>().FirstOrDefault(r => r.Mesh == null && r.Primitive == MeshPrimitive.None);
        var material = first?.Material ?? CreateMaterial();
        for (int i = 0; i < meshes.Length; i++)
        {
            MeshRenderer renderer;
            if (i == 0 && first != null)
            {
                renderer = first;
            }
            else
            {
                var host = i == 0 ? Node : Node.AddChild("Chunk" + i);
                renderer = new MeshRenderer { Material = material, Layer = first?.Layer ?? 0 };
                renderer.Mesh = meshes[i];
                host.AddComponent(renderer);
            }

            renderer.Mesh = meshes[i];
            _renderers.Add(renderer);
        }
    }
}
