using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tessarine.Engine;

/// <summary>
/// The few file-system calls .NET does not offer: a file's type without opening it, flushing a folder's
/// entries to disk, and reading a file that another process holds locked. Linux only; elsewhere they
/// report "unknown" and do nothing, and the callers go on without them.
/// </summary>
internal static class FileSystemCalls
{
    private const string Libc = "libc.so.6";
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int TypeMask = 0xF000, RegularFile = 0x8000, Directory = 0x4000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;

    internal enum Kind { Unknown, Missing, Regular, Directory, Other }

    /// <summary>The type of what <paramref name="path"/> names (links followed) and its size; Unknown where this cannot be asked.</summary>
    internal static Kind Probe(string path, out long size, out string description)
    {
        size = 0;
        description = "";
        if (!OperatingSystem.IsLinux()) return Kind.Unknown;
        // struct statx is the same on every Linux architecture: stx_mode at 28, stx_size at 40
        var buf = new byte[256];
        int r;
        try
        {
            r = statx(AtFdCwd, path, 0, StatxType | StatxSize, buf);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Unknown;
        }
        if (r != 0) return Marshal.GetLastPInvokeError() == 2 ? Kind.Missing : Kind.Unknown; // ENOENT
        int mode = BitConverter.ToUInt16(buf, 28) & TypeMask;
        size = BitConverter.ToInt64(buf, 40);
        description = mode switch
        {
            RegularFile => "a regular file",
            Directory => "a folder",
            Fifo => "a named pipe",
            CharDevice => "a character device",
            BlockDevice => "a block device",
            Socket => "a socket",
            _ => "not a regular file",
        };
        return mode switch { RegularFile => Kind.Regular, Directory => Kind.Directory, _ => Kind.Other };
    }

    /// <summary>Asks the system to write <paramref name="dir"/>'s entries to disk, so a rename in it survives a power cut.</summary>
    internal static void FlushDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(dir, ORdOnly | OCloExec);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no libc to ask: the rename is still atomic, only not yet durable
        }
    }

    /// <summary>
    /// Up to <paramref name="max"/> bytes of a file as text, read without taking the lock .NET takes on every
    /// open (so a file another process holds exclusively can still be read); null if it cannot be read.
    /// </summary>
    internal static string? ReadUnlocked(string path, int max)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            int fd = open(path, ORdOnly | ONonBlock | OCloExec);
            if (fd < 0) return null;
            var buf = new byte[max];
            long n = read(fd, buf, (nuint)max);
            close(fd);
            return n <= 0 ? null : Encoding.UTF8.GetString(buf, 0, (int)n);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int OWrOnly = 1, ORdWr = 2, OCreat = 0x40, OAppend = 0x400, AtEmptyPath = 0x1000, LockExclusive = 2, LockNoWait = 4;
    private const int Eloop = 40, Enxio = 6, Eisdir = 21, Ewouldblock = 11;

    // the one flag whose value differs between the architectures the game ships for
    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>Whether <see cref="OpenRegular"/> can be had here; elsewhere callers open files the usual way.</summary>
    internal static bool CanOpenSafely => OperatingSystem.IsLinux();

    /// <summary>
    /// Opens (creating it if missing) a file of the save folder for writing, never through a link in its last part
    /// and never anything but a regular file: a named pipe or a device is neither waited on nor written. Returns
    /// null with what the entry is instead ("a symbolic link", "a named pipe", "a folder", …). Linux only.
    /// </summary>
    internal static FileStream? OpenRegular(string path, bool append, out string? notRegular)
    {
        notRegular = null;
        int flags = (append ? OWrOnly | OAppend : ORdWr) | OCreat | ONoFollow | ONonBlock | OCloExec;
        int fd = open(path, flags, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            notRegular = errno switch
            {
                Eloop => "a symbolic link",
                Enxio => "a named pipe",
                Eisdir => "a folder",
                _ => null,
            };
            if (notRegular != null) return null;
            throw new IOException($"{Path.GetFileName(path)} could not be opened (error {errno})");
        }
        var buf = new byte[256];
        if (statx(fd, "", AtEmptyPath, StatxType, buf) == 0 && (BitConverter.ToUInt16(buf, 28) & TypeMask) is int mode && mode != RegularFile)
        {
            close(fd);
            notRegular = mode switch
            {
                Fifo => "a named pipe",
                CharDevice => "a character device",
                BlockDevice => "a block device",
                Socket => "a socket",
                _ => "not a regular file",
            };
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), append ? FileAccess.Write : FileAccess.ReadWrite);
    }

    /// <summary>Takes the exclusive lock .NET takes for a file opened unshared; false when another process holds it.</summary>
    internal static bool TryLockExclusive(FileStream stream)
    {
        if (flock((int)stream.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNoWait) == 0) return true;
        if (Marshal.GetLastPInvokeError() == Ewouldblock) return false;
        throw new IOException("the lock could not be taken");
    }

    [DllImport(Libc, SetLastError = true, EntryPoint = "open")]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport(Libc, SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport(Libc, SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport(Libc, SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(Libc, SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport(Libc, SetLastError = true)]
    private static extern int close(int fd);

    [DllImport(Libc, SetLastError = true)]
    private static extern nint read(int fd, byte[] buffer, nuint count);
}
