/*
 * Extension methods that attach shape and collider components to a TNode through With. Box,
 * Cylinder, Wheel and BoxCollider return the node they were given, so calls chain on it; BoxPart
 * and CylinderPart create a child and return that child, so later calls in the chain apply to the
 * part. Optional fields are added in a fixed order, which keeps the written JSON stable.
 */
using System.Numerics;

namespace HaulRoad.ContentGen.Output;

/// <summary>The procedural shape components, written with only the fields that differ from their defaults.</summary>
public static class Shapes
{
    public static TNode Box(this TNode node, Vector3 size, string color, Vector3 center = default, bool solid = false)
    {
        var fields = new List<(string, object?)> { ("Size", V.Of(size)) };
        if (center != Vector3.Zero)
        {
            fields.Add(("Center", V.Of(center)));
        }

        fields.Add(("Color", color));
        if (solid)
        {
            fields.Add(("Solid", true));
        }

        return node.With("BoxShape", fields.ToArray());
    }

    /// <summary>A box part as its own child node (so that it can be placed and turned).</summary>
    public static TNode BoxPart(this TNode parent, string name, Vector3 position, Vector3 size, string color, Vector3? rotation = null)
    {
        // The child's name must be new under this parent, or Add throws. Without a rotation the
        // child stays at zero, and ToJson then writes none.
        var child = new TNode(name).At(position).Box(size, color);
        if (rotation is { } r)
        {
            child.Turn(r.X, r.Y, r.Z);
        }

        parent.Add(child);
        return child;
    }

    public static TNode Cylinder(this TNode node, float radius, float height, string color, float top = -1f, int sides = 16, Vector3 center = default, bool solid = false)
    {
        var fields = new List<(string, object?)> { ("Radius", radius) };
        // A negative top means "not given" and leaves the field out, while 0 is a real value and
        // is written, giving a top of no radius.
        if (top >= 0f)
        {
            fields.Add(("TopRadius", top));
        }

        fields.Add(("Height", height));
        // This 16 and the parameter's default must change together, or a caller that passes no
        // count would start writing the field.
        if (sides != 16)
        {
            fields.Add(("Sides", sides));
        }

        if (center != Vector3.Zero)
        {
            fields.Add(("Center", V.Of(center)));
        }

        fields.Add(("Color", color));
        if (solid)
        {
            fields.Add(("Solid", true));
        }

        return node.With("CylinderShape", fields.ToArray());
    }

    public static TNode CylinderPart(this TNode parent, string name, Vector3 position, float radius, float height, string color, Vector3? rotation = null, float top = -1f, int sides = 16)
    {
        var child = new TNode(name).At(position).Cylinder(radius, height, color, top, sides);
        if (rotation is { } r)
        {
            child.Turn(r.X, r.Y, r.Z);
        }

        parent.Add(child);
        return child;
    }

    public static TNode Wheel(this TNode node, float radius, float width, string tyre, string rim) =>
        node.With("WheelShape", ("Radius", radius), ("Width", width), ("TyreColor", tyre), ("RimColor", rim));

    public static TNode BoxCollider(this TNode node, Vector3 size, Vector3 center = default, bool trigger = false)
    {
        // Size is written in every case; the trigger flag and centre appear only when set.
        var fields = new List<(string, object?)>();
        if (trigger)
        {
            fields.Add(("IsTrigger", true));
        }

        if (center != Vector3.Zero)
        {
            fields.Add(("Center", V.Of(center)));
        }

        fields.Add(("Size", V.Of(size)));
        return node.With("BoxCollider", fields.ToArray());
    }
}
