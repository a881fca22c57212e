using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Scrivolo.Desktop;

/// <summary>
/// raylib carries on after its window system fails to start and then crashes inside OpenGL, so on X11 platforms
/// the program first opens the display itself, to report a problem instead. A fresh X server resets when its last
/// client leaves, and refuses connections while it does: so the connection is held until the window is open (the
/// server then never sees its client count drop to zero in between), and a display that is not there yet is tried
/// again for a short while. Main thread, before InitWindow.
/// </summary>
static partial class X11Display
{
    const string LibX11 = "libX11.so.6";

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(LibX11)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(LibX11)]
    private static partial int XDisplayHeight(nint display, int screen);

    /// <summary>How long a display that cannot be opened is tried again (it may still be coming up).</summary>
    public static readonly TimeSpan StartWait = TimeSpan.FromSeconds(3);
    const int RetryMilliseconds = 50;

    /// <summary>Opens the display and keeps it open until disposed; null on a platform that is not X11. Throws
    /// <see cref="DesktopStartException"/> saying why when it cannot be opened within <paramref name="wait"/>.</summary>
    public static Connection? Hold(TimeSpan wait)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new DesktopStartException("cannot open the game window: no X display (DISPLAY is not set; on Wayland the game needs XWayland)");
        var clock = Stopwatch.StartNew();
        try
        {
            while (true)
            {
                nint display = XOpenDisplay(0);
                if (display != 0) return new Connection(display);
                if (clock.Elapsed >= wait)
                    throw new DesktopStartException($"cannot open the game window: cannot open the X display '{name}'");
                Thread.Sleep(RetryMilliseconds);
            }
        }
        catch (DllNotFoundException)
        {
            throw new DesktopStartException($"cannot open the game window: {LibX11} is not installed");
        }
    }

    /// <summary>An open connection to the X display. Main thread.</summary>
    public sealed class Connection(nint display) : IDisposable
    {
        nint display = display;

        /// <summary>The size of the X screen in pixels (all its monitors together).</summary>
        public (int width, int height) ScreenSize
        {
            get
            {
                int screen = XDefaultScreen(display);
                return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            }
        }

        public void Dispose()
        {
            if (display == 0) return;
            XCloseDisplay(display);
            display = 0;
        }
    }
}
