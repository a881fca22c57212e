using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Desktop;

/// <summary>
/// raylib's own messages (warnings and worse) go to the game's log instead of straight to stdout, so they are in
/// scrivolo.log too. One of them is the last word before a crash: raylib 5.5 goes on into OpenGL after its window
/// system failed to start. When that message arrives the game writes one error line to the log and to stderr and
/// ends with exit code 1, rather than dying of the signal a moment later. Installed on the main thread before
/// InitWindow; raylib may call it from its audio thread too.
/// </summary>
public static partial class RaylibTrace
{
    /// <summary>raylib's message when the window system could not be started; nothing after it is safe.</summary>
    public const string WindowSystemFailed = "GLFW: Failed to initialize GLFW";
    const string WindowSystemError = "GLFW: Error:";

    static ILog? log;
    static string? windowSystemError;

    /// <summary>Routes raylib's messages of <paramref name="level"/> and above to <paramref name="target"/>.</summary>
    public static unsafe void Install(ILog target, TraceLogLevel level)
    {
        log = target;
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The line logged when the window system failed: its own error if it gave one.</summary>
    public static string FailureLine(string? error) =>
        "Scrivolo could not start: cannot open the game window: the window system failed"
        + (error is null ? "" : $" ({error})");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            var target = log;
            if (text.StartsWith(WindowSystemError, StringComparison.Ordinal))
            {
                // "GLFW: Error: 65550 Description: X11: Failed to open display :1" → what it says after the number.
                int at = text.IndexOf("Description:", StringComparison.Ordinal);
                windowSystemError = (at >= 0 ? text[(at + "Description:".Length)..] : text[WindowSystemError.Length..]).Trim();
            }
            if (text.StartsWith(WindowSystemFailed, StringComparison.Ordinal))
            {
                string line = FailureLine(windowSystemError);
                target?.Error(line);
                Console.Error.WriteLine(line);
                Environment.Exit(1);
            }
            string message = "raylib: " + text;
            if (level >= (int)TraceLogLevel.Error) target?.Error(message);
            else target?.Info(message);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    static unsafe string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (!OperatingSystem.IsLinux()) return new string(format);
        // One call: on x86-64 the argument list is consumed as it is read.
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = vsnprintf(buffer, size, format, args);
        return n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
    }

    [LibraryImport("libc")]
    private static unsafe partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
