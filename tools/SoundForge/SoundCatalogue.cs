/*
 * Ties each sound's name and kind to the method that renders it. SoundBuilder, the list and
 * analyse commands and ToJson all walk the same list, so adding an entry here is enough to have it
 * built, listed, measured and published in the JSON. Its order carries through to the analyse
 * table and the JSON arrays.
 */
using System.Text.Json;

namespace Scrivolo.SoundForge;

/// <summary>Every file the tool makes. This list is the one place names are written; catalogue.json is made from it.</summary>
public static class SoundCatalogue
{
    /// <summary>
    /// Relative to the content folder; SoundBuilder.Build joins the two and also returns this path
    /// last in its result.
    /// </summary>
    public const string JsonPath = "Sounds/catalogue.json";

    /// <summary>
    /// Built once, on first use of the class. The last argument is a method reference, not a call,
    /// so creating the list renders nothing.
    /// </summary>
    public static IReadOnlyList<SoundEntry> All { get; } =
    [
        new("Gameplay1", SoundKind.Music, 45, 90, MusicTracks.Gameplay1),
        new("Gameplay2", SoundKind.Music, 45, 90, MusicTracks.Gameplay2),
        new("Menu1", SoundKind.Music, 45, 90, MusicTracks.Menu1),

        new("PenFail1", SoundKind.Sound, 0.2, 0.8, SoundEffects.PenFail1),
        new("PenFail2", SoundKind.Sound, 0.2, 0.8, SoundEffects.PenFail2),
        new("PenComplete1", SoundKind.Sound, 0.4, 1.2, SoundEffects.PenComplete1),
        new("PenComplete2", SoundKind.Sound, 0.4, 1.2, SoundEffects.PenComplete2),
        new("DialogWin1", SoundKind.Sound, 1, 2, SoundEffects.DialogWin1),
        new("DialogWin2", SoundKind.Sound, 1, 2, SoundEffects.DialogWin2),
        new("Draw", SoundKind.Sound, 0.4, 0.6, SoundEffects.Draw),
        new("NextPage", SoundKind.Sound, 0.3, 0.8, SoundEffects.NextPage),
        new("SettingOpen", SoundKind.Sound, 0.2, 0.8, SoundEffects.SettingOpen),
        new("SettingClose", SoundKind.Sound, 0.2, 0.8, SoundEffects.SettingClose),
        new("ChoiceLevel", SoundKind.Sound, 0.2, 0.8, SoundEffects.ChoiceLevel),
        new("HintButton", SoundKind.Sound, 0.3, 1, SoundEffects.HintButton),
        new("MainButton", SoundKind.Sound, 0.08, 0.4, SoundEffects.MainButton),
        new("TrueTick", SoundKind.Sound, 0.2, 0.8, SoundEffects.TrueTick),

        new("pop", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Pop),
        new("chime", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Chime),
        new("meow", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Meow),
        new("boing", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Boing),
        new("sparkle", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Sparkle),
        new("whistle", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Whistle),
        new("bubble", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Bubble),
        new("bell", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Bell),
        new("tada", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Tada),
        new("splash", SoundKind.LevelSound, 0.5, 1.5, LevelSounds.Splash),
    ];

    /// <summary>
    /// Matching is exact and case-sensitive: "pop" is found, "Pop" throws. With a repeated name the
    /// first entry would win.
    /// </summary>
    public static SoundEntry Find(string name) =>
        All.FirstOrDefault(e => e.Name == name) ?? throw new KeyNotFoundException($"no sound named '{name}'");

    /// <summary>{"music": [...], "sounds": [...], "levelSounds": [...]}, names without extension, in catalogue order.</summary>
    public static string ToJson()
    {
        // Each kind needs its own line here; entries of a kind without one would still be built
        // but would be missing from the JSON.
        var doc = new Dictionary<string, string[]>
        {
            ["music"] = Names(SoundKind.Music),
            ["sounds"] = Names(SoundKind.Sound),
            ["levelSounds"] = Names(SoundKind.LevelSound),
        };
        // The fixed newline keeps the text identical on Windows and Linux, where the default line
        // ending differs.
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true, NewLine = "\n" }) + "\n";
    }

    /// <summary>
    /// Where keeps list order, and a kind with no entries gives an empty array rather than a
    /// missing key.
    /// </summary>
    static string[] Names(SoundKind kind) => All.Where(e => e.Kind == kind).Select(e => e.Name).ToArray();
}
