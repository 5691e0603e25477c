using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game;

/// <summary>
/// On the main camera: glides towards <see cref="MoveTo"/> and turns towards <see cref="LookAt"/>,
/// both smoothed by a critically damped spring, late in every frame after the truck has moved.
/// </summary>
public sealed class ChaseCamera : Component
{
    public const float DefaultChaseTime = 0.3f;
    public const float PlatformChaseTime = 2f;

    /// <summary>What the camera looks at; null: it does not turn.</summary>
    public Node? LookAt;

    /// <summary>Where the camera moves to; null: it does not move.</summary>
    public Node? MoveTo;

    /// <summary>Smoothing time in seconds.</summary>
    public float ChaseTime = DefaultChaseTime;

    /// <summary>Smoothing velocity of the camera position.</summary>
    public Vector3 mVelocity;

    /// <summary>Smoothing velocity of the look-at point.</summary>
    public Vector3 mLookAtVecocity;

    /// <summary>Where the camera looks, in the axes of <see cref="LookAt"/> (a long train is looked at behind its head).</summary>
    public Vector3 LookOffset;

    private bool _isLookPlatform;
    private Vector3 _lookAtPos;

    /// <summary>The look-at point is smoothed too (platform view).</summary>
    public bool IsLookPlatform => _isLookPlatform;

    /// <summary>The smoothed look-at point of the platform view.</summary>
    public Vector3 LookAtPos => _lookAtPos;

    /// <summary>
    /// Critically damped smoothing (Game Programming Gems 4): ω = 2 / smoothTime, x = ω·dt,
    /// decay 1 / (1 + x + 0.48x² + 0.235x³). The velocity is carried between calls; no speed limit.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, float.IsFinite(smoothTime) ? smoothTime : DefaultChaseTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        return target + ((change + temp) * decay);
    }

    public void MyReset()
    {
        _isLookPlatform = false;
        ChaseTime = DefaultChaseTime;

        // The camera is about to be put somewhere new; motion left from the last run would jerk it.
        mVelocity = Vector3.Zero;
        mLookAtVecocity = Vector3.Zero;
    }

    public void FollowTruck(Node? moveTo, Node? lookAt)
    {
        LookAt = lookAt;
        MoveTo = moveTo;
    }

    /// <summary>Swings the view from what it looks at now over to the platform and glides to its camera point.</summary>
    public void SmoothLookAtPlatform(Node platform)
    {
        _lookAtPos = Live(LookAt) is { } look ? look.TransformPoint(LookOffset) : Node.Position + Node.Forward;
        _isLookPlatform = true;
        LookAt = platform;
        MoveTo = platform.FindChild("CameraPos");
        if (MoveTo == null)
        {
            Log.Error("卸货平台缺少 CameraPos：" + platform.Name);
        }

        ChaseTime = PlatformChaseTime;
    }

    protected override void LateUpdate()
    {
        float dt = World?.Time.DeltaTime ?? 0f;
        if (Live(MoveTo) is { } moveTo)
        {
            Node.Position = SmoothDamp(Node.Position, moveTo.Position, ref mVelocity, ChaseTime, dt);
        }

        if (Live(LookAt) is { } lookAt)
        {
            if (_isLookPlatform)
            {
                _lookAtPos = SmoothDamp(_lookAtPos, lookAt.Position, ref mLookAtVecocity, ChaseTime, dt);
                Node.LookAt(_lookAtPos, Vector3.UnitY);
            }
            else
            {
                Node.LookAt(lookAt.TransformPoint(LookOffset), Vector3.UnitY);
            }
        }
    }

    private static Node? Live(Node? node) => node is { IsDestroyed: false } ? node : null;
}
