using HaulRoad.Engine.Routines;

namespace HaulRoad.Engine.Platform;

/// <summary>Posts messages to web services. The request runs off the main thread; a routine yields it until done.</summary>
public interface IHttpClient
{
    /// <summary>Starts a POST of <paramref name="body"/>; never throws, a refusal or failure ends the request with an error.</summary>
    HttpRequest Post(string url, byte[] body, string contentType, TimeSpan timeout);
}

/// <summary>
/// One web request. Once <see cref="IsDone"/> is true it holds either a transport error
/// (<see cref="Error"/>: no connection, time-out, refused address) or an HTTP status with the answer's text.
/// </summary>
public sealed class HttpRequest : IAsyncOperation
{
    private volatile bool _isDone;

    public HttpRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _isDone;

    public float Progress => _isDone ? 1f : 0f;

    /// <summary>The transport's error text; null when an answer arrived (whatever its status).</summary>
    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>The answer's body decoded as UTF-8; "" when there is none.</summary>
    public string Text { get; private set; } = "";

    public void Fail(string error)
    {
        Error = error;
        _isDone = true;
    }

    public void Answer(int statusCode, string text)
    {
        StatusCode = statusCode;
        Text = text;
        _isDone = true;
    }
}

/// <summary>The client of a machine without network: every request fails at once.</summary>
public sealed class OfflineHttpClient : IHttpClient
{
    public HttpRequest Post(string url, byte[] body, string contentType, TimeSpan timeout)
    {
        var request = new HttpRequest(url);
        request.Fail("no network");
        return request;
    }
}

/// <summary>
/// The real client. Only HTTPS addresses are contacted, and plain HTTP on this machine's
/// loopback address (local test servers); anything else is refused without a connection.
/// </summary>
public sealed class SystemHttpClient : IHttpClient
{
    /// <summary>Largest answer read; the service's real answers are a few hundred bytes.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    // One connection pool for the life of the process; time-outs are per request. Redirects are
    // not followed: a redirect could lead the message from an allowed address to any other.
    private static readonly HttpClient Shared = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static bool IsAllowed(string url, out string reason)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = $"\"{url}\" is not an absolute address";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        {
            reason = "";
            return true;
        }

        reason = $"\"{url}\" refused: only https addresses are contacted";
        return false;
    }

    public HttpRequest Post(string url, byte[] body, string contentType, TimeSpan timeout)
    {
        var request = new HttpRequest(url);
        if (!IsAllowed(url, out var reason))
        {
            request.Fail(reason);
            return request;
        }

        // Off the calling thread from the first step: even name lookup must not hold up a frame.
        _ = Task.Run(() => Send(request, body, contentType, timeout));
        return request;
    }

    private static async Task Send(HttpRequest request, byte[] body, string contentType, TimeSpan timeout)
    {
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
            using var message = new HttpRequestMessage(HttpMethod.Post, request.Url) { Content = content };
            using var response = await Shared.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            {
                request.Fail($"answer of {response.Content.Headers.ContentLength} bytes refused (at most {MaxAnswerBytes})");
                return;
            }

            var bytes = await ReadCapped(response.Content, cancel.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                request.Fail($"answer longer than {MaxAnswerBytes} bytes refused");
                return;
            }

            request.Answer((int)response.StatusCode, System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (OperationCanceledException)
        {
            request.Fail("request timed out");
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the request must end, or its waiting routine would wait for ever.
            request.Fail(ex.Message);
        }
    }

    /// <summary>The body, or null once it runs past <see cref="MaxAnswerBytes"/> (reading stops there).</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken cancel)
    {
        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxAnswerBytes + 1];
        int total = 0;
        int n;
        while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false)) > 0)
        {
            total += n;
        }

        return total > MaxAnswerBytes ? null : buffer[..total];
    }
}
