/*
 * Pins down the command line of the desktop program: which arguments DesktopOptions.Parse accepts,
 * the values it yields and the messages it throws. Accepted feeds the first theory through
 * MemberData, while rejected input is listed as inline rows with a fragment of the expected
 * message. The last theory covers FitToDisplay, which shrinks a requested window to the display.
 * The cases call static methods with plain values, so they share no state and need no window.
 */
using Scrivolo.Desktop;

namespace Scrivolo.Tests.Desktop;

public class DesktopOptionsTests
{
    /// <summary>
    /// Each row holds the arguments, then the expected data folder, width, height and help flag;
    /// null and 0 stand for options not given. A value may be the next argument or follow the first
    /// equals sign, so /tmp/a=b survives whole. A value may begin with a single dash (-odd name),
    /// but --window after --data-dir counts as a missing value.
    /// </summary>
    public static TheoryData<string[], string?, int, int, bool> Accepted => new()
    {
        { [], null, 0, 0, false },
        { ["--data-dir", "/tmp/x"], "/tmp/x", 0, 0, false },
        { ["--data-dir=/tmp/a=b"], "/tmp/a=b", 0, 0, false },
        { ["--window", "540x960"], null, 540, 960, false },
        { ["--window=720X1280", "--data-dir", "d"], "d", 720, 1280, false },
        { ["--data-dir", "-odd name"], "-odd name", 0, 0, false },
        { ["--help"], null, 0, 0, true },
        { ["-h", "--window", "100x100"], null, 100, 100, true },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Parses_the_options_it_knows(string[] args, string? dataDir, int width, int height, bool help)
    {
        var options = DesktopOptions.Parse(args);
        Assert.Equal(dataDir, options.dataDir);
        Assert.Equal((width, height), (options.windowWidth, options.windowHeight));
        // Width 0 means that no size was asked for, so the expected flag follows from the width
        // column.
        Assert.Equal(width > 0, options.HasWindowSize);
        Assert.Equal(help, options.help);
    }

    [Fact]
    public void Takes_the_publishers_address_and_the_analytics_switch()
    {
        var o = DesktopOptions.Parse(["--publisher", "http://127.0.0.1:8787", "--remote-config=https://cdn.example/config.json", "--no-analytics"]);
        Assert.Equal(("http://127.0.0.1:8787", "https://cdn.example/config.json", true), (o.publisherUrl, o.remoteConfigUrl, o.noAnalytics));
        var none = DesktopOptions.Parse([]);
        Assert.Equal((null, null, false, null), (none.publisherUrl, none.remoteConfigUrl, none.noAnalytics, none.bakeRasters));
        Assert.Equal("out/rasters", DesktopOptions.Parse(["--bake-rasters", "out/rasters"]).bakeRasters);
        // Zero is the value when the option is absent; an explicit 0 is rejected below, so it
        // can't pass for a real frame count.
        Assert.Equal((0, 30), (none.checkRepaint, DesktopOptions.Parse(["--check-repaint=30"]).checkRepaint));
    }

    [Fact]
    public void A_lone_svg_argument_is_the_puzzle_to_open()
    {
        Assert.Equal("gifts/House.scrivolo.svg", DesktopOptions.Parse(["--window", "540x960", "gifts/House.scrivolo.svg"]).puzzleFile);
        Assert.Null(DesktopOptions.Parse([]).puzzleFile);
    }

    /// <summary>
    /// The fragments tell the stages of checking apart. For the window, 540x99999999999 does not
    /// fit an int and fails as a malformed size, while 99x960 and 540x20000 parse and then fail the
    /// range of 100 to 16384.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--publisher", "ftp://host/" }, "--publisher expects an http or https address")]
    [InlineData(new[] { "--publisher", "127.0.0.1:8787" }, "--publisher expects an http or https address")]
    [InlineData(new[] { "--remote-config" }, "--remote-config needs a value")]
    [InlineData(new[] { "--publisher", "http://a/", "--publisher", "http://b/" }, "more than once")]
    [InlineData(new[] { "--no-analytics=1" }, "takes no value")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "level1" }, "unexpected argument 'level1'")]
    [InlineData(new[] { "a.svg", "b.scrivolo.svg" }, "only one puzzle file")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "--window", "540x960" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "a", "--data-dir", "b" }, "more than once")]
    [InlineData(new[] { "--window", "540" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "540x" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "-540x960" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "5 40x960" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "540x960x2" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "99x960" }, "between 100 and 16384")]
    [InlineData(new[] { "--window", "540x99999999999" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "540x20000" }, "between 100 and 16384")]
    [InlineData(new[] { "--help=yes" }, "takes no value")]
    [InlineData(new[] { "--bake-rasters" }, "--bake-rasters needs a value")]
    [InlineData(new[] { "--check-repaint", "0" }, "--check-repaint expects a number of frames")]
    [InlineData(new[] { "--check-repaint" }, "--check-repaint needs a value")]
    [InlineData(new[] { "--bake-rasters= " }, "--bake-rasters needs a folder")]
    public void Rejects_what_it_does_not_understand_with_a_message(string[] args, string message)
    {
        var e = Assert.Throws<DesktopOptionsException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Columns are the requested size, the display size and the expected size. One scale serves
    /// both sides: 1080x1920 on 1280x1400 gives 1400/1920, so the width becomes 787.5 and is
    /// expected as 787. For 16384x100 the scale 1280/16384 would leave a height of about 8, which
    /// is raised to 100.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1400, 540, 960)]      // fits: unchanged
    [InlineData(1280, 1400, 1280, 1400, 1280, 1400)]  // exactly the display
    [InlineData(16384, 16384, 1280, 1400, 1280, 1280)] // same shape, as large as fits
    [InlineData(1080, 1920, 1280, 1400, 787, 1400)]   // too high: the height decides
    [InlineData(3000, 500, 1920, 1080, 1920, 320)]    // too wide: the width decides
    [InlineData(16384, 100, 1280, 1400, 1280, 100)]   // never below the smallest side
    [InlineData(16384, 16384, 0, 0, 16384, 16384)]    // display size unknown: as asked
    public void A_window_larger_than_the_display_keeps_its_shape_and_fits(int w, int h, int dw, int dh, int ew, int eh)
    {
        Assert.Equal((ew, eh), DesktopOptions.FitToDisplay(w, h, dw, dh));
    }
}
