namespace Scrivolo.Engine.Services;

/// <summary>The state of the last fetch: its status, the failure reason and the local time until which fetching
/// is throttled (meaningful when the reason is <see cref="FetchFailureReason.Throttled"/>).</summary>
public readonly record struct FetchInfo(FetchStatus lastFetchStatus, FetchFailureReason lastFetchFailureReason, DateTime throttledEndTime);
