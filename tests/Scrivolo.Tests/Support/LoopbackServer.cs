/*
 * Answers download requests on the loopback address from a table of routes that a test fills in.
 * The constructor starts listening and runs the accept loop in the background, which hands each
 * connection to a task of its own; that task reads the request head, counts the hit, looks up the
 * route and writes the reply. Test and handlers share the route and hit tables, so both are
 * concurrent dictionaries. Dispose cancels a token that the loop and the handlers watch.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Scrivolo.Tests.Support;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for download tests: each path answers with a body, a status, a stalled body,
/// a body cut short, or a body of unannounced length. Counts the requests per path. One request per connection.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// The kinds differ mainly in the length they announce: Body gives the true one, Short gives
    /// 1000 bytes too many and then closes, Stall gives double and keeps the connection open, and
    /// Unannounced gives none, so closing marks the end. Stall needs a non-empty body, because
    /// twice zero is still a complete reply.
    /// </summary>
    public enum Kind { Body, Status, Stall, Short, Unannounced }

    sealed record Route(Kind kind, byte[] body, int status);

    /// <summary>
    /// Port 0 lets the system pick a free port, so Url can name the real one only once the listener
    /// has started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Route> routes = new();
    readonly ConcurrentDictionary<string, int> hits = new();
    readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The path needs its leading slash, and must match the text of the request line exactly to
    /// find its route.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// Serving a path again replaces its route, so a test can change the answer between two
    /// requests.
    /// </summary>
    public void Serve(string path, byte[] body, Kind kind = Kind.Body) => routes[path] = new Route(kind, body, 200);
    public void Status(string path, int status) => routes[path] = new Route(Kind.Status, [], status);

    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;
    public int TotalHits => hits.Values.Sum();

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, and that is
            // how the loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a stalled reply does not keep other requests waiting.
            _ = Task.Run(() => Handle(client));
        }
    }

    async Task Handle(TcpClient client)
    {
        // Disposing the client closes the connection, which is what ends a Short or Unannounced
        // reply for the downloader.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            string path = await ReadRequestPath(stream);
            // Counted before the route is looked up, so requests answered with 404 are included
            // and a hit is visible before its reply is complete.
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (!routes.TryGetValue(path, out var r)) r = new Route(Kind.Status, [], 404);
            switch (r.kind)
            {
                case Kind.Status:
                    await Write(stream, $"HTTP/1.1 {r.status} {(r.status == 404 ? "Not Found" : "Failed")}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case Kind.Body:
                    await Write(stream, Head(r.body.Length));
                    await stream.WriteAsync(r.body, stop.Token);
                    break;
                case Kind.Short:
                    await Write(stream, Head(r.body.Length + 1000));
                    await stream.WriteAsync(r.body, stop.Token);
                    break;
                case Kind.Stall:
                    await Write(stream, Head(r.body.Length * 2));
                    await stream.WriteAsync(r.body, stop.Token);
                    // Waits until Dispose cancels the token; the resulting exception is caught
                    // below and the connection closes.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                case Kind.Unannounced:
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(r.body, stop.Token);
                    break;
            }
            await stream.FlushAsync();
        }
        catch (Exception) { /* the client went away, or the server stopped */ }
    }

    static string Head(int length) => $"HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";

    async Task Write(NetworkStream s, string text) => await s.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token);

    async Task<string> ReadRequestPath(NetworkStream s)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the headers. A request body is not
        // read.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Zero bytes means that the client closed early, so whatever has arrived is used.
            if (await s.ReadAsync(one, stop.Token) == 0) break;
            head.Append((char)one[0]);
        }
        string firstLine = head.ToString().Split("\r\n")[0];
        var parts = firstLine.Split(' ');
        // "GET /a.mp4 HTTP/1.1" gives "/a.mp4", and a query string would stay part of the path. An
        // empty request has a single part and counts as "/".
        return parts.Length > 1 ? parts[1] : "/";
    }

    public void Dispose()
    {
        // Cancelling releases the accept loop and any stalled replies. Their tasks are not waited
        // for, so they may finish shortly after this returns.
        stop.Cancel();
        listener.Stop();
    }
}
