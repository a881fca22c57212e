using Microsoft.AspNetCore.Connections;

namespace Scrivolo.Publisher;

/// <summary>
/// At most <c>cap</c> connections at once: one more is answered "503 Service Unavailable" with Retry-After and
/// closed, before its request is read, so the server never runs out of descriptors and the client knows to come
/// back. One log line a minute at most says how many were turned away.
/// </summary>
sealed class ConnectionCap(int cap, ILogger log)
{
    public const int RetryAfterSeconds = 10;
    static readonly byte[] Busy = System.Text.Encoding.ASCII.GetBytes(
        $"HTTP/1.1 503 Service Unavailable\r\nRetry-After: {RetryAfterSeconds}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    int active, refused;
    long lastNote;

    public int open => Volatile.Read(ref active);

    public ConnectionDelegate Use(ConnectionDelegate next) => connection =>
        Interlocked.Increment(ref active) > cap ? Refuse(connection) : Held(next, connection);

    /// <summary>A connection within the cap, counted until it ends. A frame of its own, kept small: every held
    /// stream keeps it.</summary>
    async Task Held(ConnectionDelegate next, ConnectionContext connection)
    {
        try { await next(connection); }
        finally { Interlocked.Decrement(ref active); }
    }

    async Task Refuse(ConnectionContext connection)
    {
        try
        {
            Note();
            await connection.Transport.Output.WriteAsync(Busy);
            await connection.Transport.Output.CompleteAsync();
        }
        catch (Exception e) when (e is IOException or ConnectionResetException or OperationCanceledException) { }
        finally { Interlocked.Decrement(ref active); }
    }

    void Note()
    {
        int n = Interlocked.Increment(ref refused);
        long now = Environment.TickCount64, last = Volatile.Read(ref lastNote);
        if ((last == 0 || now - last >= 60_000) && Interlocked.CompareExchange(ref lastNote, now, last) == last)
            log.LogWarning("at the connection cap ({Cap}): {Refused} connections answered 503 so far", cap, n);
    }
}
