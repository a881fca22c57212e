using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http.Features;

namespace Scrivolo.Publisher;

/// <summary>GET /v1/messaging/stream: the token's messages as server-sent events, from its Last-Event-ID (or where it
/// subscribed), with a "ping" when idle. 403 when the token has no subscription (the game subscribes again), 503
/// with Retry-After when the instance holds all the streams it may.</summary>
/// <remarks>A plain request delegate rather than a handler with a typed result: it runs for as long as the stream is
/// held, and one frame for the whole of it is what a held stream keeps, where a handler, the frame that awaits its
/// result and the result's own would be three.</remarks>
sealed class StreamRoute(Messaging messages)
{
    public const int BusyRetryAfterSeconds = 10;
    static readonly byte[] PingBytes = SseText.Event(PublisherRoutes.PingEvent, "", null);

    public async Task Serve(HttpContext ctx)
    {
        string? token = MessagingRoutes.TokenHash(ctx);
        if (token == null)
        {
            await TypedResults.Unauthorized().ExecuteAsync(ctx);
            return;
        }
        // The request's header would keep the game's token for as long as the stream is held: only its hash is kept.
        ctx.Request.Headers.Authorization = default;
        long? after = long.TryParse(ctx.Request.Headers[PublisherRoutes.LastEventIdHeader].ToString(), out long id) ? id : null;
        var aborted = ctx.RequestAborted;
        var (opened, refusal) = await messages.OpenAsync(token, after, static c => Abort((HttpContext)c!), ctx, aborted);
        if (opened == null)
        {
            if (refusal == Messaging.Refusal.Full) ctx.Response.Headers.RetryAfter = BusyRetryAfterSeconds.ToString();
            await TypedResults.StatusCode(refusal == Messaging.Refusal.NotSubscribed ? StatusCodes.Status403Forbidden : StatusCodes.Status503ServiceUnavailable)
                .ExecuteAsync(ctx);
            return;
        }
        // The events go straight into the response, one flush each. Between events a stream holds no buffer and no
        // timer: it waits on its queue alone, which the heartbeat feeds a ping when quiet and a client going away
        // completes.
        var stream = opened.stream;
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
            if (!await Send(writer, PingBytes, aborted)) return;
            long sent = opened.sent;
            IReadOnlyList<StoredMessage>? backlog = opened.backlog;
            // This frame lives as long as the stream: it lets go of the opening's record and, once sent, its backlog.
            opened = null;
            for (int i = 0; i < backlog.Count; i++)
                if (!await Send(writer, backlog[i].Frame, aborted)) return;
            backlog = null;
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
            messages.streams.Close(stream);
        }
    }

    /// <summary>Cuts the connection of a stream that fell behind.</summary>
    static void Abort(HttpContext ctx)
    {
        try { ctx.Abort(); }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { }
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
