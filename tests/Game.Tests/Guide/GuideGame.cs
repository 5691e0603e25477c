using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using HaulRoad.Game.Tests.UI;

namespace HaulRoad.Game.Tests.Guide;

/// <summary>A fresh game on the repository's content, with the tutorial not passed, loaded at a level.</summary>
internal sealed class GuideGame
{
    public GuideGame(int level = 1, int guideIdx = 0, float coin = 0f)
    {
        Game = new MainScreenGame(level, coin);
        Game.Data.guideIdx = guideIdx;
        Game.Data.isPassGuide = false;
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(level);
    }

    public MainScreenGame Game { get; }

    public GuideView View => GuideMgr.Instance.GuideView!;

    public void Frames(int n, InputSnapshot? input = null) => Game.Host.StepFrames(n, input);

    public static InputSnapshot Held => InputSnapshot.Hold(new(300, 900));

    public void Press() => Game.Host.Step(1f / 60f, InputSnapshot.Hold(new(300, 900), pressedNow: true));

    public void Release() => Game.Host.Step(1f / 60f, InputSnapshot.Release(new(300, 900)));

    /// <summary>A real press and release on the middle of the node, through the event system.</summary>
    public void Tap(Node node)
    {
        var rect = node.GetComponent<RectTransform>()!;
        var at = rect.LocalToScreen(rect.Rect.Center);
        Game.Host.Step(1f / 60f, InputSnapshot.Hold(at, pressedNow: true));
        Game.Host.Step(1f / 60f, InputSnapshot.Release(at));
    }
}
