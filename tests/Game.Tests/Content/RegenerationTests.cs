/*
 * Runs ContentGenerator on the design tables and compares the result with the committed content,
 * so a table edited without regenerating fails here. Generate builds the files in memory, keyed by
 * path, and Write puts them into a folder and reports what it wrote and removed. Tests that need a
 * folder make one with a unique name under the system's temporary path and delete it in a finally
 * block, which leaves the committed content and tables untouched.
 */
using HaulRoad.ContentGen;

namespace HaulRoad.Game.Tests.Content;

public sealed class RegenerationTests
{
    [Fact]
    public void RegeneratingGivesTheCommittedFilesByteForByte()
    {
        var temp = Path.Combine(Path.GetTempPath(), "haulroad-contentgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (written, _) = ContentGenerator.Write(ContentGenerator.Generate(ContentScene.DesignDirectory), temp);
            // The folder starts out new, so files have to be written; the lower bound stops a
            // nearly empty result from going on to the comparison.
            Assert.True(written.Count > 90);

            var differing = new List<string>();
            foreach (var folder in ContentGenerator.OwnedFolders)
            {
                // Names are sorted because the file system promises no order. Only JSON files
                // directly in the folder are listed.
                var made = Directory.GetFiles(Path.Combine(temp, folder), "*.json").Select(Path.GetFileName).Order().ToList();
                var committed = Directory.GetFiles(Path.Combine(ContentScene.ContentDirectory, folder), "*.json").Select(Path.GetFileName).Order().ToList();
                // The name lists must match first, so that the byte comparison below finds a
                // partner for each file.
                Assert.Equal(committed, made);
                // Differing files are collected across the folders, so one failure lists them
                // together.
                differing.AddRange(made.Where(f => !File.ReadAllBytes(Path.Combine(temp, folder, f!)).SequenceEqual(File.ReadAllBytes(Path.Combine(ContentScene.ContentDirectory, folder, f!))))
                    .Select(f => folder + "/" + f));
            }

            Assert.True(differing.Count == 0, "run `dotnet run --project tools/ContentGen`; stale: " + string.Join(", ", differing));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void TheCommittedIconFilesAreWhatTheGeneratorPaints()
    {
        var files = HaulRoad.ContentGen.Sprites.AppIcon.Files().ToDictionary(f => f.Path, f => f.Bytes);
        Assert.Empty(HaulRoad.ContentGen.Output.ContentFiles.Compare(files.Select(f => (f.Key, f.Value)), ContentScene.ContentDirectory));

        // The containers name their pictures where the systems look for them.
        var ico = files["Icons/HaulRoad.ico"];
        // An ICO file opens with three little-endian 16-bit numbers: 0 reserved, 1 for icons, then
        // the picture count, here 5.
        Assert.Equal([0, 0, 1, 0, 5, 0], ico[..6]);
        var icns = files["Icons/HaulRoad.icns"];
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // After its four-letter mark an ICNS file holds its total length, header included, as a
        // big-endian number.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }

    /// <summary>
    /// Two strangers are planted between two writes of the same files: Level99 in a generated
    /// folder, which must go, and Keep in the UIs folder, which must survive.
    /// </summary>
    [Fact]
    public void WritingAgainTouchesNothingAndRemovesTemplatesTheTablesNoLongerMake()
    {
        var temp = Path.Combine(Path.GetTempPath(), "haulroad-contentgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = ContentGenerator.Generate(ContentScene.DesignDirectory);
            ContentGenerator.Write(files, temp);
            var stale = Path.Combine(temp, "Prefabs", "Levels", "Level99.json");
            File.WriteAllText(stale, "{}");
            var kept = Path.Combine(temp, "Prefabs", "UIs", "Keep.json");
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.WriteAllText(kept, "{}");

            var (written, removed) = ContentGenerator.Write(files, temp);

            Assert.Empty(written);
            Assert.Equal(["Prefabs/Levels/Level99.json"], removed);
            Assert.True(File.Exists(kept), "a template outside the generated folders was removed");
            // Compare also passes over Keep.json, so a file outside the generated folders does not
            // count as a difference.
            Assert.Empty(ContentGenerator.Compare(files, temp));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void TheDesignTablesMakeATemplateForEveryTruckTypeAndCargoTypeAndLevelTheGameKnows()
    {
        var files = ContentGenerator.Generate(ContentScene.DesignDirectory).Keys.ToHashSet();
        // Count marks the end of the enum and is no truck, so it gets no template.
        var types = Enum.GetValues<Enums.TruckType>().Where(t => t != Enums.TruckType.Count).Select(t => (int)t).ToList();

        Assert.All(types, n => Assert.Contains($"Prefabs/Trucks/Head/TruckHead{n}.json", files));
        Assert.All(types, n => Assert.Contains($"Prefabs/Trucks/Body/TruckBody{n}.json", files));
        // The equal count rules out head templates beyond the known types; the checks above only
        // rule out missing ones.
        Assert.Equal(types.Count, files.Count(f => f.StartsWith("Prefabs/Trucks/Head/", StringComparison.Ordinal)));
        // The file name is the enum name plus an s, so Woodlog needs Woodlogs.json.
        Assert.All(Enum.GetValues<Enums.CargoType>(), c => Assert.Contains($"Prefabs/Trucks/Cargos/{c}s.json", files));
        Assert.All(Enumerable.Range(1, Macros.MaxLevel), level => Assert.Contains($"Prefabs/Levels/{Path.GetFileName(LevelMgr.TemplatePath(level, Enums.DevicePerformanceLevel.High))}.json", files));
    }

    /// <summary>
    /// Works on a copy of the tables, with one colour changed to a value the generator must refuse.
    /// </summary>
    [Fact]
    public void ABadDesignTableNamesTheFileLineAndColumn()
    {
        var temp = Path.Combine(Path.GetTempPath(), "haulroad-design-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            foreach (var file in Directory.GetFiles(ContentScene.DesignDirectory, "*.csv"))
            {
                File.Copy(file, Path.Combine(temp, Path.GetFileName(file)));
            }

            var levels = Path.Combine(temp, "levels.csv");
            // Replace changes nothing if Level5 no longer starts with this text. The table then
            // stays valid, nothing is thrown and the test fails, so keep this in step with
            // levels.csv.
            File.WriteAllText(levels, File.ReadAllText(levels).Replace("Level5,White,", "Level5,Purple,"));

            var ex = Assert.Throws<DesignException>(() => ContentGenerator.Generate(temp));
            Assert.Contains("levels.csv line", ex.Message);
            Assert.Contains("look", ex.Message);
            Assert.Contains("Purple", ex.Message);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
