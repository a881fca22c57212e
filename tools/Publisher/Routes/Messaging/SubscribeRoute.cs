namespace Scrivolo.Publisher;

/// <summary>POST /v1/messaging/subscribe: the bearer token takes a topic (a subscription that expires unless renewed).
/// At most <c>subscriptionsPerMinute</c> from one address (429 beyond).</summary>
sealed class SubscribeRoute(Messaging messages)
{
    const string Shape = "the body must be {\"topic\": NAME}, NAME of 1 to 200 of A-Z a-z 0-9 - _ . ~ %";

    public async Task<Results<NoContent, UnauthorizedHttpResult, JsonHttpResult<ErrorAnswer>>> Handle(HttpContext ctx)
    {
        string? token = MessagingRoutes.TokenHash(ctx);
        if (token == null) return TypedResults.Unauthorized();
        var (body, refused) = await Bodies.ReadOrRefuse(ctx, WireJson.Default.SubscribeBody, Shape);
        if (body == null) return refused!;
        if (!WireShapes.Topic().IsMatch(body.topic)) return Bodies.Bad(Shape);
        await messages.SubscribeAsync(token, body.topic, ctx.RequestAborted);
        return TypedResults.NoContent();
    }
}
