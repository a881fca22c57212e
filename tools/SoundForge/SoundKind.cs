namespace Scrivolo.SoundForge;

/// <summary>Where a sound lives under content/ and which list of the catalogue names it.</summary>
public enum SoundKind
{
    /// <summary>content/Music, looping tracks.</summary>
    Music,
    /// <summary>content/Sounds, interface sounds.</summary>
    Sound,
    /// <summary>content/Sounds/Levels, win sounds a level names.</summary>
    LevelSound,
}
