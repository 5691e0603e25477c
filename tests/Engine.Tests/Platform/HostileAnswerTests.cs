/*
 * Checks how SystemHttpClient treats oversized answers and redirects, using real sockets on the
 * loopback address. A test starts a RawServer with a delegate that writes the raw answer, sends
 * one request through Post, and then asserts on the finished request and on the server's counters.
 * The server runs on a background task while the test thread polls, so the two share only the
 * counters, which are read and written atomically. Disposing the server stops its listener, and
 * that ends the accept loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Platform;

/// <summary>The web client against a loopback server that answers as a hostile one would.</summary>
public sealed class HostileAnswerTests
{
    public enum Answer
    {
        /// <summary>
        /// Announces 209715200 bytes up front, so a client can refuse it from the header alone.
        /// </summary>
        HugeWithLength,
        /// <summary>
        /// Gives no length in advance, so the client has to count what arrives to notice that the
        /// cap is passed.
        /// </summary>
        HugeChunked,
        /// <summary>
        /// Sends exactly MaxAnswerBytes, which makes the cap inclusive: an answer of that size must
        /// be accepted whole.
        /// </summary>
        JustUnderTheCap,
    }

    [Theory]
    [InlineData(Answer.HugeWithLength, false)]
    [InlineData(Answer.HugeChunked, false)]
    [InlineData(Answer.JustUnderTheCap, true)]
    public void AnAnswerPastTheCapIsRefusedWithoutReadingItWhole(Answer answer, bool accepted)
    {
        using var server = new RawServer(stream => Write(stream, answer));

        var request = Post(server.Url);

        Assert.Equal(accepted, request.Error == null);
        if (accepted)
        {
            // The body is all ASCII 'a', one byte per character, so the text length can be
            // compared with a byte cap.
            Assert.Equal(SystemHttpClient.MaxAnswerBytes, request.Text.Length);
        }
        else
        {
            Assert.Contains("refused", request.Error, StringComparison.Ordinal);
            // The server adds an answer's size once it is fully written. An answer cut off by an
            // IOException adds nothing, while one taken whole would add over 200 MiB and break the
            // 8 MiB bound.
            Assert.True(server.BytesWritten < 8L * 1024 * 1024, $"the client read {server.BytesWritten} bytes");
        }
    }

    [Fact]
    public void ARedirectIsNotFollowedAndTheBodyGoesNowhereElse()
    {
        // Created first because the redirecting server needs its Url for the Location header.
        using var elsewhere = new RawServer(stream => WriteAll(stream, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok"));
        // A 307 asks the client to repeat the same method and body at the new address, so
        // following it would hand the posted JSON to the other server.
        using var server = new RawServer(stream => WriteAll(
            stream, $"HTTP/1.1 307 Temporary Redirect\r\nLocation: {elsewhere.Url}\r\nContent-Length: 0\r\n\r\n"));

        var request = Post(server.Url);

        Assert.Null(request.Error);
        Assert.Equal(307, request.StatusCode);
        // Leaves time for a stray connection to arrive; without the pause, a count of zero could
        // just mean that the check ran too early.
        Thread.Sleep(200);
        Assert.Equal(0, elsewhere.Connections);
    }

    private static HttpRequest Post(string url)
    {
        var request = new SystemHttpClient().Post(url, Encoding.UTF8.GetBytes("{\"rpc\":1}"), "application/json", TimeSpan.FromSeconds(20));
        // Polls for up to 400 x 50 ms = 20 seconds, the same span as the one given to the client,
        // so a request that never ends fails the test instead of hanging it.
        for (int i = 0; i < 400 && !request.IsDone; i++)
        {
            Thread.Sleep(50);
        }

        Assert.True(request.IsDone, "the request never ended");
        return request;
    }

    private static long Write(NetworkStream stream, Answer answer)
    {
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'a');
        switch (answer)
        {
            case Answer.HugeWithLength:
            {
                long total = WriteAll(stream, "HTTP/1.1 200 OK\r\nContent-Length: 209715200\r\n\r\n");
                // 3200 blocks of 65536 bytes make 209715200, which must stay equal to the
                // Content-Length above.
                for (int i = 0; i < 3200; i++)
                {
                    stream.Write(chunk);
                    total += chunk.Length;
                }

                return total;
            }

            case Answer.HugeChunked:
            {
                long total = WriteAll(stream, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
                // A chunk starts with its size in hexadecimal, so 65536 bytes are announced as
                // "10000"; the line break written after the data closes the chunk.
                var head = Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n");
                for (int i = 0; i < 3200; i++)
                {
                    stream.Write(head);
                    stream.Write(chunk);
                    stream.Write("\r\n"u8);
                    total += chunk.Length;
                }

                return total;
            }

            default:
                return WriteAll(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {SystemHttpClient.MaxAnswerBytes}\r\n\r\n"
                    + new string('a', SystemHttpClient.MaxAnswerBytes));
        }
    }

    private static long WriteAll(NetworkStream stream, string text)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        stream.Write(bytes);
        return bytes.Length;
    }

    /// <summary>Reads a request's head and body (by its length) and writes whatever the test says, byte for byte.</summary>
    private sealed class RawServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so servers can run side by side. The real
        /// number is known only after Start, which is why the constructor starts listening before
        /// it builds Url.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private long _written;
        private int _connections;

        public RawServer(Func<NetworkStream, long> answer)
        {
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/api/Statical/index";
            _ = Task.Run(() => Serve(answer));
        }

        public string Url { get; }

        public long BytesWritten => Interlocked.Read(ref _written);

        public int Connections => Volatile.Read(ref _connections);

        public void Dispose() => _listener.Stop();

        private async Task Serve(Func<NetworkStream, long> answer)
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    // Connections are served one after another. Stopping the listener makes this
                    // pending accept throw, and the catch below turns that into a normal end of
                    // the loop.
                    client = await _listener.AcceptTcpClientAsync();
                }
                catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                // Counted before anything is read, so even a connection that sends no request
                // shows up in Connections.
                Interlocked.Increment(ref _connections);
                using (client)
                {
                    var stream = client.GetStream();
                    try
                    {
                        ReadRequest(stream);
                        Interlocked.Add(ref _written, answer(stream));
                    }
                    catch (IOException)
                    {
                        // The client hung up, as it should when the answer runs too long.
                    }
                }
            }
        }

        private static void ReadRequest(NetworkStream stream)
        {
            var head = new StringBuilder();
            // Reads byte by byte so that it stops exactly at the blank line ending the head, and
            // no byte of the body is swallowed.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                int b = stream.ReadByte();
                if (b < 0)
                {
                    return;
                }

                head.Append((char)b);
            }

            var line = head.ToString().Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            // Without a Content-Length header the body counts as empty and nothing more is read.
            int length = line == null ? 0 : int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            var body = new byte[length];
            int read = 0;
            // A single Read may return only part of the body, so the loop goes on until the
            // announced length is in or the client closes.
            while (read < length)
            {
                int n = stream.Read(body, read, length - read);
                if (n <= 0)
                {
                    return;
                }

                read += n;
            }
        }
    }
}
