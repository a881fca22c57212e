namespace Scrivolo.Desktop;

/// <summary>How a sound file is played: streamed from disk while it plays, or decoded whole into memory.</summary>
public static class AudioFiles
{
    /// <summary>The folder whose files are music: long tracks streamed a little each frame instead of decoded at once.</summary>
    public const string MusicFolder = "Music";

    /// <summary>True when a folder of the path (not the file name itself) is named "Music", in any letter case.
    /// Any thread.</summary>
    public static bool IsStreamed(string path)
    {
        var parts = path.Split('/', '\\');
        for (int i = 0; i < parts.Length - 1; i++)
            if (string.Equals(parts[i], MusicFolder, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
