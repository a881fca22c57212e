using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;

namespace Scrivolo.Publisher;

/// <summary>GET /v1/messaging/stream: the token's messages as server-sent events, from its Last-Event-ID (or where it
/// subscribed), with a "ping" when idle. 403 when the token has no subscription (the game subscribes again), 503
/// with Retry-After when the instance holds all the streams it may.</summary>
sealed class StreamRoute(Messaging messages, PublisherConfig config)
{
    public const int BusyRetryAfterSeconds = 10;

    public async Task<Results<ServerSentEventsResult<string>, UnauthorizedHttpResult, StatusCodeHttpResult>> Handle(HttpContext ctx)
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
        return TypedResults.ServerSentEvents(Events(opened, ended, ctx.RequestAborted));
    }

    async IAsyncEnumerable<SseItem<string>> Events(Messaging.Opened opened, StrongBox<bool> ended, [EnumeratorCancellation] CancellationToken aborted)
    {
        try
        {
            var beat = TimeSpan.FromSeconds(config.heartbeatSeconds);
            long sent = opened.sent;
            yield return new SseItem<string>("", PublisherRoutes.PingEvent);
            foreach (var m in opened.backlog) yield return Item(m);
            var reader = opened.stream.channel.Reader;
            while (true)
            {
                bool ready = false, idle = false;
                using (var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted))
                {
                    wait.CancelAfter(beat);
                    try { ready = await reader.WaitToReadAsync(wait.Token); }
                    catch (OperationCanceledException) when (!aborted.IsCancellationRequested) { idle = true; }
                    catch (OperationCanceledException) { yield break; }
                }
                if (idle) { yield return new SseItem<string>("", PublisherRoutes.PingEvent); continue; }
                // Completed: the server drops the stream (shutting down, fallen behind, or a test).
                if (!ready || opened.stream.fellBehind) yield break;
                while (reader.TryRead(out var m))
                    if (m.id > sent)
                    {
                        sent = m.id;
                        yield return Item(m);
                    }
            }
        }
        finally
        {
            Volatile.Write(ref ended.Value, true);
            messages.streams.Close(opened.stream);
        }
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

    static SseItem<string> Item(StoredMessage m) => new(m.json) { EventId = m.id.ToString() };
}
