using System.Numerics;
using System.Text.Json;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Content;

/// <summary>A parsed template file: the node tree as authored, independent of any registry.</summary>
internal sealed class Template
{
    private readonly List<WeakReference<Node>> _instances = new();
    private int _pruneAt = 16;

    public Template(string path, TemplateNode root)
    {
        Path = path;
        FileName = ContentPaths.FileName(path);
        File = path + ".json";
        Root = root;
    }

    /// <summary>Content path without extension ("Prefabs/Levels/Level5").</summary>
    public string Path { get; }

    /// <summary>"Level5": what instances are named after.</summary>
    public string FileName { get; }

    /// <summary>The file as named in log lines ("Prefabs/Levels/Level5.json").</summary>
    public string File { get; }

    public TemplateNode Root { get; }

    public void AddInstance(Node root)
    {
        if (_instances.Count >= _pruneAt)
        {
            _instances.RemoveAll(w => !IsLive(w));
            _pruneAt = Math.Max(16, _instances.Count * 2);
        }

        _instances.Add(new WeakReference<Node>(root));
    }

    /// <summary>Some instance of this template is still in use (shown, hidden or pooled, but not destroyed).</summary>
    public bool HasLiveInstance()
    {
        _instances.RemoveAll(w => !IsLive(w));
        return _instances.Count > 0;
    }

    private static bool IsLive(WeakReference<Node> w) => w.TryGetTarget(out var n) && !n.IsDestroyed;
}

internal sealed class TemplateNode
{
    /// <summary>Where the node sits in its file ("Level5/Body/Wheel1"), for log lines.</summary>
    public string Where { get; init; } = "";

    public string? Name { get; set; }

    /// <summary>Another template instantiated in this node's place.</summary>
    public string? TemplatePath { get; set; }

    public bool? Active { get; set; }

    public string? Tag { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentSpec> Components { get; } = new();

    public List<TemplateNode> Children { get; } = new();
}

internal sealed class ComponentSpec
{
    public ComponentSpec(string type) => Type = type;

    public string Type { get; }

    public List<(string Name, JsonElement Value)> Fields { get; } = new();

    /// <summary>The desc bound to a registry's classes; redone when the registry changes.</summary>
    public ComponentPlan? Plan { get; set; }
}

/// <summary>A component desc checked against the registry once: bad types and fields already reported and left out.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(int version, ComponentKind? kind)
    {
        Version = version;
        Kind = kind;
    }

    public int Version { get; }

    /// <summary>Null when the type is unknown: the component is skipped.</summary>
    public ComponentKind? Kind { get; }

    /// <summary>Values read once; arrays and lists are copied per instance.</summary>
    public List<(FieldBinding Field, object? Value)> Values { get; } = new();

    /// <summary>References and values of mutable types, read per instance once the tree is built.</summary>
    public List<(FieldBinding Field, ValueReader Reader, JsonElement Json)> PerInstance { get; } = new();
}
