/*
 * Counts each posted batch, plays the server's current fault if it applies, then parses and checks
 * the body before handing it to the analytics backend. The first step that fails gives the answer,
 * so one bad row keeps its whole batch from the store. The fault is read per request, so it can
 * change while the server runs.
 */
namespace Scrivolo.Publisher;

/// <summary>POST /v1/analytics: a game's batch of rows, stored once per (client, row id). An overloaded store
/// answers 503 with Retry-After, and the game keeps its rows for later.</summary>
sealed class AnalyticsRoute(PublisherServer server, Faults faults)
{
    const string Shape = "the body must be {\"client\": ID, \"rows\": [{\"id\", \"time\", \"kind\", \"name\", \"value\"}]}";
    int requests;
    public int count => Volatile.Read(ref requests);

    public void Map(IEndpointRouteBuilder app) => app.MapPost("/" + PublisherRoutes.Analytics, (Delegate)Handle);

    async Task<IResult> Handle(HttpContext ctx)
    {
        // Counted ahead of the fault and the checks, so faulted and refused requests are included
        // in count.
        Interlocked.Increment(ref requests);
        if (server.fault != Fault.BadJson && await faults.Play(ctx, false) is { } fault) return fault;
        var (batch, refused) = await Bodies.ReadOrRefuse(ctx, WireJson.Default.AnalyticsBatch, Shape);
        if (batch == null) return refused!;
        if (Check(batch) is { } wrong) return Bodies.Bad(wrong);
        var stored = await server.backends.analytics.AddAsync(batch.client, batch.rows, ctx.RequestAborted);
        if (stored.overloaded)
        {
            ctx.Response.Headers.RetryAfter = "5";
            return TypedResults.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        // Reports rows received and rows newly stored: a resend of 10 rows with 4 already held
        // answers 10 and 6.
        return TypedResults.Ok(new BatchAnswer(batch.rows.Count, stored.added));
    }

    /// <summary>Why the batch cannot be stored, or null.</summary>
    static string? Check(AnalyticsBatch b)
    {
        if (!WireShapes.Client().IsMatch(b.client)) return "client must be 1 to 64 of A-Z a-z 0-9 - _; " + Shape;
        if (b.rows.Count > WireShapes.MaxBatchRows) return $"at most {WireShapes.MaxBatchRows} rows a batch";
        for (int i = 0; i < b.rows.Count; i++)
        {
            var r = b.rows[i];
            // A null in the JSON array arrives as a null element, so this check must come before
            // r's properties are read.
            if (r == null) return $"rows[{i}] must be an object; " + Shape;
            if (r.time.Length > WireShapes.MaxRowTime) return $"rows[{i}].time: at most {WireShapes.MaxRowTime} characters";
            if (r.kind is not (WireShapes.EventKind or WireShapes.PropertyKind)) return $"rows[{i}].kind must be \"event\" or \"property\"";
            // An empty name is refused here, while time and value may be empty.
            if (r.name.Length is 0 or > WireShapes.MaxRowName) return $"rows[{i}].name: 1 to {WireShapes.MaxRowName} characters";
            if (r.value.Length > WireShapes.MaxRowValue) return $"rows[{i}].value: at most {WireShapes.MaxRowValue} characters";
        }
        return null;
    }
}
