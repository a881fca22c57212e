using Scrivolo.Engine.Services;

namespace Scrivolo.Engine.Headless;

/// <summary>
/// Remote configuration of the headless host: a fetch stays pending until the test ends it with
/// <see cref="Complete"/> (status, reason, values of its choosing), so nothing reaches the network. Any thread.
/// </summary>
public sealed class ScriptedRemoteConfig : IRemoteConfig
{
    readonly Lock gate = new();
    List<KeyValuePair<string, string>> defaults = new(), active = new();
    List<KeyValuePair<string, string>>? fetched;
    TaskCompletionSource? pending;
    FetchInfo info = new(FetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue);

    /// <summary>How many fetches were started.</summary>
    public int fetches { get; private set; }

    public FetchInfo Info { get { lock (gate) return info; } }

    public void SetDefaults(IEnumerable<KeyValuePair<string, string>> values)
    {
        var list = values.ToList();
        lock (gate) defaults = list;
    }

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
            if (result.lastFetchStatus == FetchStatus.Success) fetched = (values ?? []).ToList();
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

    public bool ActivateFetched()
    {
        lock (gate)
        {
            if (fetched == null) return false;
            (active, fetched) = (fetched, null);
            return true;
        }
    }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = active.Select(kv => kv.Key).ToList();
                keys.AddRange(defaults.Select(kv => kv.Key).Where(k => !keys.Contains(k)));
                return keys;
            }
        }
    }

    public string GetString(string key)
    {
        lock (gate)
        {
            foreach (var kv in active.Concat(defaults)) if (kv.Key == key) return kv.Value;
            return "";
        }
    }
}
