using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gridline.Platform.Storage;

/// <summary>
/// Opens the files the game writes in its data folder without following a symbolic link in the
/// file's own place. The folder may sit somewhere others can write (a shared or temporary
/// folder); a link planted under one of the game's file names would otherwise make the game
/// truncate or overwrite whatever the link points at, with the game's rights. On Linux and macOS
/// the check is the system's own (the open call's no-follow flag), so nothing can slip a link in
/// between a look and the open; elsewhere the file is looked at just before it is opened.
/// </summary>
public static partial class NoFollowFile
{
    /// <summary>
    /// Opens <paramref name="path"/> as <see cref="FileStream"/> would; throws
    /// <see cref="LinkRefusedException"/> when it is a symbolic link. <see cref="FileMode.Append"/>
    /// opens at the end. <see cref="FileShare.None"/> takes an exclusive advisory lock, as the file
    /// stream does, and fails with an <see cref="IOException"/> while another process holds it.
    /// </summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var flags = Flags.ForThisSystem();
        if (flags is null) return OpenAfterLooking(full, mode, access, share);

        int fd = open(full, flags.For(mode, access), Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == flags.Loop || (errno == flags.Exists && IsLink(full))) throw new LinkRefusedException(full);
            throw Failure(full, errno, flags);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (share == FileShare.None && flock(fd, LockExclusive | LockNonBlocking) != 0)
                throw new IOException($"The file '{full}' is locked by another process");
            var stream = new FileStream(handle, access, bufferSize: 1);
            if (mode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link (a link to nowhere included).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Removes <paramref name="path"/> when it is a symbolic link (the link only, never what it
    /// points at); true when it did.
    /// </summary>
    public static bool RemoveLink(string path)
    {
        if (!IsLink(path)) return false;
        File.Delete(path);
        return true;
    }

    private static FileStream OpenAfterLooking(string full, FileMode mode, FileAccess access, FileShare share)
    {
        if (IsLink(full)) throw new LinkRefusedException(full);
        return new FileStream(full, mode, access, share);
    }

    private static Exception Failure(string path, int errno, Flags flags)
    {
        string reason = Marshal.GetPInvokeErrorMessage(errno);
        if (errno == flags.Exists) return new IOException($"The file '{path}' already exists");
        if (errno == flags.Denied) return new UnauthorizedAccessException($"Access to the path '{path}' is denied ({reason})");
        if (errno == flags.NoEntry) return new DirectoryNotFoundException($"Could not find a part of the path '{path}'");
        return new IOException($"Could not open '{path}': {reason}");
    }

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    /// <summary>The open call's flag and error numbers, which differ between systems and processors.</summary>
    private sealed record Flags(int Create, int Exclusive, int Truncate, int NoFollow, int CloseOnExec, int Loop, int Exists, int NoEntry, int Denied)
    {
        private const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2;

        public static Flags? ForThisSystem()
        {
            if (OperatingSystem.IsLinux())
            {
                bool arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
                bool x86 = RuntimeInformation.ProcessArchitecture is Architecture.X86 or Architecture.X64;
                if (!arm && !x86) return null;
                return new Flags(0x40, 0x80, 0x200, arm ? 0x8000 : 0x20000, 0x80000, Loop: 40, Exists: 17, NoEntry: 2, Denied: 13);
            }

            if (OperatingSystem.IsMacOS()) return new Flags(0x200, 0x800, 0x400, 0x100, 0x1000000, Loop: 62, Exists: 17, NoEntry: 2, Denied: 13);
            return null;
        }

        public int For(FileMode mode, FileAccess access)
        {
            int flags = access switch
            {
                FileAccess.Read => ReadOnly,
                FileAccess.Write => WriteOnly,
                _ => ReadWrite,
            };
            flags |= mode switch
            {
                FileMode.CreateNew => Create | Exclusive,
                FileMode.Create => Create | Truncate,
                FileMode.OpenOrCreate or FileMode.Append => Create,
                FileMode.Truncate => Truncate,
                _ => 0,
            };
            return flags | NoFollow | CloseOnExec;
        }
    }
}

/// <summary>A file the game would have written is a symbolic link, and the game did not follow it.</summary>
public sealed class LinkRefusedException(string path)
    : IOException($"'{path}' is a symbolic link; the game does not write through links in its data folder")
{
    public string LinkPath { get; } = path;
}
