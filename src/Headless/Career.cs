using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.UI.Dialogs.Fade;

namespace HaulRoad.Headless;

/// <summary>
/// Levels 1 to 60 in order as a player who never watches adverts, through the real screens: taps
/// the main screen to start, collects the plain reward in the result dialog, takes the free first
/// unlocks and declines the rest, picks its best unlocked truck in the carport, presses the
/// cheaper of the oil and power cards while the coins pay for it, and retries lost levels.
/// </summary>
public sealed class Career
{
    public const int MaxAttemptsPerLevel = 5;

    /// <summary>Attempts the careful driver may need at most on any level; more is a wall in the tables.</summary>
    public const int CarefulAttemptLimit = 3;

    /// <summary>Share of the cargo the careful driver must deliver on average.</summary>
    public const float CarefulCargoTarget = 0.95f;

    /// <summary>Attempts another style gets at a level before it counts as not won there.</summary>
    public const int StyleAttempts = 3;

    private readonly HeadlessSession _session;
    private readonly DriverBot _bot;
    private readonly TextWriter _out;

    public Career(HeadlessSession session, DriverBot bot, TextWriter output)
    {
        _session = session;
        _bot = bot;
        _out = output;
    }

    /// <summary>The last level played; the career ends on the main screen of the one after it.</summary>
    public int StopAfterLevel { get; init; } = Macros.MaxLevel;

    /// <summary>
    /// Share of a run's frames the player waits before touching the result, so that a recorded
    /// run replayed in a window whose truck runs behind has its result up by then.
    /// </summary>
    public float ResultSlack { get; init; }

    public int TotalAttempts { get; private set; }

    public int LevelsWon { get; private set; }

    public int WorstAttempts { get; private set; }

    /// <summary>Interstitials that came before a plain collect.</summary>
    public int InterstitialsWatched { get; private set; }

    public double SecondsPlayed { get; private set; }

    /// <summary>
    /// Other drivers who try every level first, from the same save the careful player reaches it
    /// with (the save is put back afterwards); the careful player then plays it for the career.
    /// </summary>
    public IReadOnlyList<DriverBot> Probes { get; init; } = [];

    /// <summary>Per style, one record per level played.</summary>
    public Dictionary<DriverStyle, List<StyleLevel>> Records { get; } = new();

    /// <summary>Per level, what the run was played with: for the balance chart.</summary>
    public List<LevelFacts> Facts { get; } = new();

    /// <summary>Frames the player waits for a screen before giving up on it.</summary>
    public const int ScreenTimeoutFrames = 60 * 20;

    /// <summary>Frames the screen is left alone after the last purchase, so that every animation has ended.</summary>
    public const int SettleFrames = 90;

    /// <summary>Plays from the saved level until level 60 is won; false when a level could not be won.</summary>
    public bool Run()
    {
        var data = AppData.Instance;
        _out.WriteLine("level  result      tries  oil-left  seconds  coins   oil/pow  truck  cargo       bodies  kept");
        int startLevel = data.level;
        while (true)
        {
            int level = data.level;
            int attempts = 0;
            LevelOutcome outcome;
            PickTruckInCarport();
            foreach (var probe in Probes)
            {
                Probe(probe, level);
            }

            var facts = LevelFacts.Now(level) with { NextPrice = NextUpgradePrice() };
            var record = new StyleLevel(level);
            float earned = 0f;
            do
            {
                attempts++;
                TotalAttempts++;
                PickTruckInCarport();
                outcome = LevelRunner.Play(_session, _bot, tapStart: true);
                record.Add(outcome);
                SecondsPlayed += outcome.Frames / 60.0;
                float before = data.coin;
                CollectThroughResult(outcome);
                earned += data.coin - before;
                BuyUpgradesByCards();
            }
            while (!outcome.Won && attempts < MaxAttemptsPerLevel);

            Facts.Add(facts with { OilUsed = outcome.Won ? facts.Tank - outcome.OilLeft : float.NaN, Earned = data.level == 1 ? float.NaN : earned });
            RecordFor(_bot.Style).Add(record);

            WorstAttempts = Math.Max(WorstAttempts, attempts);
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {outcome.Result,-10}  {attempts,5}  {outcome.OilLeft,8:0}  {outcome.Frames / 60.0,7:0.0}  {data.coin,6:0}  {data.oilLevel,3}/{data.powerLevel,-3}  {data.truckInfo.truckType,-5}  {data.truckInfo.cargoType,-10}  {data.truckInfo.bodyCount,6}  {outcome.CargoRate,4:0.00}"));
            if (!outcome.Won)
            {
                return false;
            }

            LevelsWon++;
            if (level == Macros.MaxLevel || level >= StopAfterLevel || data.level == startLevel)
            {
                return true;
            }
        }
    }

