/*
 * Tests reading settings.json from a content folder. Load does not throw for a missing or damaged
 * file: it logs one error and gives settings without keys, so a getter returns the default passed
 * to it. An absent name is silent, while a value of the wrong kind is logged when it is read.
 */
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Content;

public sealed class SettingsFileTests
{
    [Fact]
    public void ReadsTextsNumbersAndSwitches()
    {
        using var folder = new ContentFolder().Write("settings.json", """
            { "serverAddress": "https://stats.example", "gameNumber": 17, "scrambleKey": "0x5A", "showAds": true,
              "ratio": 0.5, "nothing": null, "nested": { "a": 1 } }
            """);
        using var log = Log.Capture();

        var settings = SettingsFile.Load(folder.Root);

        Assert.Equal("https://stats.example", settings.Get("serverAddress", ""));
        Assert.Equal(17, settings.GetInt("gameNumber", 0));
        // Numbers can also be read as text.
        Assert.Equal("17", settings.Get("gameNumber"));
        Assert.True(settings.GetBool("showAds"));
        Assert.Equal("0.5", settings.Get("ratio"));
        // A null value counts as absent without an error; a nested object is dropped with an error
        // that names it.
        Assert.False(settings.Has("nothing"));
        Assert.False(settings.Has("nested"));
        Assert.Equal("fallback", settings.Get("privacyAddress", "fallback"));
        Assert.Equal(3, settings.GetInt("absent", 3));
        Assert.Contains("nested", Assert.Single(log.Errors));

        // A value of the wrong kind gives the default and says so.
        Assert.Equal(9, settings.GetInt("serverAddress", 9));
        // GetInt does not round 0.5 but falls back to the default.
        Assert.Equal(9, settings.GetInt("ratio", 9));
        Assert.True(settings.GetBool("gameNumber", true));
        // One error from loading and three from the mismatched reads.
        Assert.Equal(4, log.Errors.Count());
    }

    /// <summary>
    /// A null text means that no file is written. Other cases are JSON cut off in the middle and
    /// valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"gameNumber\": 17, ")]
    [InlineData("[17]")]
    [InlineData("")]
    public void MissingOrDamagedFileLogsAndGivesDefaults(string? text)
    {
        using var folder = new ContentFolder();
        if (text != null)
        {
            folder.Write("settings.json", text);
        }

        using var log = Log.Capture();

        var settings = SettingsFile.Load(folder.Root);

        Assert.Equal(5, settings.GetInt("gameNumber", 5));
        Assert.Empty(settings.Keys);
        Assert.Contains("settings.json", Assert.Single(log.Errors));
    }
}
