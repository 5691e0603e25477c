/*
 * Walks a headless game through its screens and dialogs, once for each language, and measures the
 * texts they show against their boxes. Screens is a lazy iterator over a live session: each step
 * brings up a state, runs some frames and yields the visible texts, which the test measures before
 * the next step changes them. Measure builds a width function from the font file, and Overflow
 * wraps a text with it and gives the reason if it does not fit. Failures are collected, so one run
 * reports them together.
 */
using System.Numerics;
using Enums;
using HaulRoad.Desktop.Text;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using HaulRoad.Headless;
using SDKs.StandIns;
using UIText = HaulRoad.Engine.UI.Text;

namespace HaulRoad.Desktop.Tests;

/// <summary>
/// Every text of every screen and dialog, laid out with the game font's own advances in both
/// languages: none may run past its box (a line wider than the box, or more lines than it holds).
/// </summary>
[Collection("Raylib")]
public sealed class LanguageLayoutTests
{
    /// <summary>
    /// Distance from line to line as a multiple of the font size.
    /// </summary>
    private const float LineHeight = 1.2f;

    [Fact]
    public void EveryTextFitsItsBoxInChineseAndInEnglish()
    {
        // Both are static and outlive the test, so they are kept here and restored in the finally
        // block.
        var saved = (Preferences.Current, Preferences.IsDesktop);
        var overflows = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var language in new[] { Language.Chinese, Language.English })
            {
                Preferences.IsDesktop = true;
                Preferences.Current = new Preferences { Language = language, Throttle = ThrottleMode.Toggle };
                // The iterator boots its session only when this loop asks for the first state, so
                // the preferences set above are in force by then.
                foreach (var (state, texts) in Screens())
                {
                    // Measured anew for each state, as only the characters of the given texts have
                    // their advances read.
                    var measure = Measure(texts.Select(t => t.Shown));
                    foreach (var text in texts)
                    {
                        seen.Add(language + " " + text.Shown);
                        if (Overflow(text, measure) is { } why)
                        {
                            overflows.Add($"{language} {state} {Path(text.Node)} \"{text.Shown.Replace("\n", "\\n")}\": {why}");
                        }
                    }
                }
            }
        }
        finally
        {
            (Preferences.Current, Preferences.IsDesktop) = saved;
            SingletonRegistry.ResetAll();
        }

        Assert.True(overflows.Count == 0, string.Join("\n", overflows));

        // The walk saw the screens in both languages.
        Assert.Contains("English Settings", seen);
        // Fixed texts in either language guard against a walk that finds no text and so passes
        // with nothing measured.
        Assert.Contains("Chinese 设置", seen);
        Assert.Contains("English Throttle: off", seen);
    }

    /// <summary>Each screen and dialog in its states, with the texts it shows then.</summary>
    private static IEnumerable<(string State, List<UIText> Texts)> Screens()
    {
        // A fixed seed, so each language is walked with the same random numbers.
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 4, asWindow: true);
        session.PassTutorial();
        var data = AppData.Instance;
        data.level = 4;
        data.coin = 5000;
        GameMgr.Instance.Load(4);
        session.Frames(60);
        var ui = UIManager.Instance;
        var main = ui.GetLayer<MainLayer>()!.MainView!;
        yield return ("main", Shown(session));

        main.Carport!.Show();
        session.Frames(30);
        yield return ("carport", Shown(session));
        main.Carport.Hide();

        main.TestPanel?.Show();
        session.Frames(5);
        yield return ("test panel", Shown(session));
        main.TestPanel?.Node.SetActive(false);

        foreach (var (name, show) in Dialogs())
        {
            // Each dialog is opened only after CloseAll has run for the one before, so their texts
            // do not mix.
            show();
            // The texts are read 240 frames after opening, not in the frame in which the dialog
            // appears.
            session.Frames(240);
            yield return (name, Shown(session));
            CloseAll(session);
        }

        SDKControl.Instance.DoExit();
        session.Frames(30);
        yield return ("exit prompt", Shown(session));
        // A prompt that is not found is passed over, and the walk goes on.
        session.Host.World.RootNodes.SelectMany(r => r.GetComponentsInChildren<StandInExitPrompt>()).FirstOrDefault()?.Stay();

        SDKControl.Instance.ShowAd(AdType.VIDEO, "slot-7", null);
        session.Frames(30);
        yield return ("advert", Shown(session));
        session.Frames(400);

        ui.ShowLayer<GameLayer>();
        GameMgr.Instance.IsLevelStart = true;
        session.Frames(40);
        var game = ui.GetLayer<GameLayer>()!.GameView!;
        game.ShowDangerSpeedText();
        // Sets the gauge to 30% of the oil, then further down to 1, to bring out the texts of both
        // states.
        game.OilCircle?.UpdateOil(GameMgr.Instance.Oil * 0.3f);
        session.Frames(2);
        yield return ("drive, low oil, danger", Shown(session));
        game.OilCircle?.UpdateOil(1f);
        session.Frames(2);
        yield return ("drive, nearly empty", Shown(session));
    }

    /// <summary>
    /// Only names and actions are made here; nothing is shown until the caller runs the action.
    /// </summary>
    private static IEnumerable<(string Name, Action Show)> Dialogs()
    {
        var ui = UIManager.Instance;
        yield return ("result win", () => ui.ShowDlg<ResultDlg>(true));
        yield return ("result fail", () => ui.ShowDlg<ResultDlg>(false));
        yield return ("unlock truck", () => ui.ShowDlg<UnlockDlg>(TruckType.Type9));
        yield return ("unlock cargo", () => ui.ShowDlg<UnlockDlg>(CargoType.CementPipe));
        yield return ("get truck", () => ui.ShowDlg<GetDlg>(TruckType.Type8));
        yield return ("get cargo", () => ui.ShowDlg<GetDlg>(CargoType.Timber));
        yield return ("offline", () => ui.ShowDlg<OfflineDlg>());
        yield return ("settings", () => ui.ShowDlg<SetDlg>());
        // The privacy text is a node inside the settings dialog, so that dialog is opened first
        // and the node switched on by hand.
        yield return ("privacy", () =>
        {
            ui.ShowDlg<SetDlg>();
            ui.GetDlg<SetDlg>()!.View!.Node.Find("PrivacyBg")!.SetActive(true);
        }
        );
        foreach (var key in new[] { "AdFailed", "NoAdAvailable", "MaxLevelReached", "AllTrucksUnlocked", "SaveFailed" })
        {
            yield return ("notice " + key, () => ui.ShowDlg<NoticeDlg>(Texts.Get(key)));
        }
    }

    /// <summary>
    /// Hides dialogs until none is left, as one may lie over another. The limit of 20 keeps a
    /// dialog that will not close from hanging the test.
    /// </summary>
    private static void CloseAll(HeadlessSession session)
    {
        var ui = UIManager.Instance;
        for (int i = 0; i < 20 && ui.IsShowDlg(); i++)
        {
            ui.HideDlg();
        }

        session.Frames(2);
    }

    /// <summary>
    /// Keeps only texts a player could see: active up through their parents, enabled, not empty and
    /// on a canvas. Overflow relies on the text not being empty, since it takes the widest of its
    /// lines.
    /// </summary>
    private static List<UIText> Shown(HeadlessSession session) =>
        session.Host.World.RootNodes.SelectMany(r => r.GetComponentsInChildren<UIText>())
            .Where(t => t.Node.ActiveInHierarchy && t.IsActiveAndEnabled && t.Shown.Length > 0 && t.Node.GetComponent<RectTransform>() is { Canvas: not null })
            .ToList();

    /// <summary>
    /// Gives null if the text fits, otherwise the reason. Width is checked before height, so a text
    /// that fails both reports its width.
    /// </summary>
    private static string? Overflow(UIText text, TextMeasure measure)
    {
        var size = text.Node.GetComponent<RectTransform>()!.Rect.Size;
        var lines = new List<Range>();
        // The measure is for font size 1, so it is scaled here. A text that does not wrap is
        // passed a width of 0 in place of its box's.
        TextLayout.Wrap(text.Shown, text.Wrap ? size.X : 0f, s => measure(s) * text.FontSize, lines);
        float widest = lines.Max(r => measure(text.Shown.AsSpan()[r]) * text.FontSize);
        // One unit of tolerance, here and for the height, lets rounding pass.
        if (widest > size.X + 1f)
        {
            return $"{widest:0} wide in a box {size.X:0} wide";
        }

        // The last line needs no leading below it.
        float high = (lines.Count * LineHeight * text.FontSize) - ((LineHeight - 1f) * text.FontSize);
        // Two lines at size 30 are 2 × 36 − 6 = 66 high, so a box 65 high still passes and one 64
        // high does not.
        return high > size.Y + 1f ? $"{lines.Count} lines, {high:0} high in a box {size.Y:0} high" : null;
    }

    /// <summary>Width of a text at font size 1, from the font's own glyph advances.</summary>
    private static TextMeasure Measure(IEnumerable<string> texts)
    {
        // A set, as each code point is needed once however often the texts repeat it; runes keep
        // characters beyond 16 bits whole.
        var codepoints = new SortedSet<int>();
        foreach (var t in texts)
        {
            foreach (var r in t.EnumerateRunes())
            {
                codepoints.Add(r.Value);
            }
        }

        var advances = GameFont.ReadAdvances(System.IO.Path.Combine(ContentPaths.Find(), GameFont.FontPath), codepoints);
        return s =>
        {
            float w = 0f;
            foreach (var r in s.EnumerateRunes())
            {
                // A code point without an advance adds 0 to the width.
                w += advances.GetValueOrDefault(r.Value);
            }

            // The advances are for BaseSize, so dividing by it gives the width at size 1.
            return w / GameFont.BaseSize;
        };
    }

    /// <summary>
    /// The node's name with up to three of its parents' before it, enough to find the text in a
    /// failure message.
    /// </summary>
    private static string Path(Node node)
    {
        var parts = new List<string>();
        for (var n = node; n != null && parts.Count < 4; n = n.Parent)
        {
            parts.Insert(0, n.Name);
        }

        return string.Join("/", parts);
    }
}
