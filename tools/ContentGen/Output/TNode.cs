using System.Numerics;

namespace HaulRoad.ContentGen.Output;

/// <summary>One node of a template being written: the keys of the template format, in its order.</summary>
public sealed class TNode
{
    private readonly List<JObject> _components = new();
    private readonly List<TNode> _children = new();

    public TNode(string name) => Name = name;

    public string Name { get; }

    /// <summary>Another template built in this node's place ("Prefabs/Scene/Bird0"); null for a plain node.</summary>
    public string? Template { get; private set; }

    /// <summary>A node made from another template, named <paramref name="name"/>; its children here are added to the template's.</summary>
    public static TNode Of(string name, string template) => new(name) { Template = template };

    public Vector3 Position { get; private set; }

    public Vector3 Rotation { get; private set; }

    public Vector3 Scale { get; private set; } = Vector3.One;

    public string Tag { get; private set; } = "";

    public bool Active { get; private set; } = true;

    public IReadOnlyList<TNode> Children => _children;

    public IReadOnlyList<JObject> Components => _components;

    public TNode At(Vector3 position)
    {
        Position = position;
        return this;
    }

    public TNode At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>Euler degrees, as the template format reads them.</summary>
    public TNode Turn(float x, float y, float z)
    {
        Rotation = new Vector3(x, y, z);
        return this;
    }

    public TNode Scaled(Vector3 scale)
    {
        Scale = scale;
        return this;
    }

    public TNode Tagged(string tag)
    {
        Tag = tag;
        return this;
    }

    public TNode Hidden()
    {
        Active = false;
        return this;
    }

    /// <summary>Adds a component with its fields as name/value pairs.</summary>
    public TNode With(string type, params (string Field, object? Value)[] fields)
    {
        var f = new JObject();
        foreach (var (field, value) in fields)
        {
            f.Set(field, value);
        }

        var c = new JObject().Set("type", type);
        if (fields.Length > 0)
        {
            c.Set("fields", f);
        }

        _components.Add(c);
        return this;
    }

    public TNode Add(TNode child)
    {
        if (_children.Any(c => c.Name == child.Name))
        {
            throw new InvalidOperationException($"node {Name} already has a child named {child.Name}");
        }

        _children.Add(child);
        return this;
    }

    public TNode Add(IEnumerable<TNode> children)
    {
        foreach (var c in children)
        {
            Add(c);
        }

        return this;
    }

    /// <summary>Adds and returns a new child, for building deeper trees in place.</summary>
    public TNode Child(string name)
    {
        var child = new TNode(name);
        Add(child);
        return child;
    }

    public TNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node?._children.FirstOrDefault(c => c.Name == part);
        }

        return node;
    }

    /// <summary>The template JSON; the root's name is left out (instances take the file's name).</summary>
    public JObject ToJson(bool isRoot = true)
    {
        var o = new JObject();
        if (!isRoot)
        {
            o.Set("name", Name);
        }

        if (Template != null)
        {
            o.Set("template", Template);
        }

        if (!Active)
        {
            o.Set("active", false);
        }

        if (Tag.Length > 0)
        {
            o.Set("tag", Tag);
        }

        if (Position != Vector3.Zero)
        {
            o.Set("position", V.Of(Position));
        }

        if (Rotation != Vector3.Zero)
        {
            o.Set("rotation", V.Of(Rotation));
        }

        if (Scale != Vector3.One)
        {
            o.Set("scale", V.Of(Scale));
        }

        if (_components.Count > 0)
        {
            o.Set("components", _components);
        }

        if (_children.Count > 0)
        {
            o.Set("children", _children.Select(c => c.ToJson(isRoot: false)).ToList());
        }

        return o;
    }
}

/// <summary>Value helpers for fields.</summary>
public static class V
{
    public static float[] Of(Vector3 v) => [v.X, v.Y, v.Z];

    public static float[] Of(Vector2 v) => [v.X, v.Y];

    public static float[] Of(float x, float y, float z) => [x, y, z];

    public static float[] Of(Vector4 v) => [v.X, v.Y, v.Z, v.W];

    /// <summary>A node or component reference, relative to the template's root ("" is the root).</summary>
    public static JObject Ref(string path) => new JObject().Set("node", path);
}
