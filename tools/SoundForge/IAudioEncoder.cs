namespace Scrivolo.SoundForge;

/// <summary>Turns a WAV file into the shipped file; must give the same bytes for the same input.</summary>
public interface IAudioEncoder
{
    void Encode(string wavPath, string outputPath, int quality);
}
