using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>When the rate prompt is offered, and what its buttons do.</summary>
public class RatePromptTests
{
    /// <summary>The scene as the win popup opens after winning the level before <paramref name="idAfterWin"/>.</summary>
    static HeadlessHost AtWinPopup(int idAfterWin, int? rateLevel = null, bool rated = false)
    {
        var prefs = Play.Seen(1, 1);
        if (rateLevel is int r) prefs.SetInt("RateLevelKey", r);
        if (rated) prefs.SetInt("HasRateKey", 1);
        var host = Play.Start(prefs);
        Play.Controller.currentLevelID = idAfterWin;
        UIController.instance!.winPopup.OnOpen();
        return host;
    }

    static bool PromptOpen => RateController.instance!.ratePopup.gameObject.activeSelf;

    [Theory]
    [InlineData(6, null, false, true, 6)]     // level 5 won on a fresh install
    [InlineData(6, 6, false, false, 6)]       // offered at 6 already
    [InlineData(16, 6, false, true, 16)]      // level 15 later
    [InlineData(6, 16, false, false, 16)]     // 6 is below the stored 16
    [InlineData(51, 16, false, true, 51)]     // level 50 replayed
    [InlineData(51, 16, true, false, 16)]     // rated once: never again
    [InlineData(100, null, false, false, 0)]  // level 100 never offers it
    [InlineData(7, null, false, false, 0)]
    public void The_prompt_is_offered_at_levels_6_16_and_51_once_each_until_rated(int id, int? stored, bool rated, bool opens, int storedAfter)
    {
        using var host = AtWinPopup(id, stored, rated);
        host.StepSeconds(0.3);
        Assert.False(PromptOpen);
        host.StepSeconds(0.1);
        Assert.Equal(opens, PromptOpen);
        Assert.Equal(storedAfter, host.prefs.GetInt("RateLevelKey"));
    }

    [Fact]
    public void The_prompt_springs_open_over_the_dimming_panel_and_later_closes_it()
    {
        using var host = AtWinPopup(6);
        host.StepSeconds(0.4);
        var popup = RateController.instance!.ratePopup;
        var panel = UIController.instance!.panelPopup!;
        Assert.True(panel.gameObject.activeSelf);
        host.StepSeconds(0.3);
        Assert.Equal(1f, popup.container.transform.localScale.X, 3);
        Assert.Equal(190f / 255f, panel.color.a);
        popup.OnClose();
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0f, popup.container.transform.localScale.X);
        host.StepSeconds(0.3);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(host.prefs.HasKey("HasRateKey"));
    }

    [Fact]
    public void Rating_is_remembered_before_the_store_page_opens()
    {
        using var host = AtWinPopup(6);
        host.StepSeconds(0.4);
        RateController.instance!.ratePopup.OnRateButtonClick();
        Assert.Equal(1, host.prefs.GetInt("HasRateKey"));
        Assert.Equal(["https://store.scrivolo.example/apps/details?id=com.scrivolo.game"], host.links.log);
        Assert.False(RateController.instance.ratePopup.gameObject.activeSelf);
    }

    /// <summary>
    /// What the player sees with the prompt open over the win popup: the finished picture is drawn before the
    /// dimming panel (so dimmed with the rest of the popup), and nothing drawn after the panel (the prompt) lies over
    /// it. After each level that offers the prompt, and on window shapes from tall to wide.
    /// </summary>
    [Theory]
    [InlineData(5, 720, 1280)]
    [InlineData(15, 720, 1280)]
    [InlineData(50, 720, 1280)]
    [InlineData(5, 540, 960)]
    [InlineData(5, 1280, 1400)]   // wider than the level canvas: scaled by height
    [InlineData(50, 564, 1000)]   // a hair wider than 9:16, so a little shorter than the level canvas
    [InlineData(15, 720, 1600)]   // taller: scaled by width
    public void The_finished_picture_stays_in_view_dimmed_under_the_prompt(int level, int width, int height)
    {
        using var host = Play.Start(Play.Seen(level, level), width: width, height: height);
        host.StepFrames(); // the canvases are fitted to the window's shape in the first frame
        for (int part = 0; part < Play.Level.listDrawItem.Count; part++) Play.TracePart(host, part);
        var panel = UIController.instance!.panelPopup!;
        var card = RateController.instance!.ratePopup.container.transform;
        Assert.True(host.RunUntil(() => panel.color.a == 190f / 255f && card.localScale.X == 1f, 8));
        host.StepFrames();

        var picture = PictureOnScreen(host);
        var quads = host.renderer.lastQuadCalls;
        int dim = quads.ToList().FindIndex(q => q.tint.a == 190f / 255f && Bounds(q.quad) is var b
            && b.x <= 0.5f && b.y <= 0.5f && b.xMax >= width - 0.5f && b.yMax >= height - 0.5f);
        Assert.True(dim > 0, "the dimming panel is drawn over the whole window");
        Assert.Contains(quads.Take(dim), q => picture.Contains(Bounds(q.quad).center));
        var over = quads.Skip(dim + 1).Select(q => Bounds(q.quad)).Where(b => Overlap(b, picture)).ToList();
        Assert.True(over.Count == 0, $"the picture {picture} is covered by {string.Join(", ", over)}");
    }

    /// <summary>The screen rectangle of everything the loaded level shows.</summary>
    static Rect PictureOnScreen(HeadlessHost host)
    {
        var cam = host.scene.mainCamera!;
        var all = Play.Level.gameObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.color.a > 0f)
            .SelectMany(g =>
            {
                var r = g.rectTransform.rect;
                var m = g.transform.localToWorldMatrix;
                return new[] { new Vector2(r.x, r.y), new Vector2(r.xMax, r.yMax) }
                    .Select(p => cam.WorldToScreenPoint(Vector3.Transform(new Vector3(p, 0), m)));
            }).ToList();
        Assert.NotEmpty(all);
        return Box(all);
    }

    static Rect Bounds(ScreenQuad q) => Box([q.bl, q.br, q.tr, q.tl]);

    static Rect Box(IReadOnlyList<Vector2> points)
    {
        float x0 = points.Min(p => p.X), x1 = points.Max(p => p.X), y0 = points.Min(p => p.Y), y1 = points.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
