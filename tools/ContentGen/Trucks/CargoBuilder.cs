using System.Numerics;
using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen.Trucks;

/// <summary>
/// One cargo load: items laid out in rows and layers, each an item node with its look, a collider and a rigid body, sitting on the shared bed
/// height. The load's root is put at the body's origin, so positions are body positions.
/// </summary>
public sealed class CargoBuilder
{
    /// <summary>Space left between neighbouring items so that nothing starts out pressed together.</summary>
    public const float Gap = 0.012f;

    private readonly CargoRow _row;
    private readonly float _bedTop;
    private readonly Vector2 _hold;

    /// <param name="hold">Inside width and length of the hold the load rides in.</param>
    public CargoBuilder(CargoRow row, float bedTop, Vector2 hold)
    {
        _row = row;
        _bedTop = bedTop;
        _hold = hold;
    }

    /// <summary>Height of the stack above the bed.</summary>
    public float StackHeight => (_row.Layers * _row.Height) + ((_row.Layers - 1) * Gap);

    /// <summary>Footprint on the bed: across the road, along it.</summary>
    public Vector2 Footprint
    {
        get
        {
            bool pipe = _row.Shape == "Pipe";
            float across = (_row.Across * (pipe ? _row.Length : _row.Width)) + ((_row.Across - 1) * Gap);
            float along = (_row.Along * (pipe ? _row.Width : _row.Length)) + ((_row.Along - 1) * Gap);
            return new Vector2(across, along);
        }
    }

    public int Count => Places().Count();

    public TNode Build()
    {
        var root = new TNode(_row.File);
        int i = 0;
        foreach (var place in Places())
        {
            root.Add(Item($"{_row.Type}{i++}", place));
        }

        return root;
    }

    /// <summary>Item centres, bottom layer first, rows across the road, then along it.</summary>
    private IEnumerable<Vector3> Places()
    {
        bool pipe = _row.Shape == "Pipe";
        float stepAcross = (pipe ? _row.Length : _row.Width) + Gap;
        float stepAlong = (pipe ? _row.Width : _row.Length) + Gap;
        for (int layer = 0; layer < _row.Layers; layer++)
        {
            float y = _bedTop + (_row.Height * 0.5f) + (layer * (_row.Height + Gap));
            for (int a = 0; a < _row.Along; a++)
            {
                for (int c = 0; c < _row.Across; c++)
                {
                    yield return new Vector3((c - ((_row.Across - 1) * 0.5f)) * stepAcross, y, (a - ((_row.Along - 1) * 0.5f)) * stepAlong);
                }
            }
        }
    }

    private TNode Item(string name, Vector3 at)
    {
        var item = new TNode(name).At(at);
        float r = _row.Width * 0.5f;
        switch (_row.Shape)
        {
            // Round items collide as square prisms: a stack of them stays put in a fast bend, as chained
            // logs do, where round colliders would roll out of their rows and climb the walls.
            case "Log":
                // Lying along the road: the cylinder's axis turned from up to forward.
                item.Turn(90, 0, 0).Cylinder(r, _row.Length, _row.Color, sides: 10);
                item.BoxCollider(new Vector3(_row.Width, _row.Length, _row.Width));
                item.Add(new TNode("Ends").Cylinder(r * 0.82f, _row.Length + 0.02f, _row.Accent, sides: 10));
                break;
            case "Pipe":
                item.Turn(0, 0, 90).Cylinder(r, _row.Length, _row.Color, sides: 18);
                item.BoxCollider(new Vector3(_row.Width, _row.Length, _row.Width));
                item.Add(new TNode("Bore").Cylinder(r * 0.74f, _row.Length + 0.02f, _row.Accent, sides: 18));
                break;
            default:
                var size = new Vector3(_row.Width, _row.Height, _row.Length);
                item.Box(size, _row.Color);
                item.BoxCollider(size);
                Details(item, size);
                break;
        }

        return item.With("RigidBody", ("Mass", _row.Mass));
    }

    /// <summary>What tells a plank bundle from a crate from a carton from a beam.</summary>
    private void Details(TNode item, Vector3 size)
    {
        const float Skin = 0.02f;
        switch (_row.Shape)
        {
            case "Plank":
                for (int i = 0; i < 3; i++)
                {
                    float y = ((i + 1) * size.Y / 4f) - (size.Y * 0.5f);
                    item.BoxPart($"Seam{i}", new Vector3(0, y, 0), new Vector3(size.X + Skin, 0.015f, size.Z + Skin), _row.Accent);
                }

                foreach (var z in (ReadOnlySpan<float>)[-size.Z / 3f, size.Z / 3f])
                {
                    item.BoxPart(z < 0 ? "StrapBack" : "StrapFront", new Vector3(0, 0, z), new Vector3(size.X + (2 * Skin), size.Y + (2 * Skin), 0.06f), "#3A3A3A");
                }

                break;
            case "Crate":
                foreach (var y in (ReadOnlySpan<float>)[-size.Y * 0.32f, size.Y * 0.32f])
                {
                    item.BoxPart(y < 0 ? "BandLow" : "BandHigh", new Vector3(0, y, 0), new Vector3(size.X + Skin, 0.1f, size.Z + Skin), _row.Accent);
                }

                foreach (var x in (ReadOnlySpan<float>)[-size.X * 0.5f, size.X * 0.5f])
                {
                    foreach (var z in (ReadOnlySpan<float>)[-size.Z * 0.5f, size.Z * 0.5f])
                    {
                        item.BoxPart($"Corner{(x < 0 ? "L" : "R")}{(z < 0 ? "B" : "F")}", new Vector3(x, 0, z), new Vector3(0.1f, size.Y + Skin, 0.1f), _row.Accent);
                    }
                }

                break;
            case "Carton":
                item.BoxPart("Tape", new Vector3(0, size.Y * 0.5f, 0), new Vector3(size.X * 0.2f, Skin, size.Z + Skin), _row.Accent);
                item.BoxPart("Label", new Vector3((size.X * 0.5f) + 0.005f, size.Y * 0.1f, size.Z * 0.2f), new Vector3(Skin, size.Y * 0.35f, size.Z * 0.3f), "#F4F4F0");
                break;
            case "Beam":
                foreach (var z in (ReadOnlySpan<float>)[-size.Z * 0.5f, size.Z * 0.5f])
                {
                    item.BoxPart(z < 0 ? "EndBack" : "EndFront", new Vector3(0, 0, z), new Vector3(size.X - 0.04f, size.Y - 0.04f, Skin * 2f), _row.Accent);
                }

                break;
        }
    }
}