    private List<StyleLevel> RecordFor(DriverStyle style)
    {
        if (!Records.TryGetValue(style, out var list))
        {
            Records[style] = list = new List<StyleLevel>();
        }

        return list;
    }

    /// <summary>
    /// Lets another driver try the level up to <see cref="StyleAttempts"/> times through the real screens,
    /// then puts the save back as it was and loads the level again for the careful player.
    /// </summary>
    private void Probe(DriverBot probe, int level)
    {
        var saved = SaveSnapshot.Take(AppData.Instance);
        var record = new StyleLevel(level);
        for (int attempt = 0; attempt < StyleAttempts; attempt++)
        {
            var outcome = LevelRunner.Play(_session, probe, tapStart: true);
            record.Add(outcome);
            CollectThroughResult(outcome);
            SaveSnapshot.Restore(AppData.Instance, saved);

            // A win of the last level starts the progression over, tutorial and all; the save put back is past it.
            if (AppData.Instance.isPassGuide)
            {
                GuideMgr.Instance.GuideView?.Hide();
            }

            _session.Frames(SettleFrames);
            GameMgr.Instance.Load(level);
            if (outcome.Won)
            {
                break;
            }
        }

        RecordFor(probe.Style).Add(record);
    }

    /// <summary>The cheaper of the next oil and power upgrade.</summary>
    private static float NextUpgradePrice()
    {
        var table = ConfigManager.Instance.GetConfig<TruckConfig>();
        var data = AppData.Instance;
        float oil = table?.GetTruckDataOrNearest(data.oilLevel)?.oilUpCoin ?? float.NaN;
        float power = table?.GetTruckDataOrNearest(data.powerLevel)?.powerUpCoin ?? float.NaN;
        return MathF.Min(oil, power);
    }

    /// <summary>
    /// On the main screen, when an unlocked truck handles and pulls better than the one in use,
    /// opens the carport, scrolls to that truck and presses its choose button, which closes the carport.
    /// </summary>
    public void PickTruckInCarport()
    {
        var main = UIManager.Instance.GetLayer<MainLayer>()?.MainView;
        var props = ConfigManager.Instance.GetConfig<TruckPropConfig>();
        if (main == null || !main.Node.ActiveInHierarchy || UIManager.Instance.CurrentLayer is not MainLayer || props == null)
        {
            return;
        }

        var data = AppData.Instance;
        float Score(TruckType t) => props.GetData(t) is { } p ? p.power + p.operate : float.MinValue;
        var best = data.unlockedTruckArr.Where(TruckChooseGrid.IsUnlock).Distinct().OrderByDescending(Score).FirstOrDefault();
        if (Score(best) <= Score(data.truckInfo.truckType))
        {
            return;
        }

        var enter = main.Node.Find("CarportEnterBg/ChangeBt") ?? throw new InvalidOperationException("the main screen has no carport button");
        _session.Tap(enter);
        var carport = main.Carport ?? throw new InvalidOperationException("the carport did not open");
        _session.Frames(90); // the entries slide in one after another

        var grid = carport.Grids.FirstOrDefault(g => g?.Type == best) ?? throw new InvalidOperationException($"the carport has no entry for {best}");
        if (carport.ScrollRect is { } scroll && carport.Grids.Count > 1)
        {
            int index = carport.Grids.ToList().IndexOf(grid);
            scroll.VerticalNormalizedPosition = 1f - (index / (float)(carport.Grids.Count - 1));
            _session.Frames(2);
        }

        var choose = grid.ChooseBt ?? throw new InvalidOperationException($"the {best} entry has no choose button");
        _session.Tap(choose.Node);
        if (data.truckInfo.truckType != best)
        {
            throw new InvalidOperationException($"pressing choose on the {best} entry did not put it into use");
        }

        // Choosing closes the carport; a tap on its close button then would start the level.
        if (carport.IsShown)
        {
            var close = carport.Node.Find("CloseBt") ?? throw new InvalidOperationException("the carport has no close button");
            _session.Tap(close);
        }

        _session.Frames(30); // the new truck drops in
    }

