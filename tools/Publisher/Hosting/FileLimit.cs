using System.Runtime.InteropServices;

namespace Scrivolo.Publisher;

/// <summary>The process's limit on open files, which bounds the connections it can hold.</summary>
static partial class FileLimit
{
    [StructLayout(LayoutKind.Sequential)]
    struct RLimit
    {
        public ulong current, maximum;
    }

    const int RLIMIT_NOFILE = 7;

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);

    /// <summary>The soft limit, or null where it cannot be read (not Linux).</summary>
    public static int? Current()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return GetRLimit(RLIMIT_NOFILE, out var l) == 0 ? (int)Math.Min(l.current, int.MaxValue) : null; }
        catch (DllNotFoundException) { return null; }
    }

    /// <summary>The connection and stream caps: as configured, else below the file limit with room for the log,
    /// the stores and a reserve of connections for the other routes.</summary>
    public static (int connections, int streams) Caps(PublisherConfig config)
    {
        int files = Current() ?? 65536;
        int connections = config.maxConnections > 0 ? config.maxConnections : Math.Max(64, files - 256);
        int streams = config.maxStreams > 0 ? Math.Min(config.maxStreams, connections) : Math.Max(32, connections - Math.Min(256, connections / 4));
        return (connections, streams);
    }
}
