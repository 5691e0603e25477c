using System.Text;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.UI;

/// <summary>Which characters a text input accepts.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,

    /// <summary>Digits, a minus sign only in front and at most one decimal point.</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes the frame's typed text,
/// backspace and enter from the input snapshot. Characters the content type refuses, control
/// characters and anything past <see cref="CharacterLimit"/> are dropped, whether typed or set by code.
/// Enter submits and lets go of the focus; a press anywhere else lets go of it too.
/// </summary>
public sealed class TextInput : Selectable, IPointerClickHandler
{
    private string _text = "";
    private double _focusTime;
    private Text? _textComponent;
    private Graphic? _placeholder;

    /// <summary>Shows the text; kept up to date by the input.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Show();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Show();
        }
    }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; internal set; }

    /// <summary>On every change of the text.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>When enter is pressed while focused.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>When the focus goes, by enter or by a press elsewhere.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(Filter("", value ?? ""), notify: true);
    }

    /// <summary>The caret blinks while focused: on for half a second, off for half a second.</summary>
    public bool CaretVisible => IsFocused && World != null && ((World.Time.UnscaledTime - _focusTime) % 1.0) < 0.5;

    public void SetTextWithoutNotify(string value) => SetText(Filter("", value ?? ""), notify: false);

    /// <summary>Takes the focus as a click would.</summary>
    public void ActivateInputField()
    {
        if (World != null && IsInteractable)
        {
            EventSystem.For(World).Focus(this);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    /// <summary>Applies one frame of typing.</summary>
    internal void TakeTyping(InputSnapshot input)
    {
        string text = _text;
        if (!string.IsNullOrEmpty(input.TypedText))
        {
            text = Filter(text, input.TypedText);
        }

        if (input.BackspacePressed && text.Length > 0)
        {
            int cut = text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1;
            text = text[..^cut];
        }

        SetText(text, notify: true);
        if (input.EnterPressed)
        {
            OnSubmit.Invoke(_text);
            EventSystem.For(World!).Focus(null);
        }
    }

    internal void Focused(bool focused)
    {
        IsFocused = focused;
        if (focused)
        {
            _focusTime = World?.Time.UnscaledTime ?? 0;
        }
        else
        {
            OnEndEdit.Invoke(_text);
        }
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused && World != null)
        {
            EventSystem.For(World).Focus(null);
        }
    }

    /// <summary>Appends what the content type and the limit allow of <paramref name="typed"/> to <paramref name="text"/>.</summary>
    private string Filter(string text, string typed)
    {
        var sb = new StringBuilder(text);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (CharacterLimit > 0 && sb.Length + rune.Utf16SequenceLength > CharacterLimit)
            {
                break;
            }

            if (Accepts(sb, rune))
            {
                sb.Append(rune.ToString());
            }
        }

        return sb.ToString();
    }

    private bool Accepts(StringBuilder text, Rune rune)
    {
        if (Rune.IsControl(rune))
        {
            return false;
        }

        int c = rune.Value;
        bool digit = c is >= '0' and <= '9';
        return ContentType switch
        {
            InputContentType.IntegerNumber => digit || (c == '-' && text.Length == 0),
            InputContentType.DecimalNumber => digit || (c == '-' && text.Length == 0) || (c == '.' && !Contains(text, '.')),
            _ => true,
        };
    }

    private static bool Contains(StringBuilder text, char c)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == c)
            {
                return true;
            }
        }

        return false;
    }

    private void SetText(string value, bool notify)
    {
        if (value == _text)
        {
            return;
        }

        _text = value;
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void Show()
    {
        if (_textComponent != null)
        {
            _textComponent.Content = _text;
        }

        if (_placeholder != null)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }
}
