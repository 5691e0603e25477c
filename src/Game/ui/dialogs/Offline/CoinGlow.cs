using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Offline;

/// <summary>The flash behind the coin counter as coins land: a burst that swells and fades, replayed only once it is over.</summary>
public sealed class CoinGlow : Component
{
    public const float Seconds = 0.45f;

    private Tween? _burst;

    public bool IsPlaying => _burst is { IsActive: true };

    public void Play()
    {
        if (!Node.ActiveSelf)
        {
            Node.SetActive(true);
        }

        var tweens = World?.Tweens;
        var image = Node.GetComponent<Image>();
        if (IsPlaying || tweens == null || image == null)
        {
            return;
        }

        Node.LocalScale = new Vector3(0.6f);
        image.Alpha = 1f;
        _burst = tweens.Sequence()
            .Append(Node.TweenScale(tweens, 1.5f, Seconds).SetEase(Ease.OutSine))
            .Join(image.TweenFade(tweens, 0f, Seconds).SetEase(Ease.InSine));
    }
}
