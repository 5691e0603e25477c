/*
 * Turns a career's per-level facts into an SVG of five stacked panels, and into a text table of
 * figures. Write describes each panel as Series whose delegates take an index into the facts, then
 * hands them one by one to Panel, which appends to the shared StringBuilder. Panel calls the
 * delegates twice, first to find the panel's scale through NiceCeiling and then to draw. Numbers
 * are formatted through F, so the output does not depend on the machine's culture. Titles, units
 * and names go into the markup unescaped and must stay free of < and &.
 */
using System.Globalization;
using System.Text;
using HaulRoad.Headless;

namespace HaulRoad.Playtest;

/// <summary>
/// The balance of a career per level as an SVG picture: five panels over the levels, each with its
/// own scale: road length; oil the careful drive used against the tank; danger speed against the
/// truck's top speed on the flat; cargo kept per style; coins a level paid against the next upgrade.
/// </summary>
public static class BalanceChart
{
    /// <summary>
    /// Left holds the scale labels and Right the legend and unit, which leaves 1000 - 70 - 150 =
    /// 780 units of plot width.
    /// </summary>
    private const float Width = 1000f;
    private const float PanelHeight = 170f;
    private const float Left = 70f;
    private const float Right = 150f;
    private const float Top = 40f;
    private const float Gap = 40f;

    /// <summary>
    /// Value takes a position in the facts list, not a level number, and may return NaN where there
    /// is nothing to draw.
    /// </summary>
    private sealed record Series(string Name, string Colour, Func<int, float> Value, bool Dashed = false);

    public static void Write(string path, Career career)
    {
        var facts = career.Facts;
        // The heading reads the first and last fact and Panel reads levels[0], so at least one
        // fact is needed.
        if (facts.Count == 0)
        {
            throw new InvalidOperationException("the career played no level: nothing to chart");
        }

        // Matches by level number because a style's records need not line up with the facts by
        // index. A style or level without a record gives NaN, which Panel leaves out instead of
        // drawing as zero.
        float Kept(DriverStyle style, int i)
        {
            var list = career.Records.GetValueOrDefault(style);
            var level = list?.FirstOrDefault(l => l.Level == facts[i].Level);
            return level == null ? float.NaN : level.CargoKept;
        }

        var panels = new (string Title, string Unit, Series[] Lines)[]
        {
            ("Road length", "world units", [new("road", "#555555", i => facts[i].RoadLength)]),
            ("Oil: the careful drive's use against the tank", "throttle frames", [
                new("tank", "#1f77b4", i => facts[i].Tank),
                new("used", "#ff7f0e", i => facts[i].OilUsed)]),
            ("Speed: danger in bends against top speed on the flat", "units per second", [
                new("top speed", "#d62728", i => facts[i].TopSpeed),
                new("danger", "#2ca02c", i => facts[i].DangerSpeed)]),
            ("Cargo kept by the winning run (0: not won in 3 attempts)", "share", [
                new("careful", "#2ca02c", i => Kept(DriverStyle.Careful, i)),
                new("rusher", "#ff7f0e", i => Kept(DriverStyle.Rusher, i)),
                new("holder", "#d62728", i => Kept(DriverStyle.Holder, i), Dashed: true)]),
            ("Coins: what a level paid (careful) against the next upgrade", "coins", [
                new("paid", "#bcbd22", i => facts[i].Earned),
                new("next upgrade", "#9467bd", i => facts[i].NextPrice)]),
        };

        // Five panels give 40 + 5 * (170 + 40) + 20 = 1110; a panel added to the array makes the
        // page taller by itself.
        float height = Top + (panels.Length * (PanelHeight + Gap)) + 20f;
        var svg = new StringBuilder();
        svg.Append(F($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" viewBox=\"0 0 {Width} {height}\" font-family=\"sans-serif\" font-size=\"12\">\n"));
        svg.Append(F($"<rect width=\"{Width}\" height=\"{height}\" fill=\"white\"/>\n"));
        svg.Append(F($"<text x=\"{Left}\" y=\"24\" font-size=\"16\" font-weight=\"bold\">HaulRoad balance per level: the advert-free careful career, levels {facts[0].Level} to {facts[^1].Level}</text>\n"));
        for (int p = 0; p < panels.Length; p++)
        {
            // The extra 20 leaves room for the panel's title, which sits 6 above y0. The panels
            // start at 60, 270, 480 and so on.
            float y0 = Top + (p * (PanelHeight + Gap)) + 20f;
            Panel(svg, y0, panels[p].Title, panels[p].Unit, panels[p].Lines, facts.Select(f => f.Level).ToList());
        }

        svg.Append("</svg>\n");
        File.WriteAllText(path, svg.ToString());
    }

    /// <summary>The figures behind the chart, one line a level.</summary>
    public static void PrintFigures(Career career, TextWriter output)
    {
        output.WriteLine("level  road  bodies  tank  used  spare  danger  top   top/danger  paid  next-upgrade");
        foreach (var f in career.Facts)
        {
            // The column widths follow the heading line above and must change with it. Spare is
            // the share of the tank left over, negative when more was used than the tank holds.
            output.WriteLine(F($"{f.Level,5}  {f.RoadLength,4:0}  {f.Bodies,6}  {f.Tank,4:0}  {f.OilUsed,4:0}  {(f.Tank - f.OilUsed) / f.Tank,5:0.00}  {f.DangerSpeed,6:0.0}  {f.TopSpeed,4:0.0}  {f.TopSpeed / f.DangerSpeed,10:0.00}  {f.Earned,4:0}  {f.NextPrice,12:0}"));
        }
    }

