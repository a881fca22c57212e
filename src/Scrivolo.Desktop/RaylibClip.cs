using Raylib_cs;

namespace Scrivolo.Desktop;

/// <summary>
/// What <see cref="RaylibAudioBackend"/> keeps in <see cref="Scrivolo.Engine.Audio.AudioClip.data"/>: the raylib music
/// stream, or the raylib sound and the aliases it plays on. Main thread only.
/// </summary>
public sealed class RaylibClip
{
    /// <summary>The file it was loaded from.</summary>
    public readonly string path;
    /// <summary>True for music (a stream fed each frame), false for a sound decoded whole.</summary>
    public readonly bool streamed;
    /// <summary>The music stream when <see cref="streamed"/>; its Looping is set by each play.</summary>
    public Music music;
    /// <summary>The sound and its aliases when not <see cref="streamed"/>.</summary>
    public readonly VoicePool<Sound>? voices;

    public RaylibClip(string path, Music music)
    {
        this.path = path;
        streamed = true;
        this.music = music;
    }

    public RaylibClip(string path, VoicePool<Sound> voices)
    {
        this.path = path;
        this.voices = voices;
    }
}
