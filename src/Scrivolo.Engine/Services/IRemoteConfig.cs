namespace Scrivolo.Engine.Services;

/// <summary>
/// The remote-configuration service: local defaults, a fetch of the publisher's values, and activation of what was
/// fetched. Every member may be called from any thread; the fetch's task completes on a worker thread.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>The local defaults (key → value), in order; they answer for keys the server does not send.</summary>
    void SetDefaults(IEnumerable<KeyValuePair<string, string>> defaults);

    /// <summary>Starts a fetch. A result younger than <paramref name="cacheExpiration"/> is taken as fresh without a
    /// request (zero: always ask). The task fails when the fetch fails; <see cref="Info"/> then says why.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>The last fetch's status, failure reason and throttle end.</summary>
    FetchInfo Info { get; }

    /// <summary>Makes the last fetched values the active ones; false when nothing new was fetched.</summary>
    bool ActivateFetched();

    /// <summary>Every key with a value: the active document's members in its order, then the defaults it lacks.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>A key's active value, else its default, else "".</summary>
    string GetString(string key);
}
