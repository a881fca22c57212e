/*
 * Drives a `ScrollRect` in a headless scene with simulated pointer input and checks where its
 * content ends up. `Fixture` builds a viewport 800 units high over content 2000 high with a button
 * inside, and records drags, clicks and value changes. Tests set the position, drag, flick or turn
 * the wheel, then step frames, since input and inertia take effect only as frames run. Normalised
 * position 1 is the top of the content and 0 the bottom.
 */
using System.Numerics;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>The scroll view: normalised position, drags, the wheel, inertia, edges and its events.</summary>
public class ScrollRectTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host;
        public ScrollRect scroll = null!;
        public Button button = null!;
        public int beginDrags, clicks;
        public readonly List<Vector2> changes = new();

        public Fixture(MovementType movement, bool inertia = true)
        {
            host = BareScene.Host(s =>
            {
                BareScene.AddCamera(s);
                var canvas = BareScene.AddCanvas(s);
                var frame = BareScene.Image(canvas.transform, "Scroll", new Vector2(600, 800));
                scroll = frame.gameObject.AddComponent<ScrollRect>();
                var viewport = BareScene.Widget(frame.transform, "Viewport", Vector2.Zero);
                viewport.Stretch();
                var content = BareScene.Widget(viewport, "Content", new Vector2(600, 2000));
                // Pins the top edge of the content to the top edge of the viewport. With 2000
                // units of content in an 800 unit view, 1200 units of travel remain.
                content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
                var cell = BareScene.Image(content, "Cell", new Vector2(200, 200), new Vector2(0, -300));
                button = cell.gameObject.AddComponent<Button>();
                button.onClick.Add(() => clicks++);
                scroll.viewport = viewport;
                scroll.content = content;
                scroll.movementType = movement;
                scroll.inertia = inertia;
                scroll.onBeginDrag.Add(() => beginDrags++);
                scroll.onValueChanged.Add(changes.Add);
            });
            // Lets the first layout and any change events it raises go by, so that `changes` holds
            // only what the test itself causes.
            host.StepFrames(2);
            changes.Clear();
        }

        /// <summary>
        /// Grows as the view moves down: 400 with the top showing, 1600 at the bottom edge.
        /// </summary>
        public float y => scroll.content.localPosition.Y;

        /// <summary>Press at the centre, move by <paramref name="dy"/> screen pixels in steps, release.</summary>
        public void Drag(float dy, int steps = 10, bool release = true)
        {
            var at = new Vector2(360, 640);
            host.Press(at);
            host.StepFrames();
            for (int i = 1; i <= steps; i++)
            {
                // Each position is worked out from the start point, so no rounding adds up. A drag
                // of 300 in 10 steps moves 30 pixels per frame, and `steps` therefore also sets
                // the speed of a flick.
                host.Move(at + new Vector2(0, dy * i / steps));
                host.StepFrames();
            }
            // Leaves the pointer down, so that a test can measure the content while it is still
            // held.
            if (!release) return;
            host.Release();
            host.StepFrames();
        }

        public void Dispose() => host.Dispose();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void The_normalised_position_runs_from_the_bottom_edge_to_the_top_edge(float n)
    {
        using var f = new Fixture(MovementType.Clamped);
        Assert.Equal(1f, f.scroll.verticalNormalizedPosition, 4);
        f.scroll.verticalNormalizedPosition = n;
        Assert.Equal(n, f.scroll.verticalNormalizedPosition, 4);
        // 1200 units of travel: at 0 the content's top is 1200 above the viewport's top.
        Assert.Equal(400 + (1 - n) * 1200, f.y, 2);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_is_no_click()
    {
        using var f = new Fixture(MovementType.Clamped, inertia: false);
        float start = f.y;
        f.Drag(300);
        Assert.Equal(1, f.beginDrags);
        Assert.Equal(0, f.clicks);
        // Inertia is off, so nothing is added after the release and the content has moved exactly
        // as far as the pointer. That leaves the position at 1 - 300/1200 = 0.75.
        Assert.Equal(300f, f.y - start, 2);
        Assert.Equal(1f - 300f / 1200f, f.scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_press_released_in_place_clicks_the_cell_under_it()
    {
        using var f = new Fixture(MovementType.Clamped);
        var cell = f.button.transform.position;
        var screen = f.host.ScreenOf(cell);
        f.host.Press(screen);
        f.host.StepFrames();
        f.host.Release();
        f.host.StepFrames();
        Assert.Equal(1, f.clicks);
        Assert.Equal(0, f.beginDrags);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_to_a_stop()
    {
        using var f = new Fixture(MovementType.Clamped);
        // Moves 50 pixels per frame up to the release, which gives the content speed to glide
        // with.
        f.Drag(400, steps: 8);
        float released = f.y;
        f.host.StepFrames(5);
        float glided = f.y - released;
        Assert.True(glided > 20f, $"glided {glided}");
        f.host.StepSeconds(6);
        float stopped = f.y;
        f.host.StepFrames(10);
        // Compared without tolerance: the glide must really end, with a velocity of exactly zero,
        // and not creep on by tiny amounts.
        Assert.Equal(stopped, f.y);
        Assert.Equal(Vector2.Zero, f.scroll.velocityNow);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges()
    {
        using var f = new Fixture(MovementType.Clamped);
        f.Drag(-300); // pulling down at the top
        Assert.Equal(1f, f.scroll.verticalNormalizedPosition, 4);
        // Far more than the 1200 units of travel, so the bottom edge has to stop the content.
        f.Drag(3000, steps: 20);
        f.host.StepSeconds(2);
        Assert.Equal(0f, f.scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Elastic_content_gives_a_little_past_the_edge_and_springs_back()
    {
        using var f = new Fixture(MovementType.Elastic);
        float top = f.y;
        f.Drag(-300, release: false);
        float pulled = top - f.y;
        // The pointer went 300 beyond the edge. The content must follow, but by clearly less than
        // the pointer did.
        Assert.InRange(pulled, 1f, 250f);
        f.host.Release();
        f.host.StepSeconds(1);
        Assert.Equal(top, f.y, 1);
    }

    [Fact]
    public void Position_changes_are_reported_on_the_next_update_and_not_when_still()
    {
        using var f = new Fixture(MovementType.Clamped);
        f.scroll.verticalNormalizedPosition = 0.5f;
        // Setting the position raises no event by itself. The next frame reports it once, and the
        // five still frames after that add nothing.
        Assert.Empty(f.changes);
        f.host.StepFrames();
        Assert.Equal(0.5f, Assert.Single(f.changes).Y, 4);
        f.host.StepFrames(5);
        Assert.Single(f.changes);
    }

    [Fact]
    public void The_wheel_scrolls_toward_the_top_and_stops_at_it()
    {
        using var f = new Fixture(MovementType.Clamped);
        f.scroll.verticalNormalizedPosition = 0.5f;
        f.host.StepFrames();
        float before = f.y;
        f.host.Move(new Vector2(360, 640));
        f.host.StepFrames();
        // Passes the frame its pointer state directly, because the wheel turn is the last value of
        // `PointerState`. One unit lowers `y` by `scrollSensitivity`, which is toward the top.
        f.host.host.Frame(HeadlessHost.FrameStep, new PointerState(false, new Vector2(360, 640), 1f));
        Assert.Equal(before - f.scroll.scrollSensitivity, f.y, 2);
        // Turns the wheel on after the top is reached, to show that the content stays there.
        for (int i = 0; i < 30; i++) f.host.host.Frame(HeadlessHost.FrameStep, new PointerState(false, new Vector2(360, 640), 1f));
        Assert.Equal(1f, f.scroll.verticalNormalizedPosition, 4);
    }
}
