using System.Globalization;

namespace Scrivolo.Desktop;

/// <summary>
/// The desktop program's command line: <c>--data-dir DIR</c>, <c>--window WxH</c>, <c>--soak LOADS</c>,
/// <c>--publisher URL</c>, <c>--remote-config URL</c>, <c>--no-analytics</c>, <c>--bake-rasters DIR</c>, <c>--check-repaint N</c> and <c>--help</c>.
/// Both <c>--opt value</c> and <c>--opt=value</c> are accepted.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>Smallest and largest window side accepted by <c>--window</c>, in pixels.</summary>
    public const int MinWindowSide = 100, MaxWindowSide = 16384;

    /// <summary>Folder for everything the game keeps on disk; null means the platform's usual place.</summary>
    public string? dataDir;
    /// <summary>Window size in pixels; 0 × 0 means a portrait window fitted to the display.</summary>
    public int windowWidth, windowHeight;
    /// <summary>Memory soak: open this many levels in turn, logging memory, then stop (0: play normally).</summary>
    public int soakLoads;
    /// <summary>Print <see cref="Usage"/> and exit.</summary>
    public bool help;
    /// <summary>The publisher's address (<c>--publisher</c>) and the configuration document's own
    /// (<c>--remote-config</c>); null: the settings'.</summary>
    public string? publisherUrl, remoteConfigUrl;
    /// <summary><c>--no-analytics</c>: keep and send no analytics.</summary>
    public bool noAnalytics;
    /// <summary><c>--bake-rasters DIR</c>: draw the first start's pictures into DIR and exit (the publish step).</summary>
    public string? bakeRasters;
    /// <summary><c>--check-repaint N</c>: every N-th frame drawn in part is compared with the same frame drawn whole
    /// (0: never); the count is logged at exit.</summary>
    public int checkRepaint;
    /// <summary>A puzzle file to open once the game has started (a lone argument ending in .svg).</summary>
    public string? puzzleFile;

    /// <summary>True when <c>--window</c> was given.</summary>
    public bool HasWindowSize => windowWidth > 0 && windowHeight > 0;

    public const string Usage =
        """
        Usage: Scrivolo.Desktop [options] [PUZZLE.scrivolo.svg]

        A puzzle file named on the command line is opened and played once the game has started.

        Options:
          --data-dir DIR   keep everything on disk (preferences, log, caches) under DIR
          --window WxH     open the window W pixels wide and H pixels high (e.g. 540x960);
                           by default a portrait 9:16 window fits the display
          --soak LOADS     open LOADS levels one after another (1, 2, ... 100, 1, ...), logging the
                           memory in use, then exit: a check that playing on does not grow memory
          --publisher URL  fetch the configuration from, take messages from and send analytics to
                           the publisher at URL (default: publisherUrl in content/settings.json)
          --remote-config URL  fetch the configuration document from URL instead
          --no-analytics   keep and send no analytics
          --bake-rasters DIR  draw the pictures a first start shows first into DIR and exit (publishing
                           does this, so a new installation starts as fast as a later start)
          --check-repaint N  compare every N-th frame drawn only where it changed with the same frame
                           drawn whole, and log how many differed (a check of the drawing, slow)
          --help           print this text and exit

        """;

    /// <summary>Parses the arguments of <c>Main</c>; throws <see cref="DesktopOptionsException"/> with a message for
    /// the player on anything it does not understand. Main thread, before the window opens.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        bool sawDataDir = false, sawWindow = false;
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help" or "-h":
                    if (inlineValue != null) throw new DesktopOptionsException($"{name} takes no value");
                    options.help = true;
                    break;
                case "--data-dir":
                    {
                        if (sawDataDir) throw new DesktopOptionsException("--data-dir is given more than once");
                        sawDataDir = true;
                        string value = inlineValue ?? NextValue(args, ref i, name);
                        if (value.Trim().Length == 0) throw new DesktopOptionsException("--data-dir needs a folder, not an empty name");
                        options.dataDir = value;
                        break;
                    }
                case "--window":
                    {
                        if (sawWindow) throw new DesktopOptionsException("--window is given more than once");
                        sawWindow = true;
                        string value = inlineValue ?? NextValue(args, ref i, name);
                        (options.windowWidth, options.windowHeight) = ParseSize(value);
                        break;
                    }
                case "--soak":
                    {
                        string value = inlineValue ?? NextValue(args, ref i, name);
                        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out options.soakLoads) || options.soakLoads < 1)
                            throw new DesktopOptionsException($"--soak expects a number of loads, not '{value}'");
                        break;
                    }
                case "--check-repaint":
                    {
                        if (!seen.Add(name)) throw new DesktopOptionsException($"{name} is given more than once");
                        string value = inlineValue ?? NextValue(args, ref i, name);
                        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out options.checkRepaint) || options.checkRepaint < 1)
                            throw new DesktopOptionsException($"--check-repaint expects a number of frames, not '{value}'");
                        break;
                    }
                case "--publisher" or "--remote-config":
                    {
                        if (!seen.Add(name)) throw new DesktopOptionsException($"{name} is given more than once");
                        string value = inlineValue ?? NextValue(args, ref i, name);
                        if (!Uri.TryCreate(value, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                            throw new DesktopOptionsException($"{name} expects an http or https address, not '{value}'");
                        if (name == "--publisher") options.publisherUrl = value;
                        else options.remoteConfigUrl = value;
                        break;
                    }
                case "--bake-rasters":
                    {
                        if (!seen.Add(name)) throw new DesktopOptionsException($"{name} is given more than once");
                        string value = inlineValue ?? NextValue(args, ref i, name);
                        if (value.Trim().Length == 0) throw new DesktopOptionsException($"{name} needs a folder, not an empty name");
                        options.bakeRasters = value;
                        break;
                    }
                case "--no-analytics":
                    if (inlineValue != null) throw new DesktopOptionsException($"{name} takes no value");
                    options.noAnalytics = true;
                    break;
                case not null when !arg.StartsWith('-') && arg.EndsWith(".svg", StringComparison.OrdinalIgnoreCase):
                    if (options.puzzleFile != null) throw new DesktopOptionsException("only one puzzle file can be opened at a time");
                    options.puzzleFile = arg;
                    break;
                default:
                    throw new DesktopOptionsException(arg.StartsWith('-')
                        ? $"unknown option '{arg}'"
                        : $"unexpected argument '{arg}'");
            }
        }
        return options;
    }

    /// <summary>
    /// A window size that fits a display of <paramref name="displayWidth"/> × <paramref name="displayHeight"/>: the
    /// size itself when it fits (or the display's size is unknown), else the largest size of the same shape that does
    /// (never below <see cref="MinWindowSide"/>). Any thread.
    /// </summary>
    public static (int width, int height) FitToDisplay(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || (width <= displayWidth && height <= displayHeight)) return (width, height);
        double scale = Math.Min((double)displayWidth / width, (double)displayHeight / height);
        return (Math.Max(MinWindowSide, (int)Math.Floor(width * scale)), Math.Max(MinWindowSide, (int)Math.Floor(height * scale)));
    }

    static string NextValue(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new DesktopOptionsException($"{name} needs a value");
        return args[++i];
    }

    static (int, int) ParseSize(string value)
    {
        string[] parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new DesktopOptionsException($"--window expects WIDTHxHEIGHT in pixels (e.g. 540x960), not '{value}'");
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
            throw new DesktopOptionsException(
                $"--window {value}: each side must be between {MinWindowSide} and {MaxWindowSide} pixels");
        return (w, h);
    }
}
