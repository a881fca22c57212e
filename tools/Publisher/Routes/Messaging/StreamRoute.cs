using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.AspNetCore.Http.Features;

namespace Scrivolo.Publisher;

/// <summary>GET /v1/messaging/stream: the token's messages as server-sent events, from its Last-Event-ID (or where it
/// subscribed), with a "ping" when idle. 403 when the token has no subscription (the game subscribes again), 503
/// with Retry-After when the instance holds all the streams it may.</summary>
sealed class StreamRoute(Messaging messages)
{
    public const int BusyRetryAfterSeconds = 10;

    public async Task<Results<EventStream, UnauthorizedHttpResult, StatusCodeHttpResult>> Handle(HttpContext ctx)
    {
        string? token = MessagingRoutes.TokenHash(ctx);
        if (token == null) return TypedResults.Unauthorized();
        long? after = long.TryParse(ctx.Request.Headers[PublisherRoutes.LastEventIdHeader].ToString(), out long id) ? id : null;
        var ended = new StrongBox<bool>();
        var (opened, refusal) = await messages.OpenAsync(token, after, () => Abort(ctx, ended), ctx.RequestAborted);
        if (opened == null)
        {
            if (refusal == Messaging.Refusal.NotSubscribed) return TypedResults.StatusCode(StatusCodes.Status403Forbidden);
            ctx.Response.Headers.RetryAfter = BusyRetryAfterSeconds.ToString();
            return TypedResults.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        return new EventStream(messages.streams, opened, ended);
    }

    /// <summary>Cuts the connection of a stream that fell behind, unless it ended meanwhile (its context may then
    /// serve the connection's next request).</summary>
    static void Abort(HttpContext ctx, StrongBox<bool> ended)
    {
        if (Volatile.Read(ref ended.Value)) return;
        try { ctx.Abort(); }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { }
    }
}

/// <summary>An open stream's events written straight into the response, one flush each. Between events a stream
/// holds no buffer and no timer: it waits on its queue alone, which the heartbeat feeds a ping when quiet and a
/// client going away completes.</summary>
sealed class EventStream(StreamHub hub, Messaging.Opened opened, StrongBox<bool> ended) : IResult
{
    static readonly byte[] PingBytes = SseText.Event(PublisherRoutes.PingEvent, "", null);

    public async Task ExecuteAsync(HttpContext ctx)
    {
        var stream = opened.stream;
        var aborted = ctx.RequestAborted;
        using var gone = aborted.UnsafeRegister(static s => ((StreamHub.Stream)s!).Complete(), stream);
        try
        {
            var response = ctx.Response;
            response.ContentType = "text/event-stream";
            response.Headers.CacheControl = "no-cache,no-store";
            response.Headers.Pragma = "no-cache";
            response.Headers.ContentEncoding = "identity";
            ctx.Features.GetRequiredFeature<IHttpResponseBodyFeature>().DisableBuffering();
            // Headers first: chunks then go straight to the connection, with no buffer of the response's own kept.
            await response.StartAsync(aborted);
            var writer = response.BodyWriter;
            long sent = opened.sent;
            if (!await Send(writer, PingBytes, aborted)) return;
            foreach (var m in opened.backlog)
                if (!await Send(writer, m.Frame, aborted)) return;
            // Completed: the server drops the stream (shutting down, fallen behind, the client gone, or a test).
            while (await stream.WaitToReadAsync() && !stream.fellBehind)
                while (stream.TryRead(out var m))
                {
                    if (ReferenceEquals(m, StreamHub.Ping))
                    {
                        if (!await Send(writer, PingBytes, aborted)) return;
                    }
                    else if (m.id > sent)
                    {
                        sent = m.id;
                        if (!await Send(writer, m.Frame, aborted)) return;
                    }
                }
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested) { }
        finally
        {
            Volatile.Write(ref ended.Value, true);
            hub.Close(stream);
        }
    }

    static ValueTask<bool> Send(PipeWriter writer, byte[] bytes, CancellationToken aborted)
    {
        writer.Write(bytes);
        return Flush(writer, aborted);
    }

    static async ValueTask<bool> Flush(PipeWriter writer, CancellationToken aborted)
    {
        var r = await writer.FlushAsync(aborted);
        return !r.IsCompleted && !r.IsCanceled;
    }
}

/// <summary>The text of one server-sent event: "event:" when it has a type, a "data:" line per line of the data,
/// "id:" when it has one, then a blank line.</summary>
static class SseText
{
    public static void Write(IBufferWriter<byte> w, string? type, string data, long? id)
    {
        if (type != null) Line(w, "event: "u8, type);
        int start = 0;
        while (true)
        {
            int nl = data.IndexOf('\n', start);
            if (nl < 0)
            {
                Line(w, "data: "u8, data.AsSpan(start));
                break;
            }
            int end = nl > start && data[nl - 1] == '\r' ? nl - 1 : nl;
            Line(w, "data: "u8, data.AsSpan(start, end - start));
            start = nl + 1;
        }
        if (id is long n)
        {
            w.Write("id: "u8);
            var span = w.GetSpan(20);
            n.TryFormat(span, out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
            w.Advance(written);
            w.Write("\n"u8);
        }
        w.Write("\n"u8);
    }

    public static byte[] Event(string? type, string data, long? id)
    {
        var buffer = new ArrayBufferWriter<byte>();
        Write(buffer, type, data, id);
        return buffer.WrittenSpan.ToArray();
    }

    static void Line(IBufferWriter<byte> w, ReadOnlySpan<byte> prefix, ReadOnlySpan<char> text)
    {
        w.Write(prefix);
        int n = Encoding.UTF8.GetMaxByteCount(text.Length);
        var span = w.GetSpan(n);
        w.Advance(Encoding.UTF8.GetBytes(text, span));
        w.Write("\n"u8);
    }
}
