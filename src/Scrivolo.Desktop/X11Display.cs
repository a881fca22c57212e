using System.Runtime.InteropServices;

namespace Scrivolo.Desktop;

/// <summary>
/// raylib carries on after its window system fails to start and then crashes inside OpenGL, so on X11 platforms
/// the program checks first that the display can be opened, to report the problem instead. Main thread, before
/// InitWindow.
/// </summary>
static partial class X11Display
{
    const string LibX11 = "libX11.so.6";

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Null when a window can be opened (or the platform is not X11); otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no X display: DISPLAY is not set (on Wayland the game needs XWayland)";
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return $"cannot open the X display '{name}'";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"{LibX11} is not installed";
        }
    }
}
