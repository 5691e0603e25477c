/*
 * Checks which addresses the HTTP client agrees to contact: https anywhere, and plain http on the
 * local machine alone.
 */
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Platform;

public sealed class HttpClientTests
{
    /// <summary>
    /// One refused row has a host that merely begins with the loopback digits, so the whole host
    /// must be compared, not a prefix. Text without a scheme and empty text are refused without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("https://stats.haulroad.games/api/Statical/index", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://localhost:8080/x", true)]
    [InlineData("http://[::1]:8080/x", true)]
    [InlineData("http://stats.haulroad.games/api/Statical/index", false)]
    [InlineData("http://127.0.0.1.example.com/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("stats.haulroad.games", false)]
    [InlineData("", false)]
    public void OnlyHttpsOrLoopbackAddressesAreContacted(string url, bool allowed)
    {
        Assert.Equal(allowed, SystemHttpClient.IsAllowed(url, out _));
        if (!allowed)
        {
            // Refused on the spot: no connection was begun.
            var request = new SystemHttpClient().Post(url, [], "application/json", TimeSpan.FromSeconds(5));
            Assert.True(request.IsDone);
            Assert.False(string.IsNullOrEmpty(request.Error));
        }
    }
}
