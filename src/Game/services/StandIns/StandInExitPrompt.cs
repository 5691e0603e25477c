/*
 * Asks the player to stay or leave and runs one of the two callbacks given to Show. The panel is
 * built on the first Show and reused afterwards. Stay and Leave both end in Close, which forgets
 * both callbacks, so one Show gives at most one answer.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace SDKs.StandIns;

/// <summary>The desktop's exit prompt: leave the game or stay. Back on it is "stay".</summary>
public sealed class StandInExitPrompt : Component
{
    private Action? _onStay;
    private Action? _onLeave;
    private bool _built;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>
    /// Null until the first Show has built the panel.
    /// </summary>
    public Button LeaveButton { get; private set; } = null!;

    public Button StayButton { get; private set; } = null!;

    public void Show(Action onStay, Action onLeave)
    {
        Build();
        // A Show over an open prompt replaces both callbacks; the earlier pair is never called.
        _onStay = onStay;
        _onLeave = onLeave;
        Node.SetAsLastSibling();
        Node.SetActive(true);
    }

    public void Stay() => Close(ref _onStay);

    public void Leave() => Close(ref _onLeave);

    private void Close(ref Action? chosen)
    {
        // The ref parameter is the field _onStay or _onLeave itself, so it is copied before both
        // are cleared; read afterwards it would be null and the answer lost.
        var action = chosen;
        _onStay = null;
        _onLeave = null;
        Node.SetActive(false);
        // Runs last, so a callback that calls Show again keeps its new callbacks and its visible
        // panel.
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
        StandInUi.Fill(StandInUi.Stretch(Node, "Dim"), StandInUi.Dim);
        var card = StandInUi.Rect(Node, "Card", Vector2.Zero, new Vector2(600, 760));
        StandInUi.Picture(card, "Sprites/UI/Panel", blocksPointer: true);
        var c = card.Node;
        var ribbon = StandInUi.Rect(c, "Ribbon", new Vector2(0, 350), new Vector2(520, 200));
        StandInUi.Picture(ribbon, "Sprites/UI/WinBanner");
        StandInUi.Outline(StandInUi.Label(ribbon.Node, "Title", Texts.Source("ExitGame"), new Vector2(0, -38), new Vector2(400, 70), 44f, StandInUi.White), StandInUi.RibbonInk);
        StandInUi.Picture(StandInUi.Rect(c, "TruckImg", new Vector2(0, 130), new Vector2(400, 200)), "Sprites/Truck/Type1").PreserveAspect = true;
        StandInUi.Label(c, "Invite", Texts.Source("RefuelInvite"), new Vector2(0, -20), new Vector2(540, 60), 34f, StandInUi.PanelInk);
        StandInUi.Label(c, "Message", Texts.Source("ExitConfirm"), new Vector2(0, -85), new Vector2(540, 50), 30f, StandInUi.PanelMuted);
        // The button is given the same Stay that StandInNative.CancelExit calls for the back key.
        StayButton = StandInUi.RoundButton(c, "StayBt", Texts.Source("Continue"), new Vector2(0, -190), "Sprites/UI/BtGreen", StandInUi.GreenInk, Stay);
        LeaveButton = StandInUi.RoundButton(c, "LeaveBt", Texts.Source("Exit"), new Vector2(0, -300), "Sprites/UI/BtOrange", StandInUi.OrangeInk, Leave);
    }
}
