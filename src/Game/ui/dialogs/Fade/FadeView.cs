using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Fade;

/// <summary>
/// The black cover of the fade dialog: darkens to black, brightens again, then closes its
/// dialog. A new show restarts the fade from where the cover stands.
/// </summary>
public sealed class FadeView : BaseView
{
    public const string BlackImgPath = "BlackImg";

    public const float DefaultFadeTime = 0.5f;

    private Image? _blackBg;
    private float _fadeTime = DefaultFadeTime;
    private Tween? _fade;

    public Image? BlackBg => _blackBg;

    /// <summary>Seconds of each half of the fade.</summary>
    public float FadeTime
    {
        get => _fadeTime;
        set => _fadeTime = float.IsFinite(value) && value >= 0f ? value : _fadeTime;
    }

    public override void Init() => _blackBg = Bind<Image>(BlackImgPath);

    public override void Show(object? param)
    {
        Node.SetActive(true);
        FadeOut();
    }

    /// <summary>Nothing: the dialog's hide takes the cover away with it.</summary>
    public override void Hide()
    {
    }

    public void FadeOut() => FadeTo(1f, FadeIn);

    public void FadeIn() => FadeTo(0f, () => UIManager.Instance.HideDlg<FadeDlg>(false, null));

    protected override void OnDestroy() => _fade?.Kill();

    private void FadeTo(float alpha, Action done)
    {
        // A fade still running would close the dialog in the middle of this one.
        _fade?.Kill();
        _fade = null;
        if (_blackBg == null || World == null)
        {
            done();
            return;
        }

        _fade = _blackBg.TweenFade(World.Tweens, alpha, _fadeTime).OnComplete(done);
    }
}
