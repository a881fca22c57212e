namespace Scrivolo.Desktop;

/// <summary>How a sound file is played: streamed from disk while it plays, or decoded whole into memory.</summary>
public static class AudioFiles
{
    /// <summary>The folder whose files are music: long tracks streamed a little each frame instead of decoded at once.</summary>
    public const string MusicFolder = "Music";

    /// <summary>The folder whose files are sound effects, decoded whole.</summary>
    public const string SoundsFolder = "Sounds";

    /// <summary>True when the nearest of the file's folders named "Music" or "Sounds" (any letter case) is "Music".
    /// The nearest one decides, so a game installed under a user's own Music folder still plays its effects as
    /// sounds. Any thread.</summary>
    public static bool IsStreamed(string path)
    {
        var parts = path.Split('/', '\\');
        for (int i = parts.Length - 2; i >= 0; i--)
        {
            if (string.Equals(parts[i], MusicFolder, StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(parts[i], SoundsFolder, StringComparison.OrdinalIgnoreCase)) return false;
        }
        return false;
    }
}
