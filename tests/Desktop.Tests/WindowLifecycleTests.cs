/*
 * Feeds a WindowLifecycle a series of focus and minimise states and compares its callbacks,
 * recorded in one list, with the exact order expected.
 */
namespace HaulRoad.Desktop.Tests;

public sealed class WindowLifecycleTests
{
    [Fact]
    public void MinimisingLosesFocusThenPausesAndRestoringResumesThenFocuses()
    {
        var told = new List<string>();
        var life = new WindowLifecycle(f => told.Add("focus " + f), p => told.Add("pause " + p));

        life.Update(focused: true, minimised: false);
        Assert.Empty(told);

        life.Update(focused: false, minimised: false);
        life.Update(focused: false, minimised: true);
        // Adds nothing to the list: focus does not count while the window is minimised.
        life.Update(focused: true, minimised: true); // some window systems report focus while iconified
        life.Update(focused: false, minimised: false);
        life.Update(focused: true, minimised: false);
        life.Update(focused: true, minimised: false);
        // One update brings two calls, focus lost and then pause, although `focused` stays true.
        life.Update(focused: true, minimised: true);
        life.Update(focused: true, minimised: false);

        Assert.Equal(
            ["focus False", "pause True", "pause False", "focus True", "focus False", "pause True", "pause False", "focus True"],
            told);
    }
}
