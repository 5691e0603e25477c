/*
 * Loads the design of the generated content from four CSV files in one folder and refuses it
 * unless the values fit together. Design.Load hands each file to Table.Read, which finds the
 * header, wraps every data row in a Row and passes it to a lambda that builds the record. The Row
 * methods check one cell at a time, while Load then checks what a single cell cannot show, such as
 * duplicates, gaps and lengths. The first problem found throws a DesignException, so a returned
 * Design has passed every check.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace HaulRoad.ContentGen;

/// <summary>A design table that cannot be used; the message names the file, the line and the column.</summary>
public sealed class DesignException(string message) : Exception(message);

/// <summary>
/// Load always fills in all of these; the defaults for Bumps and Climbs serve only code that builds
/// a row without them.
/// </summary>
public sealed record LevelRow(
    string Template, string Look, float Length, int Bends, float Sharpness, float Hills,
    int Water, int Ceilings, int Birds, float Scenery, bool AddBody, int Seed, int Bumps = 0, int Climbs = 0);

public sealed record TruckRow(
    int Type, string Name, float HeadSize, float Width, string Cab, string CabColor, string TrimColor,
    int HeadAxles, float Wheel, float BodySize, string BodyStyle, string BodyColor, int BodyAxles);

public sealed record CargoRow(
    string Type, string File, string Shape, float Length, float Width, float Height,
    int Across, int Along, int Layers, float Mass, string Color, string Accent);

/// <summary>The shared dimensions of layout.csv.</summary>
public sealed record Layout(
    float RoadWidth, float KerbWidth, float BedTop, float HoldWidth, float HoldLength, float CeilingClearance, float ObstacleClearance,
    float MaxPartHeight, float StartStraight, float FinalLineFromEnd, float StopFromEnd);

/// <summary>Everything the generator reads, checked.</summary>
public sealed record Design(IReadOnlyList<LevelRow> Levels, IReadOnlyList<TruckRow> Trucks, IReadOnlyList<CargoRow> Cargos, Layout Layout)
{
    /// <summary>
    /// The spelling "Water" is repeated in Load's check on crossings, so the two must change
    /// together.
    /// </summary>
    public static readonly string[] Looks = ["Green", "White", "Yellow", "Red", "Water"];
    public static readonly string[] Cabs = ["Compact", "Cabover", "Bonnet", "Sleeper"];
    public static readonly string[] BodyStyles = ["Flatbed", "Sides", "Stakes", "Frame"];
    public static readonly string[] Shapes = ["Log", "Pipe", "Plank", "Crate", "Carton", "Beam"];

    public static Design Load(string folder)
    {
        // Arguments are evaluated in this order, so a row with several bad cells reports the
        // earliest one here. Both ends of each range are allowed.
        var levels = Table.Read(Path.Combine(folder, "levels.csv"), r => new LevelRow(
            r.Text("template", @"^Level\d+(_\d+)?$"), r.OneOf("look", Looks), r.Number("length", 100, 20000), r.Whole("bends", 0, 60),
            r.Number("sharpness", 0, 1), r.Number("hills", 0, 60), r.Whole("water", 0, 6), r.Whole("ceilings", 0, 6),
            r.Whole("birds", 0, 8), r.Number("scenery", 0, 2), r.Whole("addBody", 0, 1) == 1, r.Whole("seed", 0, int.MaxValue),
            r.Whole("bumps", 0, 8), r.Whole("climbs", 0, 4)));
        var trucks = Table.Read(Path.Combine(folder, "trucks.csv"), r => new TruckRow(
            r.Whole("type", 0, 99), r.Text("name", ".+"), r.Number("headSize", 3, 6), r.Number("width", 1.8f, 3f), r.OneOf("cab", Cabs),
            r.Colour("cabColor"), r.Colour("trimColor"), r.Whole("headAxles", 2, 3), r.Number("wheel", 0.3f, 0.7f),
            r.Number("bodySize", 5, 9), r.OneOf("bodyStyle", BodyStyles), r.Colour("bodyColor"), r.Whole("bodyAxles", 1, 3)));
        // The file pattern demands a final "s": "Logs" passes, "Log" does not.
        var cargos = Table.Read(Path.Combine(folder, "cargo.csv"), r => new CargoRow(
            r.Text("type", "^[A-Z][A-Za-z]+$"), r.Text("file", "^[A-Z][A-Za-z]+s$"), r.OneOf("shape", Shapes),
            r.Number("length", 0.3f, 6), r.Number("width", 0.2f, 3), r.Number("height", 0.1f, 2),
            r.Whole("across", 1, 6), r.Whole("along", 1, 8), r.Whole("layers", 1, 5),
            r.Number("mass", 0.05f, 20), r.Colour("color"), r.Colour("accent")));
        // Each row is a name and a value rather than a record, so row order is free and a name
        // that Layout does not ask for is ignored.
        var values = Table.Read(Path.Combine(folder, "layout.csv"), r => (Name: r.Text("name", "^[A-Za-z]+$"), Value: r.Number("value", -1000, 1000)))
            .ToDictionary(v => v.Name, v => v.Value);
        float Get(string name) => values.TryGetValue(name, out var v) ? v : throw new DesignException($"layout.csv: no value named {name}");
        var layout = new Layout(Get("RoadWidth"), Get("KerbWidth"), Get("BedTop"), Get("HoldWidth"), Get("HoldLength"), Get("CeilingClearance"), Get("ObstacleClearance"),
            Get("MaxPartHeight"), Get("StartStraight"), Get("FinalLineFromEnd"), Get("StopFromEnd"));

        // Runs before the gap check, so types 0, 1, 1 are reported as a repeated 1 and not as a
        // missing 2.
        Unique(levels.Select(l => l.Template), "levels.csv template");
        Unique(trucks.Select(t => t.Type.ToString(CultureInfo.InvariantCulture)), "trucks.csv type");
        Unique(cargos.Select(c => c.Type), "cargo.csv type");
        // The game numbers its truck types from 0 without gaps; the table says how many there are.
        var missing = Enumerable.Range(0, trucks.Count).Except(trucks.Select(t => t.Type)).ToList();
        // Types 0, 1, 3 make three rows, so 0 to 2 are expected and 2 is reported missing. With n
        // rows and nothing missing, each type occurs exactly once.
        if (missing.Count > 0)
        {
            throw new DesignException($"trucks.csv: the types must be 0 to {trucks.Count - 1}, one row each; missing {string.Join(", ", missing)}");
        }

        // Works one way only: a Water look without crossings is accepted. The loop ends at its
        // first match, because the body throws.
        foreach (var l in levels.Where(l => l.Water > 0 && l.Look != "Water"))
        {
            throw new DesignException($"levels.csv: {l.Template} has water crossings but the look {l.Look}; only Water looks have water");
        }

        // Leaves at least 100 units between the two stretches: with 60 and 90 for them, a length
        // of 250 passes and 249 fails.
        foreach (var l in levels.Where(l => l.Length < layout.StartStraight + layout.FinalLineFromEnd + 100))
        {
            throw new DesignException($"levels.csv: {l.Template} is {l.Length} long, too short for the start straight and the finish");
        }

        // After the gap check, sorting makes each truck's list index equal its type, while levels
        // and cargos keep their file order.
        return new Design(levels, trucks.OrderBy(t => t.Type).ToList(), cargos, layout);
    }

    private static void Unique(IEnumerable<string> keys, string what)
    {
        var twice = keys.GroupBy(k => k).FirstOrDefault(g => g.Count() > 1);
        if (twice != null)
        {
            throw new DesignException($"{what} {twice.Key} appears more than once");
        }
    }
}

/// <summary>Comma-separated rows with a header; lines starting with '#' are notes.</summary>
internal static class Table
{
    /// <summary>
    /// The first line that is neither blank nor a note is the header. A file without data rows
    /// gives an empty list.
    /// </summary>
    public static List<T> Read<T>(string path, Func<Row, T> make)
    {
        if (!File.Exists(path))
        {
            throw new DesignException($"design table {path} not found");
        }

        var lines = File.ReadAllLines(path);
        string[]? header = null;
        var rows = new List<T>();
        for (int i = 0; i < lines.Length; i++)
        {
            // Trimming comes first, so an indented '#' also marks a note. A colour column must
            // therefore not come first in a table, or its rows would be skipped as notes.
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // Quotes have no special meaning, so a cell cannot contain a comma.
            var cells = line.Split(',').Select(c => c.Trim()).ToArray();
            if (header == null)
            {
                header = cells;
                continue;
            }

            // Counts notes and blank lines too, so the number matches the one a text editor shows.
            var where = $"{Path.GetFileName(path)} line {i + 1}";
            // Guarantees that Cell can index any header position; cells beyond the header are
            // never read.
            if (cells.Length < header.Length)
            {
                throw new DesignException($"{where}: {cells.Length} cells, the header has {header.Length}");
            }

            rows.Add(make(new Row(where, header, cells)));
        }

        return rows;
    }

    internal sealed class Row(string where, string[] header, string[] cells)
    {
        /// <summary>
        /// IsMatch accepts a match anywhere in the cell, so a pattern must bring its own ^ and $ to
        /// cover all of it.
        /// </summary>
        public string Text(string column, string pattern)
        {
            var s = Cell(column);
            return Regex.IsMatch(s, pattern) ? s : throw Bad(column, s, $"does not match {pattern}");
        }

        public string OneOf(string column, string[] allowed)
        {
            var s = Cell(column);
            return allowed.Contains(s) ? s : throw Bad(column, s, "is not one of " + string.Join(", ", allowed));
        }

        public string Colour(string column) => Text(column, "^#[0-9A-Fa-f]{6}$");

        public float Number(string column, float min, float max)
        {
            var s = Cell(column);
            // The invariant culture keeps "0.5" the same on every machine; NaN and infinity can
            // parse, so they are turned away separately.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            {
                throw Bad(column, s, "is not a number");
            }

            return v >= min && v <= max ? v : throw Bad(column, s, $"is outside {min} to {max}");
        }

        public int Whole(string column, int min, int max)
        {
            var s = Cell(column);
            // "3.0" fails here, as does a number too large for an int, before the range is looked
            // at.
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                throw Bad(column, s, "is not a whole number");
            }

            return v >= min && v <= max ? v : throw Bad(column, s, $"is outside {min} to {max}");
        }

        private string Cell(string column)
        {
            // Columns are found by exact, case-sensitive name, so their order in the file is free.
            int i = Array.IndexOf(header, column);
            return i >= 0 ? cells[i] : throw new DesignException($"{where}: no column \"{column}\"");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can use it in a throw
        /// expression.
        /// </summary>
        private DesignException Bad(string column, string value, string why) => new($"{where}, {column}: \"{value}\" {why}");
    }
}
