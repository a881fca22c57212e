/*
 * Pins down the exact frame in which a routine resumes, by stepping a headless host and comparing
 * frame numbers at 60 frames a second. Start leaves the host after frame 1. A routine started
 * directly from a test therefore begins between frames, with the count still at 1, while one
 * started through InNextUpdate begins inside Update of frame 2; the expected numbers depend on
 * which way was used. Many tests write "name@frame" into the journal the probe also writes to, and
 * so drop the "host." lines before comparing.
 */
using System.Collections;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Routines;

namespace Scrivolo.Tests.Platform;

/// <summary>Frame-stepped routines: when waits end, nesting, handles, and stopping with the host.</summary>
public sealed class RoutineTests
{
    /// <summary>
    /// The caller owns the host and has to dispose it. Tests do this with a separate "using var
    /// _h", as a variable from a deconstructed tuple cannot itself be declared with using.
    /// </summary>
    static (HeadlessHost host, Probe probe, List<string> journal) Start()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var host = BareScene.Host(s => probe = Probe.On(s.CreateObject("Host"), "host", journal));
        host.StepFrames();
        return (host, probe!, journal);
    }

    static int Frame(Probe p) => p.scene.time.frameCount;

    /// <summary>
    /// Yields one object and then calls done, so the frame in which done runs is the frame in which
    /// that wait ended.
    /// </summary>
    static IEnumerator Wait(object? yielded, Action done)
    {
        yield return yielded;
        done();
    }

    /// <summary>
    /// Never ends by itself. It adds one entry as soon as it starts and one for each frame it is
    /// resumed in, so the length of the list tells how long it was kept running.
    /// </summary>
    static IEnumerator Ticks(List<int> frames, Func<int> frame)
    {
        while (true)
        {
            frames.Add(frame());
            yield return null;
        }
    }

    /// <summary>
    /// The expected count is seconds times 60, but at least 1: 0.05 s gives 3 frames, and a wait of
    /// 0 still lasts until the next frame. As a float, 0.1 is slightly more than a tenth, so a wait
    /// compared without any tolerance could end a frame late.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.05f, 3)]
    [InlineData(0.1f, 6)]
    [InlineData(0.25f, 15)]
    [InlineData(0.7f, 42)]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    public void A_game_time_wait_ends_on_the_frame_it_is_due_and_never_in_the_frame_it_began(float seconds, int frames)
    {
        var (host, probe, _) = Start();
        using var _h = host;
        int started = -1, resumed = -1;
        probe.InNextUpdate(() =>
        {
            started = Frame(probe);
            probe.StartCoroutine(Wait(new WaitForSeconds(seconds), () => resumed = Frame(probe)));
        });
        host.StepSeconds(seconds + 0.5);

        Assert.Equal(frames, resumed - started);
    }

    [Fact]
    public void Waits_one_after_another_do_not_drift_over_seconds()
    {
        var (host, probe, _) = Start();
        using var _h = host;
        // Lets the clock run to about three seconds first, so that rounding is also tested away
        // from zero.
        host.StepSeconds(3);
        var resumed = new List<int>();
        IEnumerator Chain()
        {
            for (int i = 0; i < 50; i++)
            {
                yield return new WaitForSeconds(0.1f);
                resumed.Add(Frame(probe));
            }
        }
        int start = -1;
        probe.InNextUpdate(() => { start = Frame(probe); probe.StartCoroutine(Chain()); });
        host.StepSeconds(6);

        // The resumptions must fall at start + 6, + 12 and so on to + 300. If each wait passed on
        // even a small delay, the later entries would slip by a frame.
        Assert.Equal(Enumerable.Range(1, 50).Select(i => start + 6 * i), resumed);
    }

    [Fact]
    public void Delays_started_together_resume_shortest_first_and_equal_ones_in_start_order()
    {
        var (host, probe, journal) = Start();
        using var _h = host;
        // The longest wait is started first, so resuming in start order alone would fail. All
        // begin in frame 2: 0.1 s is 6 frames and ends in frame 8, 0.2 s is 12 and ends in frame
        // 14.
        probe.InNextUpdate(() =>
        {
            probe.StartCoroutine(Wait(new WaitForSeconds(0.2f), () => journal.Add($"long@{Frame(probe)}")));
            probe.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => journal.Add($"first@{Frame(probe)}")));
            probe.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => journal.Add($"second@{Frame(probe)}")));
        });
        host.StepFrames(20);

        Assert.Equal(["first@8", "second@8", "long@14"], journal.Where(j => !j.StartsWith("host.")));
    }

    [Fact]
    public void Next_frame_resumes_after_that_frames_Update_and_end_of_frame_resumes_after_the_same_frame_is_drawn()
    {
        var (host, probe, journal) = Start();
        using var _h = host;
        IEnumerator Steps()
        {
            journal.Add($"begin@{Frame(probe)}");
            yield return WaitForEndOfFrame.instance;
            journal.Add($"end of frame@{Frame(probe)} drawn {host.renderer.framesDrawn}");
            // Resumes in frame 3 after Update but before drawing, which is why the count of drawn
            // frames still reads 2.
            yield return null;
            journal.Add($"next@{Frame(probe)} drawn {host.renderer.framesDrawn}");
            yield return WaitForEndOfFrame.instance;
            journal.Add($"end of frame@{Frame(probe)} drawn {host.renderer.framesDrawn}");
            // Asked for at the end of frame 3, this wait must not be met by that same end of
            // frame; it lasts until frame 4 has been drawn.
            yield return WaitForEndOfFrame.instance;
            journal.Add($"end of frame@{Frame(probe)} drawn {host.renderer.framesDrawn}");
        }
        probe.InNextUpdate(() => probe.StartCoroutine(Steps()));
        host.StepFrames(4);

        Assert.Equal(
        [
            "host.Update@2", "begin@2", "end of frame@2 drawn 2",
            "host.Update@3", "next@3 drawn 2", "end of frame@3 drawn 3",
            "host.Update@4", "end of frame@4 drawn 4",
            "host.Update@5",
        ], journal.Skip(journal.IndexOf("host.Update@2")));
    }

    [Fact]
    public void A_nested_iterator_runs_inline_and_the_outer_goes_on_in_the_frame_it_ends()
    {
        var (host, probe, journal) = Start();
        using var _h = host;
        IEnumerator Inner()
        {
            journal.Add($"inner 1@{Frame(probe)}");
            yield return null;
            journal.Add($"inner 2@{Frame(probe)}");
            // An iterator that ends without yielding costs no frame, so "inner 2", "inner 3" and
            // "outer 2" all fall in frame 2.
            yield return Empty();
            journal.Add($"inner 3@{Frame(probe)}");
        }
        IEnumerator Empty() { yield break; }
        IEnumerator Outer()
        {
            journal.Add($"outer 1@{Frame(probe)}");
            yield return Inner();
            journal.Add($"outer 2@{Frame(probe)}");
            yield return null;
            journal.Add($"outer 3@{Frame(probe)}");
        }
        // StartCoroutine runs the body at once up to its first wait, which puts "outer 1" and
        // "inner 1" in frame 1, before the host steps again.
        var handle = probe.StartCoroutine(Outer());
        host.StepFrames(3);

        Assert.Equal(["outer 1@1", "inner 1@1", "inner 2@2", "inner 3@2", "outer 2@2", "outer 3@3"],
            journal.Where(j => !j.StartsWith("host.")));
        Assert.Equal(RoutineState.Completed, handle.state);
    }

    [Fact]
    public void Yielding_a_handle_waits_for_that_routine_and_goes_on_in_the_frame_it_ends()
    {
        var (host, probe, journal) = Start();
        using var _h = host;
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            journal.Add($"inner done@{Frame(probe)}");
        }
        IEnumerator Outer()
        {
            journal.Add($"outer waits@{Frame(probe)}");
            // The inner routine starts in frame 1 and its 0.1 s ends in frame 7. The outer one
            // must go on in that same frame, not one later.
            yield return probe.StartCoroutine(Inner());
            journal.Add($"outer goes on@{Frame(probe)}");
        }
        probe.StartCoroutine(Outer());
        host.StepFrames(10);

        Assert.Equal(["outer waits@1", "inner done@7", "outer goes on@7"], journal.Where(j => !j.StartsWith("host.")));
    }

    [Fact]
    public void Waiting_on_a_routine_that_is_stopped_goes_on_as_well()
    {
        var (host, probe, journal) = Start();
        using var _h = host;
        var inner = probe.StartCoroutine(Wait(new WaitForSeconds(10f), () => journal.Add("inner done")));
        probe.StartCoroutine(Wait(inner, () => journal.Add($"outer goes on@{Frame(probe)}")));
        host.StepFrames(3);
        // Stopped after frame 4, so the waiting routine goes on in frame 5. The inner routine's
        // own "inner done" must never appear.
        probe.StopCoroutine(inner);
        host.StepFrames(2);

        Assert.Equal(["outer goes on@5"], journal.Where(j => !j.StartsWith("host.")));
    }

    [Fact]
    public void Stopping_a_finished_or_a_foreign_handle_changes_nothing()
    {
        var (host, probe, _) = Start();
        using var _h = host;
        var other = Probe.On(host.scene.CreateObject("Other"), "other", new List<string>());
        var finished = probe.StartCoroutine(Wait(null, () => { }));
        host.StepFrames();
        Assert.Equal(RoutineState.Completed, finished.state);

        var ticks = new List<int>();
        var running = probe.StartCoroutine(Ticks(ticks, () => Frame(probe)));
        probe.StopCoroutine(finished);
        // The other probe did not start this routine, so neither its StopCoroutine nor its
        // StopAllCoroutines may end it.
        other.StopCoroutine(running);
        other.StopAllCoroutines();
        host.StepFrames(3);

        Assert.Equal(RoutineState.Completed, finished.state);
        Assert.Equal(RoutineState.Running, running.state);
        // One entry from the start and one for each of the three frames.
        Assert.Equal(4, ticks.Count);

        probe.StopCoroutine(running);
        // Stopping the same handle a second time must be harmless.
        probe.StopCoroutine(running);
        host.StepFrames(2);
        Assert.Equal(RoutineState.Stopped, running.state);
        Assert.Equal(4, ticks.Count);
    }

    public static TheoryData<string> Endings => new() { "disable", "deactivate", "deactivate parent", "destroy" };

    [Theory, MemberData(nameof(Endings))]
    public void Every_routine_of_a_component_stops_when_it_stops_being_live_and_none_resumes_later(string how)
    {
        var journal = new List<string>();
        Probe? probe = null;
        using var host = BareScene.Host(s =>
        {
            var parent = s.CreateObject("Parent");
            probe = Probe.On(new GameObject("Host", parent.transform), "host", journal);
        });
        host.StepFrames();
        var ticks = new List<int>();
        var a = probe!.StartCoroutine(Ticks(ticks, () => 0));
        // Due after 0.5 s, well within the full second stepped after restore, so a routine that
        // came back to life would leave a -1 in ticks.
        var b = probe.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => ticks.Add(-1)));
        host.StepFrames(2);
        Assert.Equal(2, host.scene.routines.runningCount);

        // Each arm ends the component's liveness right away and returns the action that brings it
        // back; after a destroy there is nothing to bring back, so that action is empty.
        Action restore = how switch
        {
            "disable" => Toggle(v => probe.enabled = v),
            "deactivate" => Toggle(probe.gameObject.SetActive),
            "deactivate parent" => Toggle(probe.transform.parent!.gameObject.SetActive),
            _ => Destroyed(probe.gameObject),
        };
        host.StepFrames(2);
        Assert.Equal((RoutineState.Stopped, RoutineState.Stopped), (a.state, b.state));
        restore();
        host.StepSeconds(1);

        // One entry from the start and two from the frames stepped before the component stopped
        // being live; nothing is added while it is off or after it is restored.
        Assert.Equal([0, 0, 0], ticks);
        Assert.Equal(0, host.scene.routines.runningCount);

        static Action Toggle(Action<bool> set) { set(false); return () => set(true); }
        static Action Destroyed(GameObject go) { go.Destroy(); return () => { }; }
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void A_component_that_is_not_live_starts_no_routine(string how)
    {
        var (host, probe, _) = Start();
        using var _h = host;
        switch (how)
        {
            case "disabled": probe.enabled = false; break;
            case "inactive": probe.gameObject.SetActive(false); break;
            default: probe.gameObject.Destroy(); break;
        }
        bool ran = false;
        var handle = probe.StartCoroutine(Wait(null, () => ran = true));
        // Sets ran before any yield, so it catches a body that is run up to its first wait, which
        // the routine above would not show.
        IEnumerator Body() { ran = true; yield break; }
        var second = probe.StartCoroutine(Body());
        host.StepFrames(2);

        Assert.False(ran);
        Assert.Equal((RoutineState.Stopped, RoutineState.Stopped), (handle.state, second.state));
    }

    [Fact]
    public void A_routine_started_in_Awake_runs_when_the_component_is_active()
    {
        var resumed = new List<int>();
        using var host = BareScene.Host(s =>
        {
            var p = Probe.On(s.CreateObject("Host"), "host", new List<string>());
            // The host's build is still open here, so Awake has not run when Probe.On returns and
            // the callback is set in time.
            p.onAwake = x => x.StartCoroutine(Wait(null, () => resumed.Add(x.scene.time.frameCount)));
        });
        host.StepFrames(2);

        Assert.Equal([1], resumed);
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        var (host, probe, _) = Start();
        using var _h = host;
        // The exception comes from a nested iterator after a wait, so it has to travel through the
        // outer routine, whose handle then ends as Stopped and not Completed.
        IEnumerator Broken()
        {
            yield return null;
            yield return Deeper();
        }
        IEnumerator Deeper()
        {
            yield return null;
            throw new FormatException("bad stroke");
        }
        var ticks = new List<int>();
        var broken = probe.StartCoroutine(Broken());
        var healthy = probe.StartCoroutine(Ticks(ticks, () => 0));
        host.StepFrames(4);

        var error = Assert.Single(host.log.errors);
        Assert.StartsWith("Routine of Host (Probe) failed: FormatException: bad stroke", error);
        Assert.Equal(RoutineState.Stopped, broken.state);
        Assert.Equal(RoutineState.Running, healthy.state);
        // One entry from the start and four from the frames stepped, so the healthy routine missed
        // no frame when the other one failed.
        Assert.Equal(5, ticks.Count);
    }

    [Fact]
    public void Realtime_waits_run_while_the_clock_is_paused_and_game_time_waits_do_not()
    {
        var (host, probe, journal) = Start();
        using var _h = host;
        host.scene.SetPaused(true);
        probe.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => journal.Add($"game@{Frame(probe)}")));
        probe.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), () => journal.Add($"real@{Frame(probe)}")));
        host.StepSeconds(2);
        double pausedAt = host.time;
        host.scene.SetPaused(false);
        host.StepFrames(10);

        // Game time still stands at the single frame run by Start, although two seconds were
        // stepped.
        Assert.Equal(1.0 / 60, pausedAt, 1e-9);
        // Frames are counted during the pause too. The real-time wait runs from frame 1 to 7; the
        // 120 paused frames lead to frame 121, and only then do the game-time wait's 6 frames
        // pass, ending in 127.
        Assert.Equal(["real@7", "game@127"], journal.Where(j => !j.StartsWith("host.")));
    }
}
