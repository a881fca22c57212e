namespace Scrivolo.Publisher;

/// <summary>What storing a batch came to: how many rows were new, or that the store is overloaded and took nothing
/// (the route answers 503 and the game keeps its rows for later).</summary>
public readonly record struct AnalyticsAdd(int added, bool overloaded)
{
    public static AnalyticsAdd Overloaded => new(0, true);
}

/// <summary>
/// Where the analytics rows the games send are kept, shared by every instance of the server.
/// <para>Threading: any thread, any number of calls at once.</para>
/// <para>Exactly once: one row per (client, row id), whichever instance a batch reaches and however often it is
/// sent; a batch is stored whole or not at all (an overloaded answer or an exception stores nothing, so the game's
/// retry stores it once).</para>
/// </summary>
public interface IAnalyticsStore : IAsyncDisposable
{
    /// <summary>Stores the rows of <paramref name="client"/> not already there, in bulk.</summary>
    Task<AnalyticsAdd> AddAsync(string client, IReadOnlyList<AnalyticsRow> rows, CancellationToken cancel = default);
}
