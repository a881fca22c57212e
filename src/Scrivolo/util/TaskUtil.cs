using System.Collections;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Routines;

namespace Scrivolo.Util;

/// <summary>
/// Runs an action once after a delay in game time, hosted by an owner component: the wait lives and dies with
/// the owner (destroyed or deactivated before the end, the action never runs). Main thread only.
/// </summary>
public static class TaskUtil
{
    /// <summary>Starts the wait on <paramref name="owner"/> and returns at once; the action never runs inside
    /// this call, even for a delay of 0. An inactive owner starts nothing. A missing owner is a programming error.</summary>
    public static RoutineHandle Delay(Component owner, Action? action, float time)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.StartCoroutine(IEDelay(time, action));
    }

    /// <summary>The wait itself: first it waits <paramref name="time"/> seconds of game time, then it runs the
    /// action (if any) and ends. An error in the action ends it; nothing is retried.</summary>
    public static IEnumerator IEDelay(float time, Action? action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }
}
