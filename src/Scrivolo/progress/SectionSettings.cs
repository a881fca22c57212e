using Scrivolo.Engine.Storage;
using Scrivolo.Game;

namespace Scrivolo.Progress;

/// <summary>
/// The player's level progress and sound setting, read from and written straight into the preference store:
/// no state of its own, so a read always returns the last value written. Main thread only.
/// Keys kept by others in the same store: "TutorialLevel1", "TutorialLevel2" (tutorial), "HasRateKey",
/// "RateLevelKey" (rate prompt), "CROSS_TOTAL" and "adsInfor…" (promotion records).
/// </summary>
public static class SectionSettings
{
    public const string LastLevelKey = "LastLevelKey";
    public const string CurrentLevelKey = "CurrentLevelKey";
    public const string SoundKey = "SoundKey";

    static IPreferenceStore? store;

    /// <summary>The store every accessor reads and writes; set once by the host before the scene starts.</summary>
    public static IPreferenceStore Store
    {
        get => store ?? throw new InvalidOperationException("no preference store has been set");
        set => store = value;
    }

    /// <summary>Number of levels: ids run from 1 to 100.</summary>
    public static int TotalLevel => LevelFiles.Count;

    /// <summary>The highest open level (default 1). Written unchanged: callers clamp. Write errors reach the caller.</summary>
    public static int LastLevel
    {
        get => Store.GetInt(LastLevelKey, 1);
        set => Store.SetInt(LastLevelKey, value);
    }

    /// <summary>The level the game opens with; until it is first written, the highest open level.</summary>
    public static int CurrentLevel
    {
        get => CurrentLevelIn(Store);
        set => Store.SetInt(CurrentLevelKey, value);
    }

    /// <summary>The level the game opens with, as kept in <paramref name="store"/> (any thread that may read it).</summary>
    public static int CurrentLevelIn(IPreferenceStore store) => store.GetInt(CurrentLevelKey, store.GetInt(LastLevelKey, 1));

    /// <summary>How a stored level that is not a whole number reads in the log (the text another program or a damaged
    /// value left there), or null when <paramref name="key"/> is missing or holds a number.</summary>
    public static string? NotANumber(IPreferenceStore store, string key)
    {
        // A number reads back the same whatever the default; anything else reads as the default.
        if (!store.HasKey(key) || store.GetInt(key, 0) == store.GetInt(key, 1)) return null;
        string text = store.GetString(key, "");
        return store.GetString(key, "?") == text ? $"the text \"{text}\"" : "a value that is not a whole number";
    }

    /// <summary>Sound on or off (default on): on only when the stored int is exactly 1.</summary>
    public static bool SoundEnable
    {
        get => Store.GetInt(SoundKey, 1) == 1;
        set => SetBool(SoundKey, value);
    }

    /// <summary>Writes 1 for true and 0 for false. A store error is swallowed and reported as false.</summary>
    public static bool SetBool(string key, bool value)
    {
        try
        {
            Store.SetInt(key, value ? 1 : 0);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
