using System.Runtime.InteropServices;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Desktop;

/// <summary>
/// Once <see cref="Arm"/> has been called (the frame loop runs), SIGTERM and SIGINT become a request to stop after the
/// current frame, so the game closes its files cleanly. Before that (start-up, where a hung window system could keep
/// the loop from ever checking), and for a second signal while the first is pending, the process ends the usual way.
/// Created on any thread (a worker, while the window opens), armed and disposed on the main thread; the handlers run on
/// a thread-pool thread.
/// </summary>
public sealed class StopSignal : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = [];
    volatile string? reason;
    volatile bool armed;

    /// <summary>Registers the handlers; a platform without them only logs that. Any thread.</summary>
    public StopSignal(ILog log)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (!armed || reason != null) return;
                    context.Cancel = true;
                    reason = signal.ToString();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                log.Info($"{signal} cannot be caught on this platform");
            }
        }
    }

    /// <summary>From now on a signal asks the loop to stop instead of ending the process. Main thread.</summary>
    public void Arm() => armed = true;

    /// <summary>The signal that asked to stop ("SIGTERM", "SIGINT"), or null. Any thread.</summary>
    public string? Reason => reason;

    /// <summary>Unregisters the handlers. Main thread.</summary>
    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
