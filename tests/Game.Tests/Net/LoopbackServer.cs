/*
 * Gives the upload tests a real HTTP endpoint inside the test process. The constructor picks a
 * port, starts the listener and launches Serve, which takes requests one at a time, records each
 * and sends the fixed answer. Tests read the record through Received while the loop is running, so
 * both sides lock the list. Dispose closes the listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HaulRoad.Game.Tests.Net;

/// <summary>A web server on 127.0.0.1 at a free port that answers every POST with one fixed status and body.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly List<(string Method, string Path, string ContentType, string Body)> _received = new();

    public LoopbackServer(int status, string body)
    {
        Address = "http://127.0.0.1:" + FreePort();
        _listener.Prefixes.Add(Address + "/");
        _listener.Start();
        // The task is not awaited. Serve runs up to its first wait before the constructor returns,
        // and then continues in the background.
        _ = Serve(status, body);
    }

    public string Address { get; }

    public IReadOnlyList<(string Method, string Path, string ContentType, string Body)> Received
    {
        get
        {
            lock (_received)
            {
                // Returns a copy, so a caller can go through it while new requests are being
                // added.
                return _received.ToArray();
            }
        }
    }

    /// <summary>A port nothing listens on at the moment it is returned.</summary>
    public static int FreePort()
    {
        // Port 0 asks the system for a free port, and the number is known only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => _listener.Close();

    private async Task Serve(int status, string body)
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                string text = await reader.ReadToEndAsync();
                // The request is recorded before the answer goes out, so a client that has its
                // answer will already find the request in Received.
                lock (_received)
                {
                    _received.Add((context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType ?? "", text));
                }
            }

            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}
