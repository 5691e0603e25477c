using System.Numerics;
using Enums;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Game;

/// <summary>
/// The tractor head: the cab's animation, the exhaust, the camera's chase point, the oil gauge's
/// anchor, the splash at water crossings and the upgrade light.
/// </summary>
public sealed class TruckHead : TruckPart, ITriggerListener
{
    public const string UpLightKey = "TruckUpLight";
    public const string WaterTag = "Water";

    /// <summary>Where the chase point sits in the head's own axes: behind, above and left of the cab.</summary>
    public static readonly Vector3 ChaseOffset = new(-5f, 10f, -15f);

    public static readonly Vector3 UpLightOffset = new(0f, 1.5f, -0.5f);

    /// <summary>Train length behind the head's middle that <see cref="ChaseOffset"/> frames: one short trailer.</summary>
    public const float FramedLength = 8f;

    /// <summary>How far the chase point moves per unit of train beyond <see cref="FramedLength"/>: back, up and a little aside.</summary>
    public static readonly Vector3 ChasePerLength = new(-0.12f, 0.6f, -1.3f);

    /// <summary>How far behind the head the camera looks per unit of train beyond <see cref="FramedLength"/>.</summary>
    public const float LookBackPerLength = 0.5f;

    /// <summary>Seconds the framing takes to follow a longer or shorter train.</summary>
    public const float FramingSeconds = 0.8f;

    /// <summary>Particles the exhaust loses per frame while it fades: 80 frames from full.</summary>
    public const int SmokeFadePerFrame = 5;

    /// <summary>The point the camera chases.</summary>
    public Node? ChaseTarget;

    /// <summary>Where the in-game oil gauge hangs.</summary>
    public Node? OilPos;

    /// <summary>The exhaust is fading out.</summary>
    public bool _isSmokeStop;

    private Vector3 _chaseOffset = ChaseOffset;
    private Vector3 _chaseVelocity;
    private float _lookBack;
    private float _lookBackTarget;
    private Vector3 _lookVelocityVec;
    private Vector3 _chaseOffsetTarget = ChaseOffset;

    private ParticleSystem[] _smokeArr = [];
    private int _maxPartical = 400;

    public IReadOnlyList<ParticleSystem> Smokes => _smokeArr;

    /// <summary>Where the chase point settles in the world once the framing has followed the train.</summary>
    public Vector3 FramedChasePoint => Node.TransformPoint(_chaseOffsetTarget);

    /// <summary>The chase point's offset now (it glides to the train's framing).</summary>
    public Vector3 CurrentChaseOffset => _chaseOffset;

    /// <summary>The chase point and the distance behind the head to look at, for a train this long behind the head's middle.</summary>
    public static (Vector3 Chase, float LookBack) Framing(float trainLength)
    {
        float extra = float.IsFinite(trainLength) ? MathF.Max(0f, trainLength - FramedLength) : 0f;
        return (ChaseOffset + (ChasePerLength * extra), LookBackPerLength * extra);
    }

    /// <summary>
    /// Frames a train of this length; at once when the camera is being set anew, else gliding,
    /// so a trailer added to a kept truck pulls the camera back smoothly.
    /// </summary>
    public void FrameTrain(float trainLength, bool atOnce)
    {
        (_chaseOffsetTarget, _lookBackTarget) = Framing(trainLength);
        if (atOnce)
        {
            _chaseOffset = _chaseOffsetTarget;
            _lookBack = _lookBackTarget;
            _chaseVelocity = Vector3.Zero;
            _lookVelocityVec = Vector3.Zero;
        }

        ApplyFraming();
    }

    public void Init(TruckType type)
    {
        InitInTruckPart();
        Type = type;
        _animator = Node.Find("Go")?.GetComponent<AnimationPlayer>();
    }