    /// <summary>
    /// Plays the result screen as a player: waits for the entrance, takes every free unlock, declines
    /// those that need a video, then taps the plain collect button and waits for the next run to load.
    /// A loss during the tutorial shows no result: the run is simply loaded again.
    /// </summary>
    private void CollectThroughResult(LevelOutcome outcome)
    {
        var ui = UIManager.Instance;
        var result = ui.GetDlg<ResultDlg>(isShow: true)?.ResultView;
        if (result == null)
        {
            GameMgr.Instance.Load(AppData.Instance.level);
            return;
        }

        _session.Frames((int)(outcome.Frames * ResultSlack));
        bool collected = false;
        for (int f = 0; f < ScreenTimeoutFrames; f++)
        {
            // The result closes behind the fade's black; the next level loads in a later frame of it.
            if (!ui.ShownDlgs.Any(d => d is ResultDlg))
            {
                if (!FadeDlg.IsCovering)
                {
                    return;
                }

                _session.Step(InputSnapshot.None);
                continue;
            }

            var next = ResultPresses.Next(collected);
            if (next != null)
            {
                _session.Tap(next);
                if (next != result.NormalBt?.Node)
                {
                    continue;
                }

                // A due interstitial plays first; the phone reports it watched to the end.
                if (!result.IsClickBt && AdMgr.Instance.IsInterstitialDue)
                {
                    InterstitialsWatched++;
                    SDKControl.Instance.OnAdCallBack("true");
                }

                collected = result.IsClickBt;
                if (!collected)
                {
                    var hit = HaulRoad.Engine.UI.EventSystem.For(_session.Host.World).HoveredGraphic?.Node.Path ?? "nothing";
                    throw new InvalidOperationException($"level {outcome.Level}: the collect button did not take the tap (it landed on {hit}; shown {string.Join(", ", ui.ShownDlgs.Select(d => d.GetType().Name))})");
                }

                continue;
            }

            _session.Step(InputSnapshot.None);
        }

        throw new InvalidOperationException($"level {outcome.Level}: the result screen did not lead to the next run");
    }

    /// <summary>
    /// On the main screen, presses the cheaper of the oil and power cards while the coins pay for it;
    /// a card that only offers a video is never pressed.
    /// </summary>
    private void BuyUpgradesByCards()
    {
        // Level 1 after a reset opens on the tutorial's first drive: no cards to press yet.
        if (HeadlessSession.IsTutorialFirstDrive)
        {
            return;
        }

        var view = UIManager.Instance.GetLayer<MainLayer>()?.MainView;
        if (view == null || !view.Node.ActiveInHierarchy || view.Cards.Count < 2)
        {
            throw new InvalidOperationException("the main screen is not up after the result");
        }

        // Let the cards slide in.
        for (int i = 0; i < 45; i++)
        {
            _session.Step(InputSnapshot.None);
        }

        PassTheCardStepOfTheTutorial();
        var data = AppData.Instance;
        for (int guard = 0; guard < 100; guard++)
        {
            var buyable = view.Cards.Take(2)
                .Where(c => c.CurLevel < MaxCardLevel && data.coin >= c.NeedCoin && !c.IsVideoOffer)
                .OrderBy(c => c.NeedCoin)
                .FirstOrDefault();
            if (buyable == null)
            {
                return;
            }

            int before = buyable.CurLevel;
            var button = buyable.Node.Find("UpPrettyBt") ?? throw new InvalidOperationException("a card without its buy button");
            _session.Tap(button);
            if (buyable.CurLevel != before + 1)
            {
                throw new InvalidOperationException($"pressing the {buyable.Type} card did not buy it");
            }

            _session.Step(InputSnapshot.None);
        }
    }

