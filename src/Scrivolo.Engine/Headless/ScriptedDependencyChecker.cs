using Scrivolo.Engine.Services;

namespace Scrivolo.Engine.Headless;

/// <summary>The dependency check of the headless host: it stays pending until the test reports a status with
/// <see cref="Complete"/>, so messaging is never set up unless a test asks for it. Any thread.</summary>
public sealed class ScriptedDependencyChecker : IDependencyChecker
{
    readonly TaskCompletionSource<DependencyStatus> result = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => result.Task;

    public void Complete(DependencyStatus status) => result.SetResult(status);
}
