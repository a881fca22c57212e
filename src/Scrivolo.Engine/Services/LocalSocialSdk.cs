using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Services;

/// <summary>
/// The social SDK on the desktop, where there is no social network to report to: initialisation and activation are
/// written to the log, and it never shows an interface of its own.
/// </summary>
public sealed class LocalSocialSdk(ILog log) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        log.Info("Social SDK initialised (desktop: nothing is sent)");
        onInitComplete();
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            log.Error("Social SDK: app activation reported before initialisation; ignored");
            return;
        }
        log.Info("Social SDK: app activation reported");
    }
}
