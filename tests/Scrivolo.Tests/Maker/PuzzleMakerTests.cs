/*
 * Drives the maker screen with simulated pointer and key input in a headless game, then checks the
 * drawing, its lines and the status text. Opened starts the game and reaches the maker through the
 * pencil; Tap, Draw, Key and Button send input and step frames so that the game can react. Points
 * are given in canvas coordinates and turned into world positions by Maker.World, so the tests do
 * not depend on the window size. Maker reads the running game, so a host has to be open before it
 * is used.
 */
using System.Numerics;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Widgets;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Maker;

/// <summary>The maker screen driven like a player: pencil, strokes, keys, parts, back, a resize.</summary>
public class PuzzleMakerTests
{
    internal static PuzzleMaker Maker => UIController.instance!.GetComponent<KeyboardShortcuts>()!.maker!;

    /// <summary>The game on the level list with the maker opened by its pencil.</summary>
    internal static HeadlessHost Opened()
    {
        var host = Play.Start(Play.Seen(3, 3));
        host.StepSeconds(1);
        var list = UIController.instance!.listLevel;
        list.OnOpen(true);
        host.StepFrames(2);
        var pencil = list.container.transform.Find("MakePuzzle")!;
        Tap(host, host.ScreenOf(pencil.position));
        host.StepSeconds(0.5);
        Assert.True(Maker.IsOpen);
        Assert.False(list.container.activeSelf);
        return host;
    }

    /// <summary>
    /// Press and release fall in separate frames, so the game sees the pointer go down and then
    /// come up.
    /// </summary>
    internal static void Tap(HeadlessHost host, Vector2 screen)
    {
        host.Press(screen);
        host.StepFrames();
        host.Release();
        host.StepFrames();
    }

    /// <summary>
    /// Spreads 24 points over the corners, with the same share for each segment whatever its
    /// length. It needs at least two corners.
    /// </summary>
    static void Draw(HeadlessHost host, params Vector2[] canvas) =>
        host.DragWorld(Enumerable.Range(0, 24).Select(i =>
        {
            float t = i / 23f * (canvas.Length - 1);
            // k is the segment and t - k the position along it. With three corners t runs from 0
            // to 2; at the last point t is 2, so k is held at 1 and the fraction becomes 1, which
            // is the final corner. Without the limit the next corner would be read past the end of
            // the array.
            int k = Math.Min((int)t, canvas.Length - 2);
            return Maker.World(Vector2.Lerp(canvas[k], canvas[k + 1], t - k));
        }).ToList());

    static void Key(HeadlessHost host, Keys key)
    {
        host.PressKeys(key);
        host.StepFrames();
    }

    internal static void Button(HeadlessHost host, string name)
    {
        // An unknown name throws with the name in the message, which is easier to trace than a
        // null reference at the tap.
        var t = Maker.container.transform.Find(name) ?? throw new InvalidOperationException($"no button {name}");
        Tap(host, host.ScreenOf(t.position));
        host.StepSeconds(0.4); // the press pulse, then the action
    }

    [Fact]
    public void Strokes_are_drawn_where_the_pointer_goes_and_undo_and_redo_step_through_them()
    {
        using var host = Opened();
        Draw(host, new(200, 900), new(520, 900));
        Draw(host, new(200, 900), new(200, 620));
        var d = Maker.drawing;
        Assert.Equal(2, d.strokes.Count);
        // The points travel through world positions and pointer input before they are stored, so
        // they are compared with a small tolerance.
        Assert.True(Vector2.Distance(new(200, 900), d.strokes[0].points[0]) < 2);
        Assert.True(Vector2.Distance(new(520, 900), d.strokes[0].points[^1]) < 2);
        Assert.Equal(2, Maker.lines.childCount); // one line per stroke, no part bands yet

        Key(host, Keys.Undo);
        Assert.Single(Maker.drawing.strokes);
        Key(host, Keys.Undo);
        Assert.Empty(Maker.drawing.strokes);
        Key(host, Keys.Redo);
        Key(host, Keys.Redo);
        Assert.Equal(2, Maker.drawing.strokes.Count);
        Button(host, "clear");
        Assert.Empty(Maker.drawing.strokes);
        // Clearing is a single step in the history: one undo brings both strokes back at once.
        Key(host, Keys.Undo);
        Assert.Equal(2, Maker.drawing.strokes.Count);
    }

