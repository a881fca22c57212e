using System.Runtime.InteropServices;

namespace Scrivolo.Tests.Support;

/// <summary>Named pipes (FIFOs) for the tests of files that are not regular files.</summary>
static class NamedPipe
{
    /// <summary>Makes a FIFO at <paramref name="path"/> (read and write for everyone); fails the test if it cannot.</summary>
    public static void Make(string path) => Assert.Equal(0, mkfifo(path, 0x1B6));

    /// <summary>Opens and closes the pipe's other end without waiting, which wakes a thread blocked opening it.</summary>
    public static void Wake(string path, bool asWriter)
    {
        int fd = open(path, asWriter ? WriteOnlyNonBlocking : ReadOnlyNonBlocking);
        if (fd >= 0) close(fd);
    }

    const int ReadOnlyNonBlocking = 0x800; // O_RDONLY | O_NONBLOCK
    const int WriteOnlyNonBlocking = 0x801; // O_WRONLY | O_NONBLOCK

    [DllImport("libc")]
    static extern int mkfifo(string path, uint mode);

    [DllImport("libc")]
    static extern int open(string path, int flags);

    [DllImport("libc")]
    static extern int close(int fd);
}
