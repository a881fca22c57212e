namespace Scrivolo.Engine.Services;

/// <summary>The social network's SDK: initialisation and the report that the app was activated. Main thread.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> runs when it is done, and
    /// <paramref name="onHideUnity"/> whenever the SDK's own interface shows (false) or goes (true) over the game.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Reports that the app was activated.</summary>
    void ActivateApp();
}
