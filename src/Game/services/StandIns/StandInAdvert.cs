using System.Numerics;
using Enums;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace SDKs.StandIns;

/// <summary>
/// A simulated advert over the game: a dimmed background and a card "广告" that counts down
/// and then counts as watched. Closing it early counts as not watched.
/// </summary>
public sealed class StandInAdvert : Component
{
    public const float VideoSeconds = 5f;
    public const float OtherSeconds = 3f;

    private Action<bool>? _answer;
    private Text _kind = null!;
    private Text _slot = null!;
    private Text _countdown = null!;
    private bool _built;

    public bool IsShowing => Node.ActiveSelf;

    public AdType Type { get; private set; }

    /// <summary>Seconds until the advert counts as watched.</summary>
    public float Remaining { get; private set; }

    public Button CloseButton { get; private set; } = null!;

    /// <summary>
    /// Shows the advert; <paramref name="answer"/> hears once whether it was watched. A request
    /// over an open advert takes its place, and the earlier one is never answered: the game
    /// has already dropped its callback.
    /// </summary>
    public void Show(AdType type, string adId, Action<bool> answer)
    {
        Build();
        _answer = answer;
        Type = type;
        Remaining = type == AdType.VIDEO ? VideoSeconds : OtherSeconds;
        _kind.Content = type switch
        {
            AdType.VIDEO => Texts.Get("AdVideo"),
            AdType.SPLASH => Texts.Get("AdSplash"),
            _ => Texts.Get("AdInterstitial"),
        };
        _slot.Content = string.IsNullOrEmpty(adId) ? "" : Texts.Format("AdSlot", adId);
        ShowCountdown();
        Node.SetAsLastSibling();
        Node.SetActive(true);
    }

    /// <summary>The close button: the advert ends now and was not watched.</summary>
    public void Close() => Finish(false);

    protected override void Update()
    {
        Remaining -= World!.Time.UnscaledDeltaTime;
        if (Remaining <= 0f)
        {
            Finish(true);
        }
        else
        {
            ShowCountdown();
        }
    }

    private void Finish(bool watched)
    {
        var answer = _answer;
        _answer = null;
        Node.SetActive(false);
        answer?.Invoke(watched);
    }

    private void ShowCountdown()
    {
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, Remaining));
        _countdown.Content = Texts.Format(Type == AdType.VIDEO ? "AdRewardIn" : "AdCloseIn", seconds);
    }

    private void Build()
    {
        if (_built)
        {
            return;
        }

        _built = true;
        StandInUi.Fill(StandInUi.Stretch(Node, "Dim"), StandInUi.Dim);
        var card = StandInUi.Rect(Node, "Card", Vector2.Zero, new Vector2(600, 760));
        StandInUi.Fill(card, StandInUi.Card);
        var c = card.Node;
        StandInUi.Label(c, "Title", Texts.Source("Advert"), new Vector2(0, 320), new Vector2(560, 80), 52f, StandInUi.Ink);
        _kind = StandInUi.Label(c, "Kind", "", new Vector2(0, 258), new Vector2(560, 44), 28f, StandInUi.Muted);
        var picture = StandInUi.Rect(c, "Picture", new Vector2(0, 40), new Vector2(520, 340));
        StandInUi.Fill(picture, new Vector4(0.33f, 0.56f, 0.86f, 1f), blocksPointer: false);
        StandInUi.Label(picture.Node, "Text", "HaulRoad", Vector2.Zero, new Vector2(480, 80), 48f, StandInUi.White);
        _slot = StandInUi.Label(c, "Slot", "", new Vector2(0, -165), new Vector2(560, 36), 22f, StandInUi.Muted);
        _countdown = StandInUi.Label(c, "Countdown", "", new Vector2(0, -222), new Vector2(560, 48), 32f, StandInUi.Ink);
        CloseButton = StandInUi.Button(c, "CloseBt", Texts.Source("Close"), new Vector2(0, -308), new Vector2(240, 80),
            new Vector4(0.86f, 0.87f, 0.89f, 1f), StandInUi.Ink, Close);
    }
}
