/*
 * Checks TaskUtil.Delay, which runs an action later as a routine on an owner component. Bare
 * builds a headless host with one owner, and the tests then step frames or seconds by hand, so
 * time moves only when they say so. They cover timing, the loss of delays when the owner is
 * switched off or destroyed, and null or throwing actions.
 */
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Routines;
using Scrivolo.Util;

namespace Scrivolo.Tests.Util;

/// <summary>Delayed actions hosted by an owner component.</summary>
public class TaskUtilTests
{
    sealed class Owner : Component;

    /// <summary>
    /// The scene callback fills in owner, and one frame is stepped before it is handed out. The
    /// caller owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost host, Owner owner) Bare()
    {
        Owner? owner = null;
        var host = new HeadlessHost(scene => owner = scene.CreateObject("owner").AddComponent<Owner>());
        host.StepFrames();
        return (host, owner!);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_still_waits_for_a_later_frame(float time)
    {
        var (host, owner) = Bare();
        using var _ = host;
        int runs = 0;
        TaskUtil.Delay(owner, () => runs++, time);
        // Even a negative delay must not call the action from inside Delay itself.
        Assert.Equal(0, runs);
        host.StepFrames();
        Assert.Equal(1, runs);
        host.StepFrames(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Delays_run_in_the_order_of_their_times_and_on_the_frame_their_time_is_up()
    {
        var (host, owner) = Bare();
        using var _ = host;
        var order = new List<string>();
        // The longer delay is asked for first, so the order heard can't come from the order of the
        // calls.
        TaskUtil.Delay(owner, () => order.Add("0.5"), 0.5f);
        TaskUtil.Delay(owner, () => order.Add("0.1"), 0.1f);
        // The counts fit frames of 1/60 s: 0.1 s is up on frame 6 (5 + 1) and 0.5 s on frame 30 (6
        // + 23 + 1).
        host.StepFrames(5);
        Assert.Empty(order);
        host.StepFrames(1);
        Assert.Equal(["0.1"], order);
        host.StepFrames(23);
        Assert.Equal(["0.1"], order);
        host.StepFrames(1);
        Assert.Equal(["0.1", "0.5"], order);
    }

    [Fact]
    public void A_deactivated_owner_drops_its_delays_for_good()
    {
        var (host, owner) = Bare();
        using var _ = host;
        int runs = 0;
        TaskUtil.Delay(owner, () => runs++, 0.1f);
        owner.gameObject.SetActive(false);
        host.StepSeconds(0.2);
        owner.gameObject.SetActive(true);
        // Steps well past the 0.1 s again, since a delay that was merely paused would fire now.
        host.StepSeconds(0.5);
        Assert.Equal(0, runs);
        // An owner that is inactive when asked starts nothing.
        owner.gameObject.SetActive(false);
        var handle = TaskUtil.Delay(owner, () => runs++, 0f);
        Assert.True(handle.isDone);
        owner.gameObject.SetActive(true);
        host.StepSeconds(0.2);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void A_destroyed_owner_drops_its_delays()
    {
        var (host, owner) = Bare();
        using var _ = host;
        int runs = 0;
        TaskUtil.Delay(owner, () => runs++, 0.1f);
        owner.gameObject.Destroy();
        host.StepSeconds(0.5);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void A_delay_without_an_action_completes_and_an_action_that_throws_is_logged()
    {
        var (host, owner) = Bare();
        using var _ = host;
        var empty = TaskUtil.Delay(owner, null, 0.1f);
        // The exception must not escape StepSeconds; the routine ends and the message goes to the
        // host's log.
        var failing = TaskUtil.Delay(owner, () => throw new InvalidOperationException("boom"), 0.1f);
        host.StepSeconds(0.2);
        Assert.Equal(RoutineState.Completed, empty.state);
        Assert.True(failing.isDone);
        Assert.Contains(host.log.errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_delay_needs_an_owner()
    {
        Assert.Throws<ArgumentNullException>(() => TaskUtil.Delay(null!, () => { }, 1f));
    }
}
