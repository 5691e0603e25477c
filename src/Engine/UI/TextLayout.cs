namespace HaulRoad.Engine.UI;

/// <summary>Width of a run of text in window pixels, as the renderer's font measures it.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text);

/// <summary>
/// Line breaking for renderers, which know the font: lines end at '\n', and with a width also
/// after a space, on either side of a Chinese or Japanese character (those scripts have no spaces),
/// or inside a word too long for a line. Spaces at a break are dropped.
/// </summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> with the ranges of <paramref name="text"/> to draw, top line first.</summary>
    public static void Wrap(string text, float maxWidth, TextMeasure measure, List<Range> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            int stop = end < 0 ? text.Length : end;
            WrapParagraph(text, start, stop, maxWidth, measure, lines);
            if (end < 0)
            {
                return;
            }

            start = end + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int stop, float maxWidth, TextMeasure measure, List<Range> lines)
    {
        int lineStart = start;
        int lastBreak = -1;
        int i = start;
        while (i < stop)
        {
            int next = i + (char.IsSurrogatePair(text, i) && i + 1 < stop ? 2 : 1);
            if (IsCjk(text[i]) && i > lineStart)
            {
                lastBreak = i;
            }

            if (maxWidth > 0 && next - lineStart > 1 && measure(text.AsSpan(lineStart, next - lineStart)) > maxWidth)
            {
                int at = lastBreak > lineStart ? lastBreak : i > lineStart ? i : next;
                lines.Add(Trimmed(text, lineStart, at));
                lineStart = SkipSpaces(text, at, stop);
                lastBreak = -1;
                i = lineStart;
                continue;
            }

            if (text[i] == ' ' || IsCjk(text[i]))
            {
                lastBreak = next;
            }

            i = next;
        }

        lines.Add(Trimmed(text, lineStart, stop));
    }

    private static Range Trimmed(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return start..end;
    }

    private static int SkipSpaces(string text, int i, int stop)
    {
        while (i < stop && text[i] == ' ')
        {
            i++;
        }

        return i;
    }

    /// <summary>Han, kana, Hangul and full-width punctuation: scripts that break between characters.</summary>
    private static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
