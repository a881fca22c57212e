using Scrivolo.Engine.Content;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Progress;

namespace Scrivolo.Desktop;

/// <summary>
/// What the start needs that does not need the window, begun on workers so that it runs while the window opens:
/// first the preference store (and the level to open, <see cref="OpenStore"/>), the deployment settings and the
/// font's atlas; then, once the window's size is planned (<see cref="Rasterise"/>), the interface art and the first
/// level's pictures at the raster scale the window will have, read from the raster cache (or drawn) and kept in
/// memory, where the scene's loaders pick them up. A scale that proves wrong only wastes this work; errors are left to
/// the loads that report them.
/// </summary>
sealed class StartupWork
{
    /// <summary>The preference store, opened on a worker; its errors are thrown where it is awaited.</summary>
    public readonly Task<SqlitePreferenceStore> prefs;
    /// <summary>The deployment settings (content/settings.json), read on the thread pool.</summary>
    public readonly Task<DeploymentSettings> settings;
    readonly Task<(SqlitePreferenceStore store, int level)> opened;
    /// <summary>The level files within the limit the deployment settings set.</summary>
    readonly Task<LevelFiles> levels;
    readonly RasterCache rasters;
    readonly ContentStore content;

    StartupWork(Task<(SqlitePreferenceStore store, int level)> opened, Task<DeploymentSettings> settings, Task<LevelFiles> levels,
        RasterCache rasters, ContentStore content)
    {
        this.opened = opened;
        // At once on the thread that opened it: queued, it could wait behind the level that thread goes on to draw.
        prefs = opened.ContinueWith(o => o.GetAwaiter().GetResult().store, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        this.settings = settings;
        this.levels = levels;
        this.rasters = rasters;
        this.content = content;
    }

    /// <summary>Begins opening the preference store at <paramref name="prefsPath"/> and reading the level to open, on
    /// a thread of its own (its first use of SQLite is the slowest part of a start's work), for <see cref="Start"/>.</summary>
    public static Task<(SqlitePreferenceStore store, int level)> OpenStore(string prefsPath, ILog log)
    {
        // The store has one connection, used by one thread at a time: the level to open is read before it is handed over.
        return OwnThread.Run("opening the preferences", () =>
        {
            var store = new SqlitePreferenceStore(prefsPath, log);
            return (store, SectionSettings.CurrentLevelIn(store));
        });
    }

    /// <summary>Begins the rest of the work, with the store being opened by <see cref="OpenStore"/>.</summary>
    public static StartupWork Start(Task<(SqlitePreferenceStore store, int level)> opened, ILog log, ContentStore content, RasterCache rasters)
    {
        var loaded = Task.Run(() => DeploymentSettings.Load(content, log));
        // The scene reads the level limit again and logs a bad value; here it is only used.
        var levels = loaded.ContinueWith(l => LevelFiles.With(content, l.Result, new MemoryLog()), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        var settings = Task.Run(() =>
        {
            if (content.Exists(MainScene.FontName)) RaylibRenderBackend.PrepareFont(content.PathOf(MainScene.FontName));
            return loaded.GetAwaiter().GetResult();
        });
        return new StartupWork(opened, settings, levels, rasters, content);
    }

    /// <summary>Starts drawing (or reading from the cache) the interface art and the first level at the raster scale
    /// of the window that is being opened. Once. The task ends when that work does (nobody needs to wait for it).</summary>
    public Task Rasterise(float scale)
    {
        // The art needs neither the store nor the settings, so it is under way while they are read.
        var art = Task.Run(() => SvgSpriteLoader.Prepare(content, MainScene.UiFolder, scale, rasters.Preparing()));
        var level = Task.WhenAll(opened, levels).ContinueWith(_ =>
        {
            if (!opened.IsCompletedSuccessfully || !levels.IsCompletedSuccessfully) return;
            int first = opened.Result.level;
            if (!levels.Result.Exists(LevelFiles.NameOf(first))) return;
            try
            {
                FirstStartPictures.Level(levels.Result, first, scale, rasters.Preparing());
            }
            catch (Exception) { /* whatever it is, the level's own load meets it again and reports it */ }
        }, TaskScheduler.Default);
        return Task.WhenAll(art, level);
    }
}
