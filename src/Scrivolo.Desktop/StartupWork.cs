using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Platform;
using Scrivolo.Progress;

namespace Scrivolo.Desktop;

/// <summary>
/// What the start needs that does not need the window, begun on the thread pool before the window opens so that it
/// runs while the window opens: the preference store, then the first level's pictures, the deployment settings, the
/// font's atlas, and the interface art; the pictures at the raster scale the window will have, into the raster cache,
/// where the scene's loaders pick them up (read from the cache folder on a later start). A guess of the scale that proves wrong only wastes this work; errors are
/// left to the loads that report them. Started on the main thread.
/// </summary>
sealed class StartupWork
{
    /// <summary>The preference store, opened on the thread pool; its errors are thrown where it is awaited.</summary>
    public readonly Task<SqlitePreferenceStore> prefs;
    /// <summary>The deployment settings (content/settings.json), read on the thread pool.</summary>
    public readonly Task<DeploymentSettings> settings;
    /// <summary>The interface art and the first level, made or read into the cache.</summary>
    public readonly Task art, level;

    StartupWork(Task<SqlitePreferenceStore> prefs, Task<DeploymentSettings> settings, Task art, Task level)
    {
        this.prefs = prefs;
        this.settings = settings;
        this.art = art;
        this.level = level;
    }

    public static StartupWork Start(string prefsPath, ILog log, ContentStore content, RasterCache rasters, float scale)
    {
        // The store has one connection, used by one thread at a time: the level to open is read before it is handed over.
        var opened = Task.Run(() =>
        {
            var store = new SqlitePreferenceStore(prefsPath, log);
            return (store, level: SectionSettings.CurrentLevelIn(store));
        });
        var prefs = opened.ContinueWith(o => o.GetAwaiter().GetResult().store, TaskScheduler.Default);
        if (content.Exists(MainScene.FontName)) RaylibRenderBackend.PrepareFont(content.PathOf(MainScene.FontName));
        var settings = Task.Run(() => DeploymentSettings.Load(content, log));
        var art = Task.Run(() => SvgSpriteLoader.Prepare(content, MainScene.UiFolder, scale, rasters));
        var level = opened.ContinueWith(o =>
        {
            if (!o.IsCompletedSuccessfully) return;
            string name = GameController.LevelPath + o.Result.level;
            if (!content.Exists(name + ".svg")) return;
            try
            {
                string text = content.ReadText(name + ".svg", DeploymentSettings.DefaultMaxLevelFileBytes);
                LevelSvgReader.Read(text, name, scale, cache: rasters.Preparing());
            }
            catch (Exception) { /* whatever it is, the level's own load meets it again and reports it */ }
        }, TaskScheduler.Default);
        return new StartupWork(prefs, settings, art, level);
    }
}
