namespace Scrivolo.Engine.Audio;

/// <summary>A sound: a name, a length in seconds and the backend's data for it.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float length;
    /// <summary>The backend's own data (a loaded sound), or null.</summary>
    public readonly object? data;

    public AudioClip(string name, float length, object? data = null)
    {
        this.name = name;
        this.length = length;
        this.data = data;
    }

    public override string ToString() => name;
}
