using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Notice;

/// <summary>
/// A short message to the player: it rises and grows for 0.5 s, stays 2 s, then rises further
/// and shrinks for 0.5 s. Its own node is the message. It stays registered as shown, at scale 0,
/// until it is closed (the back key does that).
/// </summary>
public sealed class NoticeDlg : BaseDlg
{
    /// <summary>Its own entrance, or none: no pop.</summary>
    protected override Node? PopTarget => null;

    /// <summary>Shown over the dialog below, which stays in sight.</summary>
    public override bool CoversBelow => false;

    public const float RiseSeconds = 0.5f;
    public const float HoldSeconds = 2f;

    public int _aniDis = 200;

    private Node? _rectTrans;
    private Text? _noticeText;
    private bool _isShowing;
    private Sequence? _sequence;
    private bool _bound;

    /// <summary>The animation is running.</summary>
    public bool IsShowing => _isShowing;

    public string NoticeText => _noticeText?.Content ?? "";

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        Bind();
        if (_noticeText != null)
        {
            _noticeText.Content = obj as string ?? "";
        }

        // A second message while the first runs only takes its text.
        if (!_isShowing)
        {
            PlayAni();
        }
    }

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        _rectTrans = Node;
        var text = Node.Find("NoticeText");
        _noticeText = text?.GetComponent<Text>();
        if (_noticeText == null)
        {
            Log.Error("NoticeDlg: 界面缺少节点 \"NoticeText\"");
        }
    }

    private void PlayAni()
    {
        var tweens = World?.Tweens;
        if (_rectTrans == null || tweens == null)
        {
            return;
        }

        _isShowing = true;
        _rectTrans.LocalPosition = new Vector3(0, -_aniDis, 0);
        _rectTrans.LocalScale = Vector3.Zero;
        if (_sequence == null)
        {
            var node = _rectTrans;
            _sequence = tweens.Sequence()
                .Append(node.TweenLocalMoveY(tweens, 0, RiseSeconds))
                .AppendInterval(HoldSeconds)
                .Append(node.TweenLocalMoveY(tweens, _aniDis, RiseSeconds))
                .Insert(0f, node.TweenScale(tweens, 1f, RiseSeconds))
                .Insert(RiseSeconds + HoldSeconds, node.TweenScale(tweens, 0f, RiseSeconds))
                .SetAutoKill(false)
                .OnComplete(() => _isShowing = false);
        }

        _sequence.Restart();
    }
}
