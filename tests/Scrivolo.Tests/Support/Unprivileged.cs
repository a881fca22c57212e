using System.Runtime.InteropServices;

namespace Scrivolo.Tests.Support;

/// <summary>
/// Runs code as a user without the right to write into folders it does not own. Permission bits do not bind root, so
/// when the tests run as root the code runs on a thread of its own whose file-system user is "nobody" (Linux keeps
/// that per thread; the thread ends with the code). Checks that the folder really cannot be written before trusting
/// the result.
/// </summary>
public static class Unprivileged
{
    const uint Nobody = 65534;

    /// <summary>Makes <paramref name="folder"/> read-only (r-x for everyone) and runs <paramref name="action"/> where it
    /// cannot be written. Fails the test if a file can still be made in it.</summary>
    public static void InReadOnlyFolder(string folder, Action action)
    {
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            Run(() =>
            {
                string probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
                bool writable;
                try { File.WriteAllText(probe, ""); File.Delete(probe); writable = true; }
                catch (UnauthorizedAccessException) { writable = false; }
                Assert.False(writable, $"{folder} can still be written: these tests need a user that permissions bind");
                action();
            });
        }
        finally
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    static void Run(Action action)
    {
        if (geteuid() != 0) { action(); return; }
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                setfsgid(Nobody);
                setfsuid(Nobody);
                action();
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    [DllImport("libc")] static extern uint geteuid();
    [DllImport("libc")] static extern int setfsuid(uint uid);
    [DllImport("libc")] static extern int setfsgid(uint gid);
}
