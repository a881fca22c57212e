using System.Diagnostics;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Opens links with the system's handler (xdg-open, open, or the shell on Windows), passing the address as one
/// argument in an argument list, never through a command line that a shell would read. Only http and https
/// addresses and existing files inside the game's own folders are accepted.
/// </summary>
public sealed class SystemLinkOpener(ILog log, params string[] ownFolders) : ILinkOpener
{
    readonly string[] roots = ownFolders.Select(f => Path.GetFullPath(f).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar).ToArray();

    /// <summary>The target as it may be opened, or null with the reason.</summary>
    public string? Check(string target, out string reason)
    {
        reason = "";
        if (Uri.TryCreate(target, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri.AbsoluteUri;
        if (Path.IsPathRooted(target))
        {
            string full = Path.GetFullPath(target);
            if (!roots.Any(r => full.StartsWith(r, StringComparison.Ordinal))) { reason = "not a file of the game's"; return null; }
            if (!File.Exists(full)) { reason = "no such file"; return null; }
            return full;
        }
        reason = "only http and https addresses and the game's own files are opened";
        return null;
    }

    public bool Open(string target)
    {
        var ok = Check(target, out var reason);
        if (ok == null)
        {
            log.Error($"Not opening {target}: {reason}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(ok);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Cannot open {ok}: {e.Message}");
            return false;
        }
    }
}
