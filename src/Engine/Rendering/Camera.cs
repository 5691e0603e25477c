using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

/// <summary>A point projected to the screen: pixels from the top-left corner, and the distance in front of the camera.</summary>
public readonly record struct ScreenPoint(Vector2 Position, float Depth)
{
    /// <summary>False for points behind the camera (or in its plane): <see cref="Position"/> then means nothing.</summary>
    public bool InFront => Depth > 0f;

    public bool IsInside(int screenWidth, int screenHeight) =>
        InFront && Position.X >= 0 && Position.Y >= 0 && Position.X <= screenWidth && Position.Y <= screenHeight;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A perspective camera looking along its node's forward (+Z) with its up (+Y) up and its
/// right (+X) to the right of the screen.
/// <para>
/// Matrices follow System.Numerics (row vectors: clip = world × View × Projection) and
/// the GL clip convention (after the divide x, y and z run −1..1, y up). View space looks
/// down −Z. Because the world has +X to the right when looking along +Z, the view matrix
/// mirrors Z: triangles that face the camera appear clockwise on screen.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private RenderRegistry? _registry;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Checked(value, _fieldOfView, 1f, 179f, nameof(FieldOfView));
    }

    public float Near
    {
        get => _near;
        set => _near = Checked(value, _near, 0.001f, MathF.Max(0.001f, _far * 0.999f), nameof(Near));
    }

    public float Far
    {
        get => _far;
        set => _far = Checked(value, _far, _near * 1.001f, 1e7f, nameof(Far));
    }

    /// <summary>The camera the game films its world with (one per world; the first live one wins).</summary>
    public bool IsMain { get; set; }

    /// <summary>Layers drawn (bit n for layer n); all by default.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    /// <summary>Width over height; null: taken from the screen.</summary>
    public float? AspectOverride { get; set; }

    /// <summary>The world's main camera, or null when no live camera is marked main.</summary>
    public static Camera? Main(World world)
    {
        foreach (var c in RenderRegistry.For(world).Cameras)
        {
            if (c.IsMain)
            {
                return c;
            }
        }

        return null;
    }

    public bool Sees(int layer) => (uint)layer < 32 && (CullingMask & (1u << layer)) != 0;

    public float Aspect(int screenWidth, int screenHeight) =>
        AspectOverride is > 0f and var a ? a : Math.Max(1, screenWidth) / (float)Math.Max(1, screenHeight);

    /// <summary>World to view space (scale of the camera's node ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (_far + _near) / (_near - _far), -1,
            0, 0, 2f * _far * _near / (_near - _far), 0);
    }

    public Matrix4x4 ViewProjection(int screenWidth, int screenHeight) =>
        ViewMatrix * ProjectionMatrix(Aspect(screenWidth, screenHeight));

    /// <summary>Where a world point lands on a screen of the given size (pixels, top-left origin).</summary>
    public ScreenPoint WorldToScreen(Vector3 world, int screenWidth, int screenHeight) =>
        Project(world, ViewProjection(screenWidth, screenHeight), screenWidth, screenHeight);

    /// <summary>The same with a view-projection worked out once for many points.</summary>
    public static ScreenPoint Project(Vector3 world, in Matrix4x4 viewProjection, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-7f ? (clip.W < 0f ? -1e-7f : 1e-7f) : clip.W;
        float x = clip.X / w, y = clip.Y / w;
        return new ScreenPoint(
            new Vector2((x + 1f) * 0.5f * Math.Max(1, screenWidth), (1f - y) * 0.5f * Math.Max(1, screenHeight)),
            clip.W);
    }

    /// <summary>The ray from the camera through a screen pixel (top-left origin), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        Matrix4x4.Invert(ViewProjection(screenWidth, screenHeight), out var inverse);
        float x = (2f * screen.X / Math.Max(1, screenWidth)) - 1f;
        float y = 1f - (2f * screen.Y / Math.Max(1, screenHeight));
        var near = Unproject(new Vector4(x, y, -1f, 1f), inverse);
        var far = Unproject(new Vector4(x, y, 1f, 1f), inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Frustum GetFrustum(int screenWidth, int screenHeight) => Frustum.FromMatrix(ViewProjection(screenWidth, screenHeight));

    protected override void OnEnable()
    {
        _registry = RenderRegistry.For(World!);
        _registry.Cameras.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Cameras.Remove(this);
        _registry = null;
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private float Checked(float value, float current, float min, float max, string what)
    {
        if (float.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }

        var used = Math.Clamp(float.IsNaN(value) ? current : value, min, max);
        Log.Warning($"camera {Node?.Path}: {what} {value} is out of range, using {used}");
        return used;
    }
}
