/*
 * Checks what Scene.Instantiate copies, what it shares and when the copy wakes up. Template builds
 * a small tree that belongs to no scene, with Holder components whose fields cover the kinds of
 * value and reference to be copied. BareScene.Host supplies the scene that copies join. References
 * within the tree must lead to the copied objects, references out of it must stay as they are, and
 * the template must come through unchanged. The last test does the same for built-in components
 * with state of their own.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Physics;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>Copying an object tree: components, fields, references inside and outside the tree.</summary>
public sealed class InstantiateTests
{
    sealed class Holder : Component
    {
        public int number;
        public string text = "";
        public Vector2[] shape = [];
        public Transform? target;
        public Holder? partner;
        public GameObject? outside;
        public List<Holder> list = new();
        public Holder?[] array = [];
        public Action? callback;
        public Action? outsideCallback;
        /// <summary>
        /// A private field is copied when it carries this attribute. The unmarked scratch below is
        /// not, and starts at its default in the copy.
        /// </summary>
        [Authored] int authored;
        int scratch;
        public int presses;
        public string? seenAtAwake;

        public int Authored { get => authored; set => authored = value; }
        public int Scratch { get => scratch; set => scratch = value; }

        public void Press() => presses++;

        /// <summary>
        /// Records the fields as they stand at this moment, so a copy woken before its fields and
        /// references were filled in would show gaps here.
        /// </summary>
        public override void Awake() =>
            seenAtAwake = $"{number} {text} {authored} {target?.name} {partner?.name} {list.Count} {callback != null}";
    }

    /// <summary>A template (in no scene): Root with children A (holder) and B (holder, with an inactive child C).</summary>
    static (GameObject root, Holder a, Holder b, GameObject outside) Template()
    {
        // Not placed under root, so Instantiate must keep references to it and not copy it.
        var outside = new GameObject("Outside");
        var outsideHolder = outside.AddComponent<Holder>();
        var root = new GameObject("Root") { tag = "Level", layer = Layers.DontDraw };
        root.transform.localPosition = new Vector3(1, 2, 0);
        var aGo = new GameObject("A", root.transform);
        aGo.transform.localScale = new Vector3(2, 2, 1);
        var bGo = new GameObject("B", root.transform);
        var cGo = new GameObject("C", bGo.transform);
        cGo.AddComponent<CircleCollider2D>().radius = 3;
        // Inactive, so in a copy its collider must stay out of the physics until it is switched
        // on.
        cGo.SetActive(false);
        var a = aGo.AddComponent<Holder>();
        var b = bGo.AddComponent<Holder>();
        a.number = 7;
        a.text = "seven";
        a.shape = [new(1, 1), new(2, 2)];
        // These references lead to a later sibling's child, to a sibling, to the holder itself and
        // to an outside object. Copies of the whole tree must therefore exist before such fields
        // can be pointed at them.
        a.target = cGo.transform;
        a.partner = b;
        a.outside = outside;
        a.list = [b, a, outsideHolder];
        a.array = [b, null, outsideHolder];
        // A delegate carries its target object, so this one has to be bound to the copied B while
        // the next keeps the outside holder.
        a.callback = b.Press;
        a.outsideCallback = outsideHolder.Press;
        a.Authored = 42;
        a.Scratch = 99;
        b.enabled = false;
        return (root, a, b, outside);
    }

    [Fact]
    public void The_copy_has_the_same_tree_components_and_authored_values()
    {
        var (template, _, _, _) = Template();
        using var host = BareScene.Host();
        var copy = host.scene.Instantiate(template);

        Assert.NotSame(template, copy);
        Assert.Equal(("Root", "Level", Layers.DontDraw), (copy.name, copy.tag, copy.layer));
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.localPosition);
        Assert.Equal(["A", "B"], copy.transform.Children.Select(t => t.gameObject.name));
        var a = copy.transform.Find("A")!;
        var c = copy.transform.Find("B")!.Find("C")!;
        Assert.Equal(new Vector3(2, 2, 1), a.localScale);
        Assert.Equal(3f, c.gameObject.GetComponent<CircleCollider2D>()!.radius);
        Assert.False(c.gameObject.activeSelf);
        Assert.False(copy.transform.Find("B")!.gameObject.GetComponent<Holder>()!.enabled);
        // Given no parent, the copy becomes a root object of the scene, while the template still
        // belongs to none.
        Assert.Contains(copy, host.scene.rootObjects);
        Assert.Null(template.scene);
    }

    [Fact]
    public void References_inside_the_tree_point_at_the_copies_and_references_outside_stay()
    {
        var (template, ta, tb, outside) = Template();
        using var host = BareScene.Host();
        var copy = host.scene.Instantiate(template);
        var a = copy.transform.Find("A")!.gameObject.GetComponent<Holder>()!;
        var b = copy.transform.Find("B")!.gameObject.GetComponent<Holder>()!;
        var c = copy.transform.Find("B")!.Find("C")!;
        var outsideHolder = outside.GetComponent<Holder>()!;

        Assert.Same(c, a.target);
        Assert.Same(b, a.partner);
        Assert.Same(outside, a.outside);
        Assert.Equal<Holder>([b, a, outsideHolder], a.list);
        // The list is a new one as well as its entries being mapped; a shared list would let
        // changes to the copy reach the template. The same goes for the arrays below.
        Assert.NotSame(ta.list, a.list);
        Assert.Equal([b, null, outsideHolder], a.array);
        Assert.NotSame(ta.array, a.array);
        Assert.Equal(ta.shape, a.shape);
        Assert.NotSame(ta.shape, a.shape);
        // Scratch was 99 in the template and is 0 here, while the marked field kept its 42.
        Assert.Equal(("seven", 7, 42, 0), (a.text, a.number, a.Authored, a.Scratch));

        a.callback!();
        a.outsideCallback!();
        // The press counts show where the delegates lead: the copied B was pressed once, the
        // template's B not at all, and the shared outside holder once.
        Assert.Equal((1, 0, 1), (b.presses, tb.presses, outsideHolder.presses));

        // The template is left as it was.
        Assert.Same(tb, ta.partner);
        Assert.Same(template.transform.Find("B")!.Find("C"), ta.target);
    }

    [Fact]
    public void The_copys_Awake_sees_every_field_copied_and_an_inactive_child_is_not_awoken()
    {
        var (template, _, _, _) = Template();
        using var host = BareScene.Host();
        var copy = host.scene.Instantiate(template);
        var a = copy.transform.Find("A")!.gameObject.GetComponent<Holder>()!;
        var b = copy.transform.Find("B")!.gameObject.GetComponent<Holder>()!;

        // Read in the order of Awake's text: number, text, authored, target, partner, list count,
        // callback present. B kept its defaults, so its empty values leave spaces side by side. It
        // was woken although its component is disabled.
        Assert.Equal("7 seven 42 C B 3 True", a.seenAtAwake);
        Assert.Equal("0  0   0 False", b.seenAtAwake);
        // B and C have no offset of their own, so the root's position is also the centre of C's
        // circle, and the point would hit it if the collider were active.
        var at = new Vector2(copy.transform.position.X, copy.transform.position.Y);
        Assert.Empty(host.scene.physics.OverlapPointAll(at));

        copy.transform.Find("B")!.Find("C")!.gameObject.SetActive(true);
        Assert.Single(host.scene.physics.OverlapPointAll(at));
    }

    [Fact]
    public void A_copy_of_a_live_object_under_a_parent_keeps_local_values_and_joins_the_scene()
    {
        var (template, _, _, _) = Template();
        using var host = BareScene.Host();
        var live = host.scene.Instantiate(template);
        var parent = host.scene.CreateObject("Parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(0.5f, 0.5f, 1);
        // Makes the live object differ from the template, where the number is 7, so an 8 in the
        // copy proves which one was copied.
        live.transform.Find("A")!.gameObject.GetComponent<Holder>()!.number = 8;

        var copy = host.scene.Instantiate(live, parent);

        Assert.Same(parent, copy.transform.parent);
        Assert.DoesNotContain(copy, host.scene.rootObjects);
        // The local position (1, 2, 0) is kept and seen through the parent: 10 + 0.5 × 1 = 10.5
        // and 0.5 × 2 = 1.
        BareScene.AssertClose(new Vector3(10.5f, 1, 0), copy.transform.position);
        var a = copy.transform.Find("A")!.gameObject.GetComponent<Holder>()!;
        Assert.Equal(8, a.number);
        Assert.Same(copy.transform.Find("B")!.gameObject.GetComponent<Holder>(), a.partner);
        host.StepFrames();
        // A and B of the copy have this parent as grandparent. Those of the live object do not,
        // since its root has no parent.
        Assert.Equal(2, host.scene.FindObjectsOfType<Holder>().Count(h => h.transform.parent?.parent == parent));
    }

    [Fact]
    public void Widgets_lines_and_thick_line_colliders_copy_their_own_state()
    {
        using var host = BareScene.Host();
        var template = new GameObject("Part", rect: true);
        var rt = template.rectTransform!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-20, 80);
        rt.anchoredPosition = new Vector2(0, -30);
        var image = template.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 0.5f);
        image.raycastTarget = false;
        var line = template.AddComponent<LineRenderer>();
        line.positionCount = 2;
        // Position 0 is left unset and so stays at zero, which the copy must show as well.
        line.SetPosition(1, new Vector3(1, 2, 80));
        var box = template.AddComponent<PolylineCollider2D>();
        box.points = [new(0, 0), new(4, 0)];
        box.radius = 0.5f;

        var copy = host.scene.Instantiate(template);

        var crt = copy.rectTransform!;
        Assert.Equal((rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition),
            (crt.anchorMin, crt.anchorMax, crt.pivot, crt.sizeDelta, crt.anchoredPosition));
        var cimage = copy.GetComponent<Image>()!;
        Assert.Equal((image.color, false), (cimage.color, cimage.raycastTarget));
        Assert.Equal([Vector3.Zero, new Vector3(1, 2, 80)], copy.GetComponent<LineRenderer>()!.positions);
        var cbox = copy.GetComponent<PolylineCollider2D>()!;
        Assert.Equal((0.5f, 2), (cbox.radius, cbox.points.Length));
        var at = cbox.transform.position;
        // The line runs from 0 to 4 along x with radius 0.5. A point 0.4 above it is inside and
        // one 0.6 above is outside, so both the points and the radius are in use in the copy and
        // not just stored.
        Assert.True(cbox.OverlapPoint(new Vector2(at.X + 3.9f, at.Y + 0.4f)));
        Assert.False(cbox.OverlapPoint(new Vector2(at.X + 2f, at.Y + 0.6f)));
    }
}
