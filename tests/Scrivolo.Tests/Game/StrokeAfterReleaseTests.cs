/*
 * Draws a six-point stroke that fails, then drags from a HUD button and checks that the stroke's
 * points, the empty line, the single failure sound and the part index are all as before.
 */
using System.Numerics;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>A released stroke is over: a later press on a button of the play screen starts nothing.</summary>
public class StrokeAfterReleaseTests
{
    [Theory]
    [InlineData("Hint")]
    [InlineData("Skip")]
    public void After_a_stroke_a_press_that_starts_on_a_hud_button_draws_nothing_and_is_not_judged(string button)
    {
        using var host = Play.Start(Play.Seen());
        Play.GiveClips();
        var gc = Play.Controller;
        host.DragWorld(Enumerable.Range(0, 6).Select(i => Play.LevelPoint(90, 300 + 20f * i)));
        Assert.False(gc.isMousePressed);
        // ToList makes a separate copy, so a point added by the second drag would show up as a
        // difference.
        var stroke = gc.pointsList.ToList();
        Assert.Equal(6, stroke.Count);
        Assert.Single(host.audio.heard, "fail");

        var at = host.ScreenOf(host.scene.Find(button)!.transform.position);
        host.Drag([at, at + new Vector2(8, 0), at + new Vector2(16, 0), at + new Vector2(16, 8), at + new Vector2(8, 8)]);

        Assert.False(gc.isMousePressed);
        Assert.Equal(stroke, gc.pointsList);
        Assert.Equal(0, gc.line.positionCount);
        Assert.Single(host.audio.heard, "fail");
        Assert.Equal(0, Play.Level.currentDrawItemIndex);
    }
}
