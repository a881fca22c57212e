namespace Scrivolo.Engine.Services;

/// <summary>
/// Messaging needs a publisher to talk to and a data folder it can write (the token lives in the preference
/// store there): <see cref="DependencyStatus.Available"/> when both hold, else the reason. Any thread; the check
/// runs on the thread pool.
/// </summary>
public sealed class PublisherDependencyChecker(Uri? publisher, string dataDir) : IDependencyChecker
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    DependencyStatus Check()
    {
        if (publisher == null) return DependencyStatus.UnavailableDisabled;
        string probe = Path.Combine(dataDir, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    }
}
