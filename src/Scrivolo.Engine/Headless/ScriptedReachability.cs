using Scrivolo.Engine.Services;

namespace Scrivolo.Engine.Headless;

/// <summary>The reachability of the headless host: online until a test says otherwise.</summary>
public sealed class ScriptedReachability : INetworkReachability
{
    public bool reachable = true;
    public bool isReachable => reachable;
}
