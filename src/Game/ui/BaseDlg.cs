using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>A dialog, drawn above every layer; any number may be shown at once.</summary>
public abstract class BaseDlg : BaseScreen
{
    /// <summary>Seconds of the pop every dialog's panel enters with.</summary>
    public const float PopSeconds = 0.3f;

    /// <summary>Scale the panel pops from.</summary>
    public const float PopFrom = 0.6f;

    private Tween? _pop;

    /// <summary>
    /// The panel that pops in at every show: by default the view's child "Bg" when it is a panel (not
    /// a stretched backdrop). Dialogs with an entrance of their own (the result, the unlock, the
    /// notice) or none (the fade) answer null.
    /// </summary>
    protected virtual Node? PopTarget
    {
        get
        {
            var bg = ViewNode?.FindChild("Bg");
            var rect = bg?.GetComponent<RectTransform>();
            return rect != null && rect.AnchorMin == rect.AnchorMax ? bg : null;
        }
    }

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        PopIn();
    }

    /// <summary>The panel grows from a little smaller to its size with a soft overshoot, like the other dialogs' parts.</summary>
    public void PopIn()
    {
        _pop?.Kill();
        _pop = null;
        var target = PopTarget;
        var tweens = World?.Tweens;
        if (target == null || tweens == null)
        {
            return;
        }

        target.LocalScale = new Vector3(PopFrom);
        _pop = target.TweenScale(tweens, 1f, PopSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// While this dialog shows, the dialogs below it are hidden (their ribbons, stars and buttons
    /// would show through its backdrop). Overlays that only add to what is there (a notice, the
    /// fade) answer false.
    /// </summary>
    public virtual bool CoversBelow => true;

    /// <summary>Receives a clicked node; nothing in the base.</summary>
    public virtual void OnClick(Node obj)
    {
    }

    /// <summary>
    /// The back key while this is the top-most visible dialog: the dialog's own way out. By
    /// default it closes; a dialog whose closing must pay, advance or decline something goes
    /// through the same path as its button instead of a bare hide.
    /// </summary>
    public virtual void OnBack() => UIManager.Instance.HideDlg(false, null);
}
