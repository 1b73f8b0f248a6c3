using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SkiJump.Platform;

/// <summary>What a path names, as far as the game's files care.</summary>
public enum FileKind { Missing, Regular, Folder, Fifo, Device, Socket, Symlink, Unknown }

/// <summary>The few Linux calls .NET does not offer: the type of a path or an open file (a FIFO or a device
/// looks like any file to <see cref="FileInfo"/>), opening without blocking or following a link, appending with
/// one write per line, advisory locks. Elsewhere every call answers "not available" and the callers fall back to
/// what .NET does.</summary>
internal static class NativeFile
{
    public static bool Available => OperatingSystem.IsLinux() && !_missing;
    private static bool _missing;

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    public const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, ONoCtty = 0x100,
        OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    // The one flag the common Linux architectures number differently.
    public static readonly int ONoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int LockEx = 2, LockNb = 4;
    public const int ELoop = 40, ENxio = 6, ENoEnt = 2;

    /// <summary>The kind of <paramref name="path"/> (of its final target when <paramref name="follow"/>); null where
    /// the call is not available or cannot tell (no permission, say: the caller's open then reports it).</summary>
    public static FileKind? KindOf(string path, bool follow)
    {
        if (!Available) return null;
        Span<byte> buf = stackalloc byte[256];
        int r;
        try { r = statx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(buf)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; return null; }
        if (r != 0) return Marshal.GetLastPInvokeError() is ENoEnt or 20 /* ENOTDIR */ ? FileKind.Missing : null;
        return FromMode(BitConverter.ToUInt16(buf[28..30]));
    }

    /// <summary>The kind of an open file.</summary>
    public static FileKind? KindOf(SafeFileHandle handle)
    {
        if (!Available) return null;
        Span<byte> buf = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            int r = statx(fd, "", AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buf));
            return r == 0 ? FromMode(BitConverter.ToUInt16(buf[28..30])) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; return null; }
        finally { if (added) handle.DangerousRelease(); }
    }

    private static FileKind FromMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0x1000 => FileKind.Fifo,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        0xA000 => FileKind.Symlink,
        _ => FileKind.Unknown,
    };

    /// <summary>open(2); a handle that owns the descriptor, or an invalid one with the errno in
    /// <paramref name="errno"/>. Null where the call is not available.</summary>
    public static SafeFileHandle? Open(string path, int flags, int mode, out int errno)
    {
        errno = 0;
        if (!Available) return null;
        int fd;
        try { fd = open(path, flags | OCloExec, mode); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; return null; }
        if (fd < 0) { errno = Marshal.GetLastPInvokeError(); return new SafeFileHandle(-1, false); }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes an exclusive advisory lock without waiting; false when another open file holds one.</summary>
    public static bool TryLock(SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return flock((int)handle.DangerousGetHandle(), LockEx | LockNb) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; return true; }
        finally { if (added) handle.DangerousRelease(); }
    }

    /// <summary>One write(2) of the whole span (an O_APPEND file gets it in one piece); the bytes written, or -1
    /// with the errno.</summary>
    public static long Write(SafeFileHandle handle, ReadOnlySpan<byte> bytes, out int errno)
    {
        errno = 0;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            long n = write((int)handle.DangerousGetHandle(), ref MemoryMarshal.GetReference(bytes), (nint)bytes.Length);
            if (n < 0) errno = Marshal.GetLastPInvokeError();
            return n;
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buf);
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] private static extern int flock(int fd, int operation);
    [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, ref byte buf, nint count);
}
