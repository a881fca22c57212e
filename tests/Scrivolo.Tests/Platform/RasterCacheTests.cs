/*
 * Exercises the raster cache with tiny made-up pictures and then with the game's own level and
 * sprite loaders. The factory given to GetOrMake usually paints another shade than the one already
 * stored, so the first pixel tells whether a picture was read or made; the made counter and the
 * cache's hits and misses back this up. A new cache over the same folder plays the part of a later
 * start, with only the files to go by.
 */
using System.Text;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;
using Scrivolo.Layout;

namespace Scrivolo.Tests.Platform;

/// <summary>The raster cache: a later start reads what an earlier one made, a damaged, cut or foreign entry is made
/// again (never trusted), work done ahead is taken over, and the game's loaders give the same pixels with it.</summary>
public class RasterCacheTests : IDisposable
{
    readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    static readonly byte[] Source = "<svg>one</svg>"u8.ToArray();

    /// <summary>
    /// Two elements, so that order and offsets are tested too: a 2 by 1 image at (3, 4) whose very
    /// first byte is the shade, and a white pixel at (0, 0).
    /// </summary>
    static RasterisedElement[] Picture(byte shade) =>
        [new RasterisedElement(3, 4, new PixelImage(2, 1, [shade, 0, 0, 255, 0, shade, 0, 255])), new RasterisedElement(0, 0, PixelImage.WhitePixel())];

    RasterCache Cache() => new(temp.PathOf("rasters"));

    [Fact]
    public void A_later_start_reads_the_pictures_instead_of_making_them_and_other_bytes_or_scales_are_made_afresh()
    {
        int made = 0;
        Cache().GetOrMake(Source, 1f, () => { made++; return Picture(7); });
        var later = Cache();
        var read = later.GetOrMake(Source, 1f, () => { made++; return Picture(9); });
        Assert.Equal(1, made);
        Assert.Equal((1, 0), (later.hits, later.misses));
        Assert.Equal((3, 4), (read[0].x, read[0].y));
        Assert.Equal(Picture(7)[0].image!.pixels, read[0].image!.pixels);
        Assert.Equal(Picture(7)[1].image!.pixels, read[1].image!.pixels);

        // Scale and source bytes are both part of what identifies an entry: each of these calls
        // differs in one of them and runs its factory, taking made from 1 to 3.
        later.GetOrMake(Source, 1.5f, () => { made++; return Picture(9); });
        later.GetOrMake("<svg>two</svg>"u8.ToArray(), 1f, () => { made++; return Picture(9); });
        Assert.Equal(3, made);
    }

    [Theory]
    [InlineData("flip")]     // one pixel byte changed on disk
    [InlineData("cut")]      // the file cut short
    [InlineData("garbage")]  // not an entry at all
    [InlineData("empty")]
    public void A_damaged_entry_is_made_again_from_the_source_and_written_sound(string damage)
    {
        Cache().GetOrMake(Source, 1f, () => Picture(7));
        string file = Directory.GetFiles(temp.PathOf("rasters")).Single();
        byte[] bytes = File.ReadAllBytes(file);
        // "flip" changes one bit and "garbage" keeps the old length, so checking the file's size
        // alone would not catch either of them.
        byte[] damaged = damage switch
        {
            "flip" => bytes.Select((b, i) => i == 40 ? (byte)(b ^ 1) : b).ToArray(),
            "cut" => bytes[..^5],
            "garbage" => Encoding.UTF8.GetBytes(new string('x', bytes.Length)),
            _ => [],
        };
        File.WriteAllBytes(file, damaged);

        var cache = Cache();
        var got = cache.GetOrMake(Source, 1f, () => Picture(8));
        Assert.Equal((0, 1), (cache.hits, cache.misses));
        Assert.Equal(8, got[0].image!.pixels[0]);
        // A third cache gets shade 8 and not 9, which shows that the remade picture has replaced
        // the damaged file.
        var again = Cache();
        Assert.Equal(8, again.GetOrMake(Source, 1f, () => Picture(9))[0].image!.pixels[0]);
        Assert.Equal(1, again.hits);
    }

