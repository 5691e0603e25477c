/*
 * Builds the prompt's widgets on the first Show and reuses them afterwards, with only the two
 * callbacks replaced each time. Stay and Leave, wired to the buttons, both end in Close, which
 * hides the node and runs the chosen callback. Leaving the game is therefore up to the callback
 * given to Show.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace SDKs.Desktop;

/// <summary>The desktop's exit prompt: leave the game or stay. Back on it is "stay".</summary>
public sealed class DesktopExitPrompt : Component
{
    private Action? _onStay;
    private Action? _onLeave;
    private bool _built;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>
    /// Null until the first Show has run Build, despite the non-nullable type; the same holds for
    /// StayButton.
    /// </summary>
    public Button LeaveButton { get; private set; } = null!;

    public Button StayButton { get; private set; } = null!;

    public void Show(Action onStay, Action onLeave)
    {
        Build();
        // If the prompt is still open, its earlier callbacks are dropped here without being run.
        _onStay = onStay;
        _onLeave = onLeave;
        Node.SetAsLastSibling();
        Node.SetActive(true);
    }

    public void Stay() => Close(ref _onStay);

    public void Leave() => Close(ref _onLeave);

    private void Close(ref Action? chosen)
    {
        // The parameter aliases one of the two fields, so the callback is copied out before both
        // are cleared. A second Stay or Leave then finds null and runs nothing. Hiding comes
        // before the call, so a callback that calls Show again leaves the prompt visible.
        var action = chosen;
        _onStay = null;
        _onLeave = null;
        Node.SetActive(false);
        action?.Invoke();
    }

    private void Build()
    {
        if (_built)
        {
            return;
        }

        // Dressed like the game's own dialogs: the cream panel, the ribbon title, the round buttons,
        // and the invitation to stay inside the same panel.
        _built = true;
        DesktopUi.Fill(DesktopUi.Stretch(Node, "Dim"), DesktopUi.Dim);
        var card = DesktopUi.Rect(Node, "Card", Vector2.Zero, new Vector2(600, 760));
        DesktopUi.Picture(card, "Sprites/UI/Panel", blocksPointer: true);
        var c = card.Node;
        var ribbon = DesktopUi.Rect(c, "Ribbon", new Vector2(0, 350), new Vector2(520, 200));
        DesktopUi.Picture(ribbon, "Sprites/UI/WinBanner");
        DesktopUi.Outline(DesktopUi.Label(ribbon.Node, "Title", "退出游戏", new Vector2(0, -38), new Vector2(400, 70), 44f, DesktopUi.White), DesktopUi.RibbonInk);
        DesktopUi.Picture(DesktopUi.Rect(c, "TruckImg", new Vector2(0, 130), new Vector2(400, 200)), "Sprites/Truck/Type1").PreserveAspect = true;
        DesktopUi.Label(c, "Invite", "卡车加满了油，再跑一趟吧！", new Vector2(0, -20), new Vector2(540, 60), 34f, DesktopUi.PanelInk);
        DesktopUi.Label(c, "Message", "确定要退出游戏吗？", new Vector2(0, -85), new Vector2(540, 50), 30f, DesktopUi.PanelMuted);
        StayButton = DesktopUi.RoundButton(c, "StayBt", "继续游戏", new Vector2(0, -190), "Sprites/UI/BtGreen", DesktopUi.GreenInk, Stay);
        LeaveButton = DesktopUi.RoundButton(c, "LeaveBt", "退出", new Vector2(0, -300), "Sprites/UI/BtOrange", DesktopUi.OrangeInk, Leave);
    }
}
