using Scrivolo.Engine.Core;
using Scrivolo.Engine.Inputs;

namespace Scrivolo.Engine.Hosting;

/// <summary>
/// Owns the one scene and runs its frames. The desktop program calls <see cref="Frame"/> once per window frame
/// with the real delta; the headless host calls it with a fixed step. Main thread only.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The longest step a single frame may take, so a stall or a resume does not jump the game.</summary>
    public const double MaxFrameStep = 0.1;

    public readonly HostServices services;
    /// <summary>The one scene the game runs in.</summary>
    public readonly Scene scene;
    // Services made for this host, closed after the scene.
    readonly List<IDisposable> owned = new();

    /// <summary>Creates the scene on the given services, as the host chose them (<see cref="DesktopServices"/>, or the
    /// headless host's), and builds it with <paramref name="buildScene"/> (the layout). <paramref name="owned"/> are the
    /// services made for this host, closed after the scene.</summary>
    public GameHost(HostServices services, Action<Scene> buildScene, IEnumerable<IDisposable>? owned = null)
    {
        this.services = services;
        if (owned != null) this.owned.AddRange(owned);
        scene = new Scene(services);
        scene.BeginBuild();
        try { buildScene(scene); }
        finally { scene.EndBuild(); }
    }

    /// <summary>Advances the game by <paramref name="deltaSeconds"/> (clamped to <see cref="MaxFrameStep"/>) with
    /// the pointer as sampled for this frame and the keys that went down in it, then draws the frame.</summary>
    public void Frame(double deltaSeconds, PointerState pointer, Keys keysPressed = Keys.None)
    {
        double real = Math.Max(0, deltaSeconds);
        services.mainThread.Drain(services.log);
        scene.Step(Math.Min(real, MaxFrameStep), real, pointer, keysPressed);
    }

    /// <summary>The window was minimised (true) or restored (false): game time stops while paused.</summary>
    public void SetPaused(bool paused) => scene.SetPaused(paused);

    /// <summary>Closes the game: every object is destroyed (OnDisable, OnDestroy), kept ones too.</summary>
    public void Dispose()
    {
        try { scene.Shutdown(); }
        finally
        {
            foreach (var d in owned) d.Dispose();
            owned.Clear();
        }
    }
}
