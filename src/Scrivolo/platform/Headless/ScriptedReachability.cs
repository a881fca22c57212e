namespace Scrivolo.Platform;

/// <summary>The reachability of the headless host: online until a test says otherwise.</summary>
public sealed class ScriptedReachability : INetworkReachability
{
    public bool reachable = true;
    public bool isReachable => reachable;
}
