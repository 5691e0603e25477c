/*
 * Tests reading plain files through the content library. Paths are relative to the content folder
 * and, unlike template paths, carry their extension. A read that fails gives null and logs one
 * error instead of throwing.
 */
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Content;

public sealed class ContentFileTests
{
    [Fact]
    public void ReadsTextAndBytesByPathWithExtension()
    {
        using var folder = new ContentFolder().Write("Tables/LevelConfig.csv", "level,coins\n1,50\n");
        // Written directly because ContentFolder.Write takes text; the bytes 0 and 255 would show
        // up any text decoding on the way.
        File.WriteAllBytes(Path.Combine(folder.Root, "Tables", "blob.u"), new byte[] { 0, 255, 7 });
        using var log = Log.Capture();

        Assert.Equal("level,coins\n1,50\n", folder.Library.ReadText("Tables/LevelConfig.csv"));
        Assert.Equal(new byte[] { 0, 255, 7 }, folder.Library.ReadBytes("Tables/blob.u"));
        Assert.True(folder.Library.Exists("Tables/LevelConfig.csv"));
        // Asking for a missing file is not an error: the log must still be empty afterwards.
        Assert.False(folder.Library.Exists("Tables/Nope.csv"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void MissingFileOrFolderIsLoggedAsNull()
    {
        using var folder = new ContentFolder();
        using var log = Log.Capture();

        Assert.Null(folder.Library.ReadText("Tables/Nope.csv"));
        Assert.Null(folder.Library.ReadBytes("Nowhere/x.bin"));
        Directory.CreateDirectory(Path.Combine(folder.Root, "Tables"));
        // A folder where a file is expected counts as a failed read too.
        Assert.Null(folder.Library.ReadText("Tables"));

        Assert.Equal(3, log.Errors.Count());
        Assert.Contains("Tables/Nope.csv", log.Errors.First());
    }

    [Fact]
    public void LibraryWithoutAContentFolderReportsInsteadOfReadingTheWorkingDirectory()
    {
        using var log = Log.Capture();
        var library = new ContentLibrary("", new ComponentRegistry());

        Assert.Null(library.Instantiate("Prefabs/Coin"));
        Assert.Null(library.ReadText("settings.json"));
        // The count covers the constructor as well as the two reads, because capturing starts
        // before it.
        Assert.Equal(3, log.Errors.Count());
    }
}