    public override void MyReset(RoadSpline? spline)
    {
        base.MyReset(spline);
        if (ChaseTarget != null)
        {
            ChaseTarget.LocalPosition = _chaseOffset;
            if (Waggon != null)
            {
                CameraMgr.Instance.FollowTruck(Waggon.Node, ChaseTarget);
            }
        }

        ApplyFraming();

        StopSmokesAtAll();

        // The cab stands still until the engine starts.
        AniSpeed = 0f;
    }

    public void PlaySmokes()
    {
        _isSmokeStop = false;
        foreach (var smoke in _smokeArr)
        {
            smoke.MaxParticles = _maxPartical;
            smoke.Play();
        }
    }

    public void StopSmokes() => _isSmokeStop = true;

    /// <summary>Stops emitting at once; particles already out live on.</summary>
    public void StopSmokesAtAll()
    {
        foreach (var smoke in _smokeArr)
        {
            smoke.Stop(clear: false, withChildren: true);
        }
    }

    /// <summary>The light of an upgrade, shown over the cab for a few seconds.</summary>
    public void ShowUpLight()
    {
        var light = TakeEffect(UpLightKey, Paths.TruckUpLight);
        if (light == null)
        {
            return;
        }

        light.SetParent(Node);
        light.LocalPosition = UpLightOffset;
        ReturnEffectLater(UpLightKey, light);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != WaterTag)
        {
            return;
        }

        // The splash belongs to the level and goes with it.
        var level = LevelMgr.Instance.CurLevel;
        if (level == null || level.IsDestroyed)
        {
            Log.Warning("水花没有关卡可以挂载");
            return;
        }

        var splash = LoadMgr.Instance.LoadPrefab(Paths.SplashWater, level.Node);
        if (splash != null)
        {
            splash.Position = Node.Position;
        }
    }

    private void ApplyFraming()
    {
        if (ChaseTarget != null)
        {
            ChaseTarget.LocalPosition = _chaseOffset;
        }

        if (CameraMgr.Instance.ChaseCamera is { } chase && Waggon != null && chase.LookAt == Waggon.Node)
        {
            chase.LookOffset = new Vector3(0f, 0f, -_lookBack);
        }
    }

    protected override void Awake()
    {
        ChaseTarget ??= Node.Find("ChaseTarget");
        OilPos ??= Node.Find("OilPos");
        var smoke = Node.Find("Smoke");
        if (smoke != null)
        {
            _smokeArr = smoke.Children
                .Take(2)
                .Select(c => c.GetComponent<ParticleSystem>())
                .OfType<ParticleSystem>()
                .ToArray();
        }

        if (ChaseTarget == null)
        {
            Log.Error("车头模板缺少ChaseTarget：" + Node.Path);
        }
    }

    protected override void Update()
    {
        if (_chaseOffset != _chaseOffsetTarget || _lookBack != _lookBackTarget)
        {
            float dt = World?.Time.DeltaTime ?? 0f;
            _chaseOffset = ChaseCamera.SmoothDamp(_chaseOffset, _chaseOffsetTarget, ref _chaseVelocity, FramingSeconds, dt);
            var look = ChaseCamera.SmoothDamp(new Vector3(_lookBack, 0f, 0f), new Vector3(_lookBackTarget, 0f, 0f), ref _lookVelocityVec, FramingSeconds, dt);
            _lookBack = look.X;
            if (Vector3.DistanceSquared(_chaseOffset, _chaseOffsetTarget) < 1e-6f && MathF.Abs(_lookBack - _lookBackTarget) < 1e-3f)
            {
                _chaseOffset = _chaseOffsetTarget;
                _lookBack = _lookBackTarget;
            }

            ApplyFraming();
        }

        // Thinning the exhaust instead of cutting it off.
        if (!_isSmokeStop)
        {
            return;
        }

        foreach (var smoke in _smokeArr)
        {
            if (smoke.MaxParticles > 0)
            {
                smoke.MaxParticles = Math.Max(0, smoke.MaxParticles - SmokeFadePerFrame);
            }
        }
    }
}
