namespace Scrivolo.Tests.Platform;

/// <summary>A clock stopped at one instant, for file names and log stamps.</summary>
sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public static readonly FixedTime Dec22 = new(new DateTimeOffset(2026, 12, 22, 23, 15, 0, TimeSpan.Zero));

    public override DateTimeOffset GetUtcNow() => now;
}
