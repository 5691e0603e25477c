/*
 * Checks two pieces of the interface by counted frames on a MainScreenGame: the fade dialog and
 * the marker that keeps a node inside the safe area. The fade takes 30 frames to black and 30
 * back, so the tests compare the alpha of the black image at known frames and then see whether the
 * dialog has closed. The safe area test sets the screen first, adds a marked node, and expects it
 * to be shifted in its first frame and left alone afterwards.
 */
using System.Drawing;
using System.Numerics;
using HaulRoad.Engine.UI;
using HaulRoad.Game.Tests.UI;

namespace HaulRoad.Game.Tests.Startup;

[Collection("Game")]
public sealed class FadeAndSafeAreaTests
{
    [Fact]
    public void OneShowDarkensToBlackInHalfASecondBrightensInTheNextAndClosesTheDialog()
    {
        var game = new MainScreenGame();
        var ui = UIManager.Instance;
        ui.ShowDlg<FadeDlg>();
        var dlg = ui.GetDlg<FadeDlg>()!;
        var black = dlg.FadeView!.BlackBg!;
        Assert.True(black.RaycastTarget);

        var alpha = new List<float>();
        // Six frames more than the 60 of a full fade, to let the dialog close. Entry n holds the
        // alpha after frame n + 1, so index 14 is half way to black, 29 is full black and 44 is
        // half way back.
        for (int frame = 1; frame <= 66; frame++)
        {
            game.Frames(1);
            alpha.Add(black.Alpha);
        }

        Assert.InRange(alpha[14], 0.2f, 0.8f);
        Assert.Equal(1f, alpha[29], 3);
        Assert.InRange(alpha[44], 0.2f, 0.8f);
        Assert.Equal(0f, alpha[^1], 3);
        // Equal to its own sorted copy, so the alpha never drops on the way to black.
        Assert.Equal(alpha.Take(30).Order(), alpha.Take(30));
        Assert.False(dlg.Node.ActiveSelf);
        Assert.DoesNotContain(dlg, ui.ShownDlgs);
        Assert.False(ui.IsShowDlg());
    }

    [Fact]
    public void AShowDuringTheFadeStartsItAgainInsteadOfClosingHalfWay()
    {
        var game = new MainScreenGame();
        var ui = UIManager.Instance;
        ui.ShowDlg<FadeDlg>();
        var dlg = ui.GetDlg<FadeDlg>()!;
        // Ten frames into the brightening half, with 20 of the 60 left.
        game.Frames(40);

        // The first fade would close the dialog 20 frames from here.
        ui.ShowDlg<FadeDlg>();
        // Past the point where the first fade would have ended, and exactly at full black of the
        // second. The 32 frames after it make 62, just beyond the new end.
        game.Frames(30);
        Assert.True(dlg.Node.ActiveSelf);
        Assert.Equal(1f, dlg.FadeView!.BlackBg!.Alpha, 3);

        game.Frames(32);
        Assert.False(dlg.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    public void TheSafeAreaMarkerMovesItsNodeDownByTheStripOutsideTheSafeAreaOnce(float notchPixels)
    {
        var game = new MainScreenGame();
        game.Host.Screen.SafeArea = new RectangleF(0, 0, 540, 960 - notchPixels);
        var ui = UIManager.Instance;
        // Turns screen pixels into canvas units by the ratio of the widths: on a canvas 1080 wide,
        // 60 pixels would become 120 units.
        float expectedTop = ui.Canvas.Size.X / 540f * notchPixels;
        Assert.Equal(expectedTop, ui.top, 3);

        var node = ui.LayerRoot.AddChild("TopBar");
        var rect = node.AddComponent<RectTransform>();
        // Anchored to the top edge, where a more negative y lies lower; the strip is therefore
        // subtracted from -45.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(30f, -45f);
        node.AddComponent<AdapterSafeArea>();
        game.Frames(1);
        Assert.Equal(new Vector2(30f, -45f - expectedTop), rect.AnchoredPosition);

        // Later changes of the safe area are not followed.
        ui.top += 20f;
        game.Frames(2);
        Assert.Equal(new Vector2(30f, -45f - expectedTop), rect.AnchoredPosition);
    }
}
