namespace Scrivolo.Engine.Routines;

public enum RoutineState { Running, Completed, Stopped }

/// <summary>
/// Names one started routine. Stopping a handle that has finished, or that belongs to another component,
/// does nothing and never touches another routine.
/// </summary>
public sealed class RoutineHandle
{
    static long s_nextId;
    public readonly long id = Interlocked.Increment(ref s_nextId);
    public RoutineState state { get; internal set; }
    public bool isDone => state != RoutineState.Running;

    internal RoutineHandle(RoutineState state) => this.state = state;
}
