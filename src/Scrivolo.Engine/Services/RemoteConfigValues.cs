namespace Scrivolo.Engine.Services;

/// <summary>
/// The value rules every remote configuration shares: the defaults the game sets, the last document fetched (waiting
/// until it is activated), and the active one, whose values win over the defaults; an unknown key reads as "".
/// Thread-safe: any thread.
/// </summary>
public sealed class RemoteConfigValues
{
    readonly Lock gate = new();
    List<KeyValuePair<string, string>> defaults = new(), active = new();
    List<KeyValuePair<string, string>>? fetched;

    /// <summary>Whether a fetched document waits to be activated.</summary>
    public bool hasFetched { get { lock (gate) return fetched != null; } }

    public void SetDefaults(IEnumerable<KeyValuePair<string, string>> values)
    {
        var list = values.ToList();
        lock (gate) defaults = list;
    }

    /// <summary>A document was fetched: it replaces any that waits, and becomes active with <see cref="ActivateFetched"/>.</summary>
    public void Fetched(IEnumerable<KeyValuePair<string, string>> values)
    {
        var list = values.ToList();
        lock (gate) fetched = list;
    }

    /// <summary>Makes the waiting document the active one; false when none waits.</summary>
    public bool ActivateFetched()
    {
        lock (gate)
        {
            if (fetched == null) return false;
            (active, fetched) = (fetched, null);
            return true;
        }
    }

    /// <summary>The active keys in document order, then the defaults' keys that are not among them.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = active.Select(kv => kv.Key).ToList();
                foreach (var kv in defaults)
                    if (!keys.Contains(kv.Key)) keys.Add(kv.Key);
                return keys;
            }
        }
    }

    /// <summary>The active value of <paramref name="key"/>, else its default, else "".</summary>
    public string GetString(string key)
    {
        lock (gate)
        {
            foreach (var kv in active) if (kv.Key == key) return kv.Value;
            foreach (var kv in defaults) if (kv.Key == key) return kv.Value;
            return "";
        }
    }
}
