using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Screens;
using Color = Scrivolo.Engine.Rendering.Color;

namespace Scrivolo.Desktop;

/// <summary>
/// Runs the game in a raylib window: sets up the data folders, log, preferences and content, opens the window and the
/// sound device (<see cref="RaylibAudioBackend"/>, silent without one; music pauses while minimised), and
/// calls <see cref="GameHost.Frame"/> <see cref="FramesPerSecond"/> times a second until the window is closed or
/// SIGTERM/SIGINT arrives. GameHost draws through a <see cref="RepaintFilter"/> over <see cref="RaylibRenderBackend"/>,
/// whose BeginFrame/EndFrame wrap raylib's BeginDrawing/EndDrawing: a frame that draws what the window already shows
/// is not drawn again (at most every <see cref="StillRepaintSeconds"/>), and input is polled every frame either way.
/// A frame in which the game drew nothing is still presented (cleared to black) so the window keeps answering.
/// Main thread only.
/// </summary>
public static class DesktopApp
{
    /// <summary>The longest step handed to the game: a stall or a resume must not make the game jump.</summary>
    public const double MaxFrameSeconds = 0.1;

    /// <summary>Frames a second: the game steps and input is polled this often, whether or not the frame is drawn.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>A still screen is drawn again this often (10 a second), so a window uncovered is soon repainted.</summary>
    public const double StillRepaintSeconds = 0.1;

    /// <summary>Window size when none is given and the display's size is unknown.</summary>
    public const int FallbackWidth = 540, FallbackHeight = 960;

    /// <summary>How often a minimised window looks for events.</summary>
    public const int MinimisedPollMilliseconds = 50;

    /// <summary>The name of the game's per-user data and cache folders.</summary>
    public const string AppName = "Scrivolo";

    /// <summary>Share of the display's height the default portrait window takes.</summary>
    public const double DisplayHeightShare = 0.9;

