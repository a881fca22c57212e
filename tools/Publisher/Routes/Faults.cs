namespace Scrivolo.Publisher;

/// <summary>The fault the server plays on the configuration and analytics routes, for testing the game.</summary>
sealed class Faults(PublisherServer server)
{
    /// <summary>The fault's answer (null: none, serve as usual). Bad JSON is played by the configuration only.</summary>
    public async Task<IResult?> Play(HttpContext ctx, bool config)
    {
        switch (server.fault)
        {
            case Fault.TooManyRequests:
                ctx.Response.Headers.RetryAfter = server.retryAfterText ?? server.config.retryAfterSeconds.ToString();
                return TypedResults.StatusCode(429);
            case Fault.ServerError:
                return TypedResults.StatusCode(500);
            case Fault.BadJson when config:
                return TypedResults.Bytes("{\"adduration\": \"30\", this is not JSON"u8.ToArray(), "application/json");
            case Fault.Stall:
                try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
                catch (OperationCanceledException) { }
                return TypedResults.Empty;
        }
        return null;
    }
}
