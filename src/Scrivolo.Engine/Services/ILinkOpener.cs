namespace Scrivolo.Engine.Services;

/// <summary>Opens a web address or a file the game wrote in the system's own handler. Main thread.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="target"/>; false (and nothing started) when it is not allowed or fails.</summary>
    bool Open(string target);
}
