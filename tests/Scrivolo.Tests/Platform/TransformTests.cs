/*
 * Checks where transforms and widgets end up, against positions worked out by hand. Some tests
 * build bare GameObjects with no host, since parent and child maths needs no scene; those about
 * scene roots, drawing or a canvas run in a BareScene host, which is disposed at the end of the
 * test. The usual path is to set local values, read the world or rectangle result, then write that
 * result back and check the local side. Tests that draw step the host before reading what the
 * renderer or the camera shows. Computed positions are compared through BareScene.AssertClose,
 * because rotation and division leave rounding errors.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>Transforms: world space through parents, re-parenting, sibling order, and widget rectangles.</summary>
public sealed class TransformTests
{
    // parent position, parent rotation (degrees), parent scale, child local position, expected world position
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 2f, 0f, 2f)]
    [InlineData(3f, -1f, 0f, 1f, 1f, 2f, 0f, 5f, -1f)]
    [InlineData(0f, 0f, 0f, 2f, 3f, 1f, 1f, 2f, 3f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 2f, 90f, 2f, 2f, 1f, 0f, 1f, 4f)]
    [InlineData(1f, 2f, 180f, 1f, 3f, 1f, 1f, 0f, -1f)]
    public void World_position_goes_through_parent_scale_then_rotation_then_translation(
        float px, float py, float rot, float sx, float sy, float lx, float ly, float wx, float wy)
    {
        // For the row with parent (1, 2), 90 degrees and scale 2, the local point (1, 0) is scaled
        // to (2, 0), turned to (0, 2) and moved to (1, 4). The row with scale (1, 3) and 180
        // degrees pins the order for uneven scale: (1, 1) becomes (1, 3), then (-1, -3), then (0,
        // -1).
        var parent = new GameObject("Parent").transform;
        parent.localPosition = new Vector3(px, py, 0);
        parent.localEulerZ = rot;
        parent.localScale = new Vector3(sx, sy, 1);
        var child = new GameObject("Child", parent).transform;
        child.localPosition = new Vector3(lx, ly, 0);

        BareScene.AssertClose(new Vector3(wx, wy, 0), child.position);
        // TransformPoint and InverseTransformPoint must agree with the position property in both
        // directions, so the expected world position is checked through two routes.
        BareScene.AssertClose(child.position, parent.TransformPoint(child.localPosition));
        BareScene.AssertClose(child.localPosition, parent.InverseTransformPoint(child.position));

        // Writing a world position has to undo the parent's translation, rotation and scale to
        // find the local one; reading it back proves that round trip for each row's parent.
        child.position = new Vector3(-2, 5, 0);
        BareScene.AssertClose(new Vector3(-2, 5, 0), child.position);
    }

    /// <summary>
    /// Covers a change two levels up: a transform whose own values and direct parent link are
    /// untouched must still report a new world position.
    /// </summary>
    [Fact]
    public void Moving_a_grandparent_moves_the_cached_world_position_of_its_grandchildren()
    {
        var top = new GameObject("Top").transform;
        var mid = new GameObject("Mid", top).transform;
        var low = new GameObject("Low", mid).transform;
        low.localPosition = new Vector3(1, 0, 0);
        // This read comes before the ancestors change, so that a world position has already been
        // computed once and a stale one would show up below.
        Assert.Equal(new Vector3(1, 0, 0), low.position);

        top.localPosition = new Vector3(0, 10, 0);
        mid.localScale = new Vector3(3, 3, 3);

        // The local x of 1 is tripled by Mid and then raised by 10 by Top, giving (3, 10, 0).
        BareScene.AssertClose(new Vector3(3, 10, 0), low.position);
    }

    /// <summary>
    /// The item starts at world (2, 1): From is at (1, 1) and the local offset is (1, 0). The new
    /// parent has another position and a scale of 2, so keeping the world position and keeping the
    /// local values give clearly different results.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_position_or_the_local_values(bool worldPositionStays)
    {
        using var host = BareScene.Host();
        var from = host.scene.CreateObject("From").transform;
        from.position = new Vector3(1, 1, 0);
        var to = host.scene.CreateObject("To").transform;
        to.position = new Vector3(-4, 2, 0);
        to.localScale = new Vector3(2, 2, 1);
        var item = new GameObject("Item", from).transform;
        item.localPosition = new Vector3(1, 0, 0);

        item.SetParent(to, worldPositionStays);

        Assert.Same(to, item.parent);
        // The move must update both child lists; an item left in the old list would belong to two
        // parents.
        Assert.Equal([item], to.Children);
        Assert.Empty(from.Children);
        if (worldPositionStays)
        {
            BareScene.AssertClose(new Vector3(2, 1, 0), item.position);
            // The local position is the world offset from To divided by its scale: (2 + 4) / 2 = 3
            // and (1 - 2) / 2 = -0.5.
            BareScene.AssertClose(new Vector3(3, -0.5f, 0), item.localPosition);
        }
        else
        {
            BareScene.AssertClose(new Vector3(1, 0, 0), item.localPosition);
            // With the local values kept, the offset (1, 0) is doubled by To's scale and added to
            // (-4, 2), giving (-2, 2).
            BareScene.AssertClose(new Vector3(-2, 2, 0), item.position);
        }

        // A null parent does not take the object out of the scene: it becomes one of the scene's
        // roots.
        item.SetParent(null);
        Assert.Contains(item.gameObject, host.scene.rootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B", a).transform;

        // A cycle would leave a walk up the parents without an end. The refusal must also come
        // before any link changes, hence the check that b still hangs under a.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.parent);
    }

    /// <summary>
    /// Reads the order of drawing from the renderer's list of texts, so each reordering needs a
    /// stepped frame before it is visible there.
    /// </summary>
    [Fact]
    public void Sibling_order_is_draw_order_for_children_and_for_roots()
    {
        using var host = BareScene.Host(s => BareScene.AddCamera(s));
        var scene = host.scene;
        var canvas = BareScene.AddCanvas(scene);
        // Each label shows its own name, which lets the list of drawn texts be read directly as
        // the sibling order.
        Text Label(Transform parent, string name)
        {
            var t = BareScene.Widget(parent, name, new Vector2(200, 80)).gameObject.AddComponent<Text>();
            t.text = name;
            return t;
        }
        var a = Label(canvas.transform, "a");
        var b = Label(canvas.transform, "b");
        var c = Label(canvas.transform, "c");
        host.StepFrames();
        Assert.Equal(["a", "b", "c"], host.renderer.lastTexts);

        a.transform.SetAsLastSibling();
        // Moving a last gives b, c, a; putting c at index 0 then gives c, b, a. The indices of the
        // others shift to make room.
        c.transform.SetSiblingIndex(0);
        host.StepFrames();
        Assert.Equal(["c", "b", "a"], host.renderer.lastTexts);
        Assert.Equal((2, 1, 0), (a.transform.GetSiblingIndex(), b.transform.GetSiblingIndex(), c.transform.GetSiblingIndex()));

        b.transform.SetAsFirstSibling();
        host.StepFrames();
        Assert.Equal(["b", "c", "a"], host.renderer.lastTexts);

        // A canvas created later is a later root, so its texts are drawn after those of the first
        // canvas.
        var second = BareScene.AddCanvas(scene);
        Label(second.transform, "popup");
        host.StepFrames();
        Assert.Equal(["b", "c", "a", "popup"], host.renderer.lastTexts);

        // Roots are reordered by the same calls as children. Index 0 puts this canvas ahead of the
        // other roots, so its popup text is now drawn first, beneath the labels.
        second.transform.SetAsFirstSibling();
        host.StepFrames();
        Assert.Equal(0, second.transform.GetSiblingIndex());
        Assert.Equal(["popup", "b", "c", "a"], host.renderer.lastTexts);
    }

    // A parent rectangle 400 × 200 with its pivot at the centre; the child's anchors, pivot, size and position
    // give its rectangle (relative to its pivot) and its local position (its pivot relative to the parent's).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, -50f, -25f, 100f, 50f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 30f, -20f, -50f, -25f, 100f, 50f, 30f, -20f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100f, 50f, 10f, -10f, 0f, -50f, 100f, 50f, -190f, 90f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 60f, 60f, 0f, 0f, -60f, 0f, 60f, 60f, 200f, -100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, -190f, -80f, 380f, 160f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -100f, 80f, 0f, 10f, -150f, 0f, 300f, 80f, 0f, -90f)]
    public void Anchors_pivot_size_and_anchored_position_give_the_rectangle_and_local_position(
        float minX, float minY, float maxX, float maxY, float pivX, float pivY, float sizeX, float sizeY,
        float posX, float posY, float rx, float ry, float rw, float rh, float lx, float ly)
    {
        // The size is the span between the anchors plus sizeDelta. In the last row the anchors
        // span the full width of 400 and no height, so the size is 400 - 100 = 300 by 0 + 80 = 80.
        // The pivot (0.5, 0) puts the rectangle's corner at (-150, 0), and the anchor on the
        // bottom edge at y -100 plus the offset 10 gives a local y of -90.
        var parent = new GameObject("Parent", rect: true).rectTransform!;
        parent.sizeDelta = new Vector2(400, 200);
        var child = new GameObject("Child", parent, rect: true).rectTransform!;
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivX, pivY);
        child.sizeDelta = new Vector2(sizeX, sizeY);
        child.anchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new Rect(rx, ry, rw, rh), child.rect);
        BareScene.AssertClose(new Vector3(lx, ly, 0), child.localPosition);

        // Moving the widget by its local position moves its anchored position by as much, and back.
        child.localPosition = child.localPosition + new Vector3(7, -3, 0);
        BareScene.AssertClose(new Vector2(posX + 7, posY - 3), child.anchoredPosition);
        BareScene.AssertClose(new Vector3(lx + 7, ly - 3, 0), child.localPosition);
    }

    /// <summary>
    /// The anchored position is the stored value and the local position follows from it, so a
    /// parent resize changes the latter alone.
    /// </summary>
    [Fact]
    public void A_widget_keeps_its_anchored_position_when_the_parent_resizes_and_follows_its_anchor()
    {
        var parent = new GameObject("Parent", rect: true).rectTransform!;
        parent.sizeDelta = new Vector2(400, 200);
        var corner = new GameObject("Corner", parent, rect: true).rectTransform!;
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(50, 50);
        corner.anchoredPosition = new Vector2(-10, -10);
        var fill = new GameObject("Fill", parent, rect: true).rectTransform!;
        fill.Stretch();

        parent.sizeDelta = new Vector2(600, 300);

        // The top right corner of the resized parent is at (300, 150) from its centre, and the
        // offset (-10, -10) leads to (290, 140).
        BareScene.AssertClose(new Vector3(290, 140, 0), corner.localPosition);
        Assert.Equal(new Rect(-300, -150, 600, 300), fill.rect);
        // Axis 0 is the width. The anchors already span 600, so a width of 500 needs a sizeDelta
        // of 500 - 600 = -100; the height is left as it was.
        fill.SetSizeWithCurrentAnchors(0, 500);
        Assert.Equal(new Vector2(-100, 0), fill.sizeDelta);
    }

    /// <summary>
    /// The expected numbers come from a canvas of 720 by 1280 units shown at 100 units to one world
    /// unit, which makes it 7.2 by 12.8 in the world, centred on the origin.
    /// </summary>
    [Fact]
    public void Widget_corners_in_a_canvas_are_where_the_camera_shows_them()
    {
        using var host = BareScene.Host(s => BareScene.AddCamera(s));
        var canvas = BareScene.AddCanvas(host.scene);
        var full = BareScene.Widget(canvas.transform, "Full", Vector2.Zero);
        full.Stretch();
        // A negative sizeDelta on a stretched widget insets it, here by 10 units on each side: 3.6
        // - 0.1 = 3.5 and 6.4 - 0.1 = 6.3.
        full.sizeDelta = new Vector2(-20, -20);
        var badge = BareScene.Widget(canvas.transform, "Badge", new Vector2(100, 50));
        badge.anchorMin = badge.anchorMax = badge.pivot = new Vector2(0, 1);
        badge.anchoredPosition = new Vector2(10, -10);
        host.StepFrames();

        Span<Vector3> c = stackalloc Vector3[4];
        full.GetWorldCorners(c);
        // The corners come in the order bottom left, top left, top right, bottom right.
        BareScene.AssertClose(new Vector3(-3.5f, -6.3f, 0), c[0]);
        BareScene.AssertClose(new Vector3(-3.5f, 6.3f, 0), c[1]);
        BareScene.AssertClose(new Vector3(3.5f, 6.3f, 0), c[2]);
        BareScene.AssertClose(new Vector3(3.5f, -6.3f, 0), c[3]);
        badge.GetWorldCorners(c);
        BareScene.AssertClose(new Vector3(-3.5f, 5.8f, 0), c[0]);
        BareScene.AssertClose(new Vector3(-2.5f, 6.3f, 0), c[2]);
        // Screen y counts up from the bottom, so 10 units below the top edge is 1280 - 10 = 1270.
        BareScene.AssertClose(new Vector2(10, 1270), host.ScreenOf(c[1]), 1e-2f);
    }

    [Fact]
    public void Setting_the_world_position_of_a_widget_moves_its_anchored_position_in_canvas_units()
    {
        using var host = BareScene.Host(s => BareScene.AddCamera(s));
        var canvas = BareScene.AddCanvas(host.scene);
        var panel = BareScene.Widget(canvas.transform, "Panel", new Vector2(400, 400), new Vector2(100, 0));
        var dot = BareScene.Widget(panel, "Dot", new Vector2(10, 10));
        dot.anchorMin = dot.anchorMax = new Vector2(0, 0);
        host.StepFrames();

        dot.position = new Vector3(1, 2, 0);

        BareScene.AssertClose(new Vector3(1, 2, 0), dot.position);
        // The panel's centre is at world (1, 0), so the target lies 2 world units, or 200 canvas
        // units, above it. The dot's anchor is the panel's bottom left corner at (-200, -200), so
        // the anchored position is (0 + 200, 200 + 200).
        BareScene.AssertClose(new Vector2(200, 400), dot.anchoredPosition, 1e-2f);
        BareScene.AssertClose(new Vector3(0, 200, 0), dot.localPosition, 1e-2f);
        // One more frame shows that the layout does not pull the widget back from a position set
        // by hand.
        host.StepFrames();
        BareScene.AssertClose(new Vector3(1, 2, 0), dot.position);
    }
}
