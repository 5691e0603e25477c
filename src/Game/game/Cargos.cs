using System.Collections;
using System.Numerics;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Game;

/// <summary>
/// One body's load: the items still on board, their share of the original load, and the
/// unloading onto the platform, which reports the win.
/// <para>
/// The items are simulated rigid bodies on the body's kinematic bed, but the truck's moves
/// (a release of the throttle brakes hundreds of units per second², a bend pulls five times gravity)
/// are far beyond what friction could hold. So before every physics step the load takes on the
/// change in the bed's motion, as if it were strapped in: it feels gravity, contacts and knocks,
/// not the driving. Only pulling it down is limited: a bed that drops away or stops rising more
/// sharply than <see cref="MaxDrop"/> throws its load up, into the body's "Ceiling".
/// </para>
/// </summary>
public sealed partial class Cargos : Component
{
    /// <summary>
    /// The sharpest downward pull (units per second², on top of gravity) the load follows. The
    /// drop-in of a new truck pulls up to 75, a hill crest taken at full speed a few tens; a jolt
    /// of the bed (up fast, then stopped) pulls hundreds or thousands.
    /// </summary>
    public const float MaxDrop = 80f;

    /// <summary>How far below its lowest starting height an item must drop to count as fallen off.</summary>
    public const float FallDepth = 0.5f;

    public CargoType Type;

    private readonly List<Node> _cargoList = new();
    private int _startCargoNum;
    private int _endCargoNum;
    private bool _isUnloading;
    private float _floorY;

    private RigidBody? _bed;
    private PhysicsWorld? _physics;
    private bool _isRiding;

    // The items' Cargo components, in step with the list of items.
    private readonly List<Cargo?> _cargoItems = new();

    /// <summary>The items still on board, in child order.</summary>
    public IReadOnlyList<Node> CargoList => _cargoList;

    public int StartCargoNum => _startCargoNum;

    public int EndCargoNum => _endCargoNum;

    public bool IsUnloading => _isUnloading;

    public void Init(CargoType cargoType)
    {
        Type = cargoType;
        GetCargos();
    }

    public void GetCargos()
    {
        Unpark();
        _cargoList.Clear();
        _cargoItems.Clear();
        _floorY = float.PositiveInfinity;
        foreach (var child in Node.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            if (child.GetComponent<RigidBody>() == null)
            {
                Log.Error($"货物没有刚体：{child.Path}");
                child.AddComponent<RigidBody>();
            }

            var cargo = child.GetComponent<Cargo>() ?? child.AddComponent<Cargo>();
            cargo.Init(this);
            _cargoList.Add(child);
            _cargoItems.Add(cargo);
            _floorY = MathF.Min(_floorY, Node.InverseTransformPoint(child.Position).Y - FallDepth);
        }

        _startCargoNum = _cargoList.Count;
        _isRiding = false;
        _parked = false;
        _calmSeconds = 0f;
        if (_startCargoNum == 0)
        {
            Log.Error($"货物模板里没有货物：{Node.Path}");
        }
    }

    /// <summary>Drops the last entry that is <paramref name="cargo"/>.</summary>
    public void RemoveCargo(Node cargo)
    {
        int i = _cargoList.LastIndexOf(cargo);
        if (i >= 0)
        {
            _cargoList.RemoveAt(i);
            _cargoItems.RemoveAt(i);

            // What knocked it off may have shaken the rest.
            _disturbed = true;
        }
    }

    /// <summary>Share of the load still on board; a load that never had an item delivered nothing.</summary>
    public float GetRemainCargoRate()
    {
        _endCargoNum = _cargoList.Count;
        return _startCargoNum > 0 ? (float)_endCargoNum / _startCargoNum : 0f;
    }

    public void UnloadCargos(Node? platform)
    {
        if (_isUnloading)
        {
            return;
        }

        _isUnloading = true;
        Unpark();
        CoroutineMgr.Instance.ExcuteOnce(UnloadCargosCorotine(platform));
    }

    public IEnumerator UnloadCargosCorotine(Node? platform)
    {
        _isUnloading = true;
        float pause = GetWaitForSeconds(AppData.Instance.truckInfo.cargoType);
        if (platform == null)
        {
            // The run is won all the same: a level without a platform must not hold the player.
            Log.Error("没有卸货平台，货物留在车上");
            GameMgr.Instance.ResultWin();
            yield break;
        }

        // Nothing leaves the list while unloading, but a copy keeps the count honest regardless.
        var items = _cargoList.ToArray();
        if (items.Length == 0)
        {
            GameMgr.Instance.ResultWin();
            yield break;
        }

        for (int i = 0; i < items.Length; i++)
        {
            if (IsDestroyed || platform.IsDestroyed)
            {
                // The level was left while unloading: nothing to report any more.
                yield break;
            }

            FlyToPlatform(items[i], UnloadTarget(platform, NextRandom(-3f, 3f), NextRandom(-3f, 7f)));
            if (i == items.Length - 1)
            {
                GameMgr.Instance.ResultWin();
            }

            yield return new WaitForSeconds(pause);
        }
    }

