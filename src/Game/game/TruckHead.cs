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

    /// <summary>Particles the exhaust loses per frame while it fades: 80 frames from full.</summary>
    public const int SmokeFadePerFrame = 5;

    /// <summary>The point the camera chases.</summary>
    public Node? ChaseTarget;

    /// <summary>Where the in-game oil gauge hangs.</summary>
    public Node? OilPos;

    /// <summary>The exhaust is fading out.</summary>
    public bool _isSmokeStop;

    private ParticleSystem[] _smokeArr = [];
    private int _maxPartical = 400;

    public IReadOnlyList<ParticleSystem> Smokes => _smokeArr;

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
            ChaseTarget.LocalPosition = ChaseOffset;
            if (Waggon != null)
            {
                CameraMgr.Instance.FollowTruck(Waggon.Node, ChaseTarget);
            }
        }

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