    private static void Panel(StringBuilder svg, float y0, string title, string unit, Series[] lines, List<int> levels)
    {
        float plotWidth = Width - Left - Right;
        // Non-finite values are dropped first so that they cannot set the scale; a panel with none
        // left runs from 0 to 1.
        var values = lines.SelectMany(l => Enumerable.Range(0, levels.Count).Select(l.Value)).Where(float.IsFinite).ToList();
        float max = values.Count == 0 ? 1f : NiceCeiling(values.Max());
        // Keeps the span at least one level wide, since X divides by it: a career of level 7 alone
        // runs from 7 to 8.
        int first = levels[0], last = Math.Max(levels[^1], first + 1);
        float X(int level) => Left + (plotWidth * (level - first) / (last - first));
        // SVG's y grows downwards, so zero lands on the panel's bottom edge and max on its top
        // edge.
        float Y(float v) => y0 + PanelHeight - (PanelHeight * v / max);

        svg.Append(F($"<text x=\"{Left}\" y=\"{y0 - 6}\" font-weight=\"bold\">{title}</text>\n"));
        svg.Append(F($"<rect x=\"{Left}\" y=\"{y0}\" width=\"{plotWidth}\" height=\"{PanelHeight}\" fill=\"none\" stroke=\"#999999\"/>\n"));
        // Grid lines come before the curves because later SVG elements paint over earlier ones. A
        // max of 60 is marked at 0, 15, 30, 45 and 60.
        for (int t = 0; t <= 4; t++)
        {
            float v = max * t / 4f;
            svg.Append(F($"<line x1=\"{Left}\" y1=\"{Y(v)}\" x2=\"{Left + plotWidth}\" y2=\"{Y(v)}\" stroke=\"#eeeeee\"/>\n"));
            svg.Append(F($"<text x=\"{Left - 6}\" y=\"{Y(v) + 4}\" text-anchor=\"end\">{Label(v)}</text>\n"));
        }

        for (int level = first; level <= last; level++)
        {
            // Levels 1 to 60 are labelled 1, 10, 20 and so on up to 60.
            if (level == first || level % 10 == 0)
            {
                svg.Append(F($"<text x=\"{X(level)}\" y=\"{y0 + PanelHeight + 14}\" text-anchor=\"middle\">{level}</text>\n"));
            }
        }

        svg.Append(F($"<text x=\"{Left + plotWidth + 10}\" y=\"{y0 + PanelHeight}\" fill=\"#777777\">{unit}</text>\n"));
        for (int s = 0; s < lines.Length; s++)
        {
            var line = lines[s];
            var points = new StringBuilder();
            for (int i = 0; i < levels.Count; i++)
            {
                float v = line.Value(i);
                if (!float.IsFinite(v))
                {
                    // Skipping a point does not break the polyline: its neighbours are joined
                    // straight across the gap.
                    continue;
                }

                points.Append(F($"{X(levels[i]):0.0},{Y(v):0.0} "));
            }

            string dash = line.Dashed ? " stroke-dasharray=\"6 3\"" : "";
            svg.Append(F($"<polyline fill=\"none\" stroke=\"{line.Colour}\" stroke-width=\"2\"{dash} points=\"{points.ToString().TrimEnd()}\"/>\n"));
            float ly = y0 + 14 + (s * 18);
            svg.Append(F($"<line x1=\"{Left + plotWidth + 10}\" y1=\"{ly - 4}\" x2=\"{Left + plotWidth + 30}\" y2=\"{ly - 4}\" stroke=\"{line.Colour}\" stroke-width=\"3\"{dash}/>\n"));
            svg.Append(F($"<text x=\"{Left + plotWidth + 36}\" y=\"{ly}\">{line.Name}</text>\n"));
        }
    }

    /// <summary>
    /// Rounds up to a multiple of the value's power of ten: 130 has step 100 and passes 100 and 120
    /// to give 150; 0.85 has step 0.1 and gives 1.
    /// </summary>
    private static float NiceCeiling(float v)
    {
        // The logarithm needs a positive value, and Y divides by the result, so an all-zero panel
        // gets a scale of 1.
        if (v <= 0f)
        {
            return 1f;
        }

        float step = MathF.Pow(10f, MathF.Floor(MathF.Log10(v)));
        foreach (float m in new[] { 1f, 1.2f, 1.5f, 2f, 2.5f, 3f, 4f, 5f, 6f, 8f, 10f })
        {
            if (v <= m * step)
            {
                return m * step;
            }
        }

        // Only float rounding in the logarithm or power can lead here, as v is otherwise below ten
        // steps.
        return 10f * step;
    }

    private static string Label(float v) => v >= 10f ? F($"{v:0}") : F($"{v:0.##}");

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen. A decimal
    /// comma would corrupt the point lists, where a comma parts x from y.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