    [Theory]
    // Undo drops the stroke being drawn and only it: the finished strokes stay, and so does what redo brings back.
    [InlineData(Keys.Undo, new float[] { 900 }, new float[] { 900, 400 })]
    // Redo waits for the stroke's end; the stroke then ends as any other does.
    [InlineData(Keys.Redo, new float[] { 900, 620 }, new float[] { 900, 620 })]
    public void A_key_pressed_while_a_stroke_is_drawn_takes_no_finished_stroke_away(Keys key, float[] afterRelease, float[] afterRedo)
    {
        using var host = Opened();
        Draw(host, new(200, 900), new(520, 900));
        Draw(host, new(200, 400), new(520, 400));
        Key(host, Keys.Undo); // the second stroke waits in the redo history
        // Copied, so that a later change to the stroke's own list cannot change the expected value
        // along with it.
        var kept = Maker.drawing.strokes[0].points.ToList();

        // The stroke is made step by step and not with Draw, because the key has to fall between
        // the press and the release.
        host.Press(host.ScreenOf(Maker.World(new(200, 620))));
        host.StepFrames();
        for (int x = 240; x <= 360; x += 40) { host.Move(host.ScreenOf(Maker.World(new(x, 620)))); host.StepFrames(); }
        host.PressKeys(key);
        // The pointer keeps moving after the key. When undo has dropped the stroke, these moves
        // must not begin a new one.
        for (int x = 400; x <= 520; x += 40) { host.Move(host.ScreenOf(Maker.World(new(x, 620)))); host.StepFrames(); }
        host.Release();
        host.StepFrames();

        // Strokes are told apart by their first y: 900 was finished, 400 waits in the redo history
        // and 620 is interrupted by the key. After undo, redo can still bring 400 back; after the
        // redo key, the finished 620 stroke has replaced that history, so the last redo changes
        // nothing.
        float[] Starts() => Maker.drawing.strokes.Select(s => s.points[0].Y).ToArray();
        Assert.Equal(afterRelease, Starts());
        Assert.Equal(kept, Maker.drawing.strokes[0].points);
        Assert.Equal(afterRelease.Length, Maker.lines.childCount); // no line left of a dropped stroke
        if (key == Keys.Redo) Assert.True(Vector2.Distance(new(520, 620), Maker.drawing.strokes[^1].points[^1]) < 2);
        Key(host, Keys.Redo);
        Assert.Equal(afterRedo, Starts());
    }

    [Fact]
    public void Undo_redo_and_clear_leave_no_stale_line_of_a_solve_or_of_strokes_gone()
    {
        using var host = Opened();
        Maker.drawing = PuzzleJudgeTests.Drawing([.. PuzzleJudgeTests.Picture(), PuzzleJudgeTests.Ink(PuzzleJudgeTests.Roof, part: true)]);
        // Marks the current version as solved without playing it; OnOpen then brings the status
        // text up to date.
        Maker.solvedVersion = Maker.drawing.version;
        Maker.OnOpen();
        Assert.Equal(PuzzleMaker.Solved, Maker.status.text);

        Key(host, Keys.Undo); // the roof, the part, goes: nothing is solved and no part is marked
        Assert.False(Maker.IsSolved);
        Assert.Equal("Now tap the parts button and pick the parts", Maker.status.text);
        Key(host, Keys.Redo); // the part is back, to be solved again
        Assert.Equal("1 part marked: press play to try it", Maker.status.text);
        Button(host, "part");
        Assert.True(Maker.marking);
        Button(host, "clear"); // in the parts mode, which an empty board leaves: the next drag draws
        Assert.Equal(PuzzleMaker.StartHint, Maker.status.text);
        Draw(host, new(200, 900), new(520, 900));
        Assert.Single(Maker.drawing.strokes);
    }

    [Fact]
    public void Inks_and_widths_are_the_chosen_ones_and_taps_in_part_mode_mark_at_most_three_parts()
    {
        using var host = Opened();
        Button(host, "Ink2");
        Button(host, "Width2");
        Draw(host, new(200, 400), new(520, 400));
        Assert.Equal(Maker.inks[2], Maker.drawing.strokes[0].ink);
        Assert.Equal(PuzzleMaker.Widths[2], Maker.drawing.strokes[0].width);
        // Adds strokes at y 550, 700 and 850, so that there are four to tap and one more than may
        // be parts.
        for (int i = 1; i < 4; i++) Draw(host, new(200, 400 + 150 * i), new(520, 400 + 150 * i));

        Button(host, "part");
        Assert.True(Maker.marking);
        // Each tap lands at x 360, the middle of a stroke from 200 to 520. The fourth must be
        // turned down and leave its stroke unmarked.
        for (int i = 0; i < 4; i++) Tap(host, host.ScreenOf(Maker.World(new(360, 400 + 150 * i))));
        Assert.Equal([true, true, true, false], Maker.drawing.strokes.Select(s => s.part));
        Assert.Contains("At most 3", Maker.status.text);
        Assert.Equal(4 + 3, Maker.lines.childCount); // a band under each part
        // A second tap on a marked stroke takes the mark off again.
        Tap(host, host.ScreenOf(Maker.World(new(360, 400))));
        Assert.False(Maker.drawing.strokes[0].part);
        Assert.Equal(4, Maker.drawing.strokes.Count); // taps in part mode draw nothing
    }

