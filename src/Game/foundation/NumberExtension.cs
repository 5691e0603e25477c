using System.Globalization;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Foundation;

/// <summary>
/// Short number texts with a unit letter per power of 1000: 1500 → "1.5K", 123456 → "123K".
/// At most four characters of digits and point before the letter. A negative value is its
/// magnitude's text with a leading "-".
/// </summary>
public static class NumberExtension
{
    private static readonly string[] Units = { "", "K", "M", "B", "T", "P", "E", "Z", "Y", "S" };

    public static string ToUnitize(this double x)
    {
        if (x < 0)
        {
            return "-" + ToUnitize(-x);
        }

        return TryUnitize(x, out var text, out _) ? text : x.ToString(CultureInfo.InvariantCulture);
    }

    public static string ToUnitize(this float x)
    {
        if (x < 0)
        {
            return "-" + ToUnitize(-x);
        }

        if (!TryUnitize(x, out var text, out var digits))
        {
            Log.Warning("数据太长，返回初始值");
            return x.ToString(CultureInfo.InvariantCulture);
        }

        Log.Info("value0:" + digits);
        return text;
    }

    public static string ToUnitize(this int x) => ToUnitize((double)x);

    public static string ToUnitize(this long x) => ToUnitize((double)x);

    public static string ToUnitize(this decimal x)
    {
        if (x < 0)
        {
            return "-" + ToUnitize(-x);
        }

        // decimal.MaxValue is below 1000^10, so the last band always fits.
        decimal scale = 1m;
        int band = 0;
        while (band < Units.Length - 1 && x >= scale * 1000m)
        {
            scale *= 1000m;
            band++;
        }

        if (x > 1m)
        {
            x /= scale;
        }

        return Shorten(x.ToString("f2", CultureInfo.InvariantCulture)) + Units[band];
    }

    /// <param name="digits">The four characters kept before trimming, for the diagnostic log.</param>
    private static bool TryUnitize(double x, out string text, out string digits)
    {
        double scale = 1;
        for (int band = 0; band < Units.Length; band++)
        {
            if (x < scale * 1000)
            {
                double value = x > 1 ? x / scale : x;
                digits = First4(value.ToString("f2", CultureInfo.InvariantCulture));
                text = Trim(digits) + Units[band];
                return true;
            }

            scale *= 1000;
        }

        text = digits = "";
        return false;
    }

    private static string Shorten(string fixedText) => Trim(First4(fixedText));

    private static string First4(string s) => s.Length > 4 ? s[..4] : s;

    private static string Trim(string s)
    {
        if (!s.Contains('.'))
        {
            return s;
        }

        s = s.TrimEnd('0');
        return s.EndsWith('.') ? s[..^1] : s;
    }
}
