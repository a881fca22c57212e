/*
 * Follows the finished picture from the request through drawing the capture canvas into a render
 * target to a PNG in the cache folder and the call to the share sheet. A recording sheet replaces
 * the real one, so tests can read what was offered. A capture takes frames to finish, which is why
 * tests step the host before looking at the file. The capturing object is reached through the
 * static GameController.instance and so belongs to the game started last.
 */
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Sharing;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Sharing;

/// <summary>Capturing the finished picture from the capture canvas into "shared img.png" and offering it.</summary>
public class PictureCaptureTests
{
    /// <summary>
    /// Looked up on every use, so it is valid only once Play.Start has built the game.
    /// </summary>
    static ImageCapturing Capturing => GameController.instance!.imageCapturing!;

    /// <summary>A game whose capture hands the picture to a recording sheet.</summary>
    static (HeadlessHost host, RecordingShareSheet sheet) Start(int width = 720, int height = 1280)
    {
        var host = Play.Start(Play.Seen(), width: width, height: height);
        var sheet = new RecordingShareSheet();
        // The sheet is swapped before any capture is requested, so the real one never opens here.
        Capturing.shareSheet = sheet;
        return (host, sheet);
    }

    static string PicturePath(HeadlessHost host) => Path.Combine(host.host.scene.services.cacheDir, ImageCapturing.FileName);

    /// <summary>Width, height and PNG colour type from the file's header.</summary>
    static (int w, int h, int colourType) Header(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(b, 0, 4));
        int w = b[16] << 24 | b[17] << 16 | b[18] << 8 | b[19], h = b[20] << 24 | b[21] << 16 | b[22] << 8 | b[23];
        return (w, h, b[25]);
    }

    /// <summary>
    /// Plays the level to its end, presses share and checks the file, the texts handed over and
    /// what was drawn.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_share_button_captures_the_capture_canvas_into_a_screen_sized_RGB_png_and_opens_the_sheet(int w, int h)
    {
        var (host, sheet) = Start(w, h);
        // Deconstructing the tuple does not dispose the host; this declaration does, when the test
        // ends.
        using var _ = host;
        for (int part = 0; part < Play.Level.listDrawItem.Count; part++) Play.TracePart(host, part);
        Assert.True(host.RunUntil(() => UIController.instance!.winPopup.gameObject.activeSelf, 3));
        host.StepSeconds(1);

        UIController.instance!.winPopup.OnClickButtonShare();
        Assert.True(UIController.instance.captureCanvasObj!.activeSelf);
        host.StepFrames(2); // 0.033 s: not yet
        Assert.False(File.Exists(PicturePath(host)));
        // Brings the total to about 0.083 s, so the capture must happen after 0.033 s and by then.
        host.StepSeconds(0.05);

        Assert.Equal((w, h, 2), Header(PicturePath(host)));
        var shown = Assert.Single(sheet.shown);
        Assert.Equal((PicturePath(host), "Get for free now!", "Maestrello would be proud of you!", "Scrivolo"), shown);
        // What was drawn into the target is the capture canvas (it carries the game's name), not the screen.
        Assert.Equal(1, host.renderer.targetDraws);
        Assert.Contains("Scrivolo", host.renderer.lastTargetTexts);
        Assert.DoesNotContain("Scrivolo", host.renderer.lastTexts);
        Assert.Null(Capturing.cachedTexture);
    }

    /// <summary>
    /// The limit is inclusive: 64 by 64 is captured. One side of 63 is enough to refuse, whichever
    /// side it is and however long the other.
    /// </summary>
    [Theory]
    [InlineData(63, 500, false)]
    [InlineData(500, 63, false)]
    [InlineData(64, 64, true)]
    public void A_rectangle_under_64_pixels_a_side_captures_and_shares_nothing(int w, int h, bool captured)
    {
        var (host, sheet) = Start();
        using var _ = host;
        Capturing.TakeLevelScreenshot(new Rect(0, 0, w, h));
        host.StepFrames(2);
        Assert.Equal(captured, File.Exists(PicturePath(host)));
        Assert.Equal(captured ? 1 : 0, sheet.shown.Count);
        if (captured) Assert.Equal((w, h, 2), Header(PicturePath(host)));
    }

    /// <summary>
    /// The two captures differ in size, 200 by 300 and then the full screen, so the header shows
    /// which one is in the file. The single file in the folder shows that it was overwritten, not
    /// added to.
    /// </summary>
    [Fact]
    public void A_second_capture_replaces_the_file_and_opens_the_sheet_again()
    {
        var (host, sheet) = Start();
        using var _ = host;
        Capturing.TakeLevelScreenshot(new Rect(0, 0, 200, 300));
        host.StepFrames(2);
        GameController.instance!.CapturePose2WhenWin();
        host.StepFrames(2);
        Assert.Equal((720, 1280, 2), Header(PicturePath(host)));
        Assert.Equal(2, sheet.shown.Count);
        Assert.Single(Directory.GetFiles(host.host.scene.services.cacheDir));
    }

    [Fact]
    public void A_file_that_cannot_be_written_logs_an_error_and_opens_no_sheet()
    {
        var (host, sheet) = Start();
        using var _ = host;
        // A directory where the picture should go: the write fails whoever runs the tests.
        Directory.CreateDirectory(PicturePath(host));
        GameController.instance!.CapturePose2WhenWin();
        host.StepFrames(2);
        Assert.Empty(sheet.shown);
        Assert.Contains(host.log.errors, e => e.Contains("could not write") && e.Contains(ImageCapturing.FileName));
        // The texture must be let go on the failing path too.
        Assert.Null(Capturing.cachedTexture);
    }

    /// <summary>
    /// A target kept from the first capture would have the old size. A new one must be made and the
    /// old one released, which leaves one live target.
    /// </summary>
    [Fact]
    public void After_the_window_changes_size_the_capture_is_the_new_size_on_a_new_target()
    {
        var (host, sheet) = Start();
        using var _ = host;
        GameController.instance!.CapturePose2WhenWin();
        host.StepFrames(2);
        var first = Capturing.renderTexture;
        host.renderer.ScreenWidth = 900;
        host.renderer.ScreenHeight = 1400;
        host.StepFrames();
        GameController.instance.CapturePose2WhenWin();
        host.StepFrames(2);
        Assert.Equal((900, 1400, 2), Header(PicturePath(host)));
        Assert.NotSame(first, Capturing.renderTexture);
        Assert.Equal(1, host.renderer.liveTargets);
        Assert.Equal(2, sheet.shown.Count);
    }

    /// <summary>
    /// The canvas must stay active after the capture is done, here six frames or 0.1 s later, and
    /// go at once when the popup closes, with no frame in between.
    /// </summary>
    [Fact]
    public void Closing_the_popup_hides_the_capture_canvas()
    {
        var (host, _) = Start();
        using var h = host;
        var popup = UIController.instance!.winPopup;
        popup.OnOpen();
        popup.OnClickButtonShare();
        host.StepFrames(6);
        Assert.True(UIController.instance.captureCanvasObj!.activeSelf);
        popup.OnClose();
        Assert.False(UIController.instance.captureCanvasObj.activeSelf);
    }
}
