using System.Globalization;
using System.Text;

namespace HaulRoad.Engine.Platform;

/// <summary>Outside text made safe for one log line: cut to a short prefix, control characters escaped.</summary>
public static class LogText
{
    public const int DefaultLength = 200;

    public static string Short(string? text, int maxLength = DefaultLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var result = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int shown = Math.Min(text.Length, maxLength);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || c is '\u2028' or '\u2029' || char.GetUnicodeCategory(c) == UnicodeCategory.Format)
            {
                // Escape sequences must not reach a terminal; line breaks must not forge log lines.
                result.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                });
            }
            else
            {
                result.Append(c);
            }
        }

        if (text.Length > maxLength)
        {
            result.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        }

        return result.ToString();
    }
}
