/*
 * Checks that ToUnitize shortens a number to about three significant digits and a band letter,
 * alike for double, float, decimal, int and long. Separate tests cover the limits of the types,
 * values past the last band, and logging, which only the float overload does.
 */
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Foundation;

public sealed class NumberExtensionTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(12.345, "12.3")]
    [InlineData(100, "100")]
    [InlineData(1500, "1.5K")]
    [InlineData(123456, "123K")]
    [InlineData(2000000, "2M")]
    [InlineData(999999, "1000K")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1000000, "1M")]
    [InlineData(0.5, "0.5")]
    [InlineData(1, "1")]
    [InlineData(10, "10")]
    [InlineData(2.5e27, "2.5S")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(-0.5, "-0.5")]
    public void Every_overload_gives_the_same_short_text(double x, string expected)
    {
        // The band is chosen before rounding: 999999 is 999.999 thousand, which rounds to 1000K
        // and does not move up to 1M.
        Assert.Equal(expected, x.ToUnitize());
        Assert.Equal(expected, ((float)x).ToUnitize());
        Assert.Equal(expected, ((decimal)x).ToUnitize());
        // The casts below would cut off a fraction, and 2.5e27 does not fit an integer, so such
        // rows skip them.
        if (x == Math.Floor(x) && Math.Abs(x) < int.MaxValue)
        {
            Assert.Equal(expected, ((int)x).ToUnitize());
            Assert.Equal(expected, ((long)x).ToUnitize());
        }
    }

    [Fact]
    public void Extreme_values_keep_their_sign_and_band()
    {
        // The smallest int and long have no positive counterpart in their own type, so an absolute
        // value taken there would overflow.
        Assert.Equal("-2.15B", int.MinValue.ToUnitize());
        Assert.Equal("-9.22E", long.MinValue.ToUnitize());
        Assert.Equal("79.2S", decimal.MaxValue.ToUnitize());
    }

    [Fact]
    public void Values_beyond_the_last_band_come_back_as_plain_text()
    {
        // S stands at 1e27, so this would be 1000S, a full band too far.
        Assert.Equal("1E+30", 1e30.ToUnitize());
        Assert.Equal("-1E+30", (-1e30).ToUnitize());
        Assert.Equal("NaN", double.NaN.ToUnitize());
    }

    [Fact]
    public void The_single_precision_overload_logs_what_it_did()
    {
        using var log = Log.Capture();

        Assert.Equal("1.5K", 1500f.ToUnitize());
        Assert.Equal("12.3", 12.345f.ToUnitize());
        Assert.Equal("1E+30", 1e30f.ToUnitize());

        // The logged text keeps the trailing zero and has no letter, unlike the returned 1.5K. The
        // value too large logs only the warning.
        Assert.Equal(new[] { "value0:1.50", "value0:12.3" }, log.Infos);
        Assert.Equal(new[] { "数据太长，返回初始值" }, log.Warnings);
    }

    [Fact]
    public void The_other_overloads_log_nothing()
    {
        using var log = Log.Capture();

        1500.0.ToUnitize();
        1e30.ToUnitize();
        1500.ToUnitize();
        1500L.ToUnitize();
        1500m.ToUnitize();

        Assert.Empty(log.Entries);
    }
}
