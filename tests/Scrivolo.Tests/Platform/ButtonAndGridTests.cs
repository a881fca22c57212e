/*
 * Checks clicks and grid layout through the headless host, with input given in screen pixels and
 * results read after stepped frames or a forced layout. The button tests send presses through
 * Click and count handler calls, in a list or in a Target component. The default screen equals the
 * 720 × 1280 canvas reference, so one canvas unit is one pixel and a widget's position can be
 * added straight to the screen centre. The grid test compares cell positions and content height
 * with sums of padding, cell size and spacing.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>Buttons run their handlers on a click when they may; a grid lays its cells out in rows.</summary>
public class ButtonAndGridTests
{
    /// <summary>
    /// Counts on the instance, so a test can tell whether the template's or the copy's handler ran.
    /// </summary>
    sealed class Target : Component
    {
        public int hits;
        public void Hit() => hits++;
    }

    /// <summary>
    /// Steps a frame after the press and another after the release, so the two reach the button in
    /// separate frames; both happen at the same point.
    /// </summary>
    static void Click(HeadlessHost host, Vector2 at)
    {
        host.Press(at);
        host.StepFrames();
        host.Release();
        host.StepFrames();
    }

    [Fact]
    public void A_click_runs_the_handlers_in_order_unless_the_button_or_its_group_is_not_interactable()
    {
        Button? button = null;
        CanvasGroup? group = null;
        var order = new List<string>();
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            var canvas = BareScene.AddCanvas(s);
            var panel = BareScene.Widget(canvas.transform, "Panel", new Vector2(400, 400));
            group = panel.gameObject.AddComponent<CanvasGroup>();
            var img = BareScene.Image(panel, "Button", new Vector2(200, 100));
            button = img.gameObject.AddComponent<Button>();
            button.onClick.Add(() => order.Add("first"));
            button.onClick.Add(() => order.Add("second"));
        });
        host.StepFrames();
        var centre = new Vector2(360, 640);
        Click(host, centre);
        Assert.Equal(["first", "second"], order);

        // Blocks the click first by the button alone, then by its group alone, so each cause is
        // proved separately; the count stays at 2.
        button!.interactable = false;
        Click(host, centre);
        button.interactable = true;
        group!.interactable = false;
        Click(host, centre);
        Assert.Equal(2, order.Count);

        group.interactable = true;
        // The button covers x 260 to 460, so x 510 misses it while still lying inside the panel,
        // which reaches 560.
        Click(host, centre + new Vector2(150, 0)); // beside the button
        Assert.Equal(2, order.Count);
        Click(host, centre);
        Assert.Equal(4, order.Count);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target()
    {
        GameObject? template = null;
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            var canvas = BareScene.AddCanvas(s);
            var cell = BareScene.Image(canvas.transform, "Cell", new Vector2(100, 100)).gameObject;
            var target = cell.AddComponent<Target>();
            // The handler is bound to the template's own Target; the copy passes only if its
            // handler is bound anew to the Target on the copy.
            cell.AddComponent<Button>().onClick.Add(target.Hit);
            template = cell;
        });
        host.StepFrames();
        var copy = host.scene.Instantiate(template!, template!.transform.parent);
        // Moves the copy 300 units down so that the two do not overlap; with y pointing up, its
        // centre is at pixel y 640 - 300 = 340.
        copy.rectTransform!.anchoredPosition = new Vector2(0, -300);
        host.StepFrames();
        Click(host, new Vector2(360, 340));
        Assert.Equal(1, copy.GetComponent<Target>()!.hits);
        Assert.Equal(0, template.GetComponent<Target>()!.hits);
    }

    [Fact]
    public void A_grid_places_cells_in_rows_from_the_top_and_fits_its_height()
    {
        GridLayoutGroup? grid = null;
        var cells = new List<RectTransform>();
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            var canvas = BareScene.AddCanvas(s);
            var content = BareScene.Widget(canvas.transform, "Content", new Vector2(600, 10));
            content.pivot = new Vector2(0.5f, 1f);
            grid = content.gameObject.AddComponent<GridLayoutGroup>();
            grid.columns = 3;
            grid.cellSize = new Vector2(100, 80);
            grid.spacing = new Vector2(20, 10);
            grid.paddingTop = 5;
            grid.paddingBottom = 15;
            for (int i = 0; i < 7; i++) cells.Add(BareScene.Widget(content, "cell" + i, new Vector2(1, 1)));
        });
        host.StepFrames();
        var content = (RectTransform)grid!.transform;
        // Seven cells in three columns need three rows with two gaps: 5 + 15 + 240 + 20 = 280,
        // replacing the initial height of 10.
        Assert.Equal(5 + 15 + 3 * 80 + 2 * 10, content.rect.height);
        // Rows of 340 units centred: columns start at -170; cell centres at -120, 0, 120.
        Assert.Equal(new Vector2(-120, -5 - 40), cells[0].anchoredPosition);
        Assert.Equal(new Vector2(120, -5 - 40), cells[2].anchoredPosition);
        // Each row lies 80 + 10 = 90 lower. The lone cell of the last row keeps the first column
        // instead of being centred.
        Assert.Equal(new Vector2(-120, -5 - 40 - 90), cells[3].anchoredPosition);
        Assert.Equal(new Vector2(-120, -5 - 40 - 180), cells[6].anchoredPosition);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 80), c.rect.size));

        // An inactive cell gives up its place: six remain in two rows, the third cell moves to the
        // middle column, and the height falls to 190. ForceLayout applies this without a stepped
        // frame.
        cells[1].gameObject.SetActive(false);
        host.scene.ForceLayout();
        Assert.Equal(new Vector2(0, -5 - 40), cells[2].anchoredPosition);
        Assert.Equal(5 + 15 + 2 * 80 + 10, content.rect.height);
    }
}