    /// <summary>Runs the game to the end; returns the process exit code (0 on a normal close, 1 after an error, which
    /// is logged). Main thread, once.</summary>
    public static int Run(DesktopOptions options)
    {
        // Opened once the game runs, with every rule a puzzle file meets.
        if (options.puzzleFile != null) PuzzleInbox.pending.Enqueue(options.puzzleFile);
        DataDirectories dirs;
        try
        {
            dirs = DataDirectories.Resolve(options.dataDir, AppName).EnsureCreated(AppName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"Scrivolo: {e.Message}");
            return 1;
        }

        // The window is opened first, the longest step of a start: the log, the content and the start-up work are
        // set up on workers meanwhile, and a line logged before the log file is open waits for it.
        using var log = new LogOnceOpen(OwnThread.Run("opening the log", () =>
        {
            var file = new FileLog(Path.Combine(dirs.dataDir, "scrivolo.log"));
            if (dirs.note != null) file.Info(dirs.note);
            return file;
        }));
        AppDomain.CurrentDomain.UnhandledException += (_, e) => log.Error($"unhandled exception: {e.ExceptionObject}");
        var opening = StartupWork.OpenStore(Path.Combine(dirs.dataDir, "prefs.db"), log);
        var frameClock = Stopwatch.StartNew();
        // The window's size and the sound device being opened, once the display is known to be there.
        var planned = new TaskCompletionSource<(int width, int height, Task<RaylibAudioBackend> audio)>();
        var prepared = new TaskCompletionSource<Prepared>();
        var setup = prepared.Task;
        // One worker sets up what the start needs, then (once the window's size is planned) builds and starts the
        // whole game while the window opens.
        var building = OwnThread.Run("building the game", () =>
        {
            try { prepared.SetResult(Prepare(dirs, log, opening)); }
            catch (Exception e)
            {
                prepared.SetException(e);
                throw;
            }
            var (width, height, audio) = planned.Task.GetAwaiter().GetResult();
            return BuildGame(width, height, frameClock, audio, setup.Result, log, dirs, options);
        });
        // Signals end the process the usual way until the frame loop arms this, so it need not exist before then.
        var stopping = OwnThread.Run("signal handlers", () => new StopSignal(log));

        int exitCode = 0;
        SqlitePreferenceStore? prefs = null;
        StartupWork? work = null;
        RaylibRenderBackend? backend = null;
        RaylibAudioBackend? audio = null;
        Task<RaylibAudioBackend>? audioOpening = null;
        GameHost? host = null;
        bool windowOpen = false;
        StopSignal? stop = null;
        try
        {
            OpenWindow(options, log, (width, height) =>
            {
                audioOpening = OwnThread.Run("opening the sound device", () => RaylibAudioBackend.Open(log));
                planned.SetResult((width, height, audioOpening));
            });
            windowOpen = true;
            var (content, rasters, started, icon) = setup.GetAwaiter().GetResult();
            work = started;
            stop = stopping.GetAwaiter().GetResult();
            log.Info($"Scrivolo started: window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} " +
                     $"(render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}), data dir {dirs.dataDir}, content {content.root}");
            var built = building;
            building = null; // its error, if any, is reported once, here
            (host, var filter, backend) = built.GetAwaiter().GetResult();
            // Handed over: from here on the game runs on this thread, and the backend follows the real window.
            backend.WindowOpened();
            audio = audioOpening!.GetAwaiter().GetResult();
            prefs = work.prefs.GetAwaiter().GetResult();
            WindowIcon.Apply(icon, log);
            var soak = options.soakLoads > 0 ? new DesktopSoak(options.soakLoads, backend, log) : null;
            string reason = RunFrames(host, filter, frameClock, audio, stop, log, soak, rasters.ForgetUntaken);
            log.Info($"Scrivolo stopping: {reason}");
        }
        catch (DesktopStartException e)
        {
            // A known reason: the line alone, in the log and on stderr.
            string line = $"Scrivolo could not start: {e.Message}";
            log.Error(line);
            Console.Error.WriteLine(line);
            exitCode = 1;
        }
        catch (Exception e)
        {
            log.Error($"Scrivolo stopped by an error: {e}");
            Console.Error.WriteLine($"Scrivolo stopped by an error: {LogLine.SingleLine(e.Message)} (details in {log.FilePath})");
            exitCode = 1;
        }
        finally
        {
            // A game still being built when the start failed is waited for, so it is closed with the rest.
            // (Without a window planned, or when the set-up failed, there is nothing built to close.)
            planned.TrySetCanceled();
            if (building != null && planned.Task.IsCompletedSuccessfully && !setup.IsFaulted) exitCode |= Attempt(log, "building the game", () => (host, _, backend) = building.GetAwaiter().GetResult());
            // A frame cut short by an error is ended first, so the game can still draw while it shuts down.
            if (backend is { InFrame: true }) exitCode |= Attempt(log, "ending the last frame", backend.EndFrame);
            // Textures and fonts need the GL context, so the game and the backend go before the window.
            if (host != null) exitCode |= Attempt(log, "closing the game", host.Dispose);
            // A device opened while the window opened, when the start failed before it was taken.
            if (audio == null && audioOpening != null)
                exitCode |= Attempt(log, "opening the sound device", () => audio = audioOpening.GetAwaiter().GetResult());
            // After the game, whose sources stop as they go; clips are unloaded before the device closes.
            if (audio != null) exitCode |= Attempt(log, "closing the sound device", audio.Dispose);
            if (backend != null) exitCode |= Attempt(log, "closing the renderer", backend.Dispose);
            if (windowOpen) Raylib.CloseWindow();
            // A store opened while the window opened, when the start failed before it was taken.
            work ??= setup.IsCompletedSuccessfully ? setup.Result.work : null;
            if (prefs == null && work is { prefs.IsCompletedSuccessfully: true }) prefs = work.prefs.Result;
            if (prefs != null) exitCode |= Attempt(log, "closing the preferences", prefs.Dispose);
            (stop ?? (stopping.IsCompletedSuccessfully ? stopping.Result : null))?.Dispose();
        }
        log.Info($"Scrivolo exited with code {exitCode}");
        return exitCode;
    }

