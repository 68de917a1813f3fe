using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Platform;

/// <summary>Opening files the game owns without being led elsewhere: a link at the last name is never followed, a
/// FIFO or device never blocks the open and is refused, and what was opened is checked on the open handle (so a
/// swap between a check and the open cannot slip through). On Linux this goes straight to the C library; elsewhere
/// the runtime's own calls with a link check beforehand are the best available.</summary>
public static class SafeFile
{
    private static readonly bool native = OperatingSystem.IsLinux();
    private static readonly bool arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

    private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100,
        O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private static int O_DIRECTORY => arm ? 0x4000 : 0x10000;
    private static int O_NOFOLLOW => arm ? 0x8000 : 0x20000;
    private const int ENOENT = 2, ENXIO = 6, EEXIST = 17, EISDIR = 21, EWOULDBLOCK = 11, ELOOP = 40;
    private const int LOCK_SH = 1, LOCK_EX = 2, LOCK_NB = 4;
    private const int AT_EMPTY_PATH = 0x1000, AT_SYMLINK_NOFOLLOW = 0x100, AT_FDCWD = -100;
    private const uint STATX_TYPE = 1, STATX_MODE = 2, STATX_UID = 8;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;

    /// <summary>Opens an existing regular file for reading. A missing file throws <see cref="FileNotFoundException"/>;
    /// anything else that is not a plain file throws <see cref="NotRegularFileException"/>; a file another process
    /// holds exclusively throws an <see cref="IOException"/>.</summary>
    public static FileStream OpenRead(string path)
    {
        if (!native)
        {
            CheckManaged(path, mustExist: true);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        var h = Open(path, O_RDONLY | O_NOCTTY | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC, 0);
        try
        {
            RequireRegular(h, path);
            // Shared, like the runtime's own FileShare.Read: a writer holding the file exclusively keeps us out.
            if (flock(h, LOCK_SH | LOCK_NB) != 0) throw Error(Marshal.GetLastPInvokeError(), path);
            return new FileStream(h, FileAccess.Read, 1);
        }
        catch { h.Dispose(); throw; }
    }

    /// <summary>Opens a regular file for writing, creating it when missing; with truncate its old contents go, but
    /// only once the handle is known to be a plain file.</summary>
    public static FileStream OpenWrite(string path, bool truncate)
    {
        if (!native)
        {
            CheckManaged(path, mustExist: false);
            return new FileStream(path, truncate ? FileMode.Create : FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        }
        var h = Open(path, O_WRONLY | O_CREAT | O_NOCTTY | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC, 0x1A4 /* 0644 */);
        try
        {
            RequireRegular(h, path);
            if (truncate && ftruncate(h, 0) != 0) throw Error(Marshal.GetLastPInvokeError(), path);
            return new FileStream(h, FileAccess.Write, 1);
        }
        catch { h.Dispose(); throw; }
    }

    /// <summary>Creates a file that must not exist yet (a link, file or folder at the name makes it fail with
    /// <see cref="IOException"/>); nothing already there is followed or replaced.</summary>
    public static FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);

    /// <summary>Takes an exclusive lock on a lock file in a folder, for as long as the returned stream stays open.
    /// Returns null with the reason when another process holds it (or it cannot be made).</summary>
    public static FileStream? TryLock(string path, out string error)
    {
        error = "";
        try
        {
            if (!native) return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            var h = Open(path, O_RDWR | O_CREAT | O_NOCTTY | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC, 0x1A4);
            try
            {
                RequireRegular(h, path);
                if (flock(h, LOCK_EX | LOCK_NB) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    error = errno == EWOULDBLOCK ? "another instance of the game is using this data folder" : Error(errno, path).Message;
                    h.Dispose();
                    return null;
                }
                return new FileStream(h, FileAccess.ReadWrite, 1);
            }
            catch { h.Dispose(); throw; }
        }
        catch (IOException e) { error = e.Message; return null; }
        catch (UnauthorizedAccessException e) { error = e.Message; return null; }
    }

    /// <summary>Replaces a small file in one step: the bytes go to PATH.PID.tmp, reach the disk, and the temporary
    /// file is renamed over PATH, so a crash leaves the old file or the new one, never half of one. Neither name is
    /// followed when it is a link, and a link, folder or FIFO at PATH is never renamed over. Returns "" or why it failed
    /// (the old file is then untouched).</summary>
    public static string WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string temp = $"{full}.{Environment.ProcessId}.tmp";
        bool made = false;
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = OpenWrite(temp, truncate: true))
            {
                made = true;
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            RequireReplaceable(full);
            File.Move(temp, full, overwrite: true);
            made = false;
            SyncFolder(folder);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { if (made && KindOf(temp) == FileKind.Regular) File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    /// <summary>Throws <see cref="NotRegularFileException"/> unless PATH is a regular file or absent: called just
    /// before a rename over it, so a link or FIFO put there while the game runs is not replaced.</summary>
    public static void RequireReplaceable(string path)
    {
        var kind = KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new NotRegularFileException(path, kind switch
            {
                FileKind.Link => "a symbolic link",
                FileKind.Directory => "a folder",
                _ => "a FIFO, device or socket",
            });
    }

    /// <summary>Flushes a folder's entries (a rename in it) to the disk. Returns false where that failed or the
    /// platform has no way to do it.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!native) return false;
        int fd = open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return false;
        try { return fsync(fd) == 0; }
        finally { close(fd); }
    }

    /// <summary>What is at this name, a link itself rather than its target.</summary>
    public static FileKind KindOf(string path)
    {
        if (native)
        {
            if (!Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, out int mode, out _)) return FileKind.Missing;
            return (mode & S_IFMT) switch
            {
                S_IFREG => FileKind.Regular,
                S_IFDIR => FileKind.Directory,
                S_IFLNK => FileKind.Link,
                _ => FileKind.Other,
            };
        }
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget == null) return FileKind.Missing;
        if (info.LinkTarget != null) return FileKind.Link;
        if (info.Attributes.HasFlag(FileAttributes.Directory)) return FileKind.Directory;
        return FileKind.Regular;
    }

    /// <summary>Whether two names lead to the same file: the same absolute path, or (both existing, links followed)
    /// the same file on the same device, as a hard link or a linked folder would make them.</summary>
    public static unsafe bool SameFile(string a, string b)
    {
        if (string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal)) return true;
        if (!native) return false;
        byte* x = stackalloc byte[256];
        byte* y = stackalloc byte[256];
        const uint STATX_INO = 0x100;
        if (statx(AT_FDCWD, a, 0, STATX_INO, x) != 0 || statx(AT_FDCWD, b, 0, STATX_INO, y) != 0) return false;
        // stx_ino at 32; stx_dev_major and stx_dev_minor at 136 and 140.
        return *(ulong*)(x + 32) == *(ulong*)(y + 32) && *(ulong*)(x + 136) == *(ulong*)(y + 136);
    }

    /// <summary>The owner of a folder (no link followed), or -1 where that cannot be told.</summary>
    public static long OwnerOf(string path) =>
        native && Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, out _, out uint uid) ? uid : -1;

    /// <summary>The process's user id, or -1 off Linux.</summary>
    public static long UserId => native ? getuid() : -1;

    /// <summary>The home folder of the process's user from the user database (not from HOME), or null.</summary>
    public static unsafe string? UserDatabaseHome()
    {
        if (!native) return null;
        // struct passwd on 64-bit Linux: name, passwd, uid+gid, gecos, dir, shell.
        if (IntPtr.Size != 8) return null;
        byte* pw = (byte*)getpwuid(getuid());
        if (pw == null) return null;
        var dir = *(IntPtr*)(pw + 32);
        return dir == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(dir);
    }

    // ---------------------------------------------------------------- helpers

    private static SafeFileHandle Open(string path, int flags, int mode)
    {
        int fd = open(path, flags, mode);
        if (fd < 0) throw Error(Marshal.GetLastPInvokeError(), path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static void RequireRegular(SafeFileHandle h, string path)
    {
        if (!Statx((int)h.DangerousGetHandle(), "", AT_EMPTY_PATH, out int mode, out _))
            throw Error(Marshal.GetLastPInvokeError(), path);
        int type = mode & S_IFMT;
        if (type != S_IFREG) throw new NotRegularFileException(path, type == S_IFDIR ? "a folder" : "a FIFO, device or socket");
    }

    private static unsafe bool Statx(int dirfd, string path, int flags, out int mode, out uint uid)
    {
        // struct statx is the same on every architecture: stx_uid at 20, stx_mode (16 bits) at 28.
        byte* buf = stackalloc byte[256];
        mode = 0; uid = 0;
        if (statx(dirfd, path, flags, STATX_TYPE | STATX_MODE | STATX_UID, buf) != 0) return false;
        uid = *(uint*)(buf + 20);
        mode = *(ushort*)(buf + 28);
        return true;
    }

    private static IOException Error(int errno, string path) => errno switch
    {
        ENOENT => new FileNotFoundException($"{path} does not exist", path),
        ELOOP => new NotRegularFileException(path, "a symbolic link"),
        ENXIO => new NotRegularFileException(path, "a FIFO or device"),
        EISDIR => new NotRegularFileException(path, "a folder"),
        EEXIST => new IOException($"{path} already exists"),
        EWOULDBLOCK => new IOException($"{path} is in use by another process"),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private static void CheckManaged(string path, bool mustExist)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing && mustExist) throw new FileNotFoundException($"{path} does not exist", path);
        if (kind == FileKind.Link) throw new NotRegularFileException(path, "a symbolic link");
        if (kind == FileKind.Directory) throw new NotRegularFileException(path, "a folder");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)]
    private static extern int flock(SafeFileHandle fd, int op);
    [DllImport("libc", SetLastError = true)]
    private static extern int ftruncate(SafeFileHandle fd, long length);
    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buf);
    [DllImport("libc")]
    private static extern uint getuid();
    [DllImport("libc")]
    private static extern IntPtr getpwuid(uint uid);
}
