namespace Scrivolo.Engine.Services;

/// <summary>Whether the machine can reach the internet at all. Main thread.</summary>
public interface INetworkReachability
{
    /// <summary>False when no network is up; true says nothing about any one server.</summary>
    bool isReachable { get; }
}