    /// <summary>
    /// The tutorial's card step lifts the oil card over a dark backdrop: only its buttons can be
    /// pressed, and pressing either ends the step, bought or not.
    /// </summary>
    private void PassTheCardStepOfTheTutorial()
    {
        var card = GuideMgr.Instance.HighLightObj;
        if (AppData.Instance.isPassGuide || card == null || GuideMgr.Instance.GuideView?.Node.ActiveSelf != true)
        {
            return;
        }

        var button = new[] { "UpPrettyBt", "UpGrayBt" }.Select(card.Find).FirstOrDefault(b => b is { ActiveInHierarchy: true })
            ?? throw new InvalidOperationException("the tutorial's card shows no button");
        _session.Tap(button);
        if (!AppData.Instance.isPassGuide)
        {
            throw new InvalidOperationException("pressing the tutorial's card did not pass the tutorial");
        }

        _session.Step(InputSnapshot.None);
    }

    private static int MaxCardLevel => ConfigManager.Instance.GetConfig<TruckConfig>()?.maxLevel ?? 0;
}

/// <summary>How one style fared at one level: every attempt it made.</summary>
public sealed class StyleLevel(int level)
{
    public int Level { get; } = level;

    public List<LevelOutcome> Attempts { get; } = new();

    public void Add(LevelOutcome outcome) => Attempts.Add(outcome);

    public bool Won => Attempts.Any(a => a.Won);

    /// <summary>Share of the cargo the winning run delivered; 0 when the level was not won.</summary>
    public float CargoKept => Attempts.FirstOrDefault(a => a.Won)?.CargoRate ?? 0f;

    /// <summary>Some run of the level lost an item on the road (a turnover spills the load and does not count).</summary>
    public bool LostCargo => Attempts.Any(a => a.Result != nameof(FailType.TrunOver) && a.CargoRate < 1f);

    public int Fails(string result) => Attempts.Count(a => a.Result == result);
}

/// <summary>What a level was played with and what it took, for the balance chart.</summary>
public sealed record LevelFacts(int Level, float RoadLength, float Tank, float DangerSpeed, float TopSpeed, int Bodies)
{
    public float OilUsed { get; init; } = float.NaN;

    /// <summary>Coins the level paid over all its attempts; not a number after the last level, whose win starts the save over.</summary>
    public float Earned { get; init; }

    /// <summary>The cheaper of the next oil and power upgrade when the level was reached.</summary>
    public float NextPrice { get; init; }

    /// <summary>
    /// The statistics of the loaded run (the start tap recomputes the same from the tables) and the top
    /// speed they allow on the flat, where the full engine force balances friction and air drag.
    /// </summary>
    public static LevelFacts Now(int level)
    {
        var gm = GameMgr.Instance;
        var data = AppData.Instance;
        int parts = data.truckInfo.bodyCount + 1;
        float friction = Macros.FrictionFactor * Macros.Mass * parts * Macros.GravityFactor;
        float top = MathF.Sqrt(MathF.Max(0f, gm.TotalPower - friction) / Macros.AirDragFactor);
        float length = LevelMgr.Instance.CurLevel?.Spline?.Length ?? 0f;
        return new LevelFacts(level, length, gm.Oil, gm.DangerSpeed, top, data.truckInfo.bodyCount);
    }
}

/// <summary>A copy of the save record's fields, to try a level and put the save back.</summary>
internal static class SaveSnapshot
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private static IEnumerable<FieldInfo> Fields => typeof(AppData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public static Dictionary<FieldInfo, string> Take(AppData data) =>
        Fields.ToDictionary(f => f, f => JsonSerializer.Serialize(f.GetValue(data), f.FieldType, Options));

    public static void Restore(AppData data, Dictionary<FieldInfo, string> saved)
    {
        foreach (var (field, json) in saved)
        {
            field.SetValue(data, JsonSerializer.Deserialize(json, field.FieldType, Options));
        }
    }
}
