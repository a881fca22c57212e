/*
 * Checks when the tutorial hand appears on levels 1 and 2, that it travels round the hint markers,
 * and what stops it. Store builds the preferences that decide whether a tutorial is still due, and
 * Play.Start opens the scene on them. The motion tests wait for the frame in which the hand
 * becomes active and go straight on to AssertHandLoopsAlong, which compares its position over time
 * with the point Along computes on the marker path. The hand, hint graphic and level are read from
 * static instances, so a host must be running.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>The tutorial hand of the first plays of levels 1 and 2.</summary>
public class TutorialTests
{
    /// <summary>
    /// Seconds the hand takes for one trip round the path.
    /// </summary>
    const float Loop = 4f;

    static GameObject Hand => TutorialManager.instance!.handObj;
    static AnimatedGraphic HintGraphic => UIController.instance!.hintObj!;
    /// <summary>
    /// Looks at the first part only, whereas MarkersHidden covers every part, so the two are not
    /// opposites.
    /// </summary>
    static bool MarkersShown => Play.Level.listDrawItem[0].listHintDot.All(d => d.gameObject.activeSelf);
    static bool MarkersHidden => Play.Level.listDrawItem.All(p => p.listHintDot.All(d => !d.gameObject.activeSelf));

    /// <summary>A store in which level <paramref name="level"/> is to be played and only the given tutorials were seen.</summary>
    static MemoryPreferenceStore Store(int level, bool seen1 = false, bool seen2 = false)
    {
        // Tutorials not seen get no key at all instead of a zero, because the tests tell the cases
        // apart with HasKey.
        var p = new MemoryPreferenceStore();
        p.SetInt("LastLevelKey", level);
        p.SetInt("CurrentLevelKey", level);
        if (seen1) p.SetInt("TutorialLevel1", 1);
        if (seen2) p.SetInt("TutorialLevel2", 1);
        return p;
    }

    /// <summary>The point a fraction of the way along a polyline, by length.</summary>
    static Vector3 Along(Vector3[] path, float f)
    {
        float total = 0f;
        for (int i = 1; i < path.Length; i++) total += Vector3.Distance(path[i - 1], path[i]);
        // The distance still to go, reduced by each segment passed. For segments of length 3 and 1
        // and f = 0.9, d starts at 3.6, drops to 0.6 after the first, and the point lies 0.6 of
        // the way along the second.
        float d = f * total;
        for (int i = 1; i < path.Length; i++)
        {
            float seg = Vector3.Distance(path[i - 1], path[i]);
            // Two equal neighbouring points make a segment of length 0, where d / seg could be 0 /
            // 0 and yield NaN.
            if (d <= seg) return Vector3.Lerp(path[i - 1], path[i], seg == 0f ? 0f : d / seg);
            d -= seg;
        }
        // Reached when rounding leaves a tiny remainder after the last segment; the end point is
        // then the right answer.
        return path[^1];
    }

    static float Length(Vector3[] path)
    {
        float total = 0f;
        for (int i = 1; i < path.Length; i++) total += Vector3.Distance(path[i - 1], path[i]);
        return total;
    }

    /// <summary>Follows the hand from its first frame: at each quarter of a loop, and on into the next loop, it is
    /// where a trip of 4 s along the closed path puts it.</summary>
    static void AssertHandLoopsAlong(HeadlessHost host, Vector3[] path)
    {
        // The expected positions wrap round at the end of a loop, which is only continuous if the
        // path ends where it starts.
        Assert.True(path.Length >= 3);
        Assert.Equal(path[0], path[^1]);
        // The loop is timed from here, so this must be called in the frame the hand appears;
        // frames stepped before it would shift every expected position.
        double t0 = host.time;
        // One and a half frames of travel: the tween may have taken its first step in the frame it started.
        float slack = Length(path) / Loop * 1.5f / 60f + 1e-3f;
        // The last two lie in the second loop: 5 s gives a fraction of 0.25 again, and 6.5 s gives
        // 0.625.
        foreach (double at in new[] { 1.0, 2.0, 3.0, 4.0 + 1.0, 4.0 + 2.5 })
        {
            // Steps only the frames still missing at 60 a second, measured from t0, so rounding
            // does not add up from one check to the next.
            host.StepFrames((int)Math.Round((t0 + at - host.time) * 60));
            float f = (float)((host.time - t0) % Loop / Loop);
            var expected = Along(path, f);
            float off = Vector3.Distance(expected, Hand.transform.position);
            Assert.True(off <= slack, $"at {host.time - t0:0.00} s the hand is {off} from where it should be (slack {slack})");
            Assert.True(Hand.activeSelf);
        }
    }

    [Fact]
    public void First_launch_of_level_1_hides_the_hint_graphic_then_shows_the_markers_and_loops_the_hand_along_them()
    {
        using var host = Play.Start(Store(1));
        Assert.Equal(1, Play.Controller.currentLevelID);
        Assert.Equal(0f, HintGraphic.color.a);
        Assert.True(MarkersHidden);
        Assert.False(Hand.activeSelf);
        Assert.False(host.prefs.HasKey("TutorialLevel1"));

        // The hand has to wait: still off after 0.15 s, it must be on within the next 0.2 s.
        host.StepSeconds(0.15);
        Assert.False(Hand.activeSelf);
        Assert.True(host.RunUntil(() => Hand.activeSelf, 0.2));
        Assert.True(MarkersShown);
        var path = Play.Level.HintDotArray;
        Assert.Equal(Play.Level.listDrawItem[0].listHintDot[0].transform.position, path[0]);
        // The hand may already have moved for a frame, so it gets the same slack as in
        // AssertHandLoopsAlong.
        Assert.True(Vector3.Distance(path[0], Hand.transform.position) < Length(path) / Loop * 1.5f / 60f + 1e-3f);
        Assert.Equal(1, host.prefs.GetInt("TutorialLevel1"));
        Assert.False(host.prefs.HasKey("TutorialLevel2"));
        AssertHandLoopsAlong(host, path);
        Assert.Equal(0f, HintGraphic.color.a);
    }

    [Fact]
    public void Level_1_after_its_tutorial_shows_no_markers_no_hand_and_leaves_the_hint_graphic()
    {
        var prefs = Store(1);
        // The first run plays the tutorial and writes its key; the second host is started on the
        // same store after the first is disposed.
        using (var first = Play.Start(prefs)) first.StepSeconds(0.5);
        // Only the key's presence counts, and it is not written again.
        prefs.SetInt("TutorialLevel1", 7);
        using var host = Play.Start(prefs);
        float alpha = HintGraphic.color.a;
        Assert.NotEqual(0f, alpha);
        host.StepSeconds(1);
        Assert.False(Hand.activeSelf);
        Assert.True(MarkersHidden);
        Assert.Equal(alpha, HintGraphic.color.a);
        Assert.Equal(7, host.prefs.GetInt("TutorialLevel1"));
    }

    [Fact]
    public void First_launch_of_level_2_runs_the_hand_along_the_hidden_markers()
    {
        using var host = Play.Start(Store(2, seen1: true));
        Assert.Equal(2, Play.Controller.currentLevelID);
        float alpha = HintGraphic.color.a;
        // Unlike on level 1, the markers stay hidden here, but HintDotArray still supplies the
        // path.
        Assert.True(host.RunUntil(() => Hand.activeSelf, 0.4));
        Assert.True(MarkersHidden);
        Assert.Equal(1, host.prefs.GetInt("TutorialLevel2"));
        AssertHandLoopsAlong(host, Play.Level.HintDotArray);
        Assert.True(MarkersHidden);
        Assert.Equal(alpha, HintGraphic.color.a);
    }

    [Fact]
    public void Failed_strokes_leave_the_hand_running_and_the_first_accepted_one_hides_it()
    {
        using var host = Play.Start(Store(1));
        host.StepSeconds(0.5);
        Assert.True(Hand.activeSelf);
        var stroke = Play.Resample(Play.StrokeWorld(0));
        // A third of the stroke, then a short line elsewhere: neither may complete the part, which
        // the index staying at 0 confirms.
        host.DragWorld(stroke.Take(stroke.Count / 3));
        host.DragWorld([Play.LevelPoint(40, 40), Play.LevelPoint(120, 40)]);
        Assert.Equal(0, Play.Level.currentDrawItemIndex);
        Assert.True(Hand.activeSelf);
        var before = Hand.transform.position;
        host.StepFrames(10);
        Assert.NotEqual(before, Hand.transform.position);

        Play.TracePart(host, 0);
        Assert.False(Hand.activeSelf);
        // Stopped where it was: nothing moves it any more.
        var stopped = Hand.transform.position;
        host.StepSeconds(1);
        Assert.Equal(stopped, Hand.transform.position);
    }

    [Fact]
    public void Leaving_level_2_for_the_list_hides_the_hand_and_coming_back_shows_none()
    {
        using var host = Play.Start(Store(2, seen1: true));
        host.StepSeconds(0.5);
        Assert.True(Hand.activeSelf);
        UIController.instance!.gamePlay.OnClickSelectLevel();
        // Checked without stepping a frame, so the hand must vanish within the click itself.
        Assert.False(Hand.activeSelf);
        var stopped = Hand.transform.position;
        host.StepSeconds(0.5);
        Assert.Equal(stopped, Hand.transform.position);

        var list = UIController.instance!.listLevel;
        // Index 1 is level 2. Its tutorial key was stored when the hand first appeared, so loading
        // it again must not bring the hand back.
        list.listItemLevel[1].button.OnPointerClick();
        Assert.Equal(2, Play.Controller.currentLevelID);
        host.StepSeconds(1);
        Assert.False(Hand.activeSelf);
        Assert.True(MarkersHidden);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(100)]
    public void Other_levels_never_show_the_hand(int level)
    {
        using var content = new TempContent();
        // Level 100 is a copy of level 1: the hook goes by the id, not by the picture.
        content.Copy("Levels/Level1.svg", "Levels/Level100.svg");
        // Neither tutorial is marked as seen, so the hand's absence cannot be put down to a stored
        // key.
        using var host = Play.Start(Store(level), content: content);
        Assert.Equal(level, Play.Controller.currentLevelID);
        float alpha = HintGraphic.color.a;
        host.StepSeconds(1);
        Assert.False(Hand.activeSelf);
        Assert.True(MarkersHidden);
        Assert.Equal(alpha, HintGraphic.color.a);
        Assert.False(host.prefs.HasKey("TutorialLevel1"));
        Assert.False(host.prefs.HasKey("TutorialLevel2"));
    }
}
