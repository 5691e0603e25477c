/*
 * Drives Preferences.Parse with good and damaged text, and Load and Save with a real file. Parse
 * returns a usable object whatever the text and hands its complaints back as a list of warnings.
 * Objects are compared through their ToString text.
 */
namespace HaulRoad.Game.Tests.Data;

/// <summary>preferences.json: what it holds, and that a damaged file or value costs only itself.</summary>
public sealed class PreferencesTests
{
    /// <summary>
    /// Parse asks this function whether a key name exists, so these four are the known keys of the
    /// tests and f99 is unknown.
    /// </summary>
    private static readonly Func<string, bool> Keys = k => k is "space" or "escape" or "w" or "q";

    [Fact]
    public void AFullFileIsReadAndWrittenBackTheSame()
    {
        var text = """
            { "throttle": "toggle", "fingerKey": "w", "backKey": "q", "language": "en",
              "musicVolume": 0.25, "effectsVolume": 0.5, "screenShake": false }
            """;
        var p = Preferences.Parse(text, Keys, out var warnings);
        Assert.Empty(warnings);
        Assert.Equal((ThrottleMode.Toggle, "w", "q", Language.English, 0.25f, 0.5f, false), (p.Throttle, p.FingerKey, p.BackKey, p.Language, p.MusicVolume, p.EffectsVolume, p.ScreenShake));

        // The written text is parsed again and must raise no warning, so ToJson may write only
        // names and values that Parse accepts.
        var again = Preferences.Parse(p.ToJson(), Keys, out warnings);
        Assert.Empty(warnings);
        Assert.Equal(p.ToString(), again.ToString());
    }

    [Theory]
    [InlineData("not json at all", 1)]
    [InlineData("[1, 2]", 1)]
    [InlineData("{\"throttle\": \"sometimes\"}", 1)]
    [InlineData("{\"language\": 3, \"musicVolume\": 7}", 2)]
    [InlineData("{\"fingerKey\": \"f99\", \"effectsVolume\": -1, \"screenShake\": \"yes\"}", 3)]
    [InlineData("{\"colour\": \"red\"}", 1)]
    [InlineData("{\"fingerKey\": \"escape\"}", 1)]
    public void DamagedValuesTakeTheirDefaultsWithAWarningEach(string text, int warningCount)
    {
        // Text that is not a JSON object costs one warning in all, otherwise each bad value or
        // unknown name costs one. The name escape passes the Keys function, so its refusal comes
        // from a further rule about the finger key.
        var p = Preferences.Parse(text, Keys, out var warnings);
        Assert.Equal(warningCount, warnings.Count);
        Assert.Equal(new Preferences().ToString(), p.ToString());
    }

    [Fact]
    public void OneBadValueKeepsTheGoodOnes()
    {
        var p = Preferences.Parse("{\"throttle\": \"toggle\", \"musicVolume\": \"loud\"}", Keys, out var warnings);
        Assert.Single(warnings);
        Assert.Equal(ThrottleMode.Toggle, p.Throttle);
        // The volume falls back to its default of 1 while the throttle read from the same text
        // stays.
        Assert.Equal(1f, p.MusicVolume);
    }

    [Fact]
    public void AMissingFileGivesDefaultsAndSaveWritesWhatLoadReads()
    {
        var dir = Directory.CreateTempSubdirectory("prefs");
        try
        {
            var path = Path.Combine(dir.FullName, Preferences.FileName);
            // A missing file is no error. The object remembers the path it was loaded from, which
            // is why Save below takes none.
            var p = Preferences.Load(path, Keys);
            Assert.Equal(new Preferences().ToString(), p.ToString());
            p.Throttle = ThrottleMode.Toggle;
            p.Language = Language.English;
            p.Save();
            Assert.Equal(p.ToString(), Preferences.Load(path, Keys).ToString());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
