using System.Runtime.InteropServices;

namespace Scrivolo.Engine.Content;

/// <summary>What kind of file a path is, following links: .NET reports devices and pipes as normal files.</summary>
static partial class FileKind
{
    const int AtFdCwd = -100, StatxType = 0x1, TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;
    // struct statx is the same on every Linux architecture: the mode is the 16-bit field at offset 28 of 256 bytes.
    const int StatxSize = 256, ModeOffset = 28;

    /// <summary>True when <paramref name="path"/> (after links) is a device, pipe or socket. False for regular files
    /// and folders, for paths that cannot be examined, and on systems other than Linux. Any thread.</summary>
    public static unsafe bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        byte* buffer = stackalloc byte[StatxSize];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false; // a C library without statx
        }
        int type = *(ushort*)(buffer + ModeOffset) & TypeMask;
        return type != Regular && type != Directory;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
