using Scrivolo.Engine.Content;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;
using Scrivolo.Layout;

namespace Scrivolo.Desktop;

/// <summary>
/// The pictures a start shows first, drawn into (or read from) a raster cache: the interface art, the level it opens
/// and the window icon. The one list both the start itself (while the window opens) and publishing
/// (<see cref="RasterBake"/>) use. Any thread; errors are thrown to the caller.
/// </summary>
static class FirstStartPictures
{
    /// <summary>The pieces of level <paramref name="level"/>, read within the levels' limits.</summary>
    public static void Level(LevelFiles levels, int level, float scale, RasterCache cache) =>
        levels.Read(LevelFiles.NameOf(level), scale, cache);

    /// <summary>Every picture of the list for a new player's first start, at <paramref name="scale"/> (the icon at
    /// its own scale).</summary>
    public static void All(ContentStore content, LevelFiles levels, float scale, RasterCache cache)
    {
        SvgSpriteLoader.Prepare(content, MainScene.UiFolder, scale, cache);
        // The level a store with nothing in it opens.
        Level(levels, Progress.SectionSettings.CurrentLevelIn(new Engine.Storage.MemoryPreferenceStore()), scale, cache);
        SvgSpriteLoader.Rasterise(content.ReadBytes(WindowIcon.File), WindowIcon.File, WindowIcon.Scale, cache);
    }
}