    /// <summary>Builds the game while the window opens (at <paramref name="width"/> × <paramref name="height"/>), once
    /// the sound device, the store and the settings are ready, and starts what it built (<see cref="Scene.StartPending"/>),
    /// so the first frame only draws. Its backend reports the planned window size and uploads nothing until the window
    /// is open. Run on a worker; the game is handed to the main thread by awaiting that worker's task, and nothing
    /// touches it before then.</summary>
    static (GameHost, RepaintFilter, RaylibRenderBackend) BuildGame(int width, int height, Stopwatch frameClock,
        Task<RaylibAudioBackend> audio, Prepared setup, ILog log, DataDirectories dirs, DesktopOptions options)
    {
        var (content, rasters, work, _) = setup;
        _ = work.Rasterise(MainScene.RasterScaleFor(width, height));
        var backend = new RaylibRenderBackend(log, width, height);
        var filter = new RepaintFilter(backend, () => frameClock.Elapsed.TotalSeconds)
        {
            idleSeconds = StillRepaintSeconds,
            checkEvery = options.checkRepaint,
        };
        if (options.checkRepaint > 0) backend.checkPictures = Path.Combine(dirs.dataDir, "repaint-check");
        var services = new HostServices
        {
            renderer = filter,
            audio = audio.GetAwaiter().GetResult(),
            prefs = work.prefs.GetAwaiter().GetResult(),
            log = log,
            content = content,
            settings = work.settings.GetAwaiter().GetResult(),
            dataDir = dirs.dataDir,
            cacheDir = dirs.cacheDir,
            rasters = rasters,
            publisherUrl = options.publisherUrl,
            remoteConfigUrl = options.remoteConfigUrl,
            analyticsEnabled = !options.noAnalytics,
        };
        var owned = DesktopServices.Fill(services);
        var host = new GameHost(services, MainScene.Build, owned);
        host.scene.StartPending();
        return (host, filter, backend);
    }

    /// <summary>What the start needs besides the window: the content folder, the raster cache, the start-up work
    /// (<see cref="StartupWork"/>: the store, settings and font first) and the window icon, begun on a worker while the
    /// main thread opens the window. Throws <see cref="DesktopStartException"/> when there is no content folder.</summary>
    static Prepared Prepare(DataDirectories dirs, ILog log, Task<(SqlitePreferenceStore, int)> opening)
    {
        var content = FindContent();
        var rasters = new RasterCache(Path.Combine(dirs.cacheDir, "rasters"), log) { shipped = RasterBake.Shipped() };
        var work = StartupWork.Start(opening, log, content, rasters);
        return new Prepared(content, rasters, work, WindowIcon.Rasterise(content, rasters));
    }

    sealed record Prepared(ContentStore content, RasterCache rasters, StartupWork work, Task<PixelImage?> icon);

