using System.Numerics;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Physics;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>Levels come and go in pairs (the playable one and its finished copy), a missing level gives way to its
/// nearest neighbour either side, and with no level at all strokes and buttons are harmless.</summary>
public class LevelLifecycleTests
{
    static List<Level> LiveLevels(HeadlessHost host) => host.scene.FindObjectsOfType<Level>(includeInactive: true);

    [Fact]
    public void Each_load_replaces_both_the_playable_level_and_its_finished_copy()
    {
        using var host = Play.Start(Play.Seen(4, 9));
        var gc = Play.Controller;
        var firstPair = new[] { gc.currentLevelInstance!, gc.currentLevelInstanceForCapture! };

        gc.LoadLevel(7);
        host.StepFrames();
        gc.SkipNewLevel();
        host.StepFrames();
        gc.NextLevel();
        host.StepFrames();

        Assert.All(firstPair, o => Assert.True(o.isDestroyed));
        var live = LiveLevels(host);
        Assert.Equal(2, live.Count);
        Assert.Contains(live, l => l.gameObject == gc.currentLevelInstance && l.transform.parent == gc.levelParent);
        Assert.Contains(live, l => l.gameObject == gc.currentLevelInstanceForCapture && l.transform.parent == gc.captureParent);
        Assert.Single(gc.captureParent.children);
        Assert.Single(gc.levelParent.children);
    }

    [Fact]
    public void The_frame_after_a_load_that_pushes_a_level_out_of_the_cache_gives_its_pictures_back()
    {
        using var host = Play.Start(Play.Seen(1, 9));
        var gc = Play.Controller;
        var first = PicturesShown(gc);
        for (int id = 2; id <= 5; id++)
        {
            gc.LoadLevel(id);
            host.StepFrames();
        }
        // Levels 2 to 5 are cached and level 1's template is gone; what was drawn from it is gone from memory too.
        Assert.All(first, p => Assert.False(p.TryGetTarget(out _)));
        Assert.Empty(host.log.errors);
    }

    /// <summary>Weak references to the pictures of the playable level now shown (none left on the caller's stack).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference<byte[]>> PicturesShown(GameController gc) =>
        gc.currentLevel!.listImagePoseBefore.Select(i => new WeakReference<byte[]>(i.sprite!.texture.image.pixels)).ToList();

    [Theory]
    [InlineData(new[] { 1 }, 1, 2)]
    [InlineData(new[] { 1, 2 }, 1, 3)]
    [InlineData(new[] { 41, 42 }, 42, 43)]
    [InlineData(new[] { 42 }, 42, 41)]   // a tie goes to the level before
    [InlineData(new[] { 100 }, 100, 99)]
    public void A_missing_level_gives_way_to_the_nearest_one_on_either_side(int[] missing, int stored, int loaded)
    {
        using var content = new TempContent();
        foreach (int id in missing) content.Delete($"Levels/Level{id}.svg");
        using var host = Play.Start(Play.Seen(stored, Math.Max(stored, 2)), content: content);
        Assert.Equal(loaded, Play.Controller.currentLevelID);
        Assert.NotNull(Play.Controller.currentLevel);
        Assert.Contains($"loading level {loaded} instead", Assert.Single(host.log.errors));
        Assert.Equal(2, LiveLevels(host).Count);
    }

    [Fact]
    public void With_no_level_at_all_strokes_and_the_hud_buttons_raise_no_error()
    {
        using var content = new TempContent();
        for (int i = 1; i <= 100; i++) content.Delete($"Levels/Level{i}.svg");
        using var host = Play.Start(Play.Seen(), content: content);
        Assert.Null(Play.Controller.currentLevel);
        Assert.Contains("no other level can be", Assert.Single(host.log.errors));

        // Something of the scene's own with a collider under the play area, so the stroke counts as inside.
        var floor = host.scene.CreateObject("floor");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(100, 100);
        host.StepFrames();
        host.Drag([new(360, 500), new(360, 540), new(360, 580), new(360, 620)]);
        Assert.Equal(4, Play.Controller.pointsList.Count);
        Play.Controller.SkipNewLevel();
        Play.Controller.HintReward();
        host.StepSeconds(1);

        // Only the reports of the missing levels (the skip looked again): nothing failed.
        Assert.All(host.log.errors, e => Assert.Contains("no other level can be", e));
        Assert.Empty(LiveLevels(host));
        Assert.Empty(UIController.instance!.gamePlay.listDrawLevelItemUI);
    }
}
