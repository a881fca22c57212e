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
/// What the start needs that does not need the window, begun on the thread pool so that it runs while the window
/// opens: first the preference store (and the level to open), the deployment settings and the font's atlas; then,
/// once the window's size is planned (<see cref="Rasterise"/>), the interface art and the first level's pictures at
/// the raster scale the window will have, into the raster cache, where the scene's loaders pick them up (read from
/// the cache folder on a later start). A scale that proves wrong only wastes this work; errors are left to the loads
/// that report them. Started on the main thread.
/// </summary>
sealed class StartupWork
{
    /// <summary>The preference store, opened on the thread pool; its errors are thrown where it is awaited.</summary>
    public readonly Task<SqlitePreferenceStore> prefs;
    /// <summary>The deployment settings (content/settings.json), read on the thread pool.</summary>
    public readonly Task<DeploymentSettings> settings;
    readonly Task<(SqlitePreferenceStore store, int level)> opened;
    /// <summary>The level files within the limit the deployment settings set.</summary>
    readonly Task<LevelFiles> levels;
    readonly RasterCache rasters;

    StartupWork(Task<(SqlitePreferenceStore store, int level)> opened, Task<DeploymentSettings> settings, Task<LevelFiles> levels, RasterCache rasters)
    {
        this.opened = opened;
        // At once on the thread that opened it: queued, it could wait behind the level that thread goes on to draw.
        prefs = opened.ContinueWith(o => o.GetAwaiter().GetResult().store, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        this.settings = settings;
        this.levels = levels;
        this.rasters = rasters;
    }

    public static StartupWork Start(string prefsPath, ILog log, ContentStore content, RasterCache rasters)
    {
        // The store has one connection, used by one thread at a time: the level to open is read before it is handed over.
        var opened = Task.Run(() =>
        {
            var store = new SqlitePreferenceStore(prefsPath, log);
            return (store, level: SectionSettings.CurrentLevelIn(store));
        });
        var loaded = Task.Run(() => DeploymentSettings.Load(content, log));
        // The scene reads the level limit again and logs a bad value; here it is only used.
        var levels = loaded.ContinueWith(l => LevelFiles.With(content, l.Result, new MemoryLog()), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        var settings = Task.Run(() =>
        {
            if (content.Exists(MainScene.FontName)) RaylibRenderBackend.PrepareFont(content.PathOf(MainScene.FontName));
            return loaded.GetAwaiter().GetResult();
        });
        return new StartupWork(opened, settings, levels, rasters);
    }

    /// <summary>Starts drawing (or reading from the cache) the interface art and the first level at the raster scale
    /// of the window that is being opened. Once. The task ends when that work does (nobody needs to wait for it).</summary>
    public Task Rasterise(float scale)
    {
        return Task.WhenAll(opened, levels).ContinueWith(_ =>
        {
            if (!opened.IsCompletedSuccessfully || !levels.IsCompletedSuccessfully) return;
            int level = opened.Result.level;
            if (!levels.Result.Exists(LevelFiles.NameOf(level))) return;
            try
            {
                FirstStartPictures.Level(levels.Result, level, scale, rasters.Preparing());
            }
            catch (Exception) { /* whatever it is, the level's own load meets it again and reports it */ }
        }, TaskScheduler.Default);
    }
}