    [Fact]
    public void Esc_asks_before_a_drawing_is_thrown_away()
    {
        using var host = Opened();
        Draw(host, new(200, 900), new(520, 900));
        Key(host, Keys.Escape);
        Assert.True(Maker.IsOpen);
        Assert.True(Maker.confirm.activeSelf);
        Key(host, Keys.Escape); // Esc again: the question goes, the drawing stays
        Assert.False(Maker.confirm.activeSelf);
        Assert.Single(Maker.drawing.strokes);
        Key(host, Keys.Escape);
        // Keep and Discard sit on the question's card and not directly in the maker's container,
        // where Button looks, so they are found and tapped by hand.
        Tap(host, host.ScreenOf(Maker.confirm.transform.Find("Card")!.Find("Keep")!.position));
        host.StepSeconds(0.4);
        Assert.True(Maker.IsOpen);
        Assert.Single(Maker.drawing.strokes);
        Key(host, Keys.Escape);
        Tap(host, host.ScreenOf(Maker.confirm.transform.Find("Card")!.Find("Discard")!.position));
        host.StepSeconds(0.4);
        Assert.False(Maker.IsOpen);
        Assert.True(UIController.instance!.listLevel.container.activeSelf);
        Assert.Empty(Maker.drawing.strokes);
    }

    [Fact]
    public void Esc_while_a_stroke_is_drawn_drops_that_stroke_and_the_next_tap_draws_nothing_stray()
    {
        using var host = Opened();
        Draw(host, new(200, 900), new(520, 900));
        host.Press(host.ScreenOf(Maker.World(new(200, 620))));
        host.StepFrames();
        host.Move(host.ScreenOf(Maker.World(new(360, 620))));
        host.StepFrames();
        host.PressKeys(Keys.Escape);
        // Checked while the pointer is still down: the question must not wait for the release.
        Assert.True(Maker.confirm.activeSelf);
        // This release happens while the question is open and belongs to a stroke already dropped,
        // so it must not add anything to the drawing.
        host.Release();
        host.StepFrames();
        Tap(host, host.ScreenOf(Maker.confirm.transform.Find("Card")!.Find("Keep")!.position));
        host.StepSeconds(0.4);
        Assert.False(Maker.confirm.activeSelf);
        Button(host, "Width0"); // a press on a button after the question is no stroke's end
        Assert.Single(Maker.drawing.strokes);
        Assert.Equal(1, Maker.lines.childCount);
    }

    /// <summary>
    /// With no strokes there is nothing to lose, so one Esc closes the maker without a question.
    /// </summary>
    [Fact]
    public void Esc_on_an_empty_board_goes_straight_back_to_the_list()
    {
        using var host = Opened();
        Key(host, Keys.Escape);
        Assert.False(Maker.IsOpen);
        Assert.True(UIController.instance!.listLevel.container.activeSelf);
    }

    /// <summary>
    /// The sizes cover a 9:16 window, one wider than it is high, and one narrower than 9:16, so the
    /// card is fitted against different sides.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 800)]
    [InlineData(400, 1000)]
    public void The_drawing_survives_a_resize_and_its_lines_follow_the_card(int w, int h)
    {
        using var host = Opened();
        Draw(host, new(200, 900), new(360, 500), new(520, 900));
        var before = Maker.drawing.strokes[0].points.ToList();
        host.renderer.ScreenWidth = w;
        host.renderer.ScreenHeight = h;
        host.StepFrames(3);
        // Strokes are stored in canvas coordinates, so a resize must leave them exactly equal;
        // only the lines on screen are placed anew.
        Assert.Equal(before, Maker.drawing.strokes[0].points);
        var line = Maker.lines.GetChild(0).GetComponent<LineRenderer>()!;
        // World is called after the resize and gives the new place of the stored point. A line
        // still at its old position would miss it.
        Assert.True(Vector3.Distance(Maker.World(before[0]), line.GetPosition(0)) < 1e-3f);
        // A stroke drawn after the resize lands on the card where the pointer is.
        Draw(host, new(150, 300), new(560, 300));
        Assert.True(Vector2.Distance(new(150, 300), Maker.drawing.strokes[1].points[0]) < 2);
        Assert.True(Vector2.Distance(new(560, 300), Maker.drawing.strokes[1].points[^1]) < 2);
    }
}
