using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Scrivolo.Tests.Support;

/// <summary>
/// A publisher played from a script, in this process, as the messaging client's HTTP handler: every subscription is
/// taken, and each stream request gets the next connection of the script; once the script is spent a stream request
/// waits, silent, until the client gives it up. Records each stream request's <c>Last-Event-ID</c>.
/// </summary>
sealed class ScriptedStreamPublisher(params Func<HttpResponseMessage>[] script) : HttpMessageHandler
{
    readonly ConcurrentQueue<Func<HttpResponseMessage>> connections = new(script);
    readonly ConcurrentQueue<string?> resumeIds = new();
    int subscriptions;

    /// <summary>The <c>Last-Event-ID</c> of each stream request so far (null: none sent).</summary>
    public List<string?> ResumeIds => resumeIds.ToList();
    public int StreamRequests => resumeIds.Count;
    public int Subscriptions => Volatile.Read(ref subscriptions);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        if (request.Method == HttpMethod.Post)
        {
            Interlocked.Increment(ref subscriptions);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }
        resumeIds.Enqueue(request.Headers.TryGetValues("Last-Event-ID", out var ids) ? string.Join(",", ids) : null);
        if (connections.TryDequeue(out var next)) return next();
        await Task.Delay(Timeout.Infinite, cancel);
        throw new OperationCanceledException(cancel);
    }

    /// <summary>Nothing listens: the connection is refused.</summary>
    public static Func<HttpResponseMessage> Down() => () => throw new HttpRequestException("Connection refused (scripted)");

    /// <summary>The publisher no longer knows the token (it was restarted).</summary>
    public static Func<HttpResponseMessage> Forgotten() => () => new HttpResponseMessage(HttpStatusCode.Forbidden);

    /// <summary>A stream that carries this text, then closes.</summary>
    public static Func<HttpResponseMessage> Sends(string text) => Streams(() => new MemoryStream(Encoding.UTF8.GetBytes(text)));

    /// <summary>A stream that carries the body, then closes.</summary>
    public static Func<HttpResponseMessage> Streams(Func<Stream> body) => () =>
    {
        var content = new StreamContent(body());
        content.Headers.ContentType = new("text/event-stream");
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
    };

    /// <summary>One message event with data <c>n</c>, and an id unless null.</summary>
    public static string Event(string? id, string n) => (id == null ? "" : $"id: {id}\n") + $"data: {{\"data\":{{\"n\":\"{n}\"}}}}\n\n";
}

/// <summary>"data: AAAA…" that never reaches a line end, up to <paramref name="limit"/> bytes; counts what was read.</summary>
sealed class EndlessLine(long limit) : Stream
{
    long given;

    public long Given => Interlocked.Read(ref given);

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = (int)Math.Min(count, limit - given);
        for (int i = 0; i < n; i++) buffer[offset + i] = given + i < 6 ? (byte)"data: "[(int)(given + i)] : (byte)'A';
        Interlocked.Add(ref given, n);
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => given; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
