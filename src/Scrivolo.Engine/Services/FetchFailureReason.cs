namespace Scrivolo.Engine.Services;

/// <summary>Why the last fetch of the remote configuration failed.</summary>
public enum FetchFailureReason
{
    /// <summary>The server refused the request (a 4xx other than 429).</summary>
    Invalid,
    /// <summary>The server asked the app to wait (429); no request is sent before the end time.</summary>
    Throttled,
    /// <summary>No address, a network error, a time-out, a 5xx, or a document that is not a JSON object of strings.</summary>
    Error,
}
