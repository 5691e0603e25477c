/*
 * Builds the game's level, truck, cargo and scene templates from the design tables and keeps the
 * content folder in step with them. Generate loads the design, checks that the parts fit one
 * another and returns path and text pairs without writing any file. That dictionary then goes to
 * Write, which updates the folder, or to Compare, which only lists the differences. A
 * DesignException in Generate therefore leaves the existing templates as they were.
 */
using System.Text;
using HaulRoad.ContentGen.Levels;
using HaulRoad.ContentGen.Output;
using HaulRoad.ContentGen.Trucks;

namespace HaulRoad.ContentGen;

/// <summary>
/// Turns the design tables into templates: file path under the content folder → text. Nothing
/// reads a clock or an unseeded random source, so the same tables always give the same bytes.
/// </summary>
public static class ContentGenerator
{
    /// <summary>The folders this tool owns: every template in them is its output.</summary>
    public static readonly string[] OwnedFolders =
        ["Prefabs/Levels", "Prefabs/Trucks/Head", "Prefabs/Trucks/Body", "Prefabs/Trucks/Cargos", "Prefabs/Scene"];

    public static SortedDictionary<string, string> Generate(string designFolder)
    {
        var design = Design.Load(designFolder);
        var layout = design.Layout;
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Add throws on a repeated path, so two rows cannot silently overwrite each other's
        // template.
        void Put(string path, TNode node) => files.Add(path + ".json", Json.Write(node.ToJson()));

        var loads = design.Cargos.Select(c => new CargoBuilder(c, layout.BedTop, new System.Numerics.Vector2(layout.HoldWidth, layout.HoldLength))).ToList();
        // The tallest load sets the height for the whole game: with a bed top of 1, a stack of 1.5
        // and a clearance of 0.3, low obstacles start at 2.8. One taller cargo thus raises the
        // obstacles. Max throws on an empty sequence, so at least one cargo row is needed.
        float stack = loads.Max(l => l.StackHeight);
        float loadTop = layout.BedTop + stack;
        float obstacleBottom = loadTop + layout.ObstacleClearance;
        if (layout.MaxPartHeight > obstacleBottom)
        {
            throw new DesignException($"layout.csv: parts may stand {layout.MaxPartHeight} high but low obstacles start at {obstacleBottom}");
        }

        // Zip pairs each row with its own builder, because loads was made from the same list in
        // the same order.
        foreach (var (row, load) in design.Cargos.Zip(loads))
        {
            var footprint = load.Footprint;
            if (footprint.X > layout.HoldWidth || footprint.Y > layout.HoldLength)
            {
                throw new DesignException($"cargo.csv: the {row.Type} load is {footprint.X:0.##} × {footprint.Y:0.##}, more than the hold ({layout.HoldWidth} × {layout.HoldLength})");
            }

            Put($"Prefabs/Trucks/Cargos/{row.File}", load.Build());
        }

        // The body needs a margin around the hold: a hold 2 wide and 6 long asks for a width of at
        // least 2.04 and a body size of at least 6.5. The loop only serves to name the first row
        // that fails.
        foreach (var row in design.Trucks.Where(t => t.Width < layout.HoldWidth + 0.04f || t.BodySize - 0.3f < layout.HoldLength + 0.2f))
        {
            throw new DesignException($"trucks.csv: the body of type {row.Type} is too small for the hold ({layout.HoldWidth} × {layout.HoldLength})");
        }

        foreach (var row in design.Trucks)
        {
            var truck = new TruckBuilder(row, layout, stack);
            Put($"Prefabs/Trucks/Head/TruckHead{row.Type}", truck.Head());
            Put($"Prefabs/Trucks/Body/TruckBody{row.Type}", truck.Body());
            // The 0.001 allows for float rounding, so a part built exactly to the limit passes.
            if (truck.HeadTop > layout.MaxPartHeight + 0.001f || truck.BodyTop > layout.MaxPartHeight + 0.001f)
            {
                throw new DesignException($"trucks.csv: type {row.Type} stands {MathF.Max(truck.HeadTop, truck.BodyTop):0.##} high, above {layout.MaxPartHeight}");
            }
        }

        foreach (var (path, node) in SceneParts.All(layout, obstacleBottom))
        {
            Put(path, node);
        }

        Put("Prefabs/Scene/Ribbon", Effects.Ribbon());
        Put("Prefabs/Scene/SplashWater", Effects.SplashWater());
        Put("Prefabs/Scene/DropSmoke", Effects.DropSmoke());
        Put("Prefabs/Scene/TruckUpLight", Effects.TruckUpLight());

        foreach (var row in design.Levels)
        {
            Put($"Prefabs/Levels/{row.Template}", new LevelBuilder(row, layout).Build());
        }

        return files;
    }

    /// <summary>
    /// Writes the files under <paramref name="contentFolder"/>, touching only files whose text
    /// changed, and removes templates in the owned folders that the tables no longer make.
    /// Returns the paths written and removed.
    /// </summary>
    public static (List<string> Written, List<string> Removed) Write(IReadOnlyDictionary<string, string> files, string contentFolder)
    {
        var written = new List<string>();
        var removed = new List<string>();
        foreach (var folder in OwnedFolders)
        {
            var full = Path.Combine(contentFolder, folder);
            if (!Directory.Exists(full))
            {
                continue;
            }

            foreach (var file in Directory.GetFiles(full, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                // Joined with "/" on every platform, because it has to equal the dictionary's
                // keys.
                var relative = folder + "/" + Path.GetFileName(file);
                if (!files.ContainsKey(relative))
                {
                    File.Delete(file);
                    removed.Add(relative);
                }
            }
        }

        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        foreach (var (relative, text) in files)
        {
            var full = Path.Combine(contentFolder, relative);
            // Skipping equal text keeps the timestamp and leaves the path out of the returned
            // list, so a second run with the same tables reports nothing.
            if (File.Exists(full) && File.ReadAllText(full, utf8) == text)
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text, utf8);
            written.Add(relative);
        }

        return (written, removed);
    }

    /// <summary>Files that differ from what the tables make, are missing, or should not be there.</summary>
    public static List<string> Compare(IReadOnlyDictionary<string, string> files, string contentFolder)
    {
        // Changed or missing files come first in the order of the dictionary, then the surplus
        // ones folder by folder. An empty list means that Write would have nothing to do.
        var differing = new List<string>();
        foreach (var (relative, text) in files)
        {
            var full = Path.Combine(contentFolder, relative);
            if (!File.Exists(full) || File.ReadAllText(full) != text)
            {
                differing.Add(relative);
            }
        }

        foreach (var folder in OwnedFolders)
        {
            var full = Path.Combine(contentFolder, folder);
            if (Directory.Exists(full))
            {
                differing.AddRange(Directory.GetFiles(full, "*.json")
                    .Select(f => folder + "/" + Path.GetFileName(f))
                    .Where(r => !files.ContainsKey(r))
                    .OrderBy(r => r, StringComparer.Ordinal));
            }
        }

        return differing;
    }
}
