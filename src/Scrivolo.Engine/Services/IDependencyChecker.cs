namespace Scrivolo.Engine.Services;

/// <summary>Checks (and where it can, fixes) what the messaging service needs. Any thread; the task completes on a
/// worker thread.</summary>
public interface IDependencyChecker
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
