using System.Runtime.InteropServices;

namespace Quorvane.App;

/// <summary>
/// One game at a time on a data folder: an exclusive advisory lock (flock) on the folder itself, held for the run.
/// The kernel drops it when the process ends however it ends, a kill included, so no stale lock is ever left behind;
/// the folder needs no lock file, so a read-only folder is locked as well as any other.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    private const int OpenReadOnly = 0;
    private const int CloseOnExec = 0x80000; // O_CLOEXEC: a started process (a browser from a link) must not inherit the lock
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11; // EWOULDBLOCK
    private const int Interrupted = 4; // EINTR

    private int _descriptor;

    private InstanceLock(int descriptor, string folder)
    {
        _descriptor = descriptor;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// Locks <paramref name="folder"/>. Null with <paramref name="busy"/> when another process holds it; null with a
    /// <paramref name="problem"/> when it cannot be locked at all (the folder is missing or unreadable, or its file
    /// system has no locks): the caller plays on unlocked.
    /// </summary>
    public static InstanceLock? TryAcquire(string folder, out bool busy, out string? problem)
    {
        busy = false;
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "the data folder is locked only on Linux";
            return null;
        }

        var descriptor = Open(folder, OpenReadOnly | CloseOnExec);
        if (descriptor < 0)
        {
            problem = $"the data folder cannot be locked ({Marshal.GetLastPInvokeErrorMessage()})";
            return null;
        }

        int result;
        do
        {
            result = Flock(descriptor, LockExclusive | LockNonBlocking);
        }
        while (result != 0 && Marshal.GetLastPInvokeError() == Interrupted);

        if (result == 0)
        {
            return new InstanceLock(descriptor, folder);
        }

        var errno = Marshal.GetLastPInvokeError();
        var message = Marshal.GetLastPInvokeErrorMessage();
        _ = CloseDescriptor(descriptor);
        busy = errno == WouldBlock;
        problem = busy ? null : $"the data folder cannot be locked ({message})";
        return null;
    }

    public void Dispose()
    {
        var descriptor = Interlocked.Exchange(ref _descriptor, -1);
        if (descriptor >= 0)
        {
            _ = CloseDescriptor(descriptor);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int descriptor, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseDescriptor(int descriptor);
}