    static string RunFrames(GameHost host, RepaintFilter backend, Stopwatch clock, RaylibAudioBackend audio, StopSignal stop,
        ILog log, DesktopSoak? soak, Action afterFirstFrame)
    {
        bool paused = false;
        long frames = 0;
        double started = clock.Elapsed.TotalSeconds, frameStart = started, nextFrame = started;
        string reason;
        stop.Arm();
        while (true)
        {
            if (stop.Reason is { } signal) { reason = signal; break; }
            if (Raylib.WindowShouldClose()) { reason = "window closed"; break; }

            bool minimized = Raylib.IsWindowMinimized();
            if (minimized != paused)
            {
                paused = minimized;
                // The game hears of a pause while its music still plays, and of a resume once it plays again.
                if (paused) { host.SetPaused(true); audio.SetPaused(true); }
                else { audio.SetPaused(false); host.SetPaused(false); }
                log.Info(paused ? "window minimised: game paused" : "window restored: game resumed");
                backend.MarkChanged(); // a restored window shows nothing until it is drawn again
            }
            if (paused)
            {
                // Nothing is visible: only answer window events and signals, a few times a second.
                Thread.Sleep(MinimisedPollMilliseconds);
                Raylib.PollInputEvents();
                continue;
            }

            double now = clock.Elapsed.TotalSeconds;
            double delta = Math.Clamp(now - frameStart, 0.0, MaxFrameSeconds);
            frameStart = now;
            long drawn = backend.framesShown + backend.framesDropped;
            ToggleFullscreenOnKey();
            if (Raylib.IsFileDropped())
                foreach (string dropped in Raylib.GetDroppedFiles()) PuzzleInbox.pending.Enqueue(dropped);
            host.Frame(delta, ReadPointer(backend.ScreenWidth, backend.ScreenHeight), ReadKeys());
            if (backend.InFrame) throw new InvalidOperationException("the game began a frame and did not end it");
            if (backend.framesShown + backend.framesDropped == drawn)
            {
                backend.BeginFrame(Color.Black);
                backend.EndFrame();
            }
            // A frame that was drawn polled input in EndDrawing; one that was not still must.
            if (!backend.lastFrameShown) Raylib.PollInputEvents();
            if (++frames == 1) afterFirstFrame();
            nextFrame = WaitForNextFrame(clock, nextFrame);
            if (soak?.AfterFrame() is { } done) { reason = done; break; }
        }
        double seconds = clock.Elapsed.TotalSeconds - started;
        log.Info($"{frames} frames in {seconds:0.0} s ({(seconds > 0 ? frames / seconds : 0):0.0} per second), " +
                 $"{backend.framesShown - backend.framesShownAgain} drawn ({backend.framesPartial} only where they changed), " +
                 $"{backend.framesShownAgain} shown again unchanged, {backend.framesDropped} still and not drawn again");
        if (backend.checkEvery > 0)
            log.Info($"repaint check: {backend.framesChecked} frames drawn in part compared with the same frame drawn whole, " +
                     $"{backend.framesMismatched} differed (at most {backend.mostPixelsDiffering} pixels)");
        return reason;
    }

    /// <summary>Sleeps until the next frame is due (every 1 / <see cref="FramesPerSecond"/> s on one schedule, so
    /// the rate holds on average); a frame that ran late starts the schedule again from now. Returns when the frame
    /// after it is due.</summary>
    static double WaitForNextFrame(Stopwatch clock, double due)
    {
        const double step = 1.0 / FramesPerSecond;
        due += step;
        double now = clock.Elapsed.TotalSeconds;
        if (due < now - step) return now + step;
        int ms = (int)((due - now) * 1000);
        if (ms > 0) Thread.Sleep(ms);
        return due;
    }

    /// <summary>The mouse as the finger: left button, position in render pixels with the origin bottom-left, and
    /// the wheel.</summary>
    static PointerState ReadPointer(int renderWidth, int renderHeight)
    {
        Vector2 position = PointerMapping.WindowToScreen(Raylib.GetMousePosition(),
            new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vector2(renderWidth, renderHeight));
        return new PointerState(Raylib.IsMouseButtonDown(MouseButton.Left), position, Raylib.GetMouseWheelMove());
    }

