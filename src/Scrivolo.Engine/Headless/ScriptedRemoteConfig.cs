using Scrivolo.Engine.Services;

namespace Scrivolo.Engine.Headless;

/// <summary>
/// Remote configuration of the headless host: a fetch stays pending until the test ends it with
/// <see cref="Complete"/> (status, reason, values of its choosing), so nothing reaches the network. Any thread.
/// </summary>
public sealed class ScriptedRemoteConfig : IRemoteConfig
{
    readonly Lock gate = new();
    // The product's own value rules, so this double cannot drift from them.
    readonly RemoteConfigValues store = new();
    TaskCompletionSource? pending;
    FetchInfo info = new(FetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue);

    /// <summary>How many fetches were started.</summary>
    public int fetches { get; private set; }

    public FetchInfo Info { get { lock (gate) return info; } }

    public void SetDefaults(IEnumerable<KeyValuePair<string, string>> values) => store.SetDefaults(values);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            fetches++;
            info = info with { lastFetchStatus = FetchStatus.Pending };
            pending = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return pending.Task;
        }
    }

    /// <summary>Ends the pending fetch: the service's status becomes <paramref name="result"/>; on success
    /// <paramref name="values"/> are what was fetched. The task ends as <paramref name="task"/> says (by default
    /// completed on success, failed otherwise; <see cref="TaskStatus.Canceled"/> cancels it).</summary>
    public void Complete(FetchInfo result, IEnumerable<KeyValuePair<string, string>>? values = null, TaskStatus? task = null)
    {
        TaskCompletionSource? tcs;
        lock (gate)
        {
            info = result;
            if (result.lastFetchStatus == FetchStatus.Success) store.Fetched(values ?? []);
            tcs = pending;
            pending = null;
        }
        if (tcs == null) throw new InvalidOperationException("no fetch is pending");
        switch (task ?? (result.lastFetchStatus == FetchStatus.Success ? TaskStatus.RanToCompletion : TaskStatus.Faulted))
        {
            case TaskStatus.RanToCompletion: tcs.SetResult(); break;
            case TaskStatus.Canceled: tcs.SetCanceled(); break;
            default: tcs.SetException(new InvalidOperationException("the scripted fetch failed")); break;
        }
    }

    public bool ActivateFetched() => store.ActivateFetched();

    public IReadOnlyList<string> Keys => store.Keys;

    public string GetString(string key) => store.GetString(key);
}
