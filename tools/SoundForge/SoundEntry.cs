namespace Scrivolo.SoundForge;

/// <summary>One file the tool makes: its name (no extension), kind, allowed length and how to render it.</summary>
public sealed record SoundEntry(string Name, SoundKind Kind, double MinSeconds, double MaxSeconds, Func<AudioBuffer> Render)
{
    /// <summary>Encoder quality (Vorbis -q); music is long, so it is encoded a little lighter.</summary>
    public int Quality => Kind == SoundKind.Music ? 3 : 4;

    /// <summary>Music must run straight from its end into its start.</summary>
    public bool Loops => Kind == SoundKind.Music;

    /// <summary>Path under content/, with forward slashes.</summary>
    public string RelativePath => Kind switch
    {
        SoundKind.Music => $"Music/{Name}.ogg",
        SoundKind.Sound => $"Sounds/{Name}.ogg",
        _ => $"Sounds/Levels/{Name}.ogg",
    };
}
