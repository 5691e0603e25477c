/*
 * Drives a bot through the levels in order and does the work between them that a player would do
 * by hand. For each attempt Run loads the saved level, has LevelRunner play it, then lets Collect
 * pay the reward and BuyUpgrades spend it. Progress lives in the shared AppData.Instance, which
 * these steps change in place; the object itself keeps only the running totals. Lost attempts are
 * paid and shopped for too, so a retry may start with a better truck.
 */
using System.Globalization;
using Enums;
using HaulRoad.Headless;

namespace HaulRoad.Playtest;

/// <summary>
/// Levels 1 to 60 in order as a player who never watches adverts: collects the plain reward,
/// takes only the free first unlocks, buys the cheaper of the oil and power upgrades while it
/// can, and retries lost levels.
/// </summary>
public sealed class Career
{
    /// <summary>
    /// Counts the first try, so a level gets at most four retries before Run gives up.
    /// </summary>
    public const int MaxAttemptsPerLevel = 5;

    private readonly HeadlessSession _session;
    private readonly DriverBot _bot;
    private readonly TextWriter _out;

    public Career(HeadlessSession session, DriverBot bot, TextWriter output)
    {
        _session = session;
        _bot = bot;
        _out = output;
    }

    public int TotalAttempts { get; private set; }

    public int LevelsWon { get; private set; }

    /// <summary>
    /// The highest number of tries a single level took, including a level that was never won.
    /// </summary>
    public int WorstAttempts { get; private set; }

    /// <summary>
    /// Game time at 60 frames a second, not real time: 3600 frames count as 60 seconds.
    /// </summary>
    public double SecondsPlayed { get; private set; }

    /// <summary>Plays from the saved level until level 60 is won; false when a level could not be won.</summary>
    public bool Run()
    {
        var data = AppData.Instance;
        _out.WriteLine("level  result      tries  oil-left  seconds  coins   oil/pow  truck  cargo       bodies  kept");
        int startLevel = data.level;
        while (true)
        {
            // Kept aside because Collect moves data.level on after a win, while the printed row
            // and the end check need the level just played.
            int level = data.level;
            int attempts = 0;
            LevelOutcome outcome;
            do
            {
                attempts++;
                TotalAttempts++;
                // Loads afresh for each try; a loss leaves data.level alone, so this is the same
                // level again.
                GameMgr.Instance.Load(data.level);
                outcome = LevelRunner.Play(_session, _bot);
                SecondsPlayed += outcome.Frames / 60.0;
                // Collect comes first because BuyUpgrades spends the coins it pays, and because it
                // reads CurLevel, which must still be the level just played.
                Collect(outcome);
                BuyUpgrades();
            }
            while (!outcome.Won && attempts < MaxAttemptsPerLevel);

            WorstAttempts = Math.Max(WorstAttempts, attempts);
            // Printed after the shopping, so coins, upgrades and truck show the state the next
            // level starts with, and the result is that of the last try.
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {outcome.Result,-10}  {attempts,5}  {outcome.OilLeft,8:0}  {outcome.Frames / 60.0,7:0.0}  {data.coin,6:0}  {data.oilLevel,3}/{data.powerLevel,-3}  {data.truckInfo.truckType,-5}  {data.truckInfo.cargoType,-10}  {data.truckInfo.bodyCount,6}  {outcome.CargoRate,4:0.00}"));
            if (!outcome.Won)
            {
                return false;
            }

            LevelsWon++;
            // Ends here on the last level, as Collect has by now wrapped data.level to 1 and the
            // loop would start over.
            if (level == Macros.MaxLevel || data.level == startLevel)
            {
                return true;
            }
        }
    }

