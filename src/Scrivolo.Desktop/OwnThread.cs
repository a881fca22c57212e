namespace Scrivolo.Desktop;

/// <summary>Work begun on a thread of its own, at once: at the very start of the program this is quicker than the
/// thread pool, which is not yet running.</summary>
static class OwnThread
{
    /// <summary>Runs <paramref name="work"/> on a new background thread called <paramref name="name"/>; its result, or
    /// its exception, comes through the task.</summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = name }.Start();
        return done.Task;
    }
}
