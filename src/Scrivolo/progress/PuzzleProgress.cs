using Scrivolo.Engine.Storage;

namespace Scrivolo.Progress;

/// <summary>Which of the player's puzzles have been won, in keys of their own ("Puzzle.NAME.won"), apart from the
/// progress through the hundred levels.</summary>
public static class PuzzleProgress
{
    public static string WonKey(string name) => $"Puzzle.{name}.won";

    public static bool Won(IPreferenceStore store, string name) => store.GetInt(WonKey(name), 0) == 1;

    public static void MarkWon(IPreferenceStore store, string name) => store.SetInt(WonKey(name), 1);
}
