using System.Collections;
using System.Numerics;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Game;

/// <summary>
/// One part of the truck's train (the head or a body), riding the road on its own follower.
/// The follower's node carries the part's rigid body, kinematic while the part rides the road.
/// </summary>
public abstract class TruckPart : Component
{
    public const string DropSmokeKey = "DropSmoke";
    public const float DropHeight = 15f;
    public const float DropSeconds = 0.7f;

    /// <summary>Degrees the wheels turn per frame for each unit of speed.</summary>
    public const float WheelDegreesPerSpeed = 4f;

    /// <summary>Roll added each frame of a turnover: a quarter turn over its one second at 60 fps.</summary>
    public const float TurnOverRollPerFrame = 90f / 60f;

    public const float TurnOverSeconds = 1f;

    /// <summary>Seconds a pooled effect shows before it goes back to its pool.</summary>
    public const float EffectSeconds = 5f;

    /// <summary>The follower that moves this part along the road; set in the part's template.</summary>
    public SplineFollower? Waggon;

    /// <summary>Length of the part along the road, in world units; set in the template.</summary>
    public float Size = 4f;

    protected Node[] _leftWheelArr = [];
    protected Node[] _rightWheelArr = [];
    protected RigidBody? _rigidbody;
    protected AnimationPlayer? _animator;

    public TruckType Type { get; protected set; }

    /// <summary>Absolute road position of the part.</summary>
    public float Position
    {
        get => Waggon?.AbsolutePosition ?? 0f;
        set
        {
            if (Waggon?.Spline != null && Waggon.AbsolutePosition != value)
            {
                Waggon.AbsolutePosition = value;
            }
        }
    }

    /// <summary>
    /// Set by the truck before a drop-in and cleared on landing; a body waits for it before it
    /// loads, since a bed falling faster than gravity would throw its load off.
    /// </summary>
    public bool IsDropping { get; internal set; }

    /// <summary>Degrees the part has rolled in the turnover under way (0 otherwise).</summary>
    public float TurnOverRoll { get; private set; }

    /// <summary>Playback speed of the part's animation player.</summary>
    public float AniSpeed
    {
        get => _animator?.Speed ?? 0f;
        set
        {
            if (_animator != null)
            {
                _animator.Speed = value;
            }
        }
    }

    /// <summary>Finds the wheels and the rigid body; the kinds call it from their Init.</summary>
    public void InitInTruckPart()
    {
        if (Waggon == null)
        {
            Waggon = Node.GetComponent<SplineFollower>();
            if (Waggon == null)
            {
                Log.Error("卡车部件没有道路跟随器：" + Node.Path);
            }
        }

        _leftWheelArr = Node.Find("Go/Wheels/Left")?.Children.ToArray() ?? [];
        _rightWheelArr = Node.Find("Go/Wheels/Right")?.Children.ToArray() ?? [];
        _rigidbody = Waggon?.Node.GetComponent<RigidBody>();
    }

    /// <summary>Puts the part back on a road, upright and carried by its follower.</summary>
    public virtual void MyReset(RoadSpline? spline)
    {
        // A drop-in or a turnover of the previous run must not finish on the new road.
        World?.Tweens.Kill(Node);
        if (Waggon != null && Waggon.Node != Node)
        {
            World?.Tweens.Kill(Waggon.Node);
        }

        TurnOverRoll = 0f;
        if (_rigidbody != null)
        {
            _rigidbody.IsKinematic = true;
        }

        Node.Rotation = Quaternion.Identity;
        if (Waggon != null)
        {
            Waggon.Follow = true;
            Waggon.Speed = 0f;
            if (spline != null)
            {
                Waggon.Attach(spline);
            }
        }
    }

    /// <summary>Turns the wheels by this frame's speed; the right wheels are mirrored.</summary>
    public void WheelRot(float speed)
    {
        if (speed == 0f)
        {
            return;
        }

        float angle = WheelDegreesPerSpeed * speed * MathUtil.Deg2Rad;
        TurnAboutOwnX(_leftWheelArr, angle);
        TurnAboutOwnX(_rightWheelArr, -angle);
    }