    [Fact]
    public void Pictures_shipped_with_the_build_are_read_also_ahead_never_written_and_a_damaged_one_is_drawn_again()
    {
        new RasterCache(temp.PathOf("shipped")).GetOrMake(Source, 1f, () => Picture(7));
        string shippedFile = Directory.GetFiles(temp.PathOf("shipped")).Single();
        RasterCache WithShipped() => new(temp.PathOf("rasters")) { shipped = temp.PathOf("shipped") };

        int made = 0;
        var ahead = WithShipped();
        ahead.Preparing().GetOrMake(Source, 1f, () => { made++; return Picture(9); });
        Assert.Equal(7, WithShipped().GetOrMake(Source, 1f, () => { made++; return Picture(9); })[0].image!.pixels[0]);
        Assert.Equal(0, made);
        // Shipped entries are used where they lie: neither preparing nor reading copies them, so
        // the cache's own folder has not even been created.
        Assert.False(Directory.Exists(temp.PathOf("rasters")));

        byte[] sound = File.ReadAllBytes(shippedFile);
        File.WriteAllBytes(shippedFile, sound[..^5]);
        var cache = WithShipped();
        Assert.Equal(8, cache.GetOrMake(Source, 1f, () => Picture(8))[0].image!.pixels[0]);
        Assert.Equal((0, 1), (cache.hits, cache.misses));
        // The shipped file is still five bytes short, so the redrawn picture was not written back
        // over it.
        Assert.Equal(sound.Length - 5, new FileInfo(shippedFile).Length);
        // What was drawn again is this machine's own entry from then on.
        Assert.Equal(8, WithShipped().GetOrMake(Source, 1f, () => Picture(9))[0].image!.pixels[0]);
    }

    [Fact]
    public void Work_done_ahead_is_taken_over_once_a_failed_make_is_tried_again_and_the_folder_stays_bounded()
    {
        var cache = Cache();
        int made = 0;
        cache.Preparing().GetOrMake(Source, 1f, () => { made++; return Picture(7); });
        Assert.Equal(7, cache.GetOrMake(Source, 1f, () => { made++; return Picture(9); })[0].image!.pixels[0]);
        Assert.Equal(1, made); // taken from memory: not even read from the folder

        var fresh = new RasterCache(temp.PathOf("other"));
        // The failure is kept until the same picture is asked for: the next GetOrMake throws it
        // although its own factory would succeed. That uses it up, and the call after it makes
        // shade 5.
        fresh.Prepare(Source, 1f, () => throw new InvalidDataException("broken"));
        Assert.Throws<InvalidDataException>(() => fresh.GetOrMake(Source, 1f, () => Picture(1)));
        Assert.Equal(5, fresh.GetOrMake(Source, 1f, () => Picture(5))[0].image!.pixels[0]);

        // These sources are all different and come on top of the entry for Source, so files must
        // be removed for exactly MaxFiles to remain.
        for (int i = 0; i < RasterCache.MaxFiles + 5; i++) fresh.GetOrMake(Encoding.UTF8.GetBytes($"<svg>{i}</svg>"), 1f, () => Picture(1));
        Assert.Equal(RasterCache.MaxFiles, Directory.GetFiles(temp.PathOf("other")).Length);
    }

    [Fact]
    public void The_games_loaders_give_the_same_pixels_from_the_cache_as_without_it()
    {
        var content = LevelFiles.FindContent();
        const string level = "Levels/Level80";
        string text = content.ReadText(level + ".svg");
        var plain = LevelSvgReader.Read(text, level, 1f);
        Cache().GetOrMake(Encoding.UTF8.GetBytes("warm"), 1f, () => Picture(1));
        // This first read fills the folder; the next one uses a new cache, so its single hit must
        // come from disk.
        LevelSvgReader.Read(text, level, 1f, cache: Cache());
        var cache = Cache();
        var cached = LevelSvgReader.Read(text, level, 1f, cache: cache);
        Assert.Equal(1, cache.hits);
        // Lists the pieces of a level in one fixed order, so that the two readings can be compared
        // pair by pair.
        var pieces = (LevelDocument d) => d.before.Concat(d.after).Concat(d.parts.Select(p => p.strokePiece)).ToList();
        Assert.Equal(pieces(plain).Select(p => (p.bounds, p.image.width)), pieces(cached).Select(p => (p.bounds, p.image.width)));
        // Zip stops at the shorter list without complaint; the comparison of bounds above is what
        // ensures equal counts.
        Assert.All(pieces(plain).Zip(pieces(cached)), p => Assert.Equal(p.First.image.pixels, p.Second.image.pixels));

        var sprites = new RasterCache(temp.PathOf("ui"));
        SvgSpriteLoader.Prepare(content, MainScene.UiFolder, 1f, sprites);
        var loader = new SvgSpriteLoader(content, MainScene.UiFolder, () => 1f) { cache = sprites };
        var fromCache = loader.LoadSprite("Ui/panel", 1f)!;
        var direct = SvgSpriteLoader.Rasterise(content.ReadBytes("Ui/panel.svg"), "Ui/panel.svg", 1f);
        Assert.Equal(direct.texture.image.pixels, fromCache.texture.image.pixels);
        Assert.Equal(direct.pixelRect, fromCache.pixelRect);
        // One miss for each SVG in the folder: LoadSprite took over the prepared picture and added
        // no miss of its own.
        Assert.Equal(Directory.GetFiles(content.PathOf(MainScene.UiFolder), "*.svg").Length, sprites.misses);
    }
}
