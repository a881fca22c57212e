namespace Scrivolo.Publisher;

/// <summary>
/// How a message appended to the <see cref="IMessageLog"/> on any instance reaches this instance's streams.
/// <para>Contract: after <see cref="StartAsync"/> completes, every message appended (by any instance) is handed to
/// <c>deliver</c> exactly once, in ascending id order, one call at a time (never two at once), until <c>stop</c>.
/// Messages appended before it completed may or may not be handed over: a stream reads those from the log (it
/// registers first, then reads its backlog, and skips live ids it already has).</para>
/// <para><c>deliver</c> is quick and never throws (it only queues to streams); a slow stream is dropped, not waited for.</para>
/// </summary>
public interface IFanOut
{
    Task StartAsync(Action<StoredMessage> deliver, CancellationToken stop);
}
