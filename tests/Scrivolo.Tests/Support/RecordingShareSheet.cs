using Scrivolo.Engine.Share;

namespace Scrivolo.Tests.Support;

/// <summary>A share sheet that keeps what it was asked to show.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<(string file, string subject, string message, string title)> shown = new();
    public void Share(string file, string subject, string message, string title) => shown.Add((file, subject, message, title));
}