    /// <summary>Seconds between two items leaving the truck.</summary>
    public static float GetWaitForSeconds(CargoType cargoType) => cargoType switch
    {
        CargoType.Woodlog => 0.1f,
        CargoType.CementPipe => 0.1f,
        CargoType.Wood => 0.2f,
        CargoType.WoodenBox => 0.1f,
        CargoType.Carton => 0.2f,
        CargoType.Timber => 0.05f,
        _ => 0f,
    };

    /// <summary>Where an item flies to before its final drop: around the platform, 2 above it.</summary>
    public static Vector3 UnloadTarget(Node platform, float along, float across) =>
        platform.Position + (platform.Forward * along) + (platform.Up * 2f) + (platform.Right * across);

    private void FlyToPlatform(Node item, Vector3 target)
    {
        if (item.IsDestroyed)
        {
            return;
        }

        var body = item.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = true;
        }

        var tweens = World!.Tweens;
        tweens.Sequence()
            .Append(item.TweenMove(tweens, target, 1f))
            .Append(item.TweenMove(tweens, target - new Vector3(0f, 2f, 0f), 1f))
            .SetTarget(item)
            .OnComplete(() =>
            {
                if (body != null && !body.IsDestroyed)
                {
                    body.IsKinematic = false;
                }
            });
    }

    protected override void OnEnable()
    {
        _bed = Node.Parent?.GetComponentInParent<RigidBody>();
        _physics = PhysicsWorld.For(World!);
        _physics.Stepping += OnPhysicsStepping;
        _physics.Syncing += OnPhysicsSyncing;
        _isRiding = false;
    }

    protected override void OnDisable()
    {
        Unpark();
        if (_physics != null)
        {
            _physics.Stepping -= OnPhysicsStepping;
            _physics.Syncing -= OnPhysicsSyncing;
            _physics = null;
        }
    }

    /// <summary>
    /// Items that slid off the bed are lost too, or they would be flown in from the road behind. A parked
    /// item keeps its place on the bed, so it cannot have.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_isUnloading)
        {
            return;
        }

        for (int i = _cargoList.Count - 1; i >= 0; i--)
        {
            var item = _cargoList[i];
            if (item.IsDestroyed)
            {
                _cargoList.RemoveAt(i);
                _cargoItems.RemoveAt(i);
            }
            else if (_cargoItems[i] is not { IsParked: true } && Node.InverseTransformPoint(item.Position).Y < _floorY)
            {
                item.GetComponent<Cargo>()?.Lose(knockedOff: false);
            }
        }
    }

    /// <summary>Runs once the bed has its velocity for the coming steps: the load moves on with it.</summary>
    private void OnPhysicsStepping(float span)
    {
        var bed = _bed;
        if (_isUnloading || bed == null || bed.IsDestroyed || !bed.IsKinematic || bed.Physics == null)
        {
            Unpark(jump: false);
            _isRiding = false;
            return;
        }

        var up = Vector3.Transform(Vector3.UnitY, bed.Rotation);
        var move = new BedMove(bed.Position, up, bed.Velocity, bed.AngularVelocity, span, MaxDrop, Settle: !_isRiding);
        if (_parked && IsDisturbed(move))
        {
            Unpark(jump: false);
        }

        bool calm = !move.Settle && up.Y >= MaxParkTiltCos;
        foreach (var cargo in _cargoItems)
        {
            if (cargo == null)
            {
                continue;
            }

            calm &= _parked || cargo.IsAtRest(RestSpeed, RestSpin);
            cargo.FollowBed(move);
        }

        _isRiding = true;
        _calmSeconds = calm ? _calmSeconds + span : 0f;
        if (!_parked && _calmSeconds >= ParkAfterSeconds && _cargoList.Count > 0)
        {
            Park();
        }
    }

    private float NextRandom(float min, float max)
    {
        var random = Host.Random;
        return min + (random.NextSingle() * (max - min));
    }
}

/// <summary>
/// The bed's motion for the coming physics steps of <see cref="Span"/> seconds. With
/// <see cref="Settle"/> the items are put at rest on it (a new load, or a bed taken up again).
/// </summary>
internal readonly record struct BedMove(
    Vector3 Origin,
    Vector3 Up,
    Vector3 Velocity,
    Vector3 Spin,
    float Span,
    float MaxDrop,
    bool Settle);
