/*
 * Checks how LevelTemplates caches levels and reads the next one ahead, working on a temporary
 * content folder whose files a test may edit or delete. Asking for one level starts a background
 * read of the following one, exposed as the readAhead task. The tests await it when they need the
 * read finished, then compare the result with a fresh instance or with a changed file. The last
 * test follows pictures through weak references to see what the cache still holds.
 */
using System.Runtime.CompilerServices;
using Scrivolo.Engine.Core;
using Scrivolo.Game;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>Level templates: cached, and the next level read ahead without changing what is loaded.</summary>
public class LevelTemplatesTests
{
    /// <summary>
    /// Each call makes an instance with an empty cache over the same store, so a second one reads
    /// from disk whatever the first has loaded.
    /// </summary>
    static LevelTemplates Templates(TempContent content) => new(new LevelFiles(content.store), () => 1f, _ => null);

    static Level LevelOf(GameObject template) => template.GetComponent<Level>()!;

    static byte[] FirstPixels(GameObject template) => LevelOf(template).listImagePoseBefore[0].sprite!.texture.image.pixels;

    [Fact]
    public async Task A_level_read_ahead_is_the_same_as_one_read_on_the_spot()
    {
        using var content = new TempContent();
        var templates = Templates(content);
        templates.Template("Levels/Level5");
        Assert.NotNull(templates.readAhead);
        // Awaiting makes sure the next call finds a finished read, not one still running.
        await templates.readAhead!;
        var ahead = templates.Template("Levels/Level6")!;
        // This instance was never asked for level 5, so it has nothing read ahead and reads level
        // 6 on the spot.
        var fresh = Templates(content).Template("Levels/Level6")!;
        Assert.Equal(LevelOf(fresh).listDrawItem.Count, LevelOf(ahead).listDrawItem.Count);
        Assert.Equal(LevelOf(fresh).offset.localPosition, LevelOf(ahead).offset.localPosition);
        Assert.Equal(FirstPixels(fresh), FirstPixels(ahead));
    }

    [Fact]
    public async Task A_file_changed_after_it_was_read_ahead_is_read_again()
    {
        using var content = new TempContent();
        var templates = Templates(content);
        templates.Template("Levels/Level5");
        await templates.readAhead!;
        var path = content.store.PathOf("Levels/Level6.svg");
        File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), "id=\"offset\" cx=\"[^\"]*\"", "id=\"offset\" cx=\"300\""));
        var level = LevelOf(templates.Template("Levels/Level6")!);
        // The file's 300 becomes -60 in the level; a stale read-ahead would still give the old
        // position.
        Assert.Equal(300 - 360, level.offset.localPosition.X);
    }

    [Fact]
    public void A_broken_next_level_fails_when_it_is_opened_as_it_would_on_the_spot()
    {
        using var content = new TempContent();
        // The size is valid but the drawing is empty, which is enough to make the level
        // unreadable.
        content.Write("Levels/Level6.svg", "<svg width='720' height='1280' viewBox='0 0 720 1280'></svg>");
        var templates = Templates(content);
        // Must not throw, although the level read ahead after it is broken; the error belongs to
        // the call that asks for level 6.
        templates.Template("Levels/Level5");
        var e = Assert.Throws<LevelFormatException>(() => templates.Template("Levels/Level6"));
        Assert.Contains("Levels/Level6", e.Message);
    }

    [Fact]
    public void A_loaded_level_is_kept_and_returned_again()
    {
        using var content = new TempContent();
        // With its file gone, level 42 must come back as null, not as an exception.
        content.Delete("Levels/Level42.svg");
        var templates = Templates(content);
        var first = templates.Template("Levels/Level2");
        Assert.Same(first, templates.Template("Levels/Level2"));
        Assert.Null(templates.Template("Levels/Level42"));
        Assert.Null(templates.Load("Fonts/Fredoka-SemiBold.ttf", typeof(GameObject)));
    }

    [Fact]
    public void A_template_pushed_out_of_the_cache_leaves_nothing_holding_its_pictures_while_the_kept_ones_stay()
    {
        using var content = new TempContent();
        var templates = Templates(content);
        var first = PicturesOf(templates, "Levels/Level1");
        var second = PicturesOf(templates, "Levels/Level2");
        // Levels 1 to 5 are now five distinct requests, and the assertions below expect the four
        // latest, 2 to 5, to stay.
        for (int id = 3; id <= 5; id++) templates.Template("Levels/Level" + id);
        MemoryRelease.Now(); // as the frame after the load does
        // Level 1 was the fifth most recent: gone with every picture, and nothing made on the way holds one.
        Assert.All(first, p => Assert.False(p.TryGetTarget(out _)));
        Assert.All(second, p => Assert.True(p.TryGetTarget(out _)));
    }

    /// <summary>Weak references to every picture of the level's template (which is not left on the caller's stack).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference<byte[]>> PicturesOf(LevelTemplates templates, string name)
    {
        // ToList runs the query here, so the caller gets only weak references and no pending query
        // that would keep the level alive.
        var level = LevelOf(templates.Template(name)!);
        return level.listImagePoseBefore.Concat(level.listImagePoseAfter).Select(i => i.sprite!.texture.image.pixels)
            .Concat(level.listDrawItem.Select(d => d.drawSprite!.texture.image.pixels))
            .Distinct().Select(p => new WeakReference<byte[]>(p)).ToList();
    }
}
