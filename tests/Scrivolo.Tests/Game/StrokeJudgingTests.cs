/*
 * Plays single strokes in a headless game and checks how pointer input becomes points, when a
 * stroke is judged and what the verdict leaves behind. A test starts a host with Play.Start, sends
 * presses, moves or whole drags, and then reads the controller, the level, the renderer or the
 * sounds heard. Play.Controller and Play.Level are static, so the host has to be started before
 * they are read. Inside and Outside build paths on and off level 1's stick, so a test sets the
 * share of hits by the counts it asks for.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>How a stroke is captured and judged: 85 % of its points on colliders and every check point crossed.</summary>
public class StrokeJudgingTests
{
    // Level 1's part: a straight stick from (360, 652) to (360, 960), check points at both ends.
    static List<Vector3> Inside(int count) =>
        Enumerable.Range(0, count).Select(i => Play.LevelPoint(360, 652 + 308f * i / (count - 1))).ToList();

    // Far to the left of the picture: no collider there.
    static List<Vector3> Outside(int count) =>
        Enumerable.Range(0, count).Select(i => Play.LevelPoint(90, 300 + 20f * i)).ToList();

    /// <summary>
    /// The first row sits exactly on the limit, so it fails if the comparison becomes strict.
    /// Inside(n) spans the whole stick for each n used here, so both check points are crossed and
    /// the share of points alone decides.
    /// </summary>
    [Theory]
    [InlineData(17, 3, true)]   // 17 of 20 = 0.85
    [InlineData(16, 3, false)]  // 16 of 19 ≈ 0.842
    [InlineData(30, 0, true)]
    [InlineData(10, 10, false)]
    public void A_stroke_is_accepted_when_85_percent_of_its_points_lie_on_colliders(int inside, int outside, bool accepted)
    {
        using var host = Play.Start(Play.Seen());
        Play.GiveClips();
        var gc = Play.Controller;
        host.DragWorld([.. Inside(inside), .. Outside(outside)]);
        // Guards the fraction itself: if sampling merged or added a point, the share judged would
        // no longer be the one in the row.
        Assert.Equal(inside + outside, gc.pointsList.Count);
        Assert.Equal(accepted, gc.currentLevel!.currentDrawItemIndex == 1);
        // Level 1 has a single part, so an accepted stroke also wins the level and play stops; a
        // rejected one leaves play running.
        Assert.Equal(accepted ? State.Menu : State.Play, gc.currentState);
        Assert.Contains(accepted ? "complete" : "fail", host.audio.heard);
        Assert.DoesNotContain(accepted ? "fail" : "complete", host.audio.heard);
    }

    [Fact]
    public void A_stroke_that_misses_a_check_point_is_rejected_even_with_every_point_inside()
    {
        using var host = Play.Start(Play.Seen());
        Play.GiveClips();
        // Along the stick but stopping short of the far check point (radius 28 around y = 960).
        var points = Enumerable.Range(0, 20).Select(i => Play.LevelPoint(360, 652 + 250f * i / 19)).ToList();
        // The last point is at y = 652 + 250 = 902, which is 58 from the check point's centre and
        // 30 short of its edge.
        host.DragWorld(points);
        Assert.Equal(0, Play.Level.currentDrawItemIndex);
        // The pen's own sound is filtered out; what remains must be exactly one "fail", so a
        // second verdict would show up too.
        Assert.Equal(new[] { "fail" }, host.audio.heard.Where(c => c != "draw"));
        // The crossings of the stroke are cleared when it ends.
        Assert.All(Play.Level.CurrentDrawItem.listLevelHint, h => Assert.False(h.pass));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Strokes_of_one_or_two_points_are_ignored(int count)
    {
        using var host = Play.Start(Play.Seen());
        Play.GiveClips();
        host.DragWorld(Inside(12).Take(count));
        // Ignored means not judged: the samples stay in the list, but the line is empty, no point
        // is counted as inside and neither verdict is heard.
        Assert.Equal(count, Play.Controller.pointsList.Count);
        Assert.Equal(0, Play.Controller.line.positionCount);
        Assert.Equal(0, Play.Controller.totalPointInside);
        Assert.DoesNotContain("fail", host.audio.heard);
        Assert.DoesNotContain("complete", host.audio.heard);
    }

    /// <summary>
    /// The two gaps lie on either side of 0.03, so one move is dropped and the other adds a second
    /// point.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.04f, 2)]
    public void Pointer_samples_closer_than_three_hundredths_of_a_unit_add_no_point(float gap, int points)
    {
        using var host = Play.Start(Play.Seen());
        var a = Play.LevelPoint(360, 700);
        host.Press(host.ScreenOf(a));
        // The press has to be sampled before the pointer moves, otherwise there is no first point
        // to measure the gap from.
        host.StepFrames(2);
        host.Move(host.ScreenOf(a + new Vector3(0, gap, 0)));
        host.StepFrames();
        Assert.Equal(points, Play.Controller.pointsList.Count);
        Assert.Equal(points, Play.Controller.line.positionCount);
        Assert.All(Play.Controller.pointsList, p => Assert.Equal(GameController.StrokeDepth, p.Z));
    }

    [Fact]
    public void The_line_follows_the_pointer_in_the_same_frame()
    {
        using var host = Play.Start(Play.Seen());
        var path = Inside(5);
        host.Press(host.ScreenOf(path[0]));
        host.StepFrames(2);
        for (int i = 1; i < path.Count; i++)
        {
            host.Move(host.ScreenOf(path[i]));
            host.StepFrames();
            // The press gave one point and each move adds one. The renderer is checked as well as
            // the line, so a point that arrived after drawing would fail.
            Assert.Equal(i + 1, Play.Controller.line.positionCount);
            Assert.Equal(i + 1, host.renderer.lastLines.Single());
        }
    }

    [Fact]
    public void A_press_on_a_DontDraw_element_draws_nothing_while_other_layers_let_a_stroke_start()
    {
        using var host = Play.Start(Play.Seen());
        var canvas = host.scene.rootObjects.Single(o => o.name == "Canvas");
        var blocker = new GameObject("blocker", canvas.transform, rect: true) { layer = Layers.DontDraw };
        blocker.AddComponent<Image>().rectTransform.sizeDelta = new Vector2(200, 200);
        var passThrough = new GameObject("pass", canvas.transform, rect: true) { layer = Layers.UI };
        var rt = passThrough.AddComponent<Image>().rectTransform;
        rt.sizeDelta = new Vector2(200, 200);
        // Moved 400 down so that the two 200-unit squares do not overlap and each press meets only
        // one of them.
        rt.anchoredPosition = new Vector2(0, -400);
        // Lets the new widgets be laid out before their positions are turned into screen points.
        host.StepFrames();

        host.Drag([host.ScreenOf(blocker.transform.position), host.ScreenOf(blocker.transform.position) + new Vector2(0, 30)]);
        Assert.Empty(Play.Controller.pointsList);

        var start = host.ScreenOf(passThrough.transform.position);
        host.Press(start);
        host.StepFrames(2);
        Assert.True(Play.Controller.isMousePressed);
        host.Move(start + new Vector2(0, 20));
        host.StepFrames();
        Assert.Equal(2, Play.Controller.pointsList.Count);
    }

    [Fact]
    public void No_stroke_is_drawn_in_the_menu()
    {
        using var host = Play.Start(Play.Seen());
        // Only the state is changed; the same twenty points inside would be accepted during play.
        Play.Controller.currentState = State.Menu;
        host.DragWorld(Inside(20));
        Assert.False(Play.Controller.isMousePressed);
        Assert.Empty(Play.Controller.pointsList);
        Assert.Equal(0, Play.Level.currentDrawItemIndex);
    }

    [Fact]
    public void Only_the_current_parts_check_points_decide_and_other_parts_passes_are_cleared_before_they_count()
    {
        // Drawing part 2's path while part 1 is current is rejected.
        using var host = Play.Start(Play.Seen(Play.ThreeParts, Play.ThreeParts));
        // The index has to stay 0 here, then rise by one for each part drawn in its turn.
        Play.TracePart(host, 1);
        Assert.Equal(0, Play.Level.currentDrawItemIndex);
        Play.TracePart(host, 0);
        Assert.Equal(1, Play.Level.currentDrawItemIndex);
        // The accepted stroke's own crossings of part 2 were reset with it, so part 2 still needs its own stroke.
        Assert.All(Play.Level.listDrawItem[1].listLevelHint, h => Assert.False(h.pass));
        Play.TracePart(host, 1);
        Assert.Equal(2, Play.Level.currentDrawItemIndex);
    }

    [Fact]
    public void A_part_without_check_points_is_judged_on_the_85_percent_rule_alone()
    {
        using var host = Play.Start(Play.Seen());
        foreach (var h in Play.Level.CurrentDrawItem.listLevelHint) h.gameObject.Destroy();
        Play.Level.CurrentDrawItem.listLevelHint.Clear();
        host.StepFrames();
        // Six of twelve points reach y = 652 + 308 * 5 / 11 = 792, far from the end at 960, so
        // this stroke passes only because no check point is left.
        host.DragWorld(Inside(12).Take(6));
        Assert.Equal(1, Play.Level.currentDrawItemIndex);
    }
}
