using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;
using Scrivolo.Layout;

namespace Scrivolo.Desktop;

/// <summary>
/// The pictures a first start shows first (the interface art, the first level and the window icon) drawn at the usual
/// raster scale into a folder of raster cache entries that a published build carries beside the program, so that the
/// first start of a new installation reads them instead of waiting for the SVG library's first use. Publishing runs
/// it (<c>--bake-rasters</c>). The entries are keyed to this build and checked like any other, so another build, or
/// a damaged file, only means the picture is drawn as usual.
/// </summary>
public static class RasterBake
{
    /// <summary>The folder's name beside the program.</summary>
    public const string FolderName = "rasters";

    /// <summary>The folder shipped beside this program, or null when there is none (a build that was not published).</summary>
    public static string? Shipped()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, FolderName);
        return Directory.Exists(folder) ? folder : null;
    }

    /// <summary>Draws the pictures into <paramref name="folder"/>; the exit code (1, with the reason on stderr, when
    /// the content cannot be found or the first level cannot be drawn).</summary>
    public static int Run(string folder)
    {
        try
        {
            var content = LevelFiles.FindContent();
            var log = new MemoryLog();
            var levels = LevelFiles.With(content, DeploymentSettings.Load(content, log), log);
            var cache = new RasterCache(folder);
            // The scale of a window fitted to a usual display (up to 1440 pixels high).
            float scale = MainScene.RasterScaleFor(DesktopApp.FallbackWidth, DesktopApp.FallbackHeight);
            FirstStartPictures.All(content, levels, scale, cache);
            Console.Out.WriteLine($"Scrivolo: {cache.misses + cache.hits} pictures at scale {scale} in {Path.GetFullPath(folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"Scrivolo: could not draw the pictures into {folder}: {e.Message}");
            return 1;
        }
    }
}
