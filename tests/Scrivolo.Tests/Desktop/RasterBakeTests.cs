using Scrivolo.Desktop;
using Scrivolo.Engine.Svg;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Tests.Platform;

namespace Scrivolo.Tests.Desktop;

/// <summary>What publishing draws ahead is exactly what a first start asks for: with it shipped, a new installation's
/// first start reads every picture it shows first and draws none.</summary>
public class RasterBakeTests : IDisposable
{
    readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_first_start_with_the_baked_pictures_reads_its_art_its_first_level_and_its_icon_instead_of_drawing_them()
    {
        Assert.Equal(0, RasterBake.Run(temp.PathOf("baked")));

        var content = LevelFiles.FindContent();
        var cache = new RasterCache(temp.PathOf("cache")) { shipped = temp.PathOf("baked") };
        float scale = MainScene.RasterScaleFor(DesktopApp.FallbackWidth, DesktopApp.FallbackHeight);
        var art = new SvgSpriteLoader(content, MainScene.UiFolder, () => scale) { cache = cache };
        foreach (var file in Directory.GetFiles(content.PathOf(MainScene.UiFolder), "*.svg"))
            Assert.NotNull(art.Load("Ui/" + Path.GetFileNameWithoutExtension(file), typeof(Sprite)));
        new LevelFiles(content).Read(LevelFiles.NameOf(1), scale, cache);
        Assert.NotNull(WindowIcon.Rasterise(content, cache).GetAwaiter().GetResult());

        Assert.Equal(0, cache.misses);
        Assert.True(cache.hits > 0);
        Assert.False(Directory.Exists(temp.PathOf("cache")));
    }
}
