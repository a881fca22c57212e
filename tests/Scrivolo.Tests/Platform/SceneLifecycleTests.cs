/*
 * Each test builds a small headless scene through `BareScene.Host`, steps it frame by frame and
 * compares what its components recorded with an exact list. `Probe` components write entries such
 * as `A.Update@2` to a journal shared by the test, where the number is the frame the call fell in.
 * Calls made by the build carry 0, and calls made between frames carry the number of the last
 * frame stepped. Journals are often cleared after the setup, so the final list holds just the
 * calls under test, and its order matters as much as its content.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Physics;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>When the scene calls a component: Awake, OnEnable, Start, Update, OnDisable, OnDestroy.</summary>
public sealed class SceneLifecycleTests
{
    /// <summary>
    /// Its type name, its message and the name of its `Update` are all matched against the logged
    /// error line, so renaming it or rewording the message changes what the exception test must
    /// expect.
    /// </summary>
    sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("the pen ran dry");
    }

    [Fact]
    public void Awake_waits_for_the_build_so_fields_set_after_AddComponent_are_seen()
    {
        Probe? probe = null;
        // Starts at -1 so that a build callback that did not run cannot pass for one that saw zero
        // awakes.
        int awakesDuringBuild = -1;
        using var host = BareScene.Host(s =>
        {
            probe = s.CreateObject("Pen").AddComponent<Probe>();
            probe.label = "set by the layout";
            // Read inside the callback, while the build is still going on. Awake comes after the
            // callback returns, which is why it sees the label set one line earlier.
            awakesDuringBuild = probe.awakes;
        });

        Assert.Equal(0, awakesDuringBuild);
        Assert.Equal(1, probe!.awakes);
        Assert.Equal("set by the layout", probe.labelAtAwake);
    }

    [Fact]
    public void Outside_a_build_AddComponent_awakens_and_enables_at_once()
    {
        using var host = BareScene.Host();
        // The stepped frame puts the scene well past its build, so the component below is added
        // between two frames.
        host.StepFrames();
        var probe = host.scene.CreateObject("Pen").AddComponent<Probe>();

        // Awake and OnEnable have run inside `AddComponent`, but Start is still 0 because it waits
        // for the next frame.
        Assert.Equal((1, 1, 0), (probe.awakes, probe.enables, probe.starts));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Awake_waits_for_the_first_activation_and_runs_once(bool parentInactive)
    {
        var journal = new List<string>();
        Probe? probe = null;
        GameObject? toggle = null;
        using var host = BareScene.Host(s =>
        {
            var parent = s.CreateObject("Parent");
            var child = new GameObject("Child", parent.transform);
            probe = Probe.On(child, "P", journal);
            // Switching off the parent or the child itself must give the same journal, as the
            // probe sits on the child and is inactive either way.
            toggle = parentInactive ? parent : child;
            toggle.SetActive(false);
        });
        host.StepFrames(3);
        Assert.Empty(journal);

        host.StepFrames();
        toggle!.SetActive(true); // between frames 4 and 5
        host.StepFrames(2);
        toggle.SetActive(false);
        host.StepFrames();
        toggle.SetActive(true);
        host.StepFrames();

        // The first activation comes after frame 4, so Awake and OnEnable carry 4 and Start waits
        // for frame 5. The second comes after frame 7 and brings OnEnable alone: Awake and Start
        // are not repeated, and Update resumes in frame 8.
        Assert.Equal(
            ["P.Awake@4", "P.OnEnable@4", "P.Start@5", "P.Update@5", "P.Update@6", "P.OnDisable@6", "P.OnEnable@7", "P.Update@8"],
            journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_Update_and_a_component_made_during_a_frame_starts_next_frame()
    {
        var journal = new List<string>();
        Probe? a = null;
        using var host = BareScene.Host(s => a = Probe.On(s.CreateObject("A"), "A", journal));
        // The hook is set after the build, which has already run Awake and OnEnable, but before
        // the first frame, so it sees every Update.
        a!.onUpdate = p =>
        {
            // The count already includes the Update in progress, so B is made during frame 2,
            // after A has written its own entry.
            if (p.updates == 2) Probe.On(p.scene.CreateObject("B"), "B", journal);
        };
        host.StepFrames(3);

        // B wakes inside frame 2 but gets neither Start nor Update there. In frame 3 its Start
        // precedes even A's Update, because pending Starts run before the frame's Updates.
        Assert.Equal(
        [
            "A.Awake@0", "A.OnEnable@0",
            "A.Start@1", "A.Update@1",
            "A.Update@2", "B.Awake@2", "B.OnEnable@2",
            "B.Start@3", "A.Update@3", "B.Update@3",
        ], journal);
    }

    [Fact]
    public void Starting_ahead_runs_each_Start_once_before_the_first_frame_and_what_those_Starts_make_starts_in_it()
    {
        var journal = new List<string>();
        Probe? a = null;
        using var host = BareScene.Host(s => a = Probe.On(s.CreateObject("A"), "A", journal));
        a!.onStart = p => Probe.On(p.scene.CreateObject("B"), "B", journal);
        // Runs the waiting Starts with no frame stepped, hence `A.Start@0`. B is made by that very
        // Start and is left out of the pass, so its own Start falls in frame 1.
        host.scene.StartPending();
        host.StepFrames(2);

        Assert.Equal(
        [
            "A.Awake@0", "A.OnEnable@0",
            "A.Start@0", "B.Awake@0", "B.OnEnable@0",
            "B.Start@1", "A.Update@1", "B.Update@1",
            "A.Update@2", "B.Update@2",
        ], journal);
    }

    [Fact]
    public void Update_runs_in_creation_order_whatever_the_hierarchy()
    {
        var journal = new List<string>();
        using var host = BareScene.Host(s =>
        {
            var root = s.CreateObject("Root");
            var child = new GameObject("Child", root.transform);
            var other = s.CreateObject("Other");
            // The probes are added in an order that disagrees with the tree: the child before its
            // root, and the child once more at the end. Running by object or by hierarchy would
            // put 4 next to 1, or 3 first.
            Probe.On(child, "1", journal);
            Probe.On(other, "2", journal);
            Probe.On(root, "3", journal);
            Probe.On(child, "4", journal);
            // Changes the sibling order after the components exist, to show that this does not
            // alter the Update order either.
            other.transform.SetAsFirstSibling();
        });
        journal.Clear();
        host.StepFrames();

        Assert.Equal(["1.Start@1", "2.Start@1", "3.Start@1", "4.Start@1", "1.Update@1", "2.Update@1", "3.Update@1", "4.Update@1"], journal);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_everything_below_and_reactivating_enables_only_what_is_active_itself()
    {
        var journal = new List<string>();
        GameObject? top = null;
        using var host = BareScene.Host(s =>
        {
            top = s.CreateObject("Top");
            var mid = new GameObject("Mid", top.transform);
            var low = new GameObject("Low", mid.transform);
            var off = new GameObject("Off", mid.transform);
            Probe.On(top, "top", journal);
            Probe.On(mid, "mid", journal);
            Probe.On(low, "low", journal);
            Probe.On(off, "off", journal);
            // Inactive in its own right, so this object must stay off when the ancestor comes
            // back, and its probe must not appear in either list.
            off.SetActive(false);
        });
        host.StepFrames();
        journal.Clear();

        top!.SetActive(false);
        host.StepFrames(2);
        // Disabling happens inside `SetActive`, parents first, so the entries carry 1 although two
        // more frames have passed. Those frames add no Update.
        Assert.Equal(["top.OnDisable@1", "mid.OnDisable@1", "low.OnDisable@1"], journal);

        journal.Clear();
        top.SetActive(true);
        host.StepFrames();
        // Three frames have been stepped by now (1 + 2), so enabling carries 3 and the next
        // Updates carry 4. There is no second Start.
        Assert.Equal(["top.OnEnable@3", "mid.OnEnable@3", "low.OnEnable@3", "top.Update@4", "mid.Update@4", "low.Update@4"], journal);
        Assert.False(top.transform.Find("Mid")!.Find("Off")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_child_that_moves_itself_to_the_top_while_its_parent_is_activated_does_not_break_the_activation()
    {
        var journal = new List<string>();
        GameObject? panel = null;
        using var host = BareScene.Host(s =>
        {
            panel = s.CreateObject("Panel");
            foreach (var name in new[] { "a", "b", "c" })
            {
                var p = Probe.On(new GameObject(name, panel.transform), name, journal);
                // Reorders the children while they are being activated. A walk by live index would
                // go wrong here: once a has moved from 0 to the end, b slides to 0 and index 1 is
                // already c, so b would be missed.
                if (name == "a") p.onEnable = x => x.transform.SetAsLastSibling();
            }
            panel.SetActive(false);
        });
        host.StepFrames();

        panel!.SetActive(true);

        // Counts calls rather than comparing the order, since the point is that each of the three
        // is enabled and none twice or left out.
        Assert.Equal(3, journal.Count(j => j.Contains(".OnEnable")));
        Assert.Equal(["b", "c", "a"], panel.transform.Children.Select(t => t.gameObject.name));
    }

    [Fact]
    public void A_destroyed_object_is_skipped_at_once_and_removed_at_the_end_of_the_frame_with_OnDisable_then_OnDestroy()
    {
        var journal = new List<string>();
        Probe? killer = null, victim = null, child = null;
        CircleCollider2D? collider = null;
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            var canvas = BareScene.AddCanvas(s);
            killer = Probe.On(s.CreateObject("Killer"), "killer", journal);
            var target = BareScene.Image(canvas.transform, "Target", new Vector2(50, 50)).gameObject;
            victim = Probe.On(target, "victim", journal);
            child = Probe.On(new GameObject("Child", target.transform), "child", journal);
            collider = target.AddComponent<CircleCollider2D>();
        });
        host.StepFrames();
        // The target's image is the one quad drawn, and its collider the one hit at the origin.
        // These baselines give the empty results after the destruction their meaning.
        Assert.Equal(1, host.renderer.lastQuads);
        Assert.Single(host.scene.physics.OverlapPointAll(Vector2.Zero));
        journal.Clear();

        var target = victim!.gameObject;
        // The action runs within killer's Update, so the checks inside it see the scene in the
        // middle of a frame, before the end-of-frame removal.
        killer!.InNextUpdate(() =>
        {
            target.Destroy();
            // Destroying marks the whole subtree at once, and physics, type searches and UI
            // raycasts stop finding it immediately, although OnDisable and OnDestroy have not been
            // called yet.
            Assert.True(victim.isDestroyed && child!.isDestroyed);
            Assert.Empty(host.scene.physics.OverlapPointAll(Vector2.Zero));
            Assert.Null(host.scene.FindObjectOfType<CircleCollider2D>(includeInactive: true));
            var under = new List<RaycastResult>();
            host.scene.eventSystem.RaycastAll(new Vector2(360, 640), under);
            Assert.Empty(under);
        });
        host.StepFrames();

        Assert.Equal(0, host.renderer.lastQuads);
        // Victim and child get no Update in frame 2, because killer was created first and
        // destroyed them before their turn. Teardown goes from the child up to the parent, each
        // with OnDisable before OnDestroy.
        Assert.Equal(["killer.Update@2", "child.OnDisable@2", "child.OnDestroy@2", "victim.OnDisable@2", "victim.OnDestroy@2"], journal);
        Assert.Empty(host.scene.FindObjectOfType<Canvas>()!.transform.Children);

        journal.Clear();
        // Toggling or destroying an object that is already gone must do nothing: no calls reach
        // the victim, and its collider does not return to physics.
        victim.enabled = false;
        victim.enabled = true;
        target.SetActive(false);
        target.SetActive(true);
        target.Destroy();
        host.StepFrames(2);
        Assert.Equal(["killer.Update@3", "killer.Update@4"], journal);
        Assert.Empty(host.scene.physics.OverlapPointAll(Vector2.Zero));
    }

    [Fact]
    public void An_object_destroyed_before_it_was_ever_active_gets_no_calls()
    {
        var journal = new List<string>();
        GameObject? hidden = null;
        using var host = BareScene.Host(s =>
        {
            hidden = s.CreateObject("Hidden");
            Probe.On(hidden, "hidden", journal);
            hidden.SetActive(false);
        });
        host.StepFrames();
        // Awake has not run for this probe, so there is nothing to undo: neither OnDisable nor
        // OnDestroy is owed, yet the object must still leave the root list.
        hidden!.Destroy();
        host.StepFrames(2);

        Assert.Empty(journal);
        Assert.DoesNotContain(hidden, host.scene.rootObjects);
    }

    [Fact]
    public void An_exception_in_Update_is_one_error_line_and_the_other_components_go_on()
    {
        var journal = new List<string>();
        using var host = BareScene.Host(s =>
        {
            Probe.On(s.CreateObject("Before"), "before", journal);
            s.CreateObject("Boom").AddComponent<Thrower>();
            Probe.On(s.CreateObject("After"), "after", journal);
        });
        journal.Clear();
        host.StepFrames();

        var error = Assert.Single(host.log.errors);
        Assert.StartsWith("Update of Boom (Thrower) failed: InvalidOperationException: the pen ran dry", error);
        Assert.Contains("Thrower.Update()", error); // where it failed, on the same line
        Assert.Equal(["before.Start@1", "after.Start@1", "before.Update@1", "after.Update@1"], journal);

        host.StepFrames();
        // The failing component is not switched off after its first error. It throws again in
        // frame 2, giving one more log line per frame.
        Assert.Equal(2, host.log.errors.Count);
        Assert.Contains("after.Update@2", journal);
    }

    [Fact]
    public void Pausing_and_resuming_reach_every_live_component_once_each()
    {
        var journal = new List<string>();
        Probe? live = null, hidden = null, disabled = null;
        using var host = BareScene.Host(s =>
        {
            live = Probe.On(s.CreateObject("Live"), "live", journal);
            hidden = Probe.On(s.CreateObject("Hidden"), "hidden", journal);
            disabled = Probe.On(s.CreateObject("Disabled"), "disabled", journal);
            hidden.gameObject.SetActive(false);
            disabled.enabled = false;
        });
        host.StepFrames();

        host.host.SetPaused(true);
        // Repeating the same state must not notify again, so the live probe records a single
        // `true`.
        host.host.SetPaused(true);
        host.StepFrames(5);
        Assert.True(host.scene.time.paused);
        Assert.Equal(0f, host.scene.time.deltaTime);
        // The resume is delivered within this call, with no frame stepped before the check below.
        host.host.SetPaused(false);

        Assert.Equal([true, false], live!.pauses);
        Assert.Empty(hidden!.pauses);
        Assert.Empty(disabled!.pauses);
        // Update keeps running while paused, with a delta time of 0: one frame before the pause
        // plus five during it make 6.
        Assert.Equal(6, live.updates);
    }

    [Fact]
    public void Clearing_the_scene_destroys_all_but_kept_roots_at_the_end_of_the_frame_and_closing_destroys_those_too()
    {
        var journal = new List<string>();
        GameObject? kept = null, level = null;
        // Held without `using`, because the test disposes the host itself further down to check
        // what closing does.
        var host = BareScene.Host(s =>
        {
            kept = s.CreateObject("Sound");
            Probe.On(kept, "kept", journal);
            s.DontDestroyOnLoad(kept);
            level = s.CreateObject("Level");
            Probe.On(new GameObject("Part", level.transform), "part", journal);
        });
        host.StepFrames();
        journal.Clear();

        host.scene.Clear();
        // Lookups by name stop seeing the cleared objects at once, while the root list keeps
        // `level` until the end of the next frame.
        Assert.Null(host.scene.Find("Part"));
        Assert.Same(kept, host.scene.Find("Sound"));
        Assert.Contains(level, host.scene.rootObjects);
        host.StepFrames();
        Assert.Equal([kept!], host.scene.rootObjects);
        // The part is already marked when frame 2 begins, so it goes straight to OnDisable and
        // OnDestroy without an Update, while the kept root updates as usual.
        Assert.Equal(["kept.Update@2", "part.OnDisable@2", "part.OnDestroy@2"], journal);

        journal.Clear();
        host.Dispose();
        // Closing tears down the kept root without another frame, so the entries still carry 2.
        Assert.Equal(["kept.OnDisable@2", "kept.OnDestroy@2"], journal);
        Assert.Empty(host.scene.rootObjects);
    }

    [Fact]
    public void Finding_by_name_or_type_skips_inactive_objects_unless_asked()
    {
        Probe? hidden = null, shown = null;
        using var host = BareScene.Host(s =>
        {
            var root = s.CreateObject("Root");
            // Created before the shown one, so a search that ignored activity would return it
            // first. That makes the default search below a real test of skipping.
            hidden = Probe.On(new GameObject("Hidden", root.transform), "hidden", new List<string>());
            shown = Probe.On(new GameObject("Shown", root.transform), "shown", new List<string>());
            hidden.gameObject.SetActive(false);
        });

        Assert.Same(shown!.gameObject, host.scene.Find("Shown"));
        Assert.Null(host.scene.Find("Hidden"));
        Assert.Same(shown, host.scene.FindObjectOfType<Probe>());
        Assert.Same(hidden, host.scene.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Equal([hidden!, shown], host.scene.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Equal([shown], host.scene.Find("Root")!.GetComponentsInChildren<Probe>());
        Assert.Same(hidden, host.scene.Find("Root")!.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
