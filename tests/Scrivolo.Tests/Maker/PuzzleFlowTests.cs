/*
 * Takes puzzles through their whole life in a headless game: solved by their author, kept on the
 * shelf, listed after the levels, received through PuzzleInbox and shared as files. Tests of the
 * screens begin with Opened, because M, Gc and Shelf read the instances of the running game; tests
 * of the shelf alone build a PuzzleShelf in the temporary folder. Input and queued paths take
 * effect as frames are stepped, so each action is followed by some. Dispose empties the static
 * inbox queue and deletes the temporary folder.
 */
using System.Numerics;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Share;
using Scrivolo.Game;
using Scrivolo.Game.Maker;
using Scrivolo.Progress;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;
using static Scrivolo.Tests.Maker.PuzzleMakerTests;

namespace Scrivolo.Tests.Maker;

/// <summary>A puzzle from the board to the shelf, played from the list, received as a file and shared as one.</summary>
public sealed class PuzzleFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has a folder of
    /// its own and files of the same name do not collide.
    /// </summary>
    readonly string outside = Directory.CreateTempSubdirectory("scrivolo-puzzles-").FullName;

    /// <summary>
    /// The inbox queue is static and outlives the test. A path left in it would be taken up by the
    /// game of the next test, after its folder has been deleted.
    /// </summary>
    public void Dispose()
    {
        while (PuzzleInbox.pending.TryDequeue(out _)) { }
        Directory.Delete(outside, true);
    }

    /// <summary>
    /// These shortcuts look the game up at each use instead of storing it, so they follow the host
    /// of the current test and work only once a host has been opened.
    /// </summary>
    static PuzzleMaker M => PuzzleMakerTests.Maker;
    static GameController Gc => GameController.instance!;
    static PuzzleShelf Shelf => M.shelf!;
    /// <summary>
    /// The roof is the only part, so the single stroke of SolveRoof wins. The name given here is
    /// written inside the file and need not match the file's own name; some tests make the two
    /// differ on purpose.
    /// </summary>
    static string HouseText(string name = "House", bool solved = true) =>
        PuzzleWriter.Write(PuzzleJudgeTests.Drawing([.. PuzzleJudgeTests.Picture(), PuzzleJudgeTests.Ink(PuzzleJudgeTests.Roof, part: true)]), name, solved);

    /// <summary>Draws the roof on the play screen and waits for the win popup.</summary>
    static void SolveRoof(HeadlessHost host)
    {
        // Every second point is enough for the drag. The roof has 59 points, so the loop already
        // ends on index 58 and the Add after it repeats that point; with an even count that Add
        // would be what carries the stroke to the roof's very end.
        var pts = new List<Vector3>();
        for (int i = 0; i < PuzzleJudgeTests.Roof.Count; i += 2) pts.Add(Play.LevelPoint(PuzzleJudgeTests.Roof[i].X, PuzzleJudgeTests.Roof[i].Y));
        pts.Add(Play.LevelPoint(PuzzleJudgeTests.Roof[^1].X, PuzzleJudgeTests.Roof[^1].Y));
        host.DragWorld(pts);
        Assert.True(host.RunUntil(() => UIController.instance!.winPopup.gameObject.activeSelf, 6), "the puzzle was not won");
        host.StepSeconds(2);
    }

    /// <summary>Where the house puzzle handed to the game from outside lies.</summary>
    string GiftPath => Path.Combine(outside, "Gift.scrivolo.svg");

    /// <summary>The game with the house puzzle handed to it from outside (<see cref="GiftPath"/>), and opened.</summary>
    HeadlessHost OpenedWithGift()
    {
        // The host is opened first, and the file is written before its path is queued, because the
        // game takes the path up in the frames that follow.
        var host = Opened();
        File.WriteAllText(GiftPath, HouseText());
        PuzzleInbox.pending.Enqueue(GiftPath);
        host.StepFrames(3);
        return host;
    }

    /// <summary>
    /// The same button has two roles: it first sends the drawing to the play screen, and after the
    /// win it keeps the puzzle. The test follows that order and checks before the solve that
    /// nothing has been stored.
    /// </summary>
    [Fact]
    public void The_author_solves_the_puzzle_before_it_is_kept_and_the_levels_progress_stays_as_it_was()
    {
        using var host = Opened();
        // Both level keys are read before the try, so that the comparison after the win can show
        // that playing a puzzle moved neither.
        int current = host.prefs.GetInt(SectionSettings.CurrentLevelKey), last = host.prefs.GetInt(SectionSettings.LastLevelKey);
        M.drawing = PuzzleJudgeTests.Drawing([.. PuzzleJudgeTests.Picture(), PuzzleJudgeTests.Ink(PuzzleJudgeTests.Roof, part: true)]);
        // The drawing is assigned directly and not drawn with the pointer, so the screen has to be
        // told to rebuild its lines.
        M.Redraw();
        Button(host, "Try");
        Assert.False(M.IsOpen);
        Assert.NotNull(Gc.puzzle);
        Assert.True(UIController.instance!.gamePlay.gameObject.activeSelf);
        // The folder may not exist before the first puzzle is kept, so a missing folder and an
        // empty one both count as nothing kept.
        Assert.False(Directory.Exists(Shelf.folder) && Directory.EnumerateFiles(Shelf.folder).Any());

        SolveRoof(host);
        Assert.DoesNotContain("ShowWinPopup", host.log.infos); // no interstitial asked for after a puzzle
        UIController.instance.winPopup.OnClickNextLevel();
        host.StepFrames(2);
        Assert.True(M.IsOpen);
        Assert.True(M.IsSolved);
        Assert.Equal(PuzzleMaker.Solved, M.status.text);
        Button(host, "Try"); // now the keep button
        // No name is entered in this test; the first drawing kept on an empty shelf is stored as
        // Puzzle 1.
        string file = Shelf.PathOf("Puzzle 1");
        Assert.Contains("data-author-solved=\"1\"", File.ReadAllText(file));
        Assert.True(PuzzleFile.Open(file, Shelf.files).ok);
        Assert.Equal((current, last), (host.prefs.GetInt(SectionSettings.CurrentLevelKey), host.prefs.GetInt(SectionSettings.LastLevelKey)));

        // Any change after the solve asks for another.
        M.OnClickUndo();
        // Redo brings back the very strokes that were solved, yet the puzzle stays unsolved: the
        // solve belongs to a version of the drawing, and both undo and redo move on from it.
        M.OnClickRedo();
        Assert.False(M.IsSolved);
    }

    [Fact]
    public void My_puzzles_follow_the_hundred_levels_and_their_wins_are_kept_in_their_own_keys()
    {
        using var host = Opened();
        Directory.CreateDirectory(Shelf.folder);
        File.WriteAllText(Shelf.PathOf("House"), HouseText());
        // This text is not a complete SVG document, so the file must get no cell: the list below
        // holds only the unnamed leading cell and House.
        File.WriteAllText(Shelf.PathOf("Broken"), "<svg");
        // Going back opens the list, and the section is built at that moment, so the files have to
        // be on the shelf already.
        M.OnClickBack();
        host.StepFrames(2);
        var list = UIController.instance!.listLevel;
        var mine = list.GetComponent<MyPuzzles>()!;
        Assert.Equal(["", "House"], mine.cells.Select(c => c.name));
        // After the hundredth cell, on a row of its own.
        Assert.Equal(100, mine.cells[0].cell.transform.GetSiblingIndex());
        // Opened again, the section is made again, not added to.
        list.OnClose();
        host.StepFrames();
        list.OnOpen(true);
        host.StepFrames(2);
        Assert.Equal(["", "House"], mine.cells.Select(c => c.name));
        // The 100 level cells are followed by the unnamed cell and House. A section added a second
        // time without removing the first would give 104.
        Assert.Equal(102, list.itemLevelContainer.childCount);
        int current = host.prefs.GetInt(SectionSettings.CurrentLevelKey);

        // The section lies below a hundred level cells, so it is scrolled into view first;
        // otherwise the tap would go to a position outside the visible list.
        ScrollPanelExtension.CenterOnItem(list.scrollRect, (Scrivolo.Engine.Core.RectTransform)mine.cells[1].cell.transform);
        host.StepFrames(2);
        Tap(host, host.ScreenOf(mine.cells[1].cell.transform.position));
        host.StepFrames(2);
        Assert.Equal("House", Gc.puzzle?.name);
        SolveRoof(host);
        Assert.True(PuzzleProgress.Won(host.prefs, "House"));
        Assert.Equal(current, host.prefs.GetInt(SectionSettings.CurrentLevelKey));
        UIController.instance.winPopup.OnClickNextLevel();
        host.StepFrames(2);
        Assert.True(list.container.activeSelf);
        // The cell is looked up again by name, because opening the list rebuilds the section and
        // the cell tapped earlier may be gone.
        var cell = mine.cells.Single(c => c.name == "House").cell;
        Assert.Same(mine.wonSprite, cell.transform.Find("Content")!.Find("Background")!.GetComponent<Scrivolo.Engine.Widgets.Image>()!.sprite);
    }

    [Fact]
    public void A_puzzles_thumbnail_is_kept_while_its_file_is_unchanged_and_released_once_it_changes_or_goes()
    {
        using var host = Opened();
        Directory.CreateDirectory(Shelf.folder);
        File.WriteAllText(Shelf.PathOf("Barn"), HouseText("Barn"));
        File.WriteAllText(Shelf.PathOf("House"), HouseText());
        M.OnClickBack();
        host.StepFrames(2);
        var list = UIController.instance!.listLevel;
        var mine = list.GetComponent<MyPuzzles>()!;
        // Collects the textures shown in one cell's picture, so that two calls can be compared:
        // equal sequences mean the thumbnail was reused, different ones that it was made again.
        List<Scrivolo.Engine.Widgets.Texture> Pictures(string name) =>
            mine.cells.Single(c => c.name == name).cell.transform.Find("Content")!.Find("Picture")!.gameObject
                .GetComponentsInChildren<Scrivolo.Engine.Widgets.Image>().Select(i => i.sprite!.texture).ToList();
        // Closing and opening makes the section anew from the shelf. Scrolling to the second cell
        // then brings the thumbnails into view, which they need in order to be drawn; it relies on
        // at least one puzzle being on the shelf, since the first cell is the unnamed one.
        void Reopen()
        {
            list.OnClose();
            host.StepFrames();
            list.OnOpen(true);
            host.StepFrames(2);
            ScrollPanelExtension.CenterOnItem(list.scrollRect, (Scrivolo.Engine.Core.RectTransform)mine.cells[1].cell.transform);
            host.StepFrames(2); // drawn, so uploaded
        }
        Reopen();
        // The textures of the first showing are held on to, because the checks below ask whether
        // these same objects are reused and, later, released.
        var barn = Pictures("Barn");
        var house = Pictures("House");
        Assert.NotEmpty(barn);
        Assert.All(barn.Concat(house), t => Assert.True(t.isUploaded));

        Reopen();
        Assert.True(barn.SequenceEqual(Pictures("Barn")) && house.SequenceEqual(Pictures("House")), "a thumbnail was made again");
        Assert.All(barn.Concat(house), t => Assert.True(t.isUploaded));
        // The 100 levels, the unnamed cell, Barn and House. Reopening must replace the section's
        // cells and not add to them.
        Assert.Equal(100 + 3, list.itemLevelContainer.childCount);

        // Barn drawn anew (a new time and length), House taken off the shelf.
        File.WriteAllText(Shelf.PathOf("Barn"), HouseText("Barn, again"));
        // Two writes in quick succession can end up with the same timestamp, so the time is moved
        // on by one second to make the change certain.
        File.SetLastWriteTimeUtc(Shelf.PathOf("Barn"), File.GetLastWriteTimeUtc(Shelf.PathOf("Barn")).AddSeconds(1));
        File.Delete(Shelf.PathOf("House"));
        Reopen();
        Assert.Equal(["", "Barn"], mine.cells.Select(c => c.name));
        // Both old sets must be released, for different reasons: Barn's thumbnail was replaced by
        // a new one, and House lost its cell altogether.
        Assert.All(barn.Concat(house), t => Assert.False(t.isUploaded));
        Assert.False(Pictures("Barn").Any(barn.Contains), "the changed puzzle kept its old thumbnail");
        Assert.Equal(100 + 2, list.itemLevelContainer.childCount);
        Assert.Equal(100, mine.cells[0].cell.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_puzzle_cells_picture_and_name_sit_apart_on_the_cells_raised_face()
    {
        using var host = Opened();
        var mine = UIController.instance!.listLevel.GetComponent<MyPuzzles>()!;
        var content = mine.cellTemplate.transform.Find("Content")!;
        // The cell art (120 high) has its face from 8 to 102 px down, its gloss down to 22 and its lip below the face:
        // from the centre, up is +38 at most (under the gloss) and down -42 at most (above the lip).
        (float bottom, float top) Span(string child)
        {
            // The anchored position is taken as the child's middle, with half its height on either
            // side. A child at y 10 that is 40 high spans -10 to 30.
            var rt = (Scrivolo.Engine.Core.RectTransform)content.Find(child)!;
            return (rt.anchoredPosition.Y - rt.sizeDelta.Y / 2, rt.anchoredPosition.Y + rt.sizeDelta.Y / 2);
        }
        var picture = Span("Picture");
        var name = Span("Name");
        var text = content.Find("Name")!.GetComponent<Scrivolo.Engine.Widgets.Text>()!;
        foreach (var (what, (bottom, top)) in new[] { ("picture", picture), ("name", name) })
            Assert.True(bottom >= -42 && top <= 38, $"the {what} spans {bottom}..{top}, off the cell's face");
        // Touching edges are allowed; only a real overlap fails.
        Assert.True(name.top <= picture.bottom, $"the name (up to {name.top}) runs into the picture (from {picture.bottom})");
        Assert.True(name.top - name.bottom >= text.fontSize, "the name's line is lower than its letters");
    }

    /// <summary>
    /// The rows show how a name is made: the last path segment is taken, its suffix is dropped in
    /// either letter case, and characters such as ampersands, quotes, tabs and line ends go. The
    /// ampersand between two spaces leaves a single space behind, a long name is cut to 32
    /// characters, and a name with nothing left becomes Puzzle.
    /// </summary>
    [Theory]
    [InlineData("/gifts/House.scrivolo.svg", "House")]
    [InlineData("../../x.scrivolo.svg", "x")]
    [InlineData("/gifts/../../etc/passwd", "passwd")]
    [InlineData("sp ace & 'odd' ü.scrivolo.svg", "sp ace odd ü")]
    [InlineData("a\tb\nc.svg", "abc")]
    [InlineData("...scrivolo.svg", "Puzzle")]
    [InlineData("&&&.SCRIVOLO.SVG", "Puzzle")]
    [InlineData("A name much longer than thirty-two letters.scrivolo.svg", "A name much longer than thirty-t")]
    public void A_received_files_name_becomes_a_plain_puzzle_name_kept_inside_the_shelf(string file, string name)
    {
        Assert.Equal(name, PuzzleFile.NameOf(file));
        var shelf = new PuzzleShelf(outside, new LevelFiles(LevelFiles.FindContent()));
        // GetFullPath resolves any step to a parent folder, so a name that led out of the shelf
        // would show here as a different directory.
        Assert.Equal(outside, Path.GetDirectoryName(Path.GetFullPath(shelf.PathOf(PuzzleFile.NameOf(file)))));
    }

    /// <summary>
    /// A plain file stands where the shelf's folder should be, so the folder cannot be created. The
    /// failure to keep the puzzle must not stop it from opening; the player gets a notice as well.
    /// </summary>
    [Fact]
    public void A_received_puzzle_that_cannot_be_kept_is_played_and_the_player_is_told()
    {
        using var host = Opened();
        File.WriteAllText(Shelf.folder, "not a folder"); // the shelf cannot be made
        string path = Path.Combine(outside, "Gift.scrivolo.svg");
        File.WriteAllText(path, HouseText());
        var inbox = host.host.scene.FindObjectOfType<PuzzleInbox>()!;
        PuzzleInbox.pending.Enqueue(path);
        host.StepFrames(3);
        Assert.Equal("Gift", Gc.puzzle?.name);
        Assert.True(inbox.notice.activeSelf);
        Assert.Contains("could not be kept", inbox.noticeTitle.text);
        File.Delete(Shelf.folder);
    }

    [Fact]
    public void A_puzzle_whose_file_cannot_be_written_leaves_no_part_file_behind()
    {
        var shelf = new PuzzleShelf(Path.Combine(outside, "shelf"), new LevelFiles(LevelFiles.FindContent()));
        // A folder where the puzzle's file would go: its temporary file is written, the last step fails.
        Directory.CreateDirectory(shelf.PathOf("House"));
        // ThrowsAny also accepts types derived from IOException, so the test does not depend on
        // which of them the platform raises. The failure has to reach the caller and not be
        // swallowed by Keep.
        Assert.ThrowsAny<IOException>(() => shelf.Keep("House", HouseText()));
        // The blocking entry is itself a folder, so files and folders are both enumerated. It must
        // be the only one left, which shows that the temporary file was removed.
        Assert.Equal([shelf.PathOf("House")], Directory.EnumerateFileSystemEntries(shelf.folder));
    }

    [Fact]
    public void The_shelf_reads_a_puzzle_again_only_once_its_file_changed()
    {
        var shelf = new PuzzleShelf(Path.Combine(outside, "shelf"), new LevelFiles(LevelFiles.FindContent()));
        // Keep returns the name it stored the puzzle under, which can differ from the one asked
        // for when that is taken, so the path is built from the result.
        string path = shelf.PathOf(shelf.Keep("House", HouseText()));
        Assert.Equal(["House"], shelf.List().Select(p => p.name));

        // Same time and length: the list keeps what it read (the bytes are not looked at again).
        var written = File.GetLastWriteTimeUtc(path);
        // A run of x is no puzzle, so reading the file again would empty the list; House can only
        // come from what the shelf remembers. Each x is one byte, so the length in bytes stays
        // exactly the same.
        File.WriteAllText(path, new string('x', (int)new FileInfo(path).Length));
        File.SetLastWriteTimeUtc(path, written);
        Assert.Equal(["House"], shelf.List().Select(p => p.name));

        // A new time: read again, and no longer a puzzle.
        File.SetLastWriteTimeUtc(path, written.AddSeconds(1));
        Assert.Empty(shelf.List());

        // Gone, then back as a fair puzzle.
        File.Delete(path);
        Assert.Empty(shelf.List());
        // The file was deleted, so the name is free again and the puzzle returns as House, without
        // a number added.
        shelf.Keep("House", HouseText());
        Assert.Equal(["House"], shelf.List().Select(p => p.name));
    }

    /// <summary>
    /// Covers the three cases of a name on the shelf: a new name is stored, the same content under
    /// the same name is stored once, and other content under that name gets a number.
    /// </summary>
    [Fact]
    public void A_received_fair_file_is_kept_once_and_played()
    {
        using var host = Opened();
        string path = Path.Combine(outside, "Gift.scrivolo.svg");
        // The name inside the file differs from the file's name, so the checks below show that the
        // puzzle is called after the file.
        File.WriteAllText(path, HouseText("whatever"));
        PuzzleInbox.pending.Enqueue(path);
        // The path is queued twice on purpose: the second arrival finds its own content on the
        // shelf and must not produce a Gift 2.
        PuzzleInbox.pending.Enqueue(path);
        host.StepFrames(3);
        Assert.Equal("Gift", Gc.puzzle?.name);
        Assert.False(M.IsOpen);
        Assert.Equal(["Gift.scrivolo.svg"], Directory.EnumerateFiles(Shelf.folder).Select(Path.GetFileName));
        Assert.Equal(File.ReadAllText(path), File.ReadAllText(Shelf.PathOf("Gift")));

        // Another puzzle of the same name is kept beside it, not over it.
        string other = Path.Combine(outside, "more", "Gift.scrivolo.svg");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        // Only the name written inside differs from the first gift, and that is enough to make it
        // another puzzle.
        File.WriteAllText(other, HouseText("another"));
        PuzzleInbox.pending.Enqueue(other);
        host.StepFrames(3);
        Assert.Equal("Gift 2", Gc.puzzle?.name);
        Assert.Equal(File.ReadAllText(path), File.ReadAllText(Shelf.PathOf("Gift")));
        Assert.Equal(File.ReadAllText(other), File.ReadAllText(Shelf.PathOf("Gift 2")));
    }

    [Fact]
    public void A_puzzle_is_drawn_again_sharper_when_the_window_grows_and_stays_the_puzzle()
    {
        using var host = OpenedWithGift();
        // The sprite is looked up at each call, so the second call sees the one made after the
        // resize and not the one replaced by it.
        float Scale() => Play.Level.listImagePoseBefore[^1].sprite!.pixelsPerUnit;
        Assert.Equal(1f, Scale());
        host.renderer.ScreenWidth = 1440;
        host.renderer.ScreenHeight = 2560;
        host.StepFrames(3);
        Assert.Equal(2f, Scale());
        Assert.Equal("Gift", Gc.puzzle?.name);
        // Solving after the resize shows that the redrawn puzzle still accepts its stroke and that
        // the game still treats it as a puzzle to be won.
        SolveRoof(host);
    }

    /// <summary>
    /// The rows made with Replace alter one spot of an otherwise good house file, so a refusal can
    /// come only from that change. The oversized row adds 5 shifted left by 20, or 5,242,880
    /// characters, inside an XML comment, which leaves the drawing itself untouched. The two rows
    /// with empty text are recognised by their label in the test.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        // what the file is, its text ("" for the cases made on disk)
        { "a reference outside the file", HouseText().Replace("<g id=\"before\">", "<g id=\"before\"><g class=\"image\"><image href=\"file:///etc/passwd\" width=\"9\" height=\"9\"/></g>") },
        { "entities that expand without end", EntityBomb() + HouseText().Replace("data-puzzle=", "data-x=\"&e8;\" data-puzzle=") },
        { "groups nested thousands deep", HouseText().Replace("<g id=\"before\">", "<g id=\"before\"><g class=\"image\">" + string.Concat(Enumerable.Repeat("<g>", 5000)) + string.Concat(Enumerable.Repeat("</g>", 5000)) + "</g>") },
        { "not SVG at all", "PK\u0003\u0004 a zip" },
        { "a picture that is nothing but its part", PuzzleWriter.Write(PuzzleJudgeTests.Drawing(PuzzleJudgeTests.Ink(PuzzleJudgeTests.Roof, part: true)), "x", true) },
        { "a part too short to judge", PuzzleWriter.Write(PuzzleJudgeTests.Drawing([.. PuzzleJudgeTests.Picture(), PuzzleJudgeTests.Ink(PuzzleJudgeTests.Line(300, 500, 340, 500), part: true)]), "x", true) },
        { "larger than a level may be", HouseText().Replace("</svg>", "<!--" + new string('x', 5 << 20) + "--></svg>") },
        { "a pipe", "" },
        { "missing", "" },
    };

    /// <summary>
    /// Each entity holds ten references to the one before it, so e8 stands for 100,000,000 copies
    /// of an eight-letter word, 800 million characters from a very short text. The result is only a
    /// prolog; the caller appends the document that refers to e8.
    /// </summary>
    static string EntityBomb()
    {
        var sb = new System.Text.StringBuilder("<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY e0 \"lollipop\">");
        for (int i = 1; i <= 8; i++) sb.Append($"<!ENTITY e{i} \"{string.Concat(Enumerable.Repeat($"&e{i - 1};", 10))}\">");
        return sb.Append("]>").ToString();
    }

    [Theory, MemberData(nameof(Hostile))]
    public void A_hostile_or_unfair_file_is_refused_with_one_line_and_nothing_is_written(string what, string text)
    {
        using var host = Opened();
        string path = Path.Combine(outside, "Bad.scrivolo.svg");
        // A pipe has to be made on disk, and a missing file is simply never written. Opening a
        // pipe that has no writer can block, so the game must refuse it without waiting for
        // content.
        if (what == "a pipe") NamedPipe.Make(path);
        else if (what != "missing") File.WriteAllText(path, text);
        var inbox = host.host.scene.FindObjectOfType<PuzzleInbox>()!;
        PuzzleInbox.pending.Enqueue(path);
        host.StepFrames(3);
        Assert.Null(Gc.puzzle);
        Assert.True(inbox.notice.activeSelf);
        Assert.Contains("Bad", inbox.noticeTitle.text);
        // Exactly one error may match, and it must carry the full path, while the player's notice
        // only has to name the file.
        Assert.Single(host.log.errors, e => e.StartsWith("Puzzle refused: ") && e.Contains(path));
        // Even an empty folder fails here: a refused file must not get as far as preparing the
        // shelf.
        Assert.False(Directory.Exists(Shelf.folder), $"{what}: something was written");
        Assert.True(M.IsOpen); // the screen the player was on stays
        // The notice has to go away by itself, without a tap, within these six seconds.
        host.StepSeconds(6);
        Assert.False(inbox.notice.activeSelf);
    }

    [Fact]
    public void Sharing_a_puzzle_saves_its_file_beside_its_picture()
    {
        using var host = OpenedWithGift();
        SolveRoof(host);
        var sheet = host.host.scene.FindObjectOfType<ShareSheet>()!;
        string pictures = Path.Combine(outside, "Pictures");
        // The folder is supplied through a delegate, so the test can direct the saved files to its
        // temporary folder and not to the user's own pictures.
        sheet.picturesFolder = () => pictures;
        UIController.instance!.winPopup.OnClickButtonShare();
        Assert.True(host.RunUntil(() => sheet.panel.activeSelf, 2));
        sheet.OnClickSave();
        // The text is compared with the gift as it was received, so solving and sharing must leave
        // the puzzle file unchanged.
        Assert.Equal(File.ReadAllText(GiftPath), File.ReadAllText(Path.Combine(pictures, "Gift.scrivolo.svg")));
        Assert.True(File.Exists(Path.Combine(pictures, "Scrivolo.png")));
        Assert.Contains("Gift.scrivolo.svg", sheet.statusText.text);
    }
}
