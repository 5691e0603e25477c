/*
 * Sums up the per-level records of one driving style and judges them against the targets for that
 * style. Print writes a table with a row per band of levels and a total, both built by Row; Misses
 * returns a sentence for each target not met. MeanKept serves both, so the printed mean and the
 * judged one agree. Nothing is stored between calls.
 */
using System.Globalization;
using Enums;
using HaulRoad.Headless;

namespace HaulRoad.Playtest;

/// <summary>The tables of a career per driver style, and whether each style did what the design wants of it.</summary>
public static class StyleReport
{
    /// <summary>
    /// Both ends are inclusive, and each band starts right after the one before, so a level is
    /// counted in one row only.
    /// </summary>
    private static readonly (int From, int To)[] Bands = [(1, 2), (3, 9), (10, 19), (20, 29), (30, 39), (40, 49), (50, Macros.MaxLevel)];

    public static void Print(DriverStyle style, IReadOnlyList<StyleLevel> levels, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine($"style {style.ToString().ToLowerInvariant()}: levels {levels.Count}");
        output.WriteLine("levels   won  attempts  cargo kept  lost cargo  turned over  out of oil  stuck");
        foreach (var (from, to) in Bands)
        {
            // Bands the career never reached are left out, so a short run prints a short table.
            var band = levels.Where(l => l.Level >= from && l.Level <= to).ToList();
            if (band.Count > 0)
            {
                output.WriteLine(Row($"{from}-{to}", band));
            }
        }

        output.WriteLine(Row("all", levels));
    }

    /// <summary>
    /// Won and lost cargo count levels, while the last three columns add up Fails over the levels,
    /// so one level can add more than one.
    /// </summary>
    private static string Row(string name, IReadOnlyList<StyleLevel> band) => string.Create(CultureInfo.InvariantCulture,
        $"{name,-6}  {band.Count(l => l.Won),4}  {band.Sum(l => l.Attempts.Count),8}  {MeanKept(band),10:0.000}  {band.Count(l => l.LostCargo),10}  {band.Sum(l => l.Fails(nameof(FailType.TrunOver))),11}  {band.Sum(l => l.Fails(nameof(FailType.LackOil))),10}  {band.Sum(l => l.Fails("stuck")),5}");

    /// <summary>Mean share delivered over the levels won.</summary>
    public static float MeanKept(IEnumerable<StyleLevel> levels)
    {
        var won = levels.Where(l => l.Won).ToList();
        // Lost levels do not pull the mean down: 0.8 and 0.9 won beside one loss give 0.85.
        // Average throws on an empty list, hence the 0.
        return won.Count == 0 ? 0f : won.Average(l => l.CargoKept);
    }

    /// <summary>What the design wants of each style; an empty list when it holds.</summary>
    public static List<string> Misses(DriverStyle style, IReadOnlyList<StyleLevel> levels, int expectedLevels)
    {
        var misses = new List<string>();
        switch (style)
        {
            case DriverStyle.Careful:
                // The count check catches levels that were never reached, which have no record to
                // show as lost.
                if (levels.Count < expectedLevels || levels.Any(l => !l.Won))
                {
                    misses.Add($"won {levels.Count(l => l.Won)} of {expectedLevels} levels");
                }

                // Reports just the level with the most attempts, and the first in the list on a
                // tie.
                var worst = levels.OrderByDescending(l => l.Attempts.Count).FirstOrDefault();
                if (worst != null && worst.Attempts.Count > Career.CarefulAttemptLimit)
                {
                    misses.Add($"level {worst.Level} took {worst.Attempts.Count} attempts (at most {Career.CarefulAttemptLimit})");
                }

                if (MeanKept(levels) < Career.CarefulCargoTarget)
                {
                    misses.Add(string.Create(CultureInfo.InvariantCulture, $"kept {MeanKept(levels):0.000} of its cargo on average (at least {Career.CarefulCargoTarget:0.00})"));
                }

                break;
            case DriverStyle.Rusher:
                var later = levels.Where(l => l.Level >= 10).ToList();
                // Multiplying by 3 avoids the rounding of an integer division: of 10 levels, 3
                // with lost cargo miss the target (9 < 10) and 4 meet it.
                if (later.Count > 0 && later.Count(l => l.LostCargo) * 3 < later.Count)
                {
                    misses.Add($"lost cargo on {later.Count(l => l.LostCargo)} of levels 10-{Macros.MaxLevel} ({later.Count}); a third wanted");
                }

                // One turnover anywhere is enough, early levels included.
                if (levels.Sum(l => l.Fails(nameof(FailType.TrunOver))) == 0)
                {
                    misses.Add("never turned over");
                }

                break;
            case DriverStyle.Holder:
                // Stricter than for the rusher: each level played from 3 on needs a turnover, and
                // those without one are listed. With no such level played, nothing is missed.
                var fromThree = levels.Where(l => l.Level >= 3).ToList();
                var upright = fromThree.Where(l => l.Fails(nameof(FailType.TrunOver)) == 0).Select(l => l.Level).ToList();
                if (upright.Count > 0)
                {
                    misses.Add($"never turned over on levels {string.Join(", ", upright)}");
                }

                break;
        }

        return misses;
    }
}
