using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.UI.Dialogs;

/// <summary>
/// One reward coin flying into the coin counter: taken from the pool "coin", scattered around the
/// button it leaves, spinning while it falls in with InBack, and given back to the pool on landing.
/// </summary>
public static class CoinFlight
{
    public const string PoolKey = "coin";

    /// <summary>How far around the button a coin starts, in canvas units either way.</summary>
    public const int Scatter = 100;

    /// <summary>
    /// Flies one coin under <paramref name="parent"/> from around <paramref name="from"/> to
    /// <paramref name="target"/> in <paramref name="seconds"/>, then calls <paramref name="landed"/>.
    /// False when there is no coin picture or no tween host: nothing flies, and the caller pays at once.
    /// </summary>
    public static bool Launch(Node parent, Vector3 from, Vector3 target, float seconds, Random random, Action landed)
    {
        var tweens = parent.World?.Tweens;
        var coin = PoolMgr.Instance.GetItem(PoolKey, () => LoadMgr.Instance.LoadPrefab(Paths.UI_Coin, parent));
        if (coin == null)
        {
            return false;
        }

        if (tweens == null)
        {
            PoolMgr.Instance.PushItem(PoolKey, coin);
            return false;
        }

        coin.SetParent(parent);
        coin.LocalScale = Vector3.One;
        coin.LocalRotation = Quaternion.Identity;
        coin.LocalPosition = new Vector3(from.X + random.Next(-Scatter, Scatter), from.Y + random.Next(-Scatter, Scatter), -35f);
        var spin = new Vector3(random.Next(0, 360), random.Next(0, 360), random.Next(0, 360));
        coin.TweenLocalRotate(tweens, spin, seconds);
        coin.TweenLocalMove(tweens, target, seconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            PoolMgr.Instance.PushItem(PoolKey, coin);
            landed();
        });
        return true;
    }
}
