/*
 * Checks the statistics upload from the outside: what HTTP sends, what it hands to the caller and
 * what it logs. Most tests build a NetTestGame, whose real web client talks to a LoopbackServer
 * with a canned answer, and step frames until the request has arrived and nothing is pending. One
 * upload goes out by itself at the start of play; tests of an explicit Send have to allow for it.
 * The last two theories call the time stamp and address helpers directly, without a game.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Net;

namespace HaulRoad.Game.Tests.Net;

[Collection("Game")]
public sealed class StatisticsUploadTests
{
    /// <summary>
    /// The test clock stands at a whole second, so this millisecond text ends in 000; the rounding
    /// test relies on that when it swaps the last three digits.
    /// </summary>
    private static readonly string Stamp = new DateTimeOffset(NetTestGame.Now).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TheStartOfPlayIsPostedOnceAsJsonWithEveryMemberInOrderAndItsType()
    {
        using var server = new LoopbackServer(200, "{\"msgs\":{\"deviceID\":\"D1\"}}");
        using var game = new NetTestGame(server.Address);
        using var log = Log.Capture();

        var http = HTTP.Instance;
        // Both conditions are needed: the count shows that the request arrived, and Pending at
        // zero shows that its answer has been dealt with.
        game.StepUntil(() => server.Received.Count == 1 && http.Pending == 0);
        // Half a second of further frames gives a repeated post the chance to show up before
        // Assert.Single looks.
        game.Host.StepFrames(30);

        string body = "{\"rpc\":1001,\"msgs\":{\"gameId\":10427,\"deviceType\":\"android\",\"deviceId\":\"HR7Q2M9X4K8D3N5\","
            + "\"startLevel\":\"1\",\"finishLevel\":\"-1\",\"failLevel\":\"-1\",\"timeStamp\":\"" + Stamp + "\"}}";
        var received = Assert.Single(server.Received);
        Assert.Equal(("POST", HTTP.ServicePath, "application/json", body), received);
        Assert.Equal(Stamp, UIManager.Instance.timeStamp);
        Assert.Equal(new[] { "发送..." + body, "接收...{\"msgs\":{\"deviceID\":\"D1\"}}" }, log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Only the first case delivers a response, and its extra member and different order do no
    /// harm. A 200 without msgs and a 500 with a perfectly readable payload each give a warning.
    /// HTML, a number where deviceID should be text, garbage and truncated JSON each give an error
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"msgs\":{\"deviceID\":\"D42\",\"more\":1},\"rpc\":1001}", "D42", false, false)]
    [InlineData(200, "{\"rpc\":1001}", null, false, true)]
    [InlineData(500, "{\"msgs\":{\"deviceID\":\"D42\"}}", null, false, true)]
    [InlineData(200, "<html>busy</html>", null, true, false)]
    [InlineData(200, "{\"msgs\":{\"deviceID\":7}}", null, true, false)]
    [InlineData(200, "\u0007\u00ff{\"msgs\u0000:[[[\uFFFD", null, true, false)]
    [InlineData(200, "{\"msgs\":{\"deviceID\":\"D4", null, true, false)]
    public void OnlyAnOkAnswerWithAPayloadReachesTheCallerAndAFailedOrUnreadableOneIsLogged(int status, string answer, string? deviceId, bool logsError, bool warns)
    {
        using var server = new LoopbackServer(status, answer);
        using var game = new NetTestGame(server.Address);
        var http = HTTP.Instance;
        // The upload from the start of play is waited out before the log is captured, so its lines
        // do not disturb the counts below. The explicit Send is therefore the second request the
        // server sees.
        game.StepUntil(() => http.Pending == 0 && server.Received.Count == 1);
        using var log = Log.Capture();
        var calls = new List<LevelResponse>();

        http.Send<LevelResponse>(RPC.RPCLevel, new LevelRequest(), calls.Add);
        game.StepUntil(() => http.Pending == 0 && server.Received.Count == 2);

        if (deviceId == null)
        {
            Assert.Empty(calls);
        }
        else
        {
            var response = Assert.Single(calls);
            Assert.Equal((deviceId, (string?)null), (response.deviceID, response.error));
        }

        Assert.Equal(logsError, log.Errors.Any(e => e.StartsWith("统计上传", StringComparison.Ordinal)));
        Assert.Equal(warns ? 1 : 0, log.Warnings.Count(w => w.StartsWith("统计上传", StringComparison.Ordinal)));
        if (status != 200)
        {
            Assert.Contains(log.Warnings, w => w.StartsWith("统计上传失败：HTTP 500", StringComparison.Ordinal));
        }

        // The answer text is logged for any 200, even one that then proves unreadable, but not for
        // a 500.
        Assert.Equal(status == 200, log.Infos.Any(i => i.StartsWith("接收...", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnAnswerReachesTheLogAsAShortPrefixWithControlCharactersEscaped()
    {
        // Mixes escape sequences, a line break and a long tail, so one answer tests both the
        // escaping and the cut.
        string answer = "\u001b]0;owned\u0007\u001b[2J\r\nFAKE LINE" + new string('x', 5000);
        using var server = new LoopbackServer(200, answer);
        using var game = new NetTestGame(server.Address);
        using var log = Log.Capture();

        var http = HTTP.Instance;
        game.StepUntil(() => server.Received.Count == 1 && http.Pending == 0);

        var line = Assert.Single(log.Entries.Select(e => e.Message), m => m.StartsWith("接收...", StringComparison.Ordinal));
        Assert.StartsWith("接收...\\u001b]0;owned\\u0007\\u001b[2J\\r\\nFAKE LINE", line);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.True(line.Length < LogText.DefaultLength + 64, $"{line.Length} characters logged");
    }

    [Fact]
    public void WithNoServerTheUploadIsTriedOnceAndItsFailureLoggedInOneLineWithTheReason()
    {
        using var game = new NetTestGame("http://127.0.0.1:" + LoopbackServer.FreePort());
        using var log = Log.Capture();

        var http = HTTP.Instance;
        // There is no server count to wait for here, and Pending may still be zero before the
        // upload starts; one frame first keeps the wait from ending too early.
        game.Host.Step(1f / 60f);
        game.StepUntil(() => http.Pending == 0);
        game.Host.StepFrames(30);

        // One line for the attempt and one for its failure, still only two after 30 more frames,
        // shows that nothing is retried.
        Assert.Equal(2, log.Entries.Count);
        Assert.Equal(LogLevel.Info, log.Entries[0].Level);
        Assert.StartsWith("发送...{\"rpc\":1001,", log.Entries[0].Message, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Warning, log.Entries[1].Level);
        Assert.StartsWith("统计上传失败：", log.Entries[1].Message, StringComparison.Ordinal);
        Assert.True(log.Entries[1].Message.Length > "统计上传失败：".Length); // says why

        // A caller that wants the answer hears of the failure.
        var calls = new List<LevelResponse>();
        http.Send<LevelResponse>(RPC.RPCLevel, new LevelRequest(), calls.Add);
        game.StepUntil(() => calls.Count > 0);
        Assert.False(string.IsNullOrEmpty(Assert.Single(calls).error));
    }

    [Fact]
    public void APlainHttpAddressOffThisMachineIsRefusedWithoutAConnection()
    {
        using var game = new NetTestGame("http://stats.haulroad.games");
        using var log = Log.Capture();
        var http = HTTP.Instance;
        var calls = new List<LevelResponse>();

        http.Send<LevelResponse>(RPC.RPCLevel, new LevelRequest(), calls.Add);

        // No frame is stepped after Send, so the refusal must reach the callback before Send
        // returns. The loopback tests also use plain http, which is why the rule concerns only
        // addresses off this machine.
        Assert.Equal(0, http.Pending);
        Assert.Contains("https", Assert.Single(calls).error, StringComparison.Ordinal);
        Assert.Contains(log.Errors, e => e.StartsWith("统计上传", StringComparison.Ordinal) && e.Contains("http://stats.haulroad.games", StringComparison.Ordinal));
    }

    /// <summary>
    /// A millisecond has 10,000 ticks: 4999 is just under half and stays at 000, 5000 is exactly
    /// half and goes up to 001, and 15000 is 1.5 ms and gives 002. The 5000 case would fail under
    /// rounding half to even, which gives 000.
    /// </summary>
    [Theory]
    [InlineData(0L, "000")]
    [InlineData(4999L, "000")]
    [InlineData(5000L, "001")]
    [InlineData(15000L, "002")]
    public void TheTimeStampIsWholeMillisecondsRoundedHalfAwayFromZero(long extraTicks, string lastDigits)
    {
        string stamp = HTTP.TimeStamp(NetTestGame.Now.AddTicks(extraTicks));

        Assert.Equal(Stamp[..^3] + lastDigits, stamp);
    }

    /// <summary>
    /// The service path is added only when the address has no path of its own, and a lone trailing
    /// slash counts as none. An explicit path is kept as it is, port included, and surrounding
    /// blanks are trimmed.
    /// </summary>
    [Theory]
    [InlineData("https://stats.example", "https://stats.example/api/Statical/index")]
    [InlineData("https://stats.example/", "https://stats.example/api/Statical/index")]
    [InlineData(" https://stats.example:8443/other/path ", "https://stats.example:8443/other/path")]
    public void TheEndpointIsTheServicePathOnTheConfiguredServer(string address, string url) =>
        Assert.Equal(url, HTTP.ServiceUrl(address));
}
