using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace SDKs.StandIns;

/// <summary>The desktop's native-style exit prompt: leave the game or stay.</summary>
public sealed class StandInExitPrompt : Component
{
    private Action? _onStay;
    private Action? _onLeave;
    private bool _built;

    public bool IsShowing => Node.ActiveSelf;

    public Button LeaveButton { get; private set; } = null!;

    public Button StayButton { get; private set; } = null!;

    public void Show(Action onStay, Action onLeave)
    {
        Build();
        _onStay = onStay;
        _onLeave = onLeave;
        Node.SetAsLastSibling();
        Node.SetActive(true);
    }

    public void Stay() => Close(ref _onStay);

    public void Leave() => Close(ref _onLeave);

    private void Close(ref Action? chosen)
    {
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

        _built = true;
        StandInUi.Fill(StandInUi.Stretch(Node, "Dim"), StandInUi.Dim);
        var card = StandInUi.Rect(Node, "Card", Vector2.Zero, new Vector2(560, 420));
        StandInUi.Fill(card, StandInUi.Card);
        var c = card.Node;
        StandInUi.Label(c, "Title", "退出游戏", new Vector2(0, 140), new Vector2(520, 70), 44f, StandInUi.Ink);
        StandInUi.Label(c, "Message", "确定要退出游戏吗？", new Vector2(0, 40), new Vector2(520, 60), 32f, StandInUi.Muted);
        LeaveButton = StandInUi.Button(c, "LeaveBt", "退出", new Vector2(-130, -120), new Vector2(220, 80),
            new Vector4(0.86f, 0.36f, 0.33f, 1f), StandInUi.White, Leave);
        StayButton = StandInUi.Button(c, "StayBt", "继续游戏", new Vector2(130, -120), new Vector2(220, 80),
            new Vector4(0.3f, 0.69f, 0.45f, 1f), StandInUi.White, Stay);
    }
}
