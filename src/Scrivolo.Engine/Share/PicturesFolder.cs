using System.Diagnostics;

namespace Scrivolo.Engine.Share;

/// <summary>The user's pictures folder, and saving into it without ever replacing a file. Main thread or any.</summary>
public static class PicturesFolder
{
    /// <summary>
    /// On Linux what <c>xdg-user-dir PICTURES</c> answers (when it is an absolute path other than the home folder
    /// itself, which it answers when no pictures folder is set), else <c>~/Pictures</c>; elsewhere the platform's
    /// pictures folder. Null when none can be named.
    /// </summary>
    public static string? Find()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux())
        {
            string? answer = XdgUserDir();
            if (answer != null && Path.IsPathRooted(answer) && !SamePath(answer, home)) return answer;
            return home.Length > 0 ? Path.Combine(home, "Pictures") : null;
        }
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return pictures.Length > 0 ? pictures : home.Length > 0 ? Path.Combine(home, "Pictures") : null;
    }

    /// <summary>
    /// Copies <paramref name="file"/> into <paramref name="folder"/> (created if missing) as "<paramref name="stem"/>.png"
    /// (or <paramref name="extension"/>), or "<paramref name="stem"/> (2).png" and so on when taken; an existing file is never replaced, even by another
    /// program saving at the same moment. Returns the path written. Throws IOException or UnauthorizedAccessException.
    /// </summary>
    public static string SaveCopy(string file, string folder, string stem, string extension = ".png")
    {
        Directory.CreateDirectory(folder);
        using var source = File.OpenRead(file);
        for (int n = 1; n < 10000; n++)
        {
            string path = Path.Combine(folder, n == 1 ? $"{stem}{extension}" : $"{stem} ({n}){extension}");
            FileStream target;
            try
            {
                target = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                continue;
            }
            using (target) source.CopyTo(target);
            return path;
        }
        throw new IOException($"{folder} already holds 9999 pictures named {stem}");
    }

    static string? XdgUserDir()
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("PICTURES");
            using var p = Process.Start(start);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // not installed
        }
    }

    static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