    /// <summary>The game's keys that went down this frame.</summary>
    static Keys ReadKeys()
    {
        var keys = Keys.None;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) keys |= Keys.Escape;
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.M) && !ctrl) keys |= Keys.M;
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z)) keys |= shift ? Keys.Redo : Keys.Undo;
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Y)) keys |= Keys.Redo;
        return keys;
    }

    /// <summary>F11 or Alt+Enter: borderless full screen and back (the window's own business, not the game's).</summary>
    static void ToggleFullscreenOnKey()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    static ContentStore FindContent()
    {
        try { return LevelFiles.FindContent(); }
        catch (DirectoryNotFoundException e) { throw new DesktopStartException(e.Message); }
    }

    /// <summary>Opens the window; <paramref name="whileOpening"/> is given the size the window is opened at, once the
    /// display answers, just before the window is made.</summary>
    static void OpenWindow(DesktopOptions options, ILog log, Action<int, int> whileOpening)
    {
        // No multisampling: on a software renderer 4x MSAA costs more than half of every frame, and the only edges it
        // smoothed (the stroke's) fade out by themselves (RaylibRenderBackend.DrawPolyline).
        // AlwaysRun: otherwise raylib blocks inside EndDrawing while minimised, so the game would never see the
        // minimised state (to pause) and a SIGTERM would wait for the window to be restored.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        // Opened hidden when it is to be fitted to the display, so it does not flash at the wrong size first.
        if (!options.HasWindowSize) flags |= ConfigFlags.HiddenWindow;
        // Held until raylib has its own connection, so a fresh X server does not reset in between.
        using (var display = X11Display.Hold(X11Display.StartWait))
        {
            RaylibTrace.Install(log, TraceLogLevel.Warning);
            Raylib.SetConfigFlags(flags);
            var (width, height) = PlannedSize(options, display?.ScreenSize, log);
            whileOpening(width, height);
            // Before the window exists: its buffers are made at the size asked for.
            Raylib.InitWindow(width, height, "Scrivolo");
        }
        if (!Raylib.IsWindowReady())
            throw new DesktopStartException("cannot open the game window (no display, or no OpenGL 3.3 driver)");
        // Esc belongs to the game (back), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (!options.HasWindowSize)
        {
            FitToDisplay();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        // Frames are paced by the loop itself (RunFrames): EndDrawing must not wait as well.
        Raylib.SetTargetFPS(0);
    }

    /// <summary>The size the window is opened at: the one asked for, made to fit the display; else the fitted size
    /// for the display (<see cref="FittedSize"/>) when its size is known, so the window need not be resized later.</summary>
    static (int width, int height) PlannedSize(DesktopOptions options, (int width, int height)? display, ILog log)
    {
        if (!options.HasWindowSize)
            return display is var (dw, dh) && FittedSize(dw, dh) is { } fitted ? fitted : (FallbackWidth, FallbackHeight);
        var (width, height) = (options.windowWidth, options.windowHeight);
        if (display is var (w0, h0))
        {
            var (w, h) = DesktopOptions.FitToDisplay(width, height, w0, h0);
            if ((w, h) != (width, height))
                log.Info($"--window {width}x{height} is larger than the display ({w0}x{h0}); the window is {w}x{h}");
            (width, height) = (w, h);
        }
        return (width, height);
    }

    /// <summary>A 9:16 window about 90 % of a display's height (narrower when the display is); null for a display
    /// of unknown size.</summary>
    static (int width, int height)? FittedSize(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return null;
        int height = (int)Math.Round(displayHeight * DisplayHeightShare);
        int width = (int)Math.Round(height * 9.0 / 16.0);
        if (width > displayWidth * DisplayHeightShare)
        {
            width = (int)Math.Round(displayWidth * DisplayHeightShare);
            height = (int)Math.Round(width * 16.0 / 9.0);
        }
        return (width, height);
    }

    /// <summary>The fitted window for the monitor it is on, centred on it.</summary>
    static void FitToDisplay()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int displayWidth = Raylib.GetMonitorWidth(monitor), displayHeight = Raylib.GetMonitorHeight(monitor);
        if (FittedSize(displayWidth, displayHeight) is not var (width, height)) return;
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        bool resize = (width, height) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (resize) Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition((int)origin.X + (displayWidth - width) / 2, (int)origin.Y + (displayHeight - height) / 2);
        // Opened at the planned size, as is usual, it is only placed. Otherwise raylib learns the new render size
        // from the resize event: wait for it (briefly) so the first frame is drawn at the final size.
        if (!resize) return;
        var clock = Stopwatch.StartNew();
        do
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        } while (!Raylib.IsWindowResized() && clock.ElapsedMilliseconds < 500);
    }

    static int Attempt(ILog log, string what, Action action)
    {
        try
        {
            action();
            return 0;
        }
        catch (Exception e)
        {
            log.Error($"error while {what}: {e}");
            return 1;
        }
    }
}
