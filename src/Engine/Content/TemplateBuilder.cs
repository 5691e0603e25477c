/*
 * Builds a template's node tree in two passes. The first walks the description recursively, makes
 * nodes and components, loads nested templates through the callback, and sets the values that need
 * no node lookup. Values that refer to nodes, or cannot be shared between instances, are queued
 * with the scope they were authored in and read only once the whole tree stands, so a path may
 * name a node built after the component that holds it. The recursion shares the stack of open
 * templates, the queue and the instance list.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Content;

/// <summary>
/// Builds one instance of a template as a detached tree: nodes, components and their
/// authored values, nested templates in place, then the node references once every node
/// exists. Nothing wakes here; the caller attaches the finished tree to the world.
/// </summary>
internal sealed class TemplateBuilder
{
    private readonly Func<string, string, Template?> _load;
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// Paths of the templates now being built, outermost first. It detects a template that contains
    /// itself and supplies the chain shown in that error.
    /// </summary>
    private readonly List<string> _building = new();
    /// <summary>
    /// Values waiting for the second pass, in the order their components were made. It is empty
    /// between builds.
    /// </summary>
    private readonly List<PendingValue> _perInstance = new();

    public TemplateBuilder(Func<string, string, Template?> load, ComponentRegistry registry)
    {
        _load = load;
        _registry = registry;
    }

    /// <summary>Every template root made by this build, nested ones included.</summary>
    public List<(Template Template, Node Root)> Instances { get; } = new();

    public Node? Build(Template template)
    {
        var root = BuildScope(template);
        // A null root means loading failed before any component was made at that level, so there
        // is nothing queued to read or clear.
        if (root != null)
        {
            ReadPerInstanceValues();
        }

        return root;
    }

    private Node? BuildScope(Template template)
    {
        _building.Add(template.Path);
        var root = BuildNode(template.Root, template, scope: null);
        // Popping lets the same template appear again beside this one; only a template that is
        // still open counts as containing itself.
        _building.RemoveAt(_building.Count - 1);
        if (root != null)
        {
            // Inner templates finish first, so they precede the template that holds them. When a
            // template's root is itself a nested template, the same node is listed once for each.
            Instances.Add((template, root));
        }

        return root;
    }

    private Node? BuildNode(TemplateNode desc, Template owner, Node? scope)
    {
        Node node;
        if (desc.TemplatePath != null)
        {
            var nested = Nested(desc, owner);
            if (nested == null)
            {
                return null;
            }

            var nestedRoot = BuildScope(nested);
            if (nestedRoot == null)
            {
                return null;
            }

            // The nested root already carries its own tag, transform and components. What follows
            // lays the placing node's description over it: the name is replaced, an attribute left
            // null keeps the nested value, and components and children are added to those present.
            node = nestedRoot;
            node.Name = desc.Name ?? nested.FileName;
        }
        else
        {
            node = new Node(desc.Name ?? "Node");
        }

        // Only a template's root arrives without a scope and becomes it; descendants inherit it.
        // Components added where a nested template is placed therefore resolve paths from the
        // outer template's root, while the nested template's own components use the nested root.
        scope ??= node;
        if (desc.Tag != null)
        {
            node.Tag = desc.Tag;
        }

        if (desc.Position is { } position)
        {
            node.LocalPosition = position;
        }

        if (desc.Rotation is { } rotation)
        {
            node.LocalRotation = rotation;
        }

        if (desc.Scale is { } scale)
        {
            node.LocalScale = scale;
        }

        foreach (var component in desc.Components)
        {
            AddComponent(node, component, desc, owner, scope);
        }

        foreach (var childSpec in desc.Children)
        {
            // A child that could not be built is null and is dropped alone; its siblings are still
            // built.
            BuildNode(childSpec, owner, scope)?.SetParent(node);
        }

        if (desc.Active is bool active)
        {
            node.SetActive(active);
        }

        return node;
    }

    private Template? Nested(TemplateNode desc, Template owner)
    {
        var path = desc.TemplatePath!;
        // If A holds B and B names A, the stack is [A, B] and the message shows "A > B > A".
        // Without this check the recursion would not end. The comparison is exact, so both
        // spellings of a path must match.
        if (_building.Contains(path))
        {
            Log.Error($"content: {owner.File}: node \"{desc.Where}\": template \"{path}\" contains itself ({string.Join(" > ", _building)} > {path}); node skipped");
            return null;
        }

        return _load(path, $"{owner.File}: node \"{desc.Where}\"");
    }

    private void AddComponent(Node node, ComponentSpec desc, TemplateNode where, Template owner, Node scope)
    {
        var plan = Plan(desc, where, owner);
        if (plan.Kind == null)
        {
            return;
        }

        Component component;
        try
        {
            component = plan.Kind.Create();
        }
        catch (Exception ex)
        {
            Log.Error($"content: {owner.File}: node \"{where.Where}\": component {desc.Type} could not be made: {ex.Message}");
            return;
        }

        foreach (var (field, value) in plan.Values)
        {
            // The plan keeps this value for later builds, so each component gets it by way of
            // CopyIfMutable; otherwise a change made through one instance could show up in
            // another.
            Set(component, field, FieldValues.CopyIfMutable(value), owner, where, desc);
        }

        foreach (var (field, reader, json) in plan.PerInstance)
        {
            _perInstance.Add(new PendingValue(component, field, reader, json, scope, owner, where, desc));
        }

        node.AddComponent(component);
    }

    /// <summary>Checks a component desc against the registry once per registry version; errors are logged then.</summary>
    private ComponentPlan Plan(ComponentSpec desc, TemplateNode where, Template owner)
    {
        // A changed registry version discards the cached plan, since component types and fields
        // may resolve differently.
        if (desc.Plan is { } cached && cached.Version == _registry.Version)
        {
            return cached;
        }

        var kind = _registry.Lookup(desc.Type);
        var plan = new ComponentPlan(_registry.Version, kind);
        // Stored before checking, so an unknown type is cached too and later builds skip it
        // without logging again.
        desc.Plan = plan;
        if (kind == null)
        {
            Log.Error($"content: {owner.File}: node \"{where.Where}\": unknown component type \"{desc.Type}\"; component skipped");
            return plan;
        }

        foreach (var (name, json) in desc.Fields)
        {
            var field = kind.Field(name);
            var reader = field == null ? null : _registry.Values.ReaderFor(field.Type);
            if (field == null || reader == null)
            {
                var why = field == null ? $"{kind.Type.Name} has no public field or settable property \"{name}\"" : $"fields of type {field.Type.Name} cannot be authored";
                Log.Error($"content: {owner.File}: node \"{where.Where}\": {desc.Type}.{name}: {why}; field skipped");
                continue;
            }

            // These are read anew for each instance, so their errors are logged on every build,
            // unlike those of the shared values below. No shared value is a reference, which is
            // why its reader can be given a null node lookup.
            if (field.IsReference || !FieldValues.IsShareable(field.Type))
            {
                plan.PerInstance.Add((field, reader, json));
            }
            else if (reader(json, null, out var value, out var error))
            {
                plan.Values.Add((field, value));
            }
            else
            {
                Log.Error($"content: {owner.File}: node \"{where.Where}\": {desc.Type}.{name}: {error}; field skipped");
            }
        }

        return plan;
    }

    private void ReadPerInstanceValues()
    {
        foreach (var r in _perInstance)
        {
            var scope = r.Scope;
            if (r.Reader(r.Json, path => scope.Find(path), out var value, out var error))
            {
                Set(r.Target, r.Field, value, r.Owner, r.Where, r.Desc);
            }
            else
            {
                Log.Error($"content: {r.Owner.File}: node \"{r.Where.Where}\": {r.Desc.Type}.{r.Field.Name}: {error}; field skipped");
            }
        }

        // Without this, another Build on the same builder would set these values again on the
        // earlier tree.
        _perInstance.Clear();
    }

    private static void Set(Component target, FieldBinding field, object? value, Template owner, TemplateNode where, ComponentSpec desc)
    {
        try
        {
            field.Set(target, value);
        }
        catch (Exception ex)
        {
            // Reflection wraps an exception thrown by a setter; unwrapping it puts the setter's
            // own message in the log.
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } e } ? e : ex;
            Log.Error($"content: {owner.File}: node \"{where.Where}\": {desc.Type}.{field.Name}: setting it failed: {inner.Message}");
        }
    }

    private sealed record PendingValue(
        Component Target,
        FieldBinding Field,
        ValueReader Reader,
        System.Text.Json.JsonElement Json,
        Node Scope,
        Template Owner,
        TemplateNode Where,
        ComponentSpec Desc);
}
