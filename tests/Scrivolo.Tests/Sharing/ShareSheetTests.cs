/*
 * Opens the game's real share sheet on a fresh full-screen capture, then presses its buttons and
 * checks the files, texts and textures that result. Shared does the common start: it runs the
 * game, points the sheet at a temporary pictures folder, captures and waits for the panel. Saved
 * copies go to that folder, while the captured file itself stays where the capture wrote it. The
 * test class is created anew for each test, so folders are not shared, and Dispose removes them.
 */
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Share;
using Scrivolo.Game;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Sharing;

/// <summary>The game's own share sheet: what it shows, saving into the pictures folder, opening, closing.</summary>
public sealed class ShareSheetTests : IDisposable
{
    /// <summary>
    /// Only the parent directory is created. "Pictures" itself does not exist yet, so a test can
    /// make it a folder or put a file in its place.
    /// </summary>
    readonly string pictures = Path.Combine(Directory.CreateTempSubdirectory("scrivolo-pictures-").FullName, "Pictures");

    /// <summary>
    /// Deletes the parent, and with it whatever was saved inside.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(pictures)!, true);

    /// <summary>A game whose real sheet shows a capture of the whole screen, saving into a folder of the test's.</summary>
    (HeadlessHost host, ShareSheet sheet) Shared()
    {
        var host = Play.Start(Play.Seen());
        var sheet = host.host.scene.FindObjectOfType<ShareSheet>()!;
        // Set before any save, so that no test writes into the user's own pictures folder.
        sheet.picturesFolder = () => pictures;
        GameController.instance!.CapturePose2WhenWin();
        host.StepFrames(2);
        Assert.True(sheet.panel.activeSelf);
        return (host, sheet);
    }

    [Fact]
    public void The_sheet_shows_the_picture_title_subject_and_message_over_everything()
    {
        var (host, sheet) = Shared();
        using var _ = host;
        Assert.Equal("Scrivolo", sheet.titleText.text);
        Assert.Equal("Get for free now!", sheet.subjectText.text);
        Assert.Equal("Maestrello would be proud of you!", sheet.messageText.text);
        Assert.Equal((720, 1280), (sheet.picture.sprite!.texture.width, sheet.picture.sprite.texture.height));
        // Its dimming takes every press: a stroke under it draws nothing.
        host.Drag([new(200, 600), new(260, 640), new(320, 680), new(380, 700)]);
        Assert.Equal(0, Play.Level.currentDrawItemIndex);
        Assert.Equal(0, GameController.instance!.line.positionCount);
    }

    /// <summary>
    /// The first save takes "Scrivolo.png". The second would be "Scrivolo (2).png", but that name
    /// is taken by a file with other content, so it moves on to "(3)". Comparing the contents
    /// proves both that the copies are exact and that the existing file was left alone.
    /// </summary>
    [Fact]
    public void Save_copies_the_picture_under_a_new_name_every_time_and_never_replaces_a_file()
    {
        var (host, sheet) = Shared();
        using var _ = host;
        Directory.CreateDirectory(pictures);
        File.WriteAllText(Path.Combine(pictures, "Scrivolo (2).png"), "the player's own");
        sheet.OnClickSave();
        sheet.OnClickSave();
        var captured = File.ReadAllBytes(sheet.currentFile!);
        Assert.Equal(captured, File.ReadAllBytes(Path.Combine(pictures, "Scrivolo.png")));
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(pictures, "Scrivolo (2).png")));
        Assert.Equal(captured, File.ReadAllBytes(Path.Combine(pictures, "Scrivolo (3).png")));
        Assert.Contains("Scrivolo (3).png", sheet.statusText.text);
        Assert.StartsWith("Saved to ", sheet.statusText.text);
    }

    /// <summary>
    /// Two ways to have no folder: a plain file stands at its path, or the lookup returns null.
    /// Either way the player gets a message that does not claim success, and the log gets one line.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_folder_to_save_into_the_sheet_says_so_and_logs_it(bool folderIsAFile)
    {
        var (host, sheet) = Shared();
        using var _ = host;
        if (folderIsAFile) File.WriteAllText(pictures, "not a folder");
        else sheet.picturesFolder = () => null;
        sheet.OnClickSave();
        Assert.False(sheet.statusText.text.StartsWith("Saved"));
        Assert.NotEmpty(sheet.statusText.text);
        Assert.Single(host.log.errors, e => e.StartsWith("Share:"));
    }

    [Fact]
    public void Open_hands_the_file_to_the_link_opener_and_close_hides_the_sheet_and_frees_the_picture()
    {
        var (host, sheet) = Shared();
        using var _ = host;
        // Read before closing, because closing clears currentFile; the texture below is held for
        // the same reason.
        string file = sheet.currentFile!;
        sheet.OnClickOpen();
        Assert.Equal([file], host.links.log);
        var texture = sheet.picture.sprite!.texture;
        host.StepFrames(); // drawn, so uploaded
        Assert.True(texture.isUploaded);
        sheet.OnClickClose();
        Assert.False(sheet.panel.activeSelf);
        Assert.Null(sheet.currentFile);
        // Closing must free the uploaded copy of the picture, or each share would leave one
        // behind.
        Assert.False(texture.isUploaded);
    }

    /// <summary>
    /// Esc pressed in the game could also act on the screen behind the sheet. The level list
    /// staying closed shows that the sheet used up the key press.
    /// </summary>
    [Fact]
    public void Esc_closes_the_sheet_and_nothing_else()
    {
        var (host, sheet) = Shared();
        using var _ = host;
        host.PressKeys(Keys.Escape);
        host.StepFrames();
        Assert.False(sheet.panel.activeSelf);
        Assert.False(Scrivolo.Screens.UIController.instance!.listLevel.container.activeSelf);
    }
}
