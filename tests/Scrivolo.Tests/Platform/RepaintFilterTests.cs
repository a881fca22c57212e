using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Tests.Platform;

/// <summary>The window's repaint filter: a frame that draws what is shown is dropped until the still screen is due
/// again; any change goes through in the same frame; off-screen drawing is never held back.</summary>
public class RepaintFilterTests
{
    double now;
    readonly RecordingRenderer window = new();
    readonly RepaintFilter filter;
    readonly object texture;

    public RepaintFilterTests()
    {
        filter = new RepaintFilter(window, () => now) { idleSeconds = 0.1 };
        texture = filter.CreateTexture(PixelImage.WhitePixel());
    }

    static readonly ScreenQuad Quad = new() { bl = new(0, 0), br = new(10, 0), tr = new(10, 10), tl = new(0, 10), u1 = 1, v1 = 1 };

    /// <summary>One frame at <paramref name="t"/> seconds; <paramref name="change"/> alters one call of it.</summary>
    bool Frame(double t, string change = "")
    {
        now = t;
        filter.BeginFrame(change == "clear" ? Color.White : Color.Black);
        var q = Quad;
        if (change == "quad") q.tr.X += 0.01f;
        filter.DrawQuad(change == "texture" ? filter.CreateTexture(PixelImage.WhitePixel()) : texture, q,
            change == "tint" ? new Color(1, 1, 1, 0.99f) : Color.White);
        Vector2[] line = [new(1, 1), new(5, change == "line" ? 6 : 5)];
        filter.DrawPolyline(line, 4, Color.White);
        filter.DrawText(null, change == "text" ? "LEVEL 3" : "LEVEL 2", new Vector2(2, 2), 20, Color.White);
        filter.SetClip(change == "clip" ? new Rect(0, 0, 5, 5) : null);
        filter.EndFrame();
        return filter.lastFrameShown;
    }

    [Fact]
    public void A_still_screen_is_drawn_ten_times_a_second_and_every_frame_reaches_the_window_whole()
    {
        int shown = 0;
        for (int i = 0; i < 60; i++) if (Frame(i / 60.0)) shown++;
        Assert.Equal(10, shown); // frames 0, 6, 12, …: never longer than 0.1 s without a repaint
        Assert.Equal(10, window.framesDrawn);
        Assert.Equal(50, filter.framesDropped);
        Assert.Equal(1, window.lastQuads);
        Assert.Equal(["LEVEL 2"], window.lastTexts);
        Assert.Equal([2], window.lastLines);
    }

    [Theory]
    [InlineData("clear")]
    [InlineData("quad")]
    [InlineData("texture")]
    [InlineData("tint")]
    [InlineData("line")]
    [InlineData("text")]
    [InlineData("clip")]
    public void Anything_that_changes_is_drawn_in_the_frame_it_changes_and_then_the_screen_is_still_again(string change)
    {
        Assert.True(Frame(0));
        Assert.False(Frame(1 / 60.0));
        Assert.True(Frame(2 / 60.0, change));
        Assert.True(Frame(3 / 60.0)); // changed back: drawn too
        Assert.False(Frame(4 / 60.0));
    }

    [Fact]
    public void A_resized_window_new_pixels_in_a_texture_or_a_frame_marked_changed_is_drawn_even_when_the_calls_are_the_same()
    {
        Frame(0);
        window.ScreenWidth = 540;
        Assert.True(Frame(0.01));
        Assert.False(Frame(0.02));
        filter.MarkChanged();
        Assert.True(Frame(0.03));
        Assert.False(Frame(0.04));
        filter.UpdateTexture(texture, PixelImage.WhitePixel()); // a video frame
        Assert.True(Frame(0.05));
        Assert.False(Frame(0.06));
    }

    [Fact]
    public void Drawing_into_an_off_screen_target_goes_straight_through_between_dropped_frames()
    {
        Frame(0);
        Frame(0.01);
        var target = filter.CreateRenderTarget(8, 8);
        filter.BeginTarget(target, Color.White);
        filter.DrawText(null, "captured", Vector2.Zero, 10, Color.White);
        filter.EndTarget();
        Assert.Equal(1, window.targetDraws);
        Assert.Equal(["captured"], window.lastTargetTexts);
        Assert.Equal(1, window.framesDrawn);
    }

    [Theory]
    [InlineData(true, 1f, false)]   // an opaque panel over the whole window: what moves under it is not drawn
    [InlineData(true, 0.9f, true)]  // the panel faded: what is under it shows
    [InlineData(false, 1f, true)]   // a texture with see-through pixels
    public void What_an_opaque_full_window_quad_hides_is_neither_drawn_nor_counted_as_a_change(bool opaque, float alpha, bool seen)
    {
        var panel = filter.CreateTexture(opaque ? OpaqueGrey : PixelImage.Disc(4));
        var screen = new ScreenQuad { bl = new(-1, 0), br = new(721, 0), tr = new(721, 1280), tl = new(-1, 1280), u1 = 1, v1 = 1 };
        bool Draw(double t, float x)
        {
            now = t;
            filter.BeginFrame(Color.Black);
            var moving = Quad;
            moving.bl.X = moving.tl.X = x;
            filter.DrawQuad(texture, moving, Color.White);
            filter.DrawQuad(panel, screen, new Color(1, 1, 1, alpha));
            filter.DrawText(null, "LEVELS", new Vector2(2, 2), 20, Color.White);
            filter.EndFrame();
            return filter.lastFrameShown;
        }
        Assert.True(Draw(0, 0));
        Assert.Equal(seen, Draw(0.02, 1));
        Assert.Equal(seen ? 3 : 2, window.lastQuads + window.lastTexts.Count);
    }

    static readonly PixelImage OpaqueGrey = new(2, 2, [.. Enumerable.Range(0, 4).SelectMany(_ => new byte[] { 200, 200, 200, 255 })]);
    static readonly ScreenQuad Window = new() { bl = new(-1, 0), br = new(721, 0), tr = new(721, 1280), tl = new(-1, 1280), u1 = 1, v1 = 1 };

    [Theory]
    [InlineData("white", true)]   // a plain opaque rectangle over the window: the frame is cleared to its colour
    [InlineData("grey", false)]   // an opaque picture: painted as it is
    [InlineData("faded", false)]  // a plain rectangle that lets the screen show through
    [InlineData("part", false)]   // a plain rectangle over part of the window
    public void A_plain_opaque_rectangle_over_the_whole_window_is_drawn_as_the_clear_colour(string panel, bool cleared)
    {
        var mint = new Color(0.79f, 0.94f, 0.87f, panel == "faded" ? 0.5f : 1f);
        var quad = Window;
        if (panel == "part") quad.tr.X = quad.br.X = 700;
        filter.BeginFrame(Color.Black);
        filter.DrawQuad(panel == "grey" ? filter.CreateTexture(OpaqueGrey) : texture, quad, mint);
        filter.DrawQuad(texture, Quad, Color.White);
        filter.EndFrame();

        Assert.Equal(cleared ? mint : Color.Black, window.lastClear);
        Assert.Equal(cleared ? 1 : 2, window.lastQuads);
        Assert.Equal(Quad.tr, window.lastQuadCalls[^1].quad.tr);
    }
}
