using System.Text.Json;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.UI.Dialogs;

/// <summary>The real game on the repository content, headless, with a store the test can read.</summary>
internal sealed class ResultGame
{
    public const int Second = 60;

    public ResultGame(int seed = 3)
    {
        Store = new MemoryKeyValueStore();
        Session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed, Store);
    }

    public HeadlessSession Session { get; }

    public MemoryKeyValueStore Store { get; }

    public AppData Data => AppData.Instance;

    public static UIManager UI => UIManager.Instance;

    public ResultView? Result => UI.GetDlg<ResultDlg>()?.ResultView;

    public UnlockView? Unlock => UI.GetDlg<UnlockDlg>()?.UnlockView;

    public GetView? Get => UI.GetDlg<GetDlg>()?.GetView;

    public IEnumerable<Type> Shown => UI.ShownDlgs.Select(d => d.GetType());

    /// <summary>The level number of the record in the store, or null before anything was saved.</summary>
    public int? StoredLevel =>
        Store.HasKey(AppData.StoreKey) && JsonDocument.Parse(Store.GetString(AppData.StoreKey, "")).RootElement.TryGetProperty("level", out var l)
            ? l.GetInt32() : null;

    /// <summary>Loads the saved level and drives it with the careful bot, started by a tap on the main screen.</summary>
    public LevelOutcome PlayLevel()
    {
        GameMgr.Instance.Load(Data.level);
        return LevelRunner.Play(Session, new DriverBot(), tapStart: true);
    }

    public void Frames(int n) => Session.Frames(n);

    public void Seconds(float s) => Session.Frames((int)MathF.Round(s * Second));

    public bool Until(Func<bool> done, float seconds = 10f) => Session.RunUntil(done, (int)(seconds * Second));

    /// <summary>Waits for the entrance of the result to place its buttons.</summary>
    public ResultView WaitForResult()
    {
        Assert.True(Until(() => Result is { IsEntranceDone: true } && !Result.IsInUnlockProgress), "the result dialog never finished its entrance");
        Frames(20); // the last scale-in
        return Result!;
    }

    /// <summary>A won level 4 with the unlock progress set just before the win.</summary>
    public static ResultGame WinWith(float truckProgress, int cargoIdx, bool hasCargo = false)
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = 4;
        GameMgr.Instance.Load(4);
        game.Frames(30);
        game.Data.truckUnlockProgress = truckProgress;
        game.Data.cargoUnlockIdx = cargoIdx;
        game.Data.hasUnlockCargo = hasCargo;
        GameMgr.Instance.ResultWin();
        return game;
    }
}
