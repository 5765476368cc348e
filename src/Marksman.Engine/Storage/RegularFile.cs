using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

// Every native call of the engine passes plain numbers and addresses, marshalled (where at all) by
// generated code: with the runtime's marshalling off, ReadyToRun compiles the calls ahead, and the
// first file read of a process waits on no stub being built and compiled.
[assembly: DisableRuntimeMarshalling]

namespace Marksman.Engine.Storage;

/// <summary>
/// The one open of the game's own files. The open itself refuses what is not a regular file: it
/// never follows a link (unless asked to), never waits on a pipe, and what it opened is examined
/// through the open handle, so nothing another program puts in place between a look at the path
/// and the open can be read, truncated or written in the game's name.
/// <para>
/// On Linux and macOS the file is opened with O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC and
/// examined with fstat; a regular file then has O_NONBLOCK cleared again. The C open is variadic and its mode
/// argument is passed differently from a plain one on some systems (on arm64 macOS it goes on the
/// stack), so it is only ever called with its two fixed arguments: a file that may need creating is
/// created first by an exclusive create (O_CREAT | O_EXCL, which itself never follows a link nor
/// opens what already stands there), then opened like any other. On Windows the open takes the
/// reparse point itself instead of its target, and a reparse point, folder or anything that is not
/// a file on disk is refused.
/// </para>
/// </summary>
public static partial class RegularFile
{
    /// <summary>The permissions of a file the game creates, before the user's umask.</summary>
    private const UnixFileMode CreateMode =
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// Opens <paramref name="path"/> as a regular file. <see cref="FileMode.Create"/> and
    /// <see cref="FileMode.Truncate"/> empty the file only once it is known to be one;
    /// <see cref="FileMode.Append"/> starts at its end. <paramref name="share"/> has the meaning it
    /// has for <see cref="FileStream"/>: on Unix <see cref="FileShare.None"/> takes an exclusive
    /// advisory lock, which another holder refuses with "would block" as the error code. Throws
    /// <see cref="FileNotFoundException"/>, <see cref="UnauthorizedAccessException"/> or
    /// <see cref="IOException"/> naming what stands there when it is not a regular file.
    /// </summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share,
        bool followLinks = false, int bufferSize = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0')) throw new ArgumentException($"{path} is not a valid path", nameof(path));
        var handle = OperatingSystem.IsWindows()
            ? OpenWindows(path, mode, access, share, followLinks)
            : OpenUnix(path, mode, access, share, followLinks);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, access, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        try
        {
            if (mode is FileMode.Create or FileMode.Truncate) stream.SetLength(0);
            else if (mode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return stream;
    }

    private static bool Creates(FileMode mode) =>
        mode is FileMode.Create or FileMode.CreateNew or FileMode.OpenOrCreate or FileMode.Append;

    // ---- Linux and macOS ----

    [UnsupportedOSPlatform("windows")]
    private static SafeFileHandle OpenUnix(string path, FileMode mode, FileAccess access, FileShare share, bool followLinks)
    {
        var flags = UnixFlags.ForThisSystem();
        Exception? created = null;
        if (Creates(mode))
        {
            created = CreateExclusive(path);
            if (created != null && mode == FileMode.CreateNew) throw created;
        }
        int how = access switch { FileAccess.Read => 0, FileAccess.Write => 1, _ => 2 };
        // A terminal device put in place is refused below; until then it must not become the game's own.
        how |= flags.NonBlock | flags.CloseOnExec | flags.NoTerminal | (followLinks ? 0 : flags.NoFollow);
        int fd;
        nint utf8 = Marshal.StringToCoTaskMemUTF8(path);
        try { fd = NativeOpen(utf8, how); }
        finally { Marshal.FreeCoTaskMem(utf8); }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // A create refused for its own reason (a full disk, a folder we may not write) says that reason.
            if (errno == ENOENT && created != null) throw created;
            throw Failure(path, errno, followLinks);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            int type = FileType(fd);
            if (type != 0x8000)
                throw new IOException(type < 0
                    ? $"{path} cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}"
                    : $"{path} {AtomicFile.DescribeFileType(type)}");
            // Only a file that is no one else's may be shared this way; an advisory lock the file
            // system cannot take costs nothing, but another holder's refuses the open.
            int lockHow = (share == FileShare.None ? LOCK_EX : LOCK_SH) | LOCK_NB;
            if (NativeFLock(fd, lockHow) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == flags.WouldBlock)
                    throw new IOException($"{path} is held by another process: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            if (NativeSetNonBlocking(fd, 0) != 0)
                throw new IOException($"{path} cannot be set to blocking reads: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Creates an empty file where nothing stands; answers why not (often: something already does).</summary>
    [UnsupportedOSPlatform("windows")]
    private static Exception? CreateExclusive(string path)
    {
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.ReadWrite | FileShare.Delete,
                UnixCreateMode = CreateMode,
            });
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    private static Exception Failure(string path, int errno, bool followLinks)
    {
        string why = AtomicFile.WhyNotRegular(path, followLinks) is { } w && w != AtomicFile.Missing
            ? w
            : $"cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ENOENT => new FileNotFoundException($"{path} {AtomicFile.Missing}", path),
            EACCES or EPERM => new UnauthorizedAccessException($"{path} {why}"),
            _ => new IOException($"{path} {why}", errno),
        };
    }

    private const int EPERM = 1, ENOENT = 2, EACCES = 13;
    private const int LOCK_SH = 1, LOCK_EX = 2, LOCK_NB = 4;

    /// <summary>The open flags and error numbers that differ between the systems the game runs on.</summary>
    private readonly record struct UnixFlags(int NonBlock, int NoFollow, int CloseOnExec, int NoTerminal, int WouldBlock)
    {
        public static UnixFlags ForThisSystem()
        {
            if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() || OperatingSystem.IsTvOS() || OperatingSystem.IsMacCatalyst())
                return new(NonBlock: 0x4, NoFollow: 0x100, CloseOnExec: 0x1000000, NoTerminal: 0x20000, WouldBlock: 35);
            if (OperatingSystem.IsFreeBSD())
                return new(NonBlock: 0x4, NoFollow: 0x100, CloseOnExec: 0x100000, NoTerminal: 0x8000, WouldBlock: 35);
            if (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid())
            {
                // Linux numbers O_NOFOLLOW by architecture: 0100000 on ARM and POWER, 0400000 elsewhere.
                bool armOrPower = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64
                    or Architecture.Armv6 or Architecture.Ppc64le;
                return new(NonBlock: 0x800, NoFollow: armOrPower ? 0x8000 : 0x20000, CloseOnExec: 0x80000, NoTerminal: 0x100, WouldBlock: 11);
            }
            throw new PlatformNotSupportedException($"files cannot be opened safely on {RuntimeInformation.OSDescription}");
        }
    }

    // The C open with its two fixed arguments only: without O_CREAT it never reads a mode.
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int NativeOpen(nint path, int flags);

    // The runtime's own portable shims: fixed arguments, the same numbers on every Unix.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static partial int NativeFStat(nint fd, nint status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
    private static partial int NativeFLock(nint fd, int operation);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FcntlSetIsNonBlocking", SetLastError = true)]
    private static partial int NativeSetNonBlocking(nint fd, int isNonBlocking);

    /// <summary>The S_IFMT bits of the open file's mode, or -1 when it cannot be examined.</summary>
    private static int FileType(int fd)
    {
        nint status = Marshal.AllocCoTaskMem(256);
        try
        {
            return NativeFStat(fd, status) == 0 ? Marshal.ReadInt32(status, 4) & 0xF000 : -1;
        }
        finally
        {
            Marshal.FreeCoTaskMem(status);
        }
    }

    // ---- Windows ----

    private static SafeFileHandle OpenWindows(string path, FileMode mode, FileAccess access, FileShare share, bool followLinks)
    {
        uint desired = access switch
        {
            FileAccess.Read => GENERIC_READ,
            FileAccess.Write => GENERIC_WRITE,
            _ => GENERIC_READ | GENERIC_WRITE,
        };
        // Emptying waits for the look at what was opened, as on Unix.
        uint disposition = mode switch
        {
            FileMode.CreateNew => CREATE_NEW,
            FileMode.Open or FileMode.Truncate => OPEN_EXISTING,
            _ => OPEN_ALWAYS,
        };
        uint attributes = FILE_ATTRIBUTE_NORMAL | (followLinks ? 0 : FILE_FLAG_OPEN_REPARSE_POINT);
        var handle = CreateFileW(Path.GetFullPath(path), desired,
            (uint)(share & (FileShare.ReadWrite | FileShare.Delete)), 0, disposition, attributes, 0);
        if (handle.IsInvalid)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            string message = $"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}";
            throw error switch
            {
                2 or 3 => new FileNotFoundException($"{path} {AtomicFile.Missing}", path),
                5 => new UnauthorizedAccessException(message),
                _ => new IOException(message, unchecked((int)0x80070000) | error),
            };
        }
        try
        {
            string? why = GetFileType(handle) != FILE_TYPE_DISK ? "is a device or pipe, not a file; it is not read"
                : !GetFileInformationByHandle(handle, out var info) ? "cannot be examined"
                : (info.Attributes & FILE_ATTRIBUTE_REPARSE_POINT) != 0 ? "is a link, not a file; it is not followed"
                : (info.Attributes & FILE_ATTRIBUTE_DIRECTORY) != 0 ? "is a folder, not a file"
                : null;
            if (why != null) throw new IOException($"{path} {why}");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const uint GENERIC_READ = 0x80000000, GENERIC_WRITE = 0x40000000;
    private const uint CREATE_NEW = 1, OPEN_EXISTING = 3, OPEN_ALWAYS = 4;
    private const uint FILE_ATTRIBUTE_NORMAL = 0x80, FILE_FLAG_OPEN_REPARSE_POINT = 0x00200000;
    private const uint FILE_ATTRIBUTE_DIRECTORY = 0x10, FILE_ATTRIBUTE_REPARSE_POINT = 0x400;
    private const uint FILE_TYPE_DISK = 1;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct ByHandleFileInformation
    {
        public uint Attributes;
        public long CreationTime, LastAccessTime, LastWriteTime;
        public uint VolumeSerialNumber, FileSizeHigh, FileSizeLow, NumberOfLinks, FileIndexHigh, FileIndexLow;
    }

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFileW(string name, uint access, uint share, nint security,
        uint disposition, uint flagsAndAttributes, nint template);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint GetFileType(SafeFileHandle handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformationByHandle(SafeFileHandle handle, out ByHandleFileInformation info);
}
