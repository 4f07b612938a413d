namespace Kobu.Server.Songs;

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

/// <summary>
/// Opens a file for reading only when it is a plain file of its own: not a symbolic link (at the
/// moment of opening, not just when it was checked) and not a hard link to a file that also lives
/// elsewhere. After the open, the open file and the name are compared by device and inode, so a
/// link swapped in at any moment is caught: the name no longer leads to the file that was opened.
/// </summary>
internal static class PlainFile
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7ff;
    private const int StatxSize = 256;
    private const int RegularFile = 0x8000;
    private const int FileTypeMask = 0xF000;

    /// <summary>The open file, or null when the name is not (or no longer) a plain, singly linked file.</summary>
    public static FileStream? OpenRead(string path)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.Read });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (IsPlainAndTheSame(stream.SafeFileHandle, path))
        {
            return stream;
        }

        stream.Dispose();
        return null;
    }

    private static bool IsPlainAndTheSame(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Without statx, the name's own kind is all that can be told.
            return new FileInfo(path) is { Exists: true, LinkTarget: null };
        }

        Span<byte> opened = stackalloc byte[StatxSize];
        Span<byte> named = stackalloc byte[StatxSize];
        var fd = (int)handle.DangerousGetHandle();
        if (Statx(fd, "", AtEmptyPath, StatxBasicStats, ref MemoryMarshal.GetReference(opened)) != 0
            || Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxBasicStats, ref MemoryMarshal.GetReference(named)) != 0)
        {
            return false;
        }

        var mode = BitConverter.ToUInt16(named[28..30]);
        var links = BitConverter.ToUInt32(opened[16..20]);
        return (mode & FileTypeMask) == RegularFile && links == 1
            && BitConverter.ToUInt64(opened[32..40]) == BitConverter.ToUInt64(named[32..40])
            && BitConverter.ToUInt64(opened[136..144]) == BitConverter.ToUInt64(named[136..144]);
    }

    // struct statx has one layout on every Linux architecture: nlink at 16, mode at 28, inode at 32, device at 136.
    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
}
