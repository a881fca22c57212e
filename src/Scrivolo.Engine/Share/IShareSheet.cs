namespace Scrivolo.Engine.Share;

/// <summary>Offers a file to the player to pass on (save, open, send). Shown without reporting back. Main thread.</summary>
public interface IShareSheet
{
    /// <summary>Shows the sheet for <paramref name="file"/> with a subject, a message and the sheet's title.</summary>
    void Share(string file, string subject, string message, string title);

    /// <summary>A second file offered with the one shown (after <see cref="Share"/>): saved beside it as
    /// <paramref name="stem"/><paramref name="extension"/>. A sheet that cannot offer it ignores it.</summary>
    void Attach(string file, string stem, string extension) { }
}
