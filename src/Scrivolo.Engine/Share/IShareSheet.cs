namespace Scrivolo.Engine.Share;

/// <summary>Offers a file to the player to pass on (save, open, send). Shown without reporting back. Main thread.</summary>
public interface IShareSheet
{
    /// <summary>Shows the sheet for <paramref name="file"/> with a subject, a message and the sheet's title.</summary>
    void Share(string file, string subject, string message, string title);
}
