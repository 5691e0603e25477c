using HaulRoad.Engine.Rendering;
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

    /// <summary>Longest the cover stays black past its hold waiting for scenery still to be built.</summary>
    public const float MaxSettleSeconds = 1.5f;

    private Image? _blackBg;
    private float _fadeTime = DefaultFadeTime;
    private Tween? _fade;
    private readonly Queue<Action> _atBlack = new();
    private float _hold;

    // Black, with the work's later steps to run (one a frame) and the scenery to finish before it lifts.
    private bool _settling;
    private float _settled;

    public Image? BlackBg => _blackBg;

    /// <summary>Seconds of each half of the fade.</summary>
    public float FadeTime
    {
        get => _fadeTime;
        set => _fadeTime = float.IsFinite(value) && value >= 0f ? value : _fadeTime;
    }

    /// <summary>Work waiting for the screen to be black.</summary>
    public bool IsWaitingForBlack => _atBlack.Count > 0;

    /// <summary>A fade through black between its start and the cover beginning to lift on what its work set up.</summary>
    public bool IsChanging => _atBlack.Count > 0 || _settling;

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
        RunAllAtBlack();
        EndSettling();
        Node.SetActive(false);
    }

    /// <summary>
    /// Runs <paramref name="atBlack"/> once the cover is black, keeps it black for
    /// <paramref name="hold"/> seconds more (what the work set up settles unseen), then brightens.
    /// Several steps run one a frame, so a long change is not one long frame; the cover lifts only
    /// when the scenery they made is built.
    /// </summary>
    public void AtBlack(Action atBlack, float hold) => AtBlack([atBlack], hold);

    public void AtBlack(IReadOnlyList<Action> steps, float hold)
    {
        // Two fades through black at once: the first one's work is not lost.
        RunAllAtBlack();
        foreach (var step in steps)
        {
            _atBlack.Enqueue(step);
        }

        _hold = float.IsFinite(hold) && hold > 0f ? hold : 0f;
    }

    public void FadeOut()
    {
        // A new show while black after an earlier change darkens again instead of lifting under it.
        EndSettling();
        FadeTo(1f, 0f, AtFullBlack);
    }

    private void AtFullBlack()
    {
        if (_atBlack.Count == 0)
        {
            FadeTo(0f, 0f, Close);
            return;
        }

        RunStep();
        _settling = true;
        _settled = 0f;
        if (World != null)
        {
            FirstDrawBuilds.Spread(World, true);
        }
    }

    public void FadeIn() => FadeTo(0f, 0f, Close);

    protected override void Update()
    {
        if (!_settling || World == null)
        {
            return;
        }

        if (_atBlack.Count > 0)
        {
            RunStep();
            return;
        }

        _settled += World.Time.UnscaledDeltaTime;
        if (_settled < _hold || (FirstDrawBuilds.Waiting(World) > 0 && _settled < _hold + MaxSettleSeconds))
        {
            return;
        }

        EndSettling();
        FadeTo(0f, 0f, Close);
    }

    protected override void OnDestroy()
    {
        _fade?.Kill();
        _atBlack.Clear();
        EndSettling();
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

    private void RunAllAtBlack()
    {
        while (_atBlack.Count > 0)
        {
            RunStep();
        }
    }

    private void RunStep()
    {
        var work = _atBlack.Dequeue();
        try
        {
            work();
        }
        catch (Exception ex)
        {
            Engine.Platform.Log.Exception(ex, "FadeView at black");
        }
    }

    private void EndSettling()
    {
        _settling = false;
        if (World != null)
        {
            FirstDrawBuilds.Spread(World, false);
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
