/*
 * Tests the byte scrambling in FileUtility and the settings it depends on. Scrambling works in
 * place and is its own inverse, with a key passed in or read from the current host's
 * settings.json. Building a TempContent is what puts such a host in place, so it has to come
 * before the call to Encrypt. The last test reads the real content folder instead and checks the
 * shape of its values.
 */
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.Resources;

[Collection("Game")]
public sealed class FileUtilityTests
{
    [Theory]
    [InlineData(1, new byte[] { 0, 1, 2, 254, 255 })]
    [InlineData(167, new byte[] { 0x48, 0x52, 0x42, 0x31, 0xA7 })]
    [InlineData(255, new byte[] { })]
    public void Scrambling_changes_every_byte_and_scrambling_again_gives_them_back(int key, byte[] original)
    {
        // Works on a copy, since the original is needed afterwards for both comparisons.
        var bytes = original.ToArray();

        FileUtility.Encypt(ref bytes, (byte)key);
        Assert.All(bytes.Zip(original), pair => Assert.NotEqual(pair.Second, pair.First));
        FileUtility.Encypt(ref bytes, (byte)key);

        Assert.Equal(original, bytes);
    }

    [Fact]
    public void The_key_comes_from_the_settings_file_of_the_hosts_content()
    {
        using var content = new TempContent("{ \"scrambleKey\": 90 }");
        // 90 is 0x5A, and each byte is XORed with it: 0 becomes 0x5A, 0x5A becomes 0, and 0xFF
        // becomes 0xA5.
        var bytes = new byte[] { 0, 0x5A, 0xFF };

        FileUtility.Encypt(ref bytes);

        Assert.Equal(new byte[] { 0x5A, 0, 0xA5 }, bytes);
    }

    /// <summary>
    /// A key must be a JSON number from 1 to 255. The cases are a missing entry, zero, one too
    /// large for a byte, text, and no settings file at all (null).
    /// </summary>
    [Theory]
    [InlineData("{ }")]
    [InlineData("{ \"scrambleKey\": 0 }")]
    [InlineData("{ \"scrambleKey\": 256 }")]
    [InlineData("{ \"scrambleKey\": \"A7\" }")]
    [InlineData(null)]
    public void Without_a_usable_key_the_bytes_stay_as_they_are_and_the_reason_is_logged(string? settings)
    {
        using var content = new TempContent(settings);
        using var log = Log.Capture();
        var bytes = new byte[] { 1, 2, 3 };

        FileUtility.Encypt(ref bytes);

        Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
        Assert.Contains(log.Errors, e => e.Contains("scrambleKey") || e.Contains("settings"));
    }

    [Fact]
    public void The_shipped_settings_file_holds_the_key_addresses_and_advert_slots_the_game_needs()
    {
        var settings = SettingsFile.Load(HeadlessSession.FindContent());
        using var log = Log.Capture();

        Assert.NotNull(FileUtility.ReadKey(settings));
        Assert.StartsWith("https://", settings.Get("serverAddress"));
        Assert.StartsWith("https://", settings.Get("privacyAddress"));
        Assert.InRange(settings.GetInt("gameNumber"), 10000, 99999);
        var video = new[] { "ChangeTruck", "UpSkill", "NextLevel", "MultipleCoin", "OfflineCoin", "UnlockCargo", "UnlockTruck" }
            .Select(s => "VideoAdId_" + s).ToArray();
        foreach (var (platform, digits, hasBannerAndSplash) in new[] { ("ChuanShanJia", 9, true), ("ChuanShanJia_233", 9, false), ("Oppo", 6, true), ("Vivo", 9, true) })
        {
            var videoIds = video.Select(v => settings.Get($"{platform}.{v}")).ToList();
            // The tripled braces leave one literal pair around the number, so 9 digits give the
            // pattern ^[0-9]{9}$.
            Assert.All(videoIds, id => Assert.Matches($"^[0-9]{{{digits}}}$", id));
            // Oppo needs a separate id for each of the seven video slots; the other platforms use
            // one id for all seven.
            Assert.Equal(platform == "Oppo" ? 7 : 1, videoIds.Distinct().Count());
            Assert.Matches($"^[0-9]{{{digits}}}$", settings.Get($"{platform}.InterstitialAdId"));
            foreach (var slot in new[] { "BannerAdId", "SplashAdId" })
            {
                // The entry must exist even for the platform without banner and splash, where the
                // next check wants it blank.
                Assert.True(settings.Has($"{platform}.{slot}"), $"{platform}.{slot}");
                Assert.Matches(hasBannerAndSplash ? $"^[0-9]{{{digits}}}$" : "^$", settings.Get($"{platform}.{slot}"));
            }
        }

        Assert.Empty(log.Errors);
    }
}
