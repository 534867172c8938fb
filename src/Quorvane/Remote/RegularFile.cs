using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quorvane.Remote;

/// <summary>
/// Opens a settings file only when it is a regular file. A FIFO, a device or a directory named by a file URL is
/// refused without blocking: the file is opened non-blocking (opening a FIFO with no writer would wait forever) and
/// its type is read from the open descriptor, so nothing can be swapped in between the check and the read.
/// </summary>
internal static class RegularFile
{
    // Linux's values, the same on every architecture it runs on.
    private const int ReadOnlyNonBlocking = 0x800 | 0x100 | 0x80000; // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
    private const uint TypeOnly = 1; // STATX_TYPE
    private const int ModeOffset = 28; // stx_mode in struct statx
    private const int StatxSize = 256;

    /// <summary>A stream over the file at <paramref name="path"/>; an <see cref="IOException"/> when it is not a regular file.</summary>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return File.Exists(path) ? File.OpenRead(path) : throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }

        var fd = Open(path, ReadOnlyNonBlocking);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno == 2 ? new FileNotFoundException($"Could not find file '{path}'.", path) : new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Kind(fd) is { } kind && kind != "a regular file")
            {
                throw new IOException($"{path} is {kind}, not a regular file");
            }

            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                // Only where the type could not be read: whatever cannot seek is no file on a disk.
                stream.Dispose();
                throw new IOException($"{path} is not a regular file");
            }

            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>What the open descriptor is, or null when the system cannot say (a C library without statx).</summary>
    private static string? Kind(int fd)
    {
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(fd, "", EmptyPath, TypeOnly, buffer) != 0)
            {
                return null;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }

        return (BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000) switch
        {
            0x8000 => "a regular file",
            0x4000 => "a directory",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "of an unknown type",
        };
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