    /// <summary>
    /// Slides on while slowing to a stop, rolls onto its side over one second, then lets the
    /// physics take the part and reports the fail (only the first part's report counts).
    /// </summary>
    public void OnTurnOver(float speed, bool isTurnLeft)
    {
        var follower = Waggon;
        if (follower == null || World == null)
        {
            return;
        }

        var node = follower.Node;
        float unitSpeed = MathF.Abs(speed) / 60f;
        float unitRot = isTurnLeft ? TurnOverRollPerFrame : -TurnOverRollPerFrame;
        World.Tweens.Kill(node);
        TurnOverRoll = 0f;

        // The follower rewrites the node's rotation only in frames it moves it; in the others the
        // node still holds the last roll, which must not be added to again.
        var upright = node.LocalRotation;
        var lastSet = upright;
        float timer = 0f;
        World.Tweens.To(() => timer, v => timer = v, 1f, TurnOverSeconds)
            .SetTarget(node)
            .OnUpdate(() =>
            {
                if (follower.Speed > 0f)
                {
                    follower.Speed = MathF.Max(0f, follower.Speed - unitSpeed);
                }

                if (node.LocalRotation != lastSet)
                {
                    upright = node.LocalRotation;
                }

                TurnOverRoll += unitRot;
                node.LocalRotation = upright * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, TurnOverRoll * MathUtil.Deg2Rad);
                lastSet = node.LocalRotation;
            })
            .OnComplete(() =>
            {
                if (_rigidbody != null)
                {
                    _rigidbody.IsKinematic = false;
                }

                follower.Speed = 0f;
                follower.Detach();
                GameMgr.Instance.ResultFail();
            });
    }

    public void PlayAni(TruckAni aniType)
    {
        AniSpeed = 1f;
        _animator?.Play(aniType == TruckAni.Stand ? "Stand" : "Drop");
    }

    /// <summary>Drops in from above: the follower waits until the part has landed.</summary>
    public void Appear()
    {
        if (World == null)
        {
            return;
        }

        IsDropping = true;
        if (Waggon != null)
        {
            Waggon.Follow = false;
        }

        var landing = Node.Position;
        Node.Position = landing + new Vector3(0f, DropHeight, 0f);
        Node.TweenMove(World.Tweens, landing, DropSeconds)
            .SetEase(Ease.InSine)
            .OnComplete(() =>
            {
                IsDropping = false;
                PlayAni(TruckAni.Drop);
                if (Waggon != null)
                {
                    Waggon.Follow = true;
                }

                ShowDropSmoke();
            });
    }

    /// <summary>A puff of smoke on each side where the part lands.</summary>
    public void ShowDropSmoke()
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var smoke = TakeEffect(DropSmokeKey, Paths.DropSmoke);
            if (smoke == null)
            {
                continue;
            }

            smoke.SetParent(Node);
            smoke.LocalPosition = new Vector3(side, 0f, 0f);
            ReturnEffectLater(DropSmokeKey, smoke);
        }
    }

    private static void TurnAboutOwnX(Node[] wheels, float radians)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
        foreach (var wheel in wheels)
        {
            wheel.LocalRotation *= turn;
        }
    }

    /// <summary>An effect from the pool under <paramref name="key"/>, made from its template when the pool has none.</summary>
    internal static Node? TakeEffect(string key, string path) =>
        PoolMgr.Instance.GetItem(key, () => LoadMgr.Instance.LoadPrefab(path, null));

    /// <summary>Gives the effect back to the pool after its 5 seconds, if it still exists.</summary>
    internal static void ReturnEffectLater(string key, Node effect) =>
        CoroutineMgr.Instance.ExcuteOnce(ReturnAfter(key, effect));

    private static IEnumerator ReturnAfter(string key, Node effect)
    {
        yield return new WaitForSeconds(EffectSeconds);
        if (!effect.IsDestroyed)
        {
            PoolMgr.Instance.PushItem(key, effect);
        }
    }
}
