using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Rendering;
using Scrivolo.Layout;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Platform;

/// <summary>Frames drawn only where they changed, into a kept frame, are the same pixels as the same frames drawn
/// whole: checked byte for byte on a software renderer after every frame of the real scene, and for the cases that
/// decide what is damaged.</summary>
public class KeptFrameTests
{
    double now;
    readonly PixelRenderer pixels = new(200, 200);
    readonly RepaintFilter filter;
    readonly object white, grey;

    public KeptFrameTests()
    {
        filter = new RepaintFilter(pixels, () => now) { idleSeconds = 0.1 };
        white = filter.CreateTexture(PixelImage.WhitePixel());
        grey = filter.CreateTexture(new PixelImage(2, 2, [.. Enumerable.Range(0, 4).SelectMany(_ => new byte[] { 100, 100, 100, 255 })]));
    }

    static ScreenQuad Square(float x, float y, float size) =>
        new() { bl = new(x, y), br = new(x + size, y), tr = new(x + size, y + size), tl = new(x, y + size), u1 = 1, v1 = 1 };

    /// <summary>The scene's screens, each frame drawn in part where it can be and compared with a whole redraw.</summary>
    [Theory]
    [InlineData("play")]
    [InlineData("drawing")]
    [InlineData("list")]
    public void Every_frame_of_the_game_drawn_in_part_is_the_frame_drawn_whole(string screen)
    {
        var clock = 0.0;
        RepaintFilter? game = null;
        var prefs = screen == "list" ? Play.Seen(currentLevel: 40, lastLevel: 40) : Play.Seen();
        using var host = new HeadlessHost(s => MainScene.Build(s, new MainScene.Options()), prefs, 180, 320,
            configure: s => s.renderer = game = new RepaintFilter(new PixelRenderer(180, 320), () => clock) { checkEvery = 1 });
        var backend = (PixelRenderer)game!.inner;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                clock += HeadlessHost.FrameStep;
                host.StepFrames();
            }
        }
        Frames(30);
        long partialBefore = game.framesPartial;
        switch (screen)
        {
            case "play":
                Frames(120);
                break;
            case "drawing":
                var stroke = Play.StrokeWorld(0).Select(host.ScreenOf).ToList();
                host.Press(stroke[0]);
                foreach (var p in stroke)
                {
                    host.Move(p);
                    Frames(1);
                }
                host.Release();
                Frames(240); // judged, the next part or the win, and their animations
                break;
            case "list":
                var list = UIController.instance!.listLevel;
                list.OnOpen(false);
                Frames(20);
                for (int i = 0; i < 60; i++)
                {
                    list.scrollRect.verticalNormalizedPosition = Math.Clamp(list.scrollRect.verticalNormalizedPosition - 0.004f, 0f, 1f);
                    Frames(1);
                }
                Frames(60);
                break;
        }
        // A scrolling list moves every cell, so its frames are drawn whole; the play screens mostly in part.
        if (screen != "list") Assert.True(game.framesPartial - partialBefore > 20, $"only {game.framesPartial - partialBefore} frames drawn in part");
        else Assert.True(backend.unkeptFrames > 40, $"{backend.unkeptFrames} frames straight to the window while the list scrolled");
        Assert.Equal(game.framesPartial, game.framesChecked);
        Assert.Equal(0, game.framesMismatched);
        Assert.Equal(0, game.mostPixelsDiffering);
    }

    [Fact]
    public void The_play_screen_at_rest_redraws_a_small_part_of_the_window()
    {
        var clock = 0.0;
        RepaintFilter? game = null;
        using var host = new HeadlessHost(s => MainScene.Build(s, new MainScene.Options()), Play.Seen(), 180, 320,
            configure: s => s.renderer = game = new RepaintFilter(new PixelRenderer(180, 320), () => clock));
        var backend = (PixelRenderer)game!.inner;
        long written = 0, frames = 0;
        for (int i = 0; i < 120; i++)
        {
            clock += HeadlessHost.FrameStep;
            host.StepFrames();
            if (i < 30 || !game.lastFrameShown) continue;
            written += backend.pixelsWritten;
            frames++;
        }
        Assert.True(frames > 0);
        // Whole frames write every pixel at least once (the clear); the pulsing bar and the banner are far less.
        Assert.True(written / frames < 180 * 320 / 4, $"{written / frames} pixels written a frame");
    }

    /// <summary>Two frames of three calls: a square that changes as <paramref name="change"/> says, one under it and a
    /// line; the second frame is drawn only inside the damage, which must hold what changed and be the same pixels.</summary>
    [Theory]
    [InlineData("moved", 1)]
    [InlineData("vanished", 1)]
    [InlineData("appeared", 1)]
    [InlineData("tint", 1)]
    [InlineData("order", 1)]     // the two squares swap: only where they overlap looks different, their bounds are drawn
    [InlineData("clip", 1)]
    [InlineData("line", 1)]
    [InlineData("grown", 1)]     // a stroke being drawn: points added at its end
    [InlineData("texture", 1)]   // new pixels in the square's texture
    [InlineData("none", 0)]
    public void What_changed_between_two_frames_is_drawn_again_and_nothing_else(string change, int areas)
    {
        var paint = filter.CreateTexture(PixelImage.Disc(8));
        void Frame(bool second)
        {
            now += 1 / 60.0;
            var c = second ? change : "";
            filter.BeginFrame(Color.Black);
            var top = Square(c == "moved" ? 24 : 20, 20, 30);
            bool swap = c == "order";
            if (!swap) filter.DrawQuad(grey, Square(35, 35, 30), Color.White);
            if (c == "clip") filter.SetClip(new Rect(20, 20, 10, 10));
            if (c != "vanished") filter.DrawQuad(paint, top, c == "tint" ? new Color(0.5f, 0.5f, 0.5f, 0.5f) : Color.White);
            if (c == "clip") filter.SetClip(null);
            if (swap) filter.DrawQuad(grey, Square(35, 35, 30), Color.White);
            if (c == "appeared") filter.DrawQuad(white, Square(150, 150, 10), Color.White);
            Vector2[] line = c == "grown" ? [new(100, 20), new(120, 60), new(124, 70)] : [new(100, 20), new(c == "line" ? 130 : 120, 60)];
            filter.DrawPolyline(line, 6, new Color(0.2f, 0.6f, 0.2f, 1f));
            filter.DrawText(null, "LEVEL", new Vector2(100, 190), 12, Color.White);
            filter.EndFrame();
        }
        Frame(false);
        filter.MarkChanged(); // the first frame kept nothing: this one is drawn whole into the kept frame
        Frame(false);
        if (change == "texture") filter.UpdateTexture(paint, PixelImage.Disc(8) is var d ? Recoloured(d) : d);
        Frame(true);

        Assert.Equal(areas, pixels.partialFrames);
        Assert.Equal(0, filter.CheckKeptFrame());
        if (areas == 0) return;
        var damaged = filter.lastDamage;
        long area = damaged.Sum(r => r.area);
        Assert.True(area < 200 * 200 / 4, $"{area} pixels damaged");
        Assert.DoesNotContain(damaged, r => r.Overlaps(new PixelRect(98, 185, 40, 10))); // the text, the same in both
        if (change == "grown") Assert.DoesNotContain(damaged, r => r.Overlaps(new PixelRect(96, 16, 8, 8))); // where it began
    }

    static PixelImage Recoloured(PixelImage image)
    {
        var px = (byte[])image.pixels.Clone();
        for (int i = 0; i < px.Length; i += 4) px[i + 1] = 0; // no green
        return new PixelImage(image.width, image.height, px);
    }

    [Fact]
    public void A_still_frame_draws_nothing_and_is_only_shown_again_when_due()
    {
        void Frame()
        {
            filter.BeginFrame(Color.Black);
            filter.DrawQuad(grey, Square(10, 10, 50), Color.White);
            filter.EndFrame();
        }
        now = 0; Frame();      // the first frame goes straight to the window
        now = 0.2; Frame();    // due again: drawn whole into the kept frame
        now = 0.25; Frame();
        Assert.Equal((1, 0, 0), (pixels.wholeFrames, pixels.partialFrames, pixels.presentedAgain));
        Assert.False(filter.lastFrameShown);
        now = 0.4; Frame();
        Assert.Equal((1, 0, 1), (pixels.wholeFrames, pixels.partialFrames, pixels.presentedAgain));
        Assert.True(filter.lastFrameShown);
    }

    [Theory]
    [InlineData("resize")]
    [InlineData("marked")]
    [InlineData("most")]     // damage over half the window
    [InlineData("clear")]
    public void A_resize_a_frame_marked_changed_a_new_clear_colour_or_damage_over_half_the_window_draws_the_whole_frame(string what)
    {
        void Frame(float x, Color clear)
        {
            now += 1;
            filter.BeginFrame(clear);
            filter.DrawQuad(grey, Square(x, 10, 20), Color.White);
            filter.DrawQuad(white, Square(0, 0, what == "most" && x > 12 ? 190 : 5), Color.White);
            filter.EndFrame();
        }
        Frame(9, Color.Black);
        Frame(10, Color.Black);
        Frame(12, Color.Black);
        Assert.Equal((1, 1), (pixels.wholeFrames, pixels.partialFrames));
        if (what == "resize") pixels.ScreenWidth = 150;
        if (what == "marked") filter.MarkChanged();
        Frame(14, what == "clear" ? Color.White : Color.Black);
        Assert.Equal((2, 1), (pixels.wholeFrames, pixels.partialFrames));
        Assert.Equal(0, filter.CheckKeptFrame());
    }

    [Fact]
    public void Frames_that_change_most_of_the_window_in_a_row_go_straight_to_the_window_until_they_settle()
    {
        void Frame(float x, float size)
        {
            now += 1 / 60.0;
            filter.BeginFrame(Color.Black);
            filter.DrawQuad(grey, Square(x, 0, size), Color.White);
            filter.DrawQuad(white, Square(150, 150, 10), Color.White);
            filter.EndFrame();
        }
        Frame(0, 190); // the first frame, straight to the window
        Frame(1, 190); // large damage once: drawn whole into the kept frame
        Assert.Equal((1, 1), (pixels.wholeFrames, pixels.unkeptFrames));
        Frame(2, 190);
        Frame(3, 190);
        Assert.Equal((1, 3), (pixels.wholeFrames, pixels.unkeptFrames));
        Assert.False(pixels.HasKeptFrame);
        Frame(3, 20);  // the last large change
        Frame(4, 20);  // settled: whole into the kept frame again, then in part
        Frame(5, 20);
        Assert.Equal((2, 4, 1), (pixels.wholeFrames, pixels.unkeptFrames, pixels.partialFrames));
        Assert.Equal(0, filter.CheckKeptFrame());
    }
}
