using System.Collections;
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Game;

/// <summary>
/// The truck's root behaviour, made once and kept: builds the train of one head and its bodies
/// for the truck type and body count, places it on each new road, drops it in when the type
/// changes, keeps the parts spaced while driving, and passes the drive's calls on to the parts.
/// </summary>
public sealed class Truck : Component
{
    public const string HeadPathPrefix = Paths.Trucks_Head_Folder + "TruckHead";
    public const string BodyPathPrefix = Paths.Trucks_Body_Folder + "TruckBody";

    private readonly List<TruckBody> _bodyList = new();
    private TruckController? _truckController;
    private readonly float _headPositon = 50f;
    private bool _isSetUp;
    private bool _headIsNew;
    private TruckType _truckType = TruckType.Type1;
    private Routine? _appear;

    public TruckHead? Head { get; private set; }

    /// <summary>The bodies, front to back.</summary>
    public IReadOnlyList<TruckBody> Bodies => _bodyList;

    public TruckController? Controller => _truckController;

    /// <summary>The type asked for by the last load.</summary>
    public TruckType Type { get; private set; }

    /// <summary>The parts are placed and kept spaced; cleared when the level is over.</summary>
    public bool IsRunning => _isSetUp;

    public RoadSpline? Spline { get; private set; }

    /// <summary>World position of the head's oil filler, where the oil gauge hangs.</summary>
    public Vector3 OilPos => Head?.OilPos?.Position ?? Head?.Node.Position ?? Node.Position;

    public void LoadTruck(RoadSpline? spline, TruckType type)
    {
        if (spline == null)
        {
            Log.Error("卡车没有可以行驶的道路");
        }

        Spline = spline;
        Type = type;
        bool dropIn = type != _truckType;
        LoadHead(type);
        LoadBodies(type);
        SetUp(dropIn);
        if (Head != null)
        {
            _truckController?.MyReset(Head, _bodyList);
        }

        if (!dropIn)
        {
            // The same truck only bounces once where it stands.
            foreach (var part in Parts())
            {
                part.PlayAni(TruckAni.Drop);
            }
        }
        else
        {
            if (_appear != null)
            {
                StopCoroutine(_appear);
            }

            _appear = StartCoroutine(Appear());
            _truckType = type;
        }
    }

    public void StartEngine()
    {
        SoundManager.Instance.Play(SoundId.StartEngine, false, null);
        SoundManager.Instance.Play(SoundId.ContinuEngine, true, null);
        Head?.PlayAni(TruckAni.Stand);
    }

    public void StopEngine()
    {
        SoundManager.Instance.StopEffect(SoundId.ContinuEngine);
        SoundManager.Instance.StopEffect(SoundId.Gas);
        if (Head != null)
        {
            Head.AniSpeed = 0f;
        }
    }

    /// <summary>Every moving frame: plain loops, so the drive allocates nothing for it.</summary>
    public void WheelRot(float speed)
    {
        Head?.WheelRot(speed);
        foreach (var body in _bodyList)
        {
            body.WheelRot(speed);
        }
    }

    public void OnTurnOver(float speed, bool isTurnLeft)
    {
        foreach (var part in Parts())
        {
            part.OnTurnOver(speed, isTurnLeft);
        }
    }

    /// <summary>The truck stands at the platform: every body unloads at once.</summary>
    public void UnloadCargos()
    {
        var platform = LevelMgr.Instance.CurLevel?.Platform;
        foreach (var body in _bodyList)
        {
            body.UnloadCargos(platform);
        }
    }

    /// <summary>Share of the cargo still on the truck: the mean over the bodies.</summary>
    public float GetRemainCargoRate()
    {
        if (_bodyList.Count == 0)
        {
            return 0f;
        }

        float sum = 0f;
        foreach (var body in _bodyList)
        {
            sum += body.GetRemainCargosRate();
        }

        return sum / _bodyList.Count;
    }

    /// <summary>Stops the per-frame work of the finished run.</summary>
    public void OnLevelOver()
    {
        _isSetUp = false;
        if (_truckController != null)
        {
            _truckController.IsSetUp = false;
        }
    }

    protected override void Awake()
    {
        _truckController = Node.GetComponent<TruckController>() ?? Node.AddComponent<TruckController>();
        Node.LocalPosition = Vector3.Zero;
    }

    /// <summary>Puts every body back at the exact gap once it has drifted by the tolerance or more.</summary>
    protected override void LateUpdate()
    {
        if (!_isSetUp || !GameMgr.Instance.IsLevelStart || Head == null)
        {
            return;
        }

        TruckPart front = Head;
        foreach (var body in _bodyList)
        {
            float d = front.Position - body.Position - (front.Size * 0.5f) - (body.Size * 0.5f) - Macros.TruckGap;
            if (MathF.Abs(d) >= Macros.TruckLimit)
            {
                body.Position += d;
            }

            front = body;
        }
    }

