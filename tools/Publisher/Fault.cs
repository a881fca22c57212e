namespace Scrivolo.Publisher;

/// <summary>A fault the server plays on the configuration and analytics endpoints, for testing the game.</summary>
public enum Fault
{
    None,
    /// <summary>429 with Retry-After.</summary>
    TooManyRequests,
    /// <summary>500.</summary>
    ServerError,
    /// <summary>200 with a body that is not JSON.</summary>
    BadJson,
    /// <summary>The request is accepted and never answered.</summary>
    Stall,
}
