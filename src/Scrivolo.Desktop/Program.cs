namespace Scrivolo.Desktop;

/// <summary>The desktop program's entry point: parses the command line and runs the game window.</summary>
public static class Program
{
    /// <summary>Exit codes: 0 after a normal close (window closed, SIGTERM or SIGINT), 1 after an error (logged),
    /// 2 for a command line that could not be understood. Main thread.</summary>
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (DesktopOptionsException e)
        {
            Console.Error.WriteLine($"Scrivolo: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.help)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return 0;
        }
        if (options.bakeRasters != null) return RasterBake.Run(options.bakeRasters);
        NativeHeap.HoldMapThreshold();
        return DesktopApp.Run(options);
    }
}
