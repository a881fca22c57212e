using System.Net;
using System.Text.Json;

namespace Scrivolo.Publisher;

/// <summary>
/// POST /v1/messaging/push: the operator sends a message to the games. With a push key configured it needs
/// <c>Authorization: Bearer KEY</c> (from anywhere); without one it is taken from this machine only, and refused
/// outright behind a balancer (every request there comes from the balancer's address).
/// </summary>
sealed class PushRoute(PublisherServer server, PushKey? key, ILogger log)
{
    public async Task<Results<Ok<PushAnswer>, JsonHttpResult<ErrorAnswer>, UnauthorizedHttpResult, ProblemHttpResult>> Handle(HttpContext ctx)
    {
        switch (Access(ctx))
        {
            case Allowed.NoKey: return TypedResults.Unauthorized();
            case Allowed.BalancerWithoutKey:
                return TypedResults.Problem("push needs the operator's key behind a balancer (pushKeyFile or pushKeyEnv in publisher.json)",
                    statusCode: StatusCodes.Status403Forbidden);
            case Allowed.NotFromHere:
                return TypedResults.Problem("push is taken from this machine only (or with the operator's key)", statusCode: StatusCodes.Status403Forbidden);
        }
        var (body, refused) = await Bodies.ReadOrRefuse(ctx, WireJson.Default.PushBody, "the body must be a JSON message");
        if (body == null) return refused!;
        string topic = body.topic ?? server.config.topic;
        if (!WireShapes.Topic().IsMatch(topic)) return Bodies.Bad($"'{topic}' is not a topic name");
        if (Check(body) is { } wrong) return Bodies.Bad(wrong);
        string json = JsonSerializer.Serialize(body.message, WireJson.Default.WireMessage);
        var (m, delivered) = await server.messages.PushAsync(topic, json, ctx.RequestAborted);
        log.LogInformation("message {Id} pushed to {Topic}: {Delivered} open streams", m.id, topic, delivered);
        return TypedResults.Ok(new PushAnswer(m.id, topic, delivered));
    }

    enum Allowed { Yes, NoKey, BalancerWithoutKey, NotFromHere }

    Allowed Access(HttpContext ctx)
    {
        if (key != null) return key.Matches(ctx.Request.Headers.Authorization.ToString()) ? Allowed.Yes : Allowed.NoKey;
        if (server.config.forwardedBy.Count > 0) return Allowed.BalancerWithoutKey;
        return ctx.Connection.RemoteIpAddress is { } from && IPAddress.IsLoopback(from) ? Allowed.Yes : Allowed.NotFromHere;
    }

    /// <summary>Why the message cannot be sent, or null.</summary>
    static string? Check(PushBody b)
    {
        if (b.link != null && !Uri.TryCreate(b.link, UriKind.Absolute, out _)) return "link must be an absolute address";
        if (b.data != null)
            foreach (var (name, value) in b.data)
                if (value == null) return $"data.{name} must be a string";
        return null;
    }
}
