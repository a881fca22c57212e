namespace Scrivolo.Wire;

/// <summary>The publisher's routes, relative to its address (which ends in "/").</summary>
public static class PublisherRoutes
{
    /// <summary>GET: the remote configuration document.</summary>
    public const string Config = "v1/config";

    /// <summary>The push messaging group.</summary>
    public const string Messaging = "v1/messaging";
    public const string SubscribeName = "subscribe", StreamName = "stream", PushName = "push";
    /// <summary>POST <see cref="SubscribeBody"/> with the token as a bearer: 204.</summary>
    public const string Subscribe = Messaging + "/" + SubscribeName;
    /// <summary>GET with the token as a bearer: server-sent events, each a <see cref="WireMessage"/> with its id.</summary>
    public const string Stream = Messaging + "/" + StreamName;
    /// <summary>POST <see cref="PushBody"/> (the operator): <see cref="PushAnswer"/>.</summary>
    public const string Push = Messaging + "/" + PushName;

    /// <summary>POST <see cref="AnalyticsBatch"/>: <see cref="BatchAnswer"/>.</summary>
    public const string Analytics = "v1/analytics";

    /// <summary>GET {file}: a video of the promotion catalogue.</summary>
    public const string Videos = "v1/videos";

    /// <summary>The header a stream resumes with: the last event id its client saw.</summary>
    public const string LastEventIdHeader = "Last-Event-ID";
    /// <summary>The event type of the keep-alive events a stream carries between messages.</summary>
    public const string PingEvent = "ping";
}
