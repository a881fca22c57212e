using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>
/// A desktop window changes size while the game runs: the interface is fitted again, so every widget and the level
/// picture end up where a fresh start at the new size puts them, and the art is drawn again when its raster scale
/// changes, so a bigger window stays sharp.
/// </summary>
public class WindowResizeTests
{
    /// <summary>Screen rectangle of every active widget of the main canvas, by its path in the tree.</summary>
    static Dictionary<string, (float x0, float y0, float x1, float y1)> Layout(HeadlessHost host)
    {
        host.scene.ForceLayout();
        var camera = host.scene.mainCamera!;
        var rects = new Dictionary<string, (float, float, float, float)>();
        var corners = new Vector3[4];
        void Walk(Transform t, string path)
        {
            if (!t.gameObject.activeInHierarchy) return;
            if (t is RectTransform rt)
            {
                rt.GetWorldCorners(corners);
                var a = camera.WorldToScreenPoint(corners[0]);
                var b = camera.WorldToScreenPoint(corners[2]);
                rects[path] = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            }
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + i + ":" + t.GetChild(i).gameObject.name);
        }
        foreach (var root in host.scene.rootObjects)
            if (root.GetComponent<Canvas>() is { } canvas && canvas.camera == camera) Walk(root.transform, root.name);
        return rects;
    }

    static void AssertSameLayout(Dictionary<string, (float x0, float y0, float x1, float y1)> want, HeadlessHost actual)
    {
        var got = Layout(actual);
        Assert.True(want.Count > 30, $"only {want.Count} widgets");
        Assert.Equal(want.Keys.Order(), got.Keys.Order());
        foreach (var (path, r) in want)
        {
            var g = got[path];
            bool close = MathF.Abs(r.x0 - g.x0) < 0.5f && MathF.Abs(r.y0 - g.y0) < 0.5f && MathF.Abs(r.x1 - g.x1) < 0.5f && MathF.Abs(r.y1 - g.y1) < 0.5f;
            Assert.True(close, $"{path}: fresh start {r}, after the resize {g}");
        }
    }

    static HeadlessHost Resized(int fromW, int fromH, int w, int h)
    {
        var host = Play.Start(Play.Seen(3, 3), width: fromW, height: fromH);
        host.StepSeconds(1);
        host.renderer.ScreenWidth = w;
        host.renderer.ScreenHeight = h;
        host.StepFrames(2);
        return host;
    }

    [Theory]
    [InlineData(720, 1280, 700, 900)]    // wider than 9:16: scaled by height
    [InlineData(720, 1280, 400, 1000)]   // narrower: scaled by width
    [InlineData(400, 1000, 720, 1280)]   // and back to 9:16, as authored
    [InlineData(700, 900, 1280, 720)]    // landscape
    public void After_a_resize_everything_is_where_a_fresh_start_at_that_size_puts_it(int fromW, int fromH, int w, int h)
    {
        float freshMatch;
        Dictionary<string, (float, float, float, float)> freshLayout;
        using (var fresh = Play.Start(Play.Seen(3, 3), width: w, height: h))
        {
            fresh.StepSeconds(1);
            freshMatch = Play.Controller.canvasScaler.matchWidthOrHeight;
            freshLayout = Layout(fresh);
        }
        using var resized = Resized(fromW, fromH, w, h);
        Assert.Equal(freshMatch, Play.Controller.canvasScaler.matchWidthOrHeight);
        Assert.Equal(freshMatch, Play.Controller.captureCanvasScaler.matchWidthOrHeight);
        AssertSameLayout(freshLayout, resized);
    }

    /// <summary>Every sprite shown by the main canvas (shown or hidden), by the path of what shows it: its texture's
    /// size and its pixels per unit.</summary>
    static Dictionary<string, (int w, int h, float ppu)> Art(HeadlessHost host)
    {
        var art = new Dictionary<string, (int, int, float)>();
        void Walk(Transform t, string path)
        {
            var sprite = t.gameObject.GetComponent<Image>()?.sprite ?? t.gameObject.GetComponent<AnimatedGraphic>()?.sprite;
            if (sprite != null) art[path] = (sprite.texture.width, sprite.texture.height, MathF.Round(sprite.pixelsPerUnit, 2));
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + i + ":" + t.GetChild(i).gameObject.name);
        }
        var camera = host.scene.mainCamera!;
        foreach (var root in host.scene.rootObjects)
            if (root.GetComponent<Canvas>() is { } canvas && canvas.camera == camera) Walk(root.transform, root.name);
        return art;
    }

    [Fact]
    public void A_window_grown_past_a_raster_step_draws_the_art_again_and_the_level_keeps_its_state()
    {
        int id = Play.TwoParts;
        Dictionary<string, (int, int, float)> sharp;
        using (var fresh = Play.Start(Play.Seen(id, id), width: 1440, height: 2560))
            sharp = Art(fresh);

        using var host = Play.Start(Play.Seen(id, id));
        var before = Art(host);
        Play.TracePart(host, 0);
        host.StepSeconds(2);
        var level = Play.Level;
        host.renderer.ScreenWidth = 1440;
        host.renderer.ScreenHeight = 2560;
        host.StepFrames(2);

        var after = Art(host);
        // The level's pieces, its stroke images and the interface art are all at the new scale, as in a fresh start.
        int redrawn = 0;
        foreach (var (path, want) in sharp)
        {
            if (!after.TryGetValue(path, out var got)) continue;
            Assert.True(want.Equals(got), $"{path}: a fresh start at 1440 x 2560 shows {want}, after the resize {got}");
            if (!before[path].Equals(got)) redrawn++;
        }
        Assert.True(redrawn > 20, $"only {redrawn} sprites were drawn again");
        Assert.Contains(after, a => a.Key.Contains(":part-1/") && a.Value.Item3 >= 1.9f);
        // The level is the same one, one part drawn, still being played.
        Assert.Same(level, Play.Level);
        Assert.Equal(1, level.currentDrawItemIndex);
        Assert.Equal(1f, level.listDrawItem[0].winObj.color.a, 2);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.Contains(host.log.infos, l => l.StartsWith("Art drawn again at 2 pixels per unit"));
        Assert.Empty(host.log.errors);
    }
}
