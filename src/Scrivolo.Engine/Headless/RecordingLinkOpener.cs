using Scrivolo.Engine.Services;

namespace Scrivolo.Engine.Headless;

/// <summary>The link opener of the headless host: keeps what it was asked to open.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    readonly List<string> opened = new();
    public IReadOnlyList<string> log => opened;

    public bool Open(string target)
    {
        opened.Add(target);
        return true;
    }
}
