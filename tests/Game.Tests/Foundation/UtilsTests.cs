/*
 * Pins down the hashing, hex and screen-to-canvas helpers of Utils with known inputs and results.
 * The first class passes every input in and needs no game. The second starts one, because the
 * one-argument GetUIPosByScreen takes the screen size from the running host.
 */
using System.Numerics;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Foundation;

public sealed class UtilsTests
{
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    [InlineData("中文", "A7BAC2239FCDCB3A067903D8077C4A07")]
    public void MD5_is_the_standard_digest_of_the_utf8_bytes_in_upper_case(string text, string digest)
    {
        Assert.Equal(digest, Utils.GetMD5(text));
    }

    [Fact]
    public void Bytes_become_two_lower_case_digits_each_in_order()
    {
        Assert.Equal("00ab", Utils.GetbyteToString(new byte[] { 0, 171 }));
        Assert.Equal("ff0109", Utils.GetbyteToString(new byte[] { 255, 1, 9 }));
        Assert.Equal("", Utils.GetbyteToString(Array.Empty<byte>()));
    }

    [Theory]
    [InlineData(540, 960, 270, 480, 0, 0)]
    [InlineData(540, 960, 0, 0, -375, -667)]
    [InlineData(540, 960, 540, 960, 375, 667)]
    [InlineData(541, 961, 270, 480, 0, 0)] // the screen's centre is found by whole-pixel division
    public void Screen_positions_map_to_the_canvas_centre(int w, int h, float px, float py, float x, float y)
    {
        // The canvas is 750 by 1334 with its origin in the middle, so a 540-wide screen maps 540
        // to (540 − 270) × 750 / 540 = 375. With 541 pixels the centre is 541 / 2 = 270, not
        // 270.5, so 270 still gives 0. The z of 123 must not affect the result.
        var pos = Utils.GetUIPosByScreen(new Vector3(px, py, 123), w, h, new Vector2(750, 1334));

        Assert.Equal(x, pos.X, 3);
        Assert.Equal(y, pos.Y, 3);
    }

    [Fact]
    public void A_screen_without_pixels_is_refused_with_a_message()
    {
        // Capture has to begin before the call, or the error it logs would be missed.
        using var log = Log.Capture();

        var pos = Utils.GetUIPosByScreen(new Vector3(10, 10, 0), 0, 960, new Vector2(750, 1334));

        Assert.Equal(Vector2.Zero, pos);
        Assert.Single(log.Errors);
    }
}

[Collection("Game")]
public sealed class UtilsHostTests
{
    [Fact]
    public void The_short_form_reads_the_running_screen_and_the_canvas_size()
    {
        var host = GameBoot.NewGame();
        // On this screen the bottom right corner gives (1080 − 540) × 750 / 1080 = 375 and (0 −
        // 960) × 1334 / 1920 = −667.
        host.Screen.Resize(1080, 1920);

        var pos = Utils.GetUIPosByScreen(new Vector3(1080, 0, 0));

        Assert.Equal(new Vector2(750, 1334), Utils.CanvasSize);
        Assert.Equal(375f, pos.X, 3);
        Assert.Equal(-667f, pos.Y, 3);
    }
}