    private IEnumerable<TruckPart> Parts()
    {
        if (Head != null && !Head.IsDestroyed)
        {
            yield return Head;
        }

        foreach (var body in _bodyList)
        {
            if (!body.IsDestroyed)
            {
                yield return body;
            }
        }
    }

    private void LoadHead(TruckType type)
    {
        if (Head != null && !Head.IsDestroyed && Head.Type == type)
        {
            return;
        }

        if (Head != null && !Head.IsDestroyed)
        {
            Head.Node.Destroy();
        }

        Head = CreatHead(type);
        _headIsNew = true;
    }

    /// <summary>Length of the train behind the head's middle: half the head, then every gap and trailer.</summary>
    public float TrainLength()
    {
        float length = Head != null ? Head.Size * 0.5f : 0f;
        foreach (var body in _bodyList)
        {
            if (!body.IsDestroyed)
            {
                length += Macros.TruckGap + body.Size;
            }
        }

        return length;
    }

    private void LoadBodies(TruckType type)
    {
        for (int i = _bodyList.Count - 1; i >= 0; i--)
        {
            var body = _bodyList[i];
            if (body.IsDestroyed || body.Type != type)
            {
                if (!body.IsDestroyed)
                {
                    body.Node.Destroy();
                }

                _bodyList.RemoveAt(i);
            }
        }

        int count = AppData.Instance.truckInfo.bodyCount;
        if (count < 1 || count > Macros.MaxBodyCount)
        {
            int used = Math.Clamp(count, 1, Macros.MaxBodyCount);
            Log.Error($"车厢数量无效，按{used}节处理：" + count.ToString(CultureInfo.InvariantCulture));
            count = used;
        }

        while (_bodyList.Count < count)
        {
            var body = CreatBody(type);
            if (body == null)
            {
                break;
            }

            _bodyList.Add(body);
        }

        while (_bodyList.Count > count)
        {
            int last = _bodyList.Count - 1;
            _bodyList[last].Node.Destroy();
            _bodyList.RemoveAt(last);
        }
    }

    private static TruckHead? CreatHead(TruckType type)
    {
        var head = CreatPart<TruckHead>(HeadPathPrefix + ((int)type).ToString(CultureInfo.InvariantCulture));
        head?.Init(type);
        return head;
    }

    private static TruckBody? CreatBody(TruckType type)
    {
        var body = CreatPart<TruckBody>(BodyPathPrefix + ((int)type).ToString(CultureInfo.InvariantCulture));
        body?.Init(type);
        return body;
    }

    private static T? CreatPart<T>(string path)
        where T : TruckPart
    {
        var node = LoadMgr.Instance.LoadPrefab(path, null);
        if (node == null)
        {
            return null;
        }

        var part = node.GetComponent<T>();
        if (part == null)
        {
            Log.Error($"模板缺少{typeof(T).Name}：{path}");
            node.Destroy();
        }

        return part;
    }

    /// <summary>Places the head at its start and every body nose to tail behind it.</summary>
    private void SetUp(bool dropIn)
    {
        if (Spline != null && Spline.HasPendingChanges)
        {
            Spline.Refresh();
        }

        if (Head == null)
        {
            Log.Error("卡车没有车头，无法摆放");
            return;
        }

        Head.IsDropping = dropIn;
        Head.MyReset(Spline);
        Head.Position = _headPositon;
        TruckPart front = Head;
        foreach (var body in _bodyList)
        {
            body.IsDropping = dropIn;
            body.MyReset(Spline);
            body.Position = front.Position - (front.Size * 0.5f) - Macros.TruckGap - (body.Size * 0.5f);
            front = body;
        }

        // A new head starts framed; a kept one glides back when a trailer was added.
        Head.FrameTrain(TrainLength(), atOnce: _headIsNew);
        _headIsNew = false;
        _isSetUp = true;
    }

    /// <summary>A new truck drops in from the sky once this frame is drawn.</summary>
    private IEnumerator Appear()
    {
        yield return WaitForEndOfFrame.Instance;
        foreach (var part in Parts())
        {
            part.Appear();
        }

        yield return new WaitForSeconds(TruckPart.DropSeconds);
        SoundManager.Instance.Play(SoundId.TruckDrop, false, null);
        SoundManager.Instance.Jolt(SoundManager.LandingJoltMs);
        _appear = null;
    }
}
