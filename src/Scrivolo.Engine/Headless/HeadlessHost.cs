using System.Numerics;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Engine.Headless;

/// <summary>
/// The real host with null parts: the same scene and frame loop on a recording renderer, recording audio and
/// analytics, an in-memory store and a captured log, stepped at a fixed 60 frames per second, with a scripted
/// pointer. Tests, benchmarks and tools drive the game through it as a player and the services would.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameStep = 1.0 / 60.0;

    public readonly GameHost host;
    public readonly RecordingRenderer renderer;
    public readonly RecordingAudio audio;
    public readonly RecordingAnalytics analytics = new();
    public readonly RecordingLinkOpener links = new();
    public readonly ScriptedReachability reachability = new();
    /// <summary>Every video player the scene asked for, in order.</summary>
    public readonly List<ScriptedVideoPlayer> videoPlayers = new();
    /// <summary>Remote configuration and dependency check that wait for the test (see their Complete).</summary>
    public readonly ScriptedRemoteConfig remoteConfig = new();
    public readonly ScriptedDependencyChecker dependencies = new();
    /// <summary>The scripted ad network (unless <c>configure</c> sets the services' ads to null: the desktop's house ad
    /// network is then made on the game's overlays, on real time).</summary>
    public readonly ScriptedAdNetwork ads = new();
    public readonly MemoryPreferenceStore prefs;
    public readonly MemoryLog log;
    readonly string tempDir;
    PointerState pointer;

    /// <param name="build">The layout that builds the scene.</param>
    /// <param name="prefs">A store to start from (to test start-up states); a fresh one when null.</param>
    /// <param name="width">Screen width in pixels.</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="content">The content folder; when null, the one found with its deployment settings.</param>
    /// <param name="configure">Changes the services before the scene is built (a test's own services; one set to
    /// null is made as on the desktop, by <see cref="DesktopServices"/>).</param>
    public HeadlessHost(Action<Scene> build, MemoryPreferenceStore? prefs = null, int width = 720, int height = 1280,
        ContentStore? content = null, ILog? forwardLog = null, Action<HostServices>? configure = null)
    {
        tempDir = Directory.CreateTempSubdirectory("headless-host-").FullName;
        renderer = new RecordingRenderer(width, height);
        this.prefs = prefs ?? new MemoryPreferenceStore();
        log = new MemoryLog(forwardLog);
        Scene? sceneRef = null;
        audio = new RecordingAudio(() => sceneRef?.time.time ?? 0);
        var services = new HostServices
        {
            renderer = renderer,
            audio = audio,
            analytics = analytics,
            links = links,
            reachability = reachability,
            videoPlayers = () => { var p = new ScriptedVideoPlayer(); videoPlayers.Add(p); return p; },
            remoteConfig = remoteConfig,
            dependencies = dependencies,
            ads = ads,
            prefs = this.prefs,
            log = log,
            content = content ?? ContentStore.FindDefault(DeploymentSettings.FileName),
            dataDir = Path.Combine(tempDir, "data"),
            cacheDir = Path.Combine(tempDir, "cache"),
        };
        Directory.CreateDirectory(services.dataDir);
        Directory.CreateDirectory(services.cacheDir);
        configure?.Invoke(services);
        host = new GameHost(services, s => { sceneRef = s; build(s); }, DesktopServices.Fill(services));
    }

    public Scene scene => host.scene;
    public double time => scene.time.time;

    /// <summary>One frame in which the keys go down.</summary>
    public void PressKeys(Keys keys) => host.Frame(FrameStep, pointer, keys);

    /// <summary>Runs <paramref name="n"/> frames of 1/60 s each.</summary>
    public void StepFrames(int n = 1)
    {
        for (int i = 0; i < n; i++) host.Frame(FrameStep, pointer);
    }

    /// <summary>Runs as many frames as fit in <paramref name="seconds"/> (rounded to whole frames).</summary>
    public void StepSeconds(double seconds) => StepFrames((int)Math.Round(seconds / FrameStep));

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameStep);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            StepFrames();
        }
        return condition();
    }

    // ----- the scripted pointer (screen pixels, origin bottom-left, y up) -----

    /// <summary>The pointer goes down at a screen point; the next frame sees the press.</summary>
    public void Press(Vector2 screen) => pointer = new PointerState(true, screen);
    public void Move(Vector2 screen) => pointer = pointer with { position = screen };
    public void Release() => pointer = pointer with { down = false };

    /// <summary>The screen point where a world point appears.</summary>
    public Vector2 ScreenOf(Vector3 world) => scene.mainCamera!.WorldToScreenPoint(world);

    /// <summary>Presses at the first point and holds it a frame (the press frame only starts the stroke), moves
    /// through the others one frame each, and releases: every point is one frame of a held pointer.</summary>
    public void Drag(IEnumerable<Vector2> screenPoints)
    {
        bool first = true;
        foreach (var p in screenPoints)
        {
            if (first) { Press(p); StepFrames(); first = false; }
            else Move(p);
            StepFrames();
        }
        if (first) return;
        Release();
        StepFrames();
    }

    /// <summary>A drag through world points.</summary>
    public void DragWorld(IEnumerable<Vector3> worldPoints) => Drag(worldPoints.Select(ScreenOf).ToList());

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(tempDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
