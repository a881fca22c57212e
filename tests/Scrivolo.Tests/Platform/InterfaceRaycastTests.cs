/*
 * Builds small headless scenes and checks which graphics lie under a screen point, in what order,
 * and which presses end as clicks. Most tests start from Fixture, step a frame, then either query
 * the event system directly with RaycastAll or drive the pointer through the host and read a
 * Clicker's count. Both routes must agree on what is topmost, so an object that covers a button in
 * the raycast also takes its click. Pointer calls are followed by stepped frames before a count is
 * read.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>The interface raycast (what is under a screen point, topmost first) and clicks.</summary>
public sealed class InterfaceRaycastTests
{
    /// <summary>
    /// Counts the clicks delivered to its object. The count is never reset, so a test that clicks
    /// several times compares running totals.
    /// </summary>
    sealed class Clicker : Component, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerClick() => clicks++;
    }

    /// <summary>At 720 × 1280 a canvas unit is a pixel and the canvas centre is the screen point (360, 640).</summary>
    static HeadlessHost Fixture()
    {
        // The host is returned before any frame is stepped; a test may still add widgets, then
        // must step before it raycasts.
        return BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            var canvas = BareScene.AddCanvas(s).transform;
            // The stretched background is the only image put on layer 0, so it ends each non-empty
            // result list and shows that nothing else was hit at (5, 5).
            var background = BareScene.Image(canvas, "Background", Vector2.Zero, layer: Layers.Default);
            background.rectTransform.Stretch();
            var panel = BareScene.Image(canvas, "Panel", new Vector2(400, 400));
            // Offsets add up from parent to child: the panel spans x 160 to 560 and y 440 to 840,
            // and the button, 100 right and up of its centre, spans x 410 to 510 and y 690 to 790.
            // The icon covers only x 440 to 480, so (430, 740) meets the button beside it.
            var button = BareScene.Image(panel.transform, "Button", new Vector2(100, 100), new Vector2(100, 100));
            button.gameObject.AddComponent<Clicker>();
            var label = BareScene.Widget(button.transform, "Label", Vector2.Zero).gameObject.AddComponent<Text>();
            label.rectTransform.Stretch();
            BareScene.Image(button.transform, "Icon", new Vector2(40, 40));
            // This image and the next two, with Blocked below, all cover the canvas centre, each
            // ruled out for a different reason: inactive object, disabled component, raycastTarget
            // off, and a parent group that blocks no raycasts. A raycast at (360, 640) that lists
            // any of them shows which rule broke.
            BareScene.Image(canvas, "Hidden", new Vector2(200, 200)).gameObject.SetActive(false);
            BareScene.Image(canvas, "Disabled", new Vector2(200, 200)).enabled = false;
            BareScene.Image(canvas, "Decor", new Vector2(200, 200)).raycastTarget = false;
            var group = BareScene.Widget(canvas, "Group", new Vector2(300, 300));
            group.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            BareScene.Image(group, "Blocked", new Vector2(200, 200));
            // Centred on (160, 240), clear of the panel. It is expected in the results with layer
            // 8, so being on DontDraw does not take a graphic out of the raycast.
            BareScene.Image(canvas, "Blocker", new Vector2(100, 100), new Vector2(-200, -400), Layers.DontDraw);
            var open = BareScene.Widget(canvas, "OpenGroup", new Vector2(50, 50), new Vector2(-300, 500));
            // A group with its settings untouched must leave its children reachable, the
            // counterpart of the blocking group above.
            open.gameObject.AddComponent<CanvasGroup>();
            BareScene.Image(open, "Reachable", new Vector2(50, 50));
        });
    }

    /// <summary>
    /// The last two rows sit on either side of the screen's left edge: x = 5 still finds the
    /// background, x = -5 finds nothing and leaves the list empty.
    /// </summary>
    [Theory]
    [InlineData(360f, 640f, "Panel:5 Background:0")]
    [InlineData(460f, 740f, "Icon:5 Button:5 Panel:5 Background:0")]
    [InlineData(430f, 740f, "Button:5 Panel:5 Background:0")]
    [InlineData(160f, 240f, "Blocker:8 Background:0")]
    [InlineData(60f, 1140f, "Reachable:5 Background:0")]
    [InlineData(5f, 5f, "Background:0")]
    [InlineData(-5f, 5f, "")]
    public void Everything_under_a_point_is_listed_topmost_first_with_its_layer(float x, float y, string expected)
    {
        using var host = Fixture();
        host.StepFrames();
        var results = new List<RaycastResult>();
        host.scene.eventSystem.RaycastAll(new Vector2(x, y), results);

        Assert.Equal(expected, string.Join(" ", results.Select(r => $"{r.gameObject.name}:{r.layer}")));
        Assert.All(results, r => Assert.Same(r.gameObject, r.graphic.gameObject));
    }

    [Fact]
    public void A_rotated_and_scaled_widget_is_hit_where_it_is_drawn()
    {
        using var host = Fixture();
        var canvas = host.scene.FindObjectOfType<Canvas>()!.transform;
        // Added last under the canvas, so it lies above the panel and background and should come
        // first wherever it is hit.
        var bar = BareScene.Image(canvas, "Bar", new Vector2(200, 20), new Vector2(-200, 0));
        bar.transform.localEulerZ = 90f;
        bar.transform.localScale = new Vector3(2, 1, 1);
        host.StepFrames();
        var results = new List<RaycastResult>();

        // Rotated a quarter turn and doubled along its length: 40 wide, 400 high, centred on (160, 640).
        host.scene.eventSystem.RaycastAll(new Vector2(160, 830), results);
        // The point is 190 above the bar's centre. It is inside only if both changes count:
        // unrotated the bar reaches 10 up, and rotated but unscaled it reaches 100.
        Assert.Equal("Bar", results[0].gameObject.name);
        // 30 to the side is outside the upright bar but would be inside a level one. The same list
        // is passed again, so the call must replace its contents, or Bar would still be first.
        host.scene.eventSystem.RaycastAll(new Vector2(190, 640), results);
        Assert.NotEqual("Bar", results[0].gameObject.name);
    }

    // press point, points moved through while held, release point, clicks heard
    [Theory]
    [InlineData("430,740", "", "430,740", 1)]
    [InlineData("460,740", "", "460,740", 1)]
    [InlineData("430,740", "", "460,740", 1)]
    [InlineData("430,740", "360,640", "430,740", 1)]
    [InlineData("430,740", "", "360,640", 0)]
    [InlineData("360,640", "", "430,740", 0)]
    [InlineData("360,640", "430,740", "360,640", 0)]
    public void A_click_is_heard_only_when_pressed_and_released_over_the_same_widget(string press, string moves, string release, int clicks)
    {
        // The Clicker sits on the button, while (460, 740) hits its icon child, so a click must
        // travel up to the parent. Pressing on the button and releasing on the icon counts too,
        // since both lead to the same handler. Leaving and coming back before the release keeps
        // the click; starting on the panel never earns one.
        using var host = Fixture();
        host.StepFrames();
        var clicker = host.scene.FindObjectOfType<Clicker>()!;
        host.Press(Point(press));
        host.StepFrames();
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            host.Move(Point(m));
            host.StepFrames();
        }
        // Neither the press nor any move may click, so the count stays at zero until the release.
        Assert.Equal(0, clicker.clicks);
        host.Move(Point(release));
        host.StepFrames();
        Assert.Equal(0, clicker.clicks);
        host.Release();
        host.StepFrames(3);

        Assert.Equal(clicks, clicker.clicks);
    }

    [Fact]
    public void A_hidden_or_covered_button_hears_no_click()
    {
        using var host = Fixture();
        host.StepFrames();
        var clicker = host.scene.FindObjectOfType<Clicker>()!;
        var canvas = host.scene.FindObjectOfType<Canvas>()!.transform;
        void Click()
        {
            host.Press(new Vector2(430, 740));
            host.StepFrames();
            host.Release();
            host.StepFrames();
        }

        // Same size as the canvas and added last, so it lies over the button everywhere.
        var cover = BareScene.Image(canvas, "Popup", new Vector2(720, 1280));
        Click();
        Assert.Equal(0, clicker.clicks);

        cover.gameObject.SetActive(false);
        // With the cover inactive the button is reachable again, so only the disabled handler can
        // keep the count at zero.
        clicker.enabled = false;
        Click();
        Assert.Equal(0, clicker.clicks);

        clicker.enabled = true;
        Click();
        Assert.Equal(1, clicker.clicks);

        // A popup about to scale in from nothing covers nothing yet.
        cover.gameObject.SetActive(true);
        // The popup is active here, unlike in the step before, so its zero scale alone has to let
        // the click through.
        cover.transform.localScale = Vector3.Zero;
        Click();
        Assert.Equal(2, clicker.clicks);
        var results = new List<RaycastResult>();
        host.scene.eventSystem.RaycastAll(new Vector2(360, 640), results);
        Assert.DoesNotContain(results, r => r.gameObject.name == "Popup");
    }

    /// <summary>
    /// Reads "x,y". The comma separates the two numbers, so the test data keeps to whole ones.
    /// </summary>
    static Vector2 Point(string xy)
    {
        var p = xy.Split(',');
        return new Vector2(float.Parse(p[0]), float.Parse(p[1]));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_drawn_last_and_hit_first_wherever_it_stands()
    {
        Image? overlayImage = null;
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            var overlay = BareScene.AddCanvas(s);
            // The overlay canvas is created first, so creation order alone would put it
            // underneath; the sorting order has to lift it above the later ones.
            overlay.sortingOrder = 10;
            overlayImage = BareScene.Image(overlay.transform, "Overlay", new Vector2(100, 100));
            overlay.gameObject.AddComponent<Clicker>();
            var below = BareScene.AddCanvas(s);
            var under = BareScene.Image(below.transform, "Under", new Vector2(100, 100));
            under.gameObject.AddComponent<Clicker>();
            // Stands at the same spot but takes no raycast: it is missing from the hit list yet
            // still counts among the three quads drawn.
            BareScene.Image(BareScene.AddCanvas(s).transform, "Top", new Vector2(100, 100)).raycastTarget = false;
        });
        host.StepFrames();
        var results = new List<RaycastResult>();
        host.scene.eventSystem.RaycastAll(new Vector2(360, 640), results);
        Assert.Equal("Overlay Under", string.Join(" ", results.Select(r => r.gameObject.name)));
        Assert.Equal(3, host.renderer.lastQuads);

        host.Press(new Vector2(360, 640));
        host.StepFrames();
        host.Release();
        host.StepFrames();
        // The Clicker is on the canvas object, the parent of the image that was hit, so the click
        // has climbed one level.
        Assert.Equal(1, overlayImage!.gameObject.transform.parent!.gameObject.GetComponent<Clicker>()!.clicks);
    }
}
