using System.Security.Cryptography;
using System.Text;

namespace Scrivolo.Publisher;

/// <summary>The /v1/messaging group: subscribe, stream, push.</summary>
static class MessagingRoutes
{
    public const string SubscribeLimit = "subscribe";

    public static void Map(IEndpointRouteBuilder app, SubscribeRoute subscribe, StreamRoute stream, PushRoute push)
    {
        var group = app.MapGroup("/" + PublisherRoutes.Messaging);
        // As Delegate: a method taking HttpContext would otherwise bind as a RequestDelegate and its result be dropped.
        group.MapPost("/" + PublisherRoutes.SubscribeName, (Delegate)subscribe.Handle).RequireRateLimiting(SubscribeLimit);
        group.MapGet("/" + PublisherRoutes.StreamName, (RequestDelegate)stream.Serve);
        group.MapPost("/" + PublisherRoutes.PushName, (Delegate)push.Handle);
    }

    /// <summary>The bearer token's hash, or null when the request carries none of the right shape.</summary>
    public static string? TokenHash(HttpContext ctx)
    {
        string header = ctx.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        string token = header["Bearer ".Length..].Trim();
        return WireShapes.Token().IsMatch(token) ? Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(token))) : null;
    }
}
