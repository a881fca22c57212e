namespace Scrivolo.Util;

/// <summary>
/// A process-wide table of handlers without arguments, keyed by event name (exact, case-sensitive). A chain of
/// handlers is an immutable delegate: adding or removing makes a new one, so a dispatch runs the chain as it stood
/// when it took it. The table is its own lock, held only while it is read or written, never while handlers run, so a
/// handler may add, remove or dispatch. Any thread; handlers run on the dispatching thread.
/// </summary>
public static class EventDispacher
{
    internal static readonly Dictionary<string, Callback?> eventTable = new(StringComparer.Ordinal);

    /// <summary>Appends <paramref name="handler"/> to the name's chain (a handler may stand in it twice); a null
    /// handler only creates the entry.</summary>
    public static void AddListener(string eventType, Callback? handler)
    {
        lock (eventTable)
        {
            eventTable.TryGetValue(eventType, out var chain);
            eventTable[eventType] = (Callback?)Delegate.Combine(chain, handler);
        }
    }

    /// <summary>Removes the last occurrence of <paramref name="handler"/>; an emptied chain takes its entry with it.
    /// Nothing happens for a handler or name that is not there.</summary>
    public static void RemoveListener(string eventType, Callback? handler)
    {
        lock (eventTable)
        {
            if (!eventTable.TryGetValue(eventType, out var chain)) return;
            var rest = (Callback?)Delegate.Remove(chain, handler);
            if (rest == null) eventTable.Remove(eventType);
            else eventTable[eventType] = rest;
        }
    }

    /// <summary>Runs the name's handlers in the order they were added. A handler that throws stops the rest, and the
    /// error reaches the caller.</summary>
    public static void Dispatch(string eventType)
    {
        Callback? chain;
        lock (eventTable) eventTable.TryGetValue(eventType, out chain);
        chain?.Invoke();
    }
}
