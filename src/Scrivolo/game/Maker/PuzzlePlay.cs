namespace Scrivolo.Game.Maker;

/// <summary>A player's puzzle as the play screen plays it: its name, its file's text, and what follows a win and
/// the win popup's next button (or a skip).</summary>
public sealed class PuzzlePlay
{
    public required string name;
    public required string text;
    public Action? onWon;
    public Action? onNext;
    /// <summary>The file its share offers, when it is not <see cref="text"/> (a drawing its author has just solved).</summary>
    public Func<string>? shareText;
}
