/*
 * Supplies the component types that templates in the content tests name in their "type" entries.
 * Probe and AllKinds write a summary of their fields when they wake, which lets a test see what
 * had been set by then. The remaining types have a throwing setter, are abstract, or do not derive
 * from Component.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Content;

/// <summary>
/// The values skip 2 and 3, so a number read as a position gives a different result from one read
/// as a declared value.
/// </summary>
public enum Cargo
{
    Woodlog = 0,
    CementPipe = 1,
    Carton = 4,
}

/// <summary>Records what it saw when it woke.</summary>
public sealed class Probe : Component
{
    public string Label = "";

    public Node? Target;

    public string? SeenAtAwake { get; private set; }

    public int Awakes { get; private set; }

    protected override void Awake()
    {
        Awakes++;
        // A null Target leaves the middle part empty, as in "spark||True". The text is fixed at
        // wake time, so later field changes do not alter it.
        SeenAtAwake = $"{Label}|{Target?.Name}|{Node.World != null}";
    }
}

/// <summary>One member of every kind a template can author.</summary>
public sealed class AllKinds : Component
{
    public bool Flag;
    public int Count;
    public long Big;
    public float Size;
    public double Ratio;
    /// <summary>
    /// Starts as "unset" instead of null, so an untouched field can be told from one written as
    /// null.
    /// </summary>
    public string? Text = "unset";
    public Cargo ByName;
    public Cargo ByNumber;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn;
    public int[]? Ints;
    public List<string>? Words;
    public Vector3[]? Points;
    public List<Cargo>? Cargos;
    public Node? Target;
    public Probe? TargetProbe;
    public Node[]? Wheels;
    public List<Probe>? Probes;
    public readonly int Fixed = 7;
    public Dictionary<string, int>? Unsupported;

    public float Speed { get; set; }

    /// <summary>
    /// Computed from Speed and has no setter: a Speed of 12.5 gives 25.
    /// </summary>
    public float ReadOnlyView => Speed * 2;

    public string? SeenAtAwake { get; private set; }

    protected override void Awake() => SeenAtAwake = $"{Count}|{Size}|{ByName}|{Target?.Name}|{TargetProbe?.Label}";
}

public sealed class Thrower : Component
{
    public int Kept;

    public int Touchy
    {
        get => 0;
        set => throw new ArgumentOutOfRangeException(nameof(value), "touchy refuses every value");
    }
}

public abstract class AbstractPart : Component
{
}

public sealed class NotAComponent
{
}
