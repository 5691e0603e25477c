using System.Globalization;
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Set;

/// <summary>
/// The desktop's own rows of the settings dialog: throttle mode, language, music and effects
/// volumes, screen shake, and the throttle and back keys. Each row's button steps its value
/// round its choices; every change is made current at once and written to preferences.json.
/// The panel grows to hold them: what is above the vibration row moves up, the rest down.
/// </summary>
public sealed class DesktopRows
{
    public const float RowStep = 60f;
    public const float RowHeight = 50f;

    public static readonly float[] Volumes = [1f, 0.75f, 0.5f, 0.25f, 0f];
    public static readonly string[] FingerKeys = ["space", "w", "up", "z", "x"];
    public static readonly string[] BackKeys = ["escape", "backspace", "q"];

    private readonly List<(Text Value, Func<Preferences, string> Show)> _rows = new();

    private DesktopRows()
    {
    }

    /// <summary>The rows' buttons by row name ("ThrottleRow", ...), for tests and the focus order.</summary>
    public Dictionary<string, Button> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds the rows under the panel <paramref name="bg"/>, below the row at <paramref name="lastRowY"/>.</summary>
    public static DesktopRows Add(Node bg, float lastRowY)
    {
        var rows = new DesktopRows();
        const int count = 7;
        float grow = count * RowStep;
        if (bg.GetComponent<RectTransform>() is { } panel)
        {
            panel.SizeDelta += new Vector2(0f, grow);
        }

        foreach (var child in bg.Children)
        {
            if (child.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition += new Vector2(0f, rect.AnchoredPosition.Y > lastRowY - (RowStep * 0.5f) ? grow * 0.5f : -grow * 0.5f);
            }
        }

        float y = lastRowY + (grow * 0.5f);
        rows.Row(bg, "ThrottleRow", "Throttle", ref y, p => Texts.Source(p.Throttle == ThrottleMode.Toggle ? "ThrottleToggle" : "ThrottleHold"),
            p => p.Throttle = p.Throttle == ThrottleMode.Toggle ? ThrottleMode.Hold : ThrottleMode.Toggle);
        rows.Row(bg, "LanguageRow", "Language", ref y, p => Texts.Get("LanguageName", p.Language),
            p =>
            {
                p.Language = p.Language == Language.English ? Language.Chinese : Language.English;
                p.FileLanguage = null;
            });
        rows.Row(bg, "MusicVolumeRow", "MusicVolume", ref y, p => Percent(p.MusicVolume), p => p.MusicVolume = Next(Volumes, p.MusicVolume));
        rows.Row(bg, "EffectsVolumeRow", "EffectsVolume", ref y, p => Percent(p.EffectsVolume), p => p.EffectsVolume = Next(Volumes, p.EffectsVolume));
        rows.Row(bg, "ScreenShakeRow", "ScreenShake", ref y, p => Texts.Source(p.ScreenShake ? "On" : "Off"), p => p.ScreenShake = !p.ScreenShake);
        rows.Row(bg, "FingerKeyRow", "FingerKey", ref y, p => KeyName(p.FingerKey), p => p.FingerKey = NextKey(FingerKeys, p.FingerKey, p.BackKey));
        rows.Row(bg, "BackKeyRow", "BackKey", ref y, p => KeyName(p.BackKey), p => p.BackKey = NextKey(BackKeys, p.BackKey, p.FingerKey));
        return rows;
    }

    /// <summary>Shows the current preferences on every row.</summary>
    public void Refresh()
    {
        var p = Preferences.Current;
        foreach (var (value, show) in _rows)
        {
            value.Content = show(p);
        }
    }

    /// <summary>A key's name as a keycap reads: "Space", "Escape", "W".</summary>
    public static string KeyName(string key) =>
        key.Length == 1 ? key.ToUpperInvariant() : CultureInfo.InvariantCulture.TextInfo.ToTitleCase(key);

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static float Next(float[] choices, float current)
    {
        int at = Array.FindIndex(choices, c => MathF.Abs(c - current) < 0.01f);
        return choices[(at + 1) % choices.Length];
    }

    // The throttle and back keys never become the same key.
    private static string NextKey(string[] choices, string current, string other)
    {
        int at = Array.IndexOf(choices, current);
        for (int i = 1; i <= choices.Length; i++)
        {
            var next = choices[(at + i + choices.Length) % choices.Length];
            if (next != other)
            {
                return next;
            }
        }

        return current;
    }

    private void Row(Node bg, string name, string labelKey, ref float y, Func<Preferences, string> show, Action<Preferences> change)
    {
        y -= RowStep;
        var row = bg.AddChild(name);
        var rowRect = row.AddComponent<RectTransform>();
        rowRect.AnchoredPosition = new Vector2(0f, y);
        rowRect.SizeDelta = new Vector2(520f, RowHeight);

        var label = Label(row, "Label", new Vector2(-115f, 0f), new Vector2(290f, RowHeight), 30f, new Vector4(0.3f, 0.26f, 0.22f, 1f));
        label.HorizontalAlign = HorizontalAlign.Left;

        // Written in Chinese and drawn in the game's language, so a switch shows at once.
        label.Content = Texts.Source(labelKey);

        var buttonNode = row.AddChild("ValueBt");
        var buttonRect = buttonNode.AddComponent<RectTransform>();
        buttonRect.AnchoredPosition = new Vector2(150f, 0f);
        buttonRect.SizeDelta = new Vector2(200f, RowHeight);
        buttonNode.AddComponent<Image>().Sprite = "Sprites/UI/BtBlue";
        var button = buttonNode.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        var value = Label(buttonNode, "ValueText", Vector2.Zero, new Vector2(190f, RowHeight), 26f, Vector4.One);
        value.Content = show(Preferences.Current);
        _rows.Add((value, show));
        Buttons[name] = button;

        button.OnClick.AddListener(() =>
        {
            var next = Preferences.Current.Clone();
            change(next);
            Preferences.Apply(next);
            next.Save();
            Refresh();
            SoundManager.Instance.Play(Enums.SoundId.UiClick);
        });
    }

    private static Text Label(Node parent, string name, Vector2 at, Vector2 size, float fontSize, Vector4 color)
    {
        var node = parent.AddChild(name);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        var text = node.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }
}
