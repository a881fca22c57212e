using System.Collections.Concurrent;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Game.Maker;
using Scrivolo.Progress;

namespace Scrivolo.Screens;

/// <summary>
/// Opens puzzle files handed to the game from outside: named on the command line or dropped on the window. A fair
/// one is kept on the shelf (under My puzzles) and played at once; anything else is refused with one line on the
/// screen and in the log, and nothing is written.
/// </summary>
public sealed class PuzzleInbox : Component
{
    /// <summary>Paths waiting to be opened; any thread may add (the desktop adds at start and on a drop).</summary>
    public static readonly ConcurrentQueue<string> pending = new();

    public PuzzleShelf? shelf;
    /// <summary>The line that says why a puzzle was refused, shown for a few seconds.</summary>
    public GameObject notice = null!;
    public Text noticeTitle = null!, noticeText = null!;

    const float NoticeSeconds = 5f, FirstOpenAfter = 1f;
    float noticeLeft;

    public override void Update()
    {
        if (noticeLeft > 0 && (noticeLeft -= scene.time.deltaTime) <= 0) notice.SetActive(false);
        // One a frame: each is read, judged and built. Not in the first second, while the first level's own
        // start (its tutorial) is still being scheduled.
        if (GameController.instance != null && scene.time.time >= FirstOpenAfter && pending.TryDequeue(out var path)) Open(path);
    }

    /// <summary>Opens one puzzle file; false when it was refused.</summary>
    public bool Open(string path)
    {
        var opened = shelf != null ? PuzzleFile.Open(path, shelf.files) : new(PuzzleFile.NameOf(path), null, "There is no place to keep puzzles.");
        if (!opened.ok)
        {
            Refuse(path, opened);
            return false;
        }
        string name;
        try { name = shelf!.Keep(opened.name, opened.text!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.log.Error($"Puzzle could not be kept: {e.Message}");
            name = opened.name;
            // Played all the same; the player is told it will not be under My puzzles.
            Notify($"The puzzle \"{name}\" could not be kept", "It opens now, but it will not be in My puzzles.");
        }
        scene.log.Info($"Puzzle received: {path} as \"{name}\"");
        var ui = UIController.instance;
        ui?.winPopup?.OnClose();
        if (ui?.listLevel.container.activeSelf == true) ui.listLevel.OnClose();
        var maker = GetComponent<KeyboardShortcuts>()?.maker;
        if (maker != null && maker.IsOpen) maker.container.SetActive(false);
        var store = SectionSettings.Store;
        var play = new PuzzlePlay
        {
            name = name,
            text = opened.text!,
            onWon = () => PuzzleProgress.MarkWon(store, name),
            onNext = () => ui?.listLevel.OnOpen(false),
        };
        return GameController.instance!.PlayPuzzle(play);
    }

    void Refuse(string path, PuzzleFile.Opened refused)
    {
        scene.log.Error($"Puzzle refused: {path}: {refused.refusal}{(refused.detail != null ? $" ({refused.detail})" : "")}");
        Notify($"The puzzle \"{refused.name}\" was not opened", refused.refusal!);
    }

    void Notify(string title, string line)
    {
        noticeTitle.text = title;
        noticeText.text = line;
        notice.SetActive(true);
        noticeLeft = NoticeSeconds;
    }
}
