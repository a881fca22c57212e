namespace Scrivolo.Util;

/// <summary>
/// The dispatcher for handlers of one argument: one table per argument type, apart from every other form's, so a name
/// dispatched with one type never reaches handlers added with another. Works as <see cref="EventDispacher"/>.
/// </summary>
public static class EventDispacher<T>
{
    internal static readonly Dictionary<string, Callback<T>?> eventTable = new(StringComparer.Ordinal);

    /// <summary>Appends <paramref name="handler"/> to the name's chain (any handler the callback type accepts, one taking
    /// a wider argument type included); a null handler only creates the entry.</summary>
    public static void AddListener(string eventType, Callback<T>? handler)
    {
        lock (eventTable)
        {
            eventTable.TryGetValue(eventType, out var chain);
            eventTable[eventType] = (Callback<T>?)Delegate.Combine(chain, HandlerChain.Exact(handler));
        }
    }

    /// <summary>Removes the last occurrence of <paramref name="handler"/>; an emptied chain takes its entry with it.</summary>
    public static void RemoveListener(string eventType, Callback<T>? handler)
    {
        lock (eventTable)
        {
            if (!eventTable.TryGetValue(eventType, out var chain)) return;
            var rest = (Callback<T>?)Delegate.Remove(chain, HandlerChain.Exact(handler));
            if (rest == null) eventTable.Remove(eventType);
            else eventTable[eventType] = rest;
        }
    }

    /// <summary>Runs the name's handlers in order with <paramref name="arg"/>, outside the lock.</summary>
    public static void Dispatch(string eventType, T arg)
    {
        Callback<T>? chain;
        lock (eventTable) eventTable.TryGetValue(eventType, out chain);
        chain?.Invoke(arg);
    }
}
