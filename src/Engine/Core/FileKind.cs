using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What a path names, following symbolic links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe, a device or a socket: opening or reading it may block or never end.</summary>
    Special,
}

/// <summary>
/// Tells a regular file from a named pipe or a device before anything opens it: .NET reports
/// them all as plain files, and opening a pipe waits for a writer while a device reads forever.
/// </summary>
public static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var kind)) return kind;
        // Elsewhere the file system has no pipes among files that the game would meet by accident.
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int ModeOffset = 28;          // stx_mode in struct statx, the same on every architecture
    const int StatxSize = 256;
    const int TypeMask = 0xF000, Regular = 0x8000, Dir = 0x4000;
    const int ENOENT = 2, ENOTDIR = 20;

    static bool _noStatx;

    static unsafe bool TryStatx(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        if (_noStatx) return false;
        var name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        var buffer = stackalloc byte[StatxSize];
        try
        {
            fixed (byte* p = name)
            {
                if (statx(AtFdCwd, p, 0, StatxType, buffer) != 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno is ENOENT or ENOTDIR) return true;
                    return false;   // say, a folder we may not search: let the caller's own open report it
                }
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _noStatx = true;
            return false;
        }
        int mode = *(ushort*)(buffer + ModeOffset) & TypeMask;
        kind = mode == Regular ? FileKind.Regular : mode == Dir ? FileKind.Directory : FileKind.Special;
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    static extern unsafe int statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);
}
