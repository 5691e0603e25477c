/*
 * Drives a text input through simulated taps and typing, and checks its text, its focus and the
 * order of its events. NewInput builds the input with its two labels and a log to which the
 * change, submit and end listeners append, so tests can compare whole event sequences. Typing has
 * an effect only after a tap at the centre has focused the input.
 */
using System.Numerics;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

public sealed class TextInputTests
{
    private static (UIFixture Ui, TextInput Input, Text Shown, List<string> Log) NewInput(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var ui = new UIFixture();
        var input = ui.Control<TextInput>("InputField", Vector2.Zero, new Vector2(300, 60));
        var shown = ui.Rect("Text", Vector2.Zero, new Vector2(280, 50), input.Node).Node.AddComponent<Text>();
        var placeholder = ui.Rect("Placeholder", Vector2.Zero, new Vector2(280, 50), input.Node).Node.AddComponent<Text>();
        input.TextComponent = shown;
        input.Placeholder = placeholder;
        input.ContentType = type;
        input.CharacterLimit = limit;
        // The listeners are added after the input is configured, so the log holds nothing from the
        // setup.
        var log = new List<string>();
        input.OnValueChanged.AddListener(t => log.Add("change " + t));
        input.OnSubmit.AddListener(t => log.Add("submit " + t));
        input.OnEndEdit.AddListener(t => log.Add("end " + t));
        return (ui, input, shown, log);
    }

    /// <summary>
    /// Disallowed characters are dropped one by one and the rest is kept: a minus counts only in
    /// front, and a second decimal point is skipped while the digits after it stay, so "-1.5.2x"
    /// gives "-1.52".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "12a3", "123")]
    [InlineData(InputContentType.IntegerNumber, "-4-2.5", "-425")]
    [InlineData(InputContentType.DecimalNumber, "-1.5.2x", "-1.52")]
    [InlineData(InputContentType.Standard, "关卡 7\n\t", "关卡 7")]
    public void TypingKeepsOnlyWhatTheContentTypeAllows(InputContentType type, string typed, string expected)
    {
        var (ui, input, shown, _) = NewInput(type);
        ui.Tap(Vector2.Zero);

        ui.Type(typed);

        Assert.Equal(expected, input.Text);
        Assert.Equal(expected, shown.Content);
    }

    [Fact]
    public void NothingIsTypedUntilAClickFocusesTheInput()
    {
        var (ui, input, _, log) = NewInput();

        ui.Type("5");
        Assert.Equal("", input.Text);

        ui.Tap(Vector2.Zero);
        Assert.True(input.IsFocused);
        ui.Type("5");
        // The single entry also shows that the typing before the tap raised no event.
        Assert.Equal(new[] { "change 5" }, log);
        Assert.False(input.Placeholder!.Enabled);
    }

    [Fact]
    public void BackspaceRemovesOneCharacterAndEnterSubmitsAndLetsGo()
    {
        var (ui, input, _, log) = NewInput();
        ui.Tap(Vector2.Zero);
        ui.Type("ab😀");

        // The emoji is two chars in a .NET string, so backspace must remove both; taking one would
        // leave half a surrogate pair.
        ui.Type(backspace: true);
        Assert.Equal("ab", input.Text);
        // Text and enter arrive in the same frame. The text must go in first, so that submit and
        // end both carry "abc".
        ui.Type("c", enter: true);

        Assert.False(input.IsFocused);
        Assert.Equal(new[] { "change ab😀", "change ab", "change abc", "submit abc", "end abc" }, log);
        ui.Type("zzz");
        Assert.Equal("abc", input.Text);
    }

    [Fact]
    public void APressElsewhereEndsTheEdit()
    {
        var (ui, input, _, log) = NewInput();
        ui.Tap(Vector2.Zero);
        ui.Type("9");

        // The input covers only 150 by 30 units either side of the centre, so this press misses
        // it. The press alone ends the edit, without a release.
        ui.Press(new Vector2(300, 300));

        Assert.False(input.IsFocused);
        Assert.Null(ui.Events.FocusedInput);
        Assert.Equal("end 9", log[^1]);
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingAndForCode()
    {
        var (ui, input, _, _) = NewInput(InputContentType.IntegerNumber, limit: 3);
        ui.Tap(Vector2.Zero);

        ui.Type("12");
        ui.Type("345");
        Assert.Equal("123", input.Text);

        // Filtering comes before the limit: "98x7654" becomes "987654" and is then cut to "987".
        // Cutting first would leave "98".
        input.Text = "98x7654";
        Assert.Equal("987", input.Text);
    }
}
