using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Fade;

/// <summary>
/// The black cover of the fade dialog: darkens to black, brightens again, then closes its
/// dialog. A new show restarts the fade from where the cover stands. A fade through black
/// (<see cref="FadeDlg.Through"/>) runs its work while the screen is black.
/// </summary>
public sealed class FadeView : BaseView
{
    public const string BlackImgPath = "BlackImg";

    public const float DefaultFadeTime = 0.5f;

    private Image? _blackBg;
    private float _fadeTime = DefaultFadeTime;
    private Tween? _fade;
    private Action? _atBlack;
    private float _hold;

    public Image? BlackBg => _blackBg;

    /// <summary>Seconds of each half of the fade.</summary>
    public float FadeTime
    {
        get => _fadeTime;
        set => _fadeTime = float.IsFinite(value) && value >= 0f ? value : _fadeTime;
    }

    /// <summary>Work waiting for the screen to be black.</summary>
    public bool IsWaitingForBlack => _atBlack != null;

    public override void Init()
    {
        _blackBg = Bind<Image>(BlackImgPath);

        // A canvas of its own at the top of the scene, so it covers the tutorial's overlay too.
        if (Node.GetComponent<Canvas>() != null)
        {
            Node.SetParent(null);
        }
    }

    public override void Show(object? param)
    {
        Node.SetActive(true);
        FadeOut();
    }

    /// <summary>
    /// The dialog is closed; work still waiting for black runs now, so that closing the cover
    /// early (the back key) never strands the game between two levels.
    /// </summary>
    public override void Hide()
    {
        _fade?.Kill();
        _fade = null;
        RunAtBlack();
        Node.SetActive(false);
    }

    /// <summary>
    /// Runs <paramref name="atBlack"/> once the cover is black, keeps it black for
    /// <paramref name="hold"/> seconds more (what the work set up settles unseen), then brightens.
    /// </summary>
    public void AtBlack(Action atBlack, float hold)
    {
        // Two fades through black at once: the first one's work is not lost.
        RunAtBlack();
        _atBlack = atBlack;
        _hold = float.IsFinite(hold) && hold > 0f ? hold : 0f;
    }

    public void FadeOut() => FadeTo(1f, 0f, () =>
    {
        float hold = _atBlack != null ? _hold : 0f;
        RunAtBlack();
        FadeTo(0f, hold, Close);
    });

    public void FadeIn() => FadeTo(0f, 0f, Close);

    protected override void OnDestroy()
    {
        _fade?.Kill();
        _atBlack = null;
    }

    /// <summary>The dialog that made the cover is gone: the cover, living outside it, goes too.</summary>
    internal void DestroyWithDialog()
    {
        if (!IsDestroyed)
        {
            Node.Destroy();
        }
    }

    private static void Close() => UIManager.Instance.HideDlg<FadeDlg>(false, null);

    private void RunAtBlack()
    {
        var work = _atBlack;
        _atBlack = null;
        _hold = 0f;
        if (work == null)
        {
            return;
        }

        try
        {
            work();
        }
        catch (Exception ex)
        {
            Engine.Platform.Log.Exception(ex, "FadeView at black");
        }

    }

    private void FadeTo(float alpha, float delay, Action done)
    {
        // A fade still running would close the dialog in the middle of this one.
        _fade?.Kill();
        _fade = null;
        if (_blackBg == null || World == null)
        {
            done();
            return;
        }

        _fade = _blackBg.TweenFade(World.Tweens, alpha, _fadeTime).SetDelay(delay).OnComplete(done);
    }
}