    /// <summary>
    /// A loss still goes through the reward formula, but unlocks, trailers and the level number
    /// move only on a win.
    /// </summary>
    private void Collect(LevelOutcome outcome)
    {
        var data = AppData.Instance;
        var gm = GameMgr.Instance;
        gm.UpdateCoin(ResultReward.Coins(outcome.Won, outcome.CargoRate));
        if (!outcome.Won)
        {
            return;
        }

        AdvanceTruckUnlock();
        AdvanceCargoUnlock();
        if (LevelMgr.Instance.CurLevel?.IsAddTruckBody == true)
        {
            data.truckInfo.bodyCount += 1;
        }

        data.level = data.level + 1 > Macros.MaxLevel ? 1 : data.level + 1;
    }

    private static void AdvanceTruckUnlock()
    {
        var data = AppData.Instance;
        var t = data.truckUnlockType;
        // Count stands for no truck left to work towards.
        if (t == TruckType.Count)
        {
            return;
        }

        if (data.truckUnlockProgress < 1f)
        {
            // Each win adds the truck's share, capped at 1: a share of 0.4 would go 0.4, 0.8, 1
            // and unlock on the third win.
            data.truckUnlockProgress = MathF.Min(data.truckUnlockProgress + TruckMgr.Instance.GetTruckUnlockProgress(t), 1f);
        }

        // Only the very first truck unlock is free; later ones would need a video.
        if (data.truckUnlockProgress >= 1f && !data.hasUnlockTruck)
        {
            data.hasUnlockTruck = true;
            GameMgr.Instance.AddUnlockTruck(t);
            data.truckInfo.truckType = t;
        }
    }

    /// <summary>
    /// Looks one row ahead in the table. Rows with a progress other than 1 are passed at one per
    /// win; a row at exactly 1 is an unlock. Once the free unlock is spent, the index waits in
    /// front of the next such row.
    /// </summary>
    private static void AdvanceCargoUnlock()
    {
        var data = AppData.Instance;
        var table = ConfigManager.Instance.GetConfig<CargoUnlockConfig>();
        var next = table?.GetData(data.cargoUnlockIdx + 1);
        if (next == null)
        {
            return;
        }

        if (next.progress != 1f)
        {
            data.cargoUnlockIdx += 1;
            return;
        }

        if (!data.hasUnlockCargo)
        {
            data.hasUnlockCargo = true;
            data.cargoUnlockIdx += 1;
            // The index has already moved, so this reads the row that was just unlocked.
            var step = table!.GetData(data.cargoUnlockIdx);
            if (step != null)
            {
                data.truckInfo.cargoType = step.type;
            }
        }
    }

    /// <summary>
    /// Buys one upgrade per turn and looks the prices up again, since each purchase moves that
    /// upgrade to another row. With 150 coins, oil at 100 and power at 80, it buys power and goes
    /// on with 70.
    /// </summary>
    private static void BuyUpgrades()
    {
        var data = AppData.Instance;
        var gm = GameMgr.Instance;
        var table = ConfigManager.Instance.GetConfig<TruckConfig>();
        if (table == null)
        {
            return;
        }

        while (true)
        {
            var oilRow = data.oilLevel < table.maxLevel ? table.GetTruckData(data.oilLevel) : null;
            var powerRow = data.powerLevel < table.maxLevel ? table.GetTruckData(data.powerLevel) : null;
            // int.MaxValue marks an upgrade that is at its top level or has no row, so the other
            // one wins the comparison; when both are, the loop ends. Equal prices go to oil.
            int oilPrice = oilRow?.oilUpCoin ?? int.MaxValue;
            int powerPrice = powerRow?.powerUpCoin ?? int.MaxValue;
            bool oil = oilPrice <= powerPrice;
            int price = oil ? oilPrice : powerPrice;
            if (price == int.MaxValue || data.coin < price)
            {
                return;
            }

            // A card click during the tutorial finishes its step, bought or not.
            if (!data.isPassGuide)
            {
                GuideMgr.Instance.CompleteGuide();
            }

            gm.UpdateCoin(-price);
            if (oil)
            {
                data.oilLevel++;
            }
            else
            {
                data.powerLevel++;
            }

            gm.DownDifficulty();
            gm.RefreshTruckData();
        }
    }
}
