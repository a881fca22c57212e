/*
 * Follows hint markers through a level: hidden on loading, shown by a hint, hidden again once the
 * part is traced. A shown marker also reacts to the stroke: crossing it sets pass and starts a
 * pulse, and pass stays set until the stroke ends, which prevents a second pulse. Strokes are made
 * of simulated pointer moves with frames stepped between them, so the pulse checks depend on the
 * number of frames.
 */
using System.Numerics;
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>Hint markers: the tutorial's path, showing and hiding them, and their pulse.</summary>
public class HintTests
{
    /// <summary>
    /// Shown and Hidden are not opposites: a part with only some of its markers visible is neither.
    /// </summary>
    static bool Shown(DrawItemLevel part) => part.listHintDot.All(d => d.gameObject.activeSelf);
    static bool Hidden(DrawItemLevel part) => part.listHintDot.All(d => !d.gameObject.activeSelf);

    [Fact]
    public void The_hint_path_runs_through_the_first_parts_markers_and_back_to_the_first()
    {
        using var host = Play.Start(Play.Seen(3, 3));
        var dots = Play.Level.listDrawItem[0].listHintDot;
        var path = Play.Level.HintDotArray;
        // The extra point closes the loop, so four markers would give a path of five points.
        Assert.Equal(dots.Count + 1, path.Length);
        for (int i = 0; i < dots.Count; i++) Assert.Equal(dots[i].transform.position, path[i]);
        Assert.Equal(path[0], path[^1]);
    }

    [Fact]
    public void Markers_are_hidden_when_a_level_loads()
    {
        using var host = Play.Start(Play.Seen(Play.ThreeParts, Play.ThreeParts));
        Assert.All(Play.Level.listDrawItem, p => Assert.True(Hidden(p)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hint_on_the_second_part_shows_that_parts_markers_or_all_of_them(bool showAll)
    {
        using var host = Play.Start(Play.Seen(Play.ThreeParts, Play.ThreeParts), new MainScene.Options { watchVideoShowAllHint = showAll });
        var parts = Play.Level.listDrawItem;
        Play.TracePart(host, 0);
        // Tracing part 0 made part 1 the current one, and the hint goes by the current part.
        Play.Level.UseHint();
        Assert.True(Shown(parts[1]));
        Assert.Equal(showAll, Shown(parts[0]));
        Assert.Equal(showAll, Shown(parts[2]));
        Play.TracePart(host, 1);
        // Finishing part 1 must also hide the markers that showAll turned on for the other parts.
        Assert.All(parts, p => Assert.True(Hidden(p)));
    }

    [Fact]
    public void Only_shown_markers_take_part_in_hit_tests()
    {
        using var host = Play.Start(Play.Seen());
        var dot = Play.Level.listDrawItem[0].listHintDot[2];
        // Called for its effect on pass: a hidden marker must not count as crossed, even at its
        // exact centre.
        Play.Controller.HasContainDrawBox(dot.transform.position);
        Assert.False(dot.pass);
        Play.Level.UseHint();
        Assert.True(Play.Controller.HasContainDrawBox(dot.transform.position));
        Assert.True(dot.pass);
    }

    [Fact]
    public void A_marker_crossed_twice_in_one_stroke_pulses_once_and_again_in_the_next_stroke()
    {
        using var host = Play.Start(Play.Seen());
        Play.Level.UseHint();
        var dot = Play.Level.listDrawItem[0].listHintDot[1];
        var at = dot.transform.position;
        var away = Play.LevelPoint(90, 300);
        host.Press(host.ScreenOf(away));
        host.StepFrames(2);
        // Enters the marker twice, the second time 0.05 off its centre, and leaves it after each
        // crossing without lifting the pointer.
        foreach (var p in new[] { at, away, at + new Vector3(0.05f, 0, 0), away })
        {
            host.Move(host.ScreenOf(p));
            host.StepFrames();
        }
        // A second pulse from the second crossing would make this 2.
        Assert.Equal(1, host.scene.tweens.runningCount);
        // The three moves after the first crossing took a frame each, so these 12 make 15 frames,
        // which is 0.25 s at 60 frames a second.
        host.StepFrames(12); // 0.25 s after the first crossing
        Assert.Equal(1.5f, dot.transform.localScale.X, 3);
        host.StepSeconds(0.25);
        // Another 0.25 s brings the scale from 1.5 back to exactly 1.
        Assert.Equal(Vector3.One, dot.transform.localScale);
        host.Release();
        host.StepFrames();
        // Lifting the pointer clears pass, which is what lets the next stroke start a new pulse.
        Assert.False(dot.pass);
        host.Drag([host.ScreenOf(away), host.ScreenOf(at), host.ScreenOf(away)]);
        Assert.True(host.scene.tweens.IsTweening(dot.transform));
    }

    [Fact]
    public void The_first_play_of_level_one_shows_the_markers_and_hides_the_hint_graphic()
    {
        using var host = Play.Start();
        var part = Play.Level.listDrawItem[0];
        // The graphic is hidden by an alpha of 0, so its colour is checked and not whether it is
        // active.
        Assert.Equal(0f, UIController.instance!.hintObj!.color.a);
        Assert.True(Hidden(part));
        // The tutorial brings up the markers after a short delay, hence hidden before this step
        // and shown after it.
        host.StepSeconds(0.25);
        Assert.True(Shown(part));
        Assert.True(host.prefs.HasKey(TutorialManager.TutorialLevel1));
        Assert.True(TutorialManager.instance!.handObj.activeSelf);
        Play.TracePart(host, 0);
        Assert.False(TutorialManager.instance!.handObj.activeSelf);
        Assert.True(Hidden(part));
    }

    [Fact]
    public void Showing_and_hiding_do_nothing_once_every_part_is_done()
    {
        using var host = Play.Start(Play.Seen());
        // Tracing this level's only part completes it, so the three calls below have no unfinished
        // part to act on and must neither throw nor show markers.
        Play.TracePart(host, 0);
        Play.Level.UseHint();
        Play.Level.HideAllHint();
        Play.Level.HideCurrentHint();
        Assert.True(Hidden(Play.Level.listDrawItem[0]));
        // The last part stays current, and its crossings were cleared when the accepted stroke ended.
        Assert.Same(Play.Level.listDrawItem[0], Play.Level.CurrentDrawItem);
        Assert.False(Play.Level.PassAllHint());
    }
}
