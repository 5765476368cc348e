using System.Runtime.InteropServices;
using System.Text;

namespace Marksman.Engine.Storage;

/// <summary>
/// Reads and writes of the game's own files, the one place that does them.
/// <para>
/// A write goes to a temporary file in the same folder, is flushed to disk and then renamed over the
/// old file, so a kill at any moment leaves either the old or the new content, never a torn mix.
/// With a backup path, the file being replaced is first copied to a temporary backup that is renamed
/// over the old backup: at every moment a whole backup is on disk, never a moment without one.
/// </para>
/// <para>
/// A read takes regular files only (a FIFO would block the game for ever, a device such as
/// /dev/zero never ends) and at most a given number of bytes; in the data folder it never follows a
/// link, so another program's file is never read, truncated or appended to in the game's name.
/// Every file is opened through <see cref="RegularFile.Open"/>, whose open itself refuses a link
/// or a pipe, so what is swapped in after a look at the path is refused all the same.
/// </para>
/// </summary>
public static partial class AtomicFile
{
    /// <summary>What temporary files of this class end in; <see cref="CleanStaleTemporaries"/> looks for it.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, Utf8.GetBytes(text), backupPath);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>; with <paramref name="backupPath"/>,
    /// the file replaced becomes the backup, and a first write (nothing to replace, no backup yet)
    /// writes the backup too, so a saved file never stands on disk without one. Whatever is in the way
    /// and is not a regular file of ours (a folder, a pipe, a device, a link) is moved aside first,
    /// never followed or written through; a backup that cannot be replaced is moved aside and the
    /// write tried once more. Throws what the disk says (IOException and kin); the file and its
    /// backup are then as they were.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = TemporaryFor(path);
        string? backupTemp = null;
        try
        {
            ClearTemporary(temp);
            ClearTheWay(path);
            if (backupPath != null) ClearTheWay(backupPath);
            WriteFlushed(temp, bytes);
            if (backupPath != null)
            {
                bool replacing = IsRegularFile(path);
                if (replacing || !IsRegularFile(backupPath))
                {
                    backupTemp = TemporaryFor(backupPath);
                    ClearTemporary(backupTemp);
                    if (replacing)
                    {
                        using var from = RegularFile.Open(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
                        using var copy = RegularFile.Open(backupTemp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 4096);
                        from.CopyTo(copy);
                        copy.Flush(flushToDisk: true);
                    }
                    else WriteFlushed(backupTemp, bytes);
                    MoveOver(backupTemp, backupPath);
                    backupTemp = null;
                }
            }
            MoveOver(temp, path);
        }
        catch
        {
            TryDelete(temp);
            if (backupTemp != null) TryDelete(backupTemp);
            throw;
        }
    }

    /// <summary>True when a regular file stands at <paramref name="path"/> itself (a link to one does not count).</summary>
    public static bool IsRegularFile(string path) => WhyNotRegular(path, followLinks: false) == null;

    /// <summary>
    /// Moves whatever stands at <paramref name="path"/> aside unless it is a regular file or nothing:
    /// a folder, pipe, device or link there would swallow, block or redirect the write. Throws when
    /// it is in the way and cannot be moved.
    /// </summary>
    private static void ClearTheWay(string path)
    {
        if (WhyNotRegular(path, followLinks: false) is not { } why || why == Missing) return;
        if (SetAside(path) is { } aside) Core.Log.Warning($"1988: {path} {why}; it was in the way and is kept as {aside}");
        else throw new IOException($"{path} {why}, and it cannot be moved out of the way");
    }

    /// <summary>A temporary name is ours alone: whatever is there, also a file we may not open, goes first.</summary>
    private static void ClearTemporary(string temp)
    {
        ClearTheWay(temp);
        if (File.Exists(temp)) File.Delete(temp);
    }

    /// <summary>Renames over the target; a target the system will not replace is moved aside and the rename tried once more.</summary>
    private static void MoveOver(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SetAside(to) is not { } aside) throw;
            Core.Log.Warning($"1988: {to} could not be replaced ({e.Message}); it is kept as {aside}");
            File.Move(from, to, overwrite: true);
        }
    }

    /// <summary>
    /// Opens a file of the data folder for the game's own use (the log, the lock, the analytics),
    /// creating it when missing. Whatever stands there that is not a regular file (a pipe that would
    /// block the open for ever, a device, a folder, a link whose target would be written) is moved
    /// aside first and never opened; so is a file the system refuses to open. What is swapped in
    /// after that look is refused by the open itself. Throws when the path cannot be made usable.
    /// </summary>
    public static FileStream OpenRegular(string path, FileMode mode, FileAccess access, FileShare share)
    {
        ClearTheWay(path);
        // Unbuffered: what is written reaches the system at once, and closing never flushes again, so a
        // full disk costs the write it refused and nothing at close.
        try
        {
            return RegularFile.Open(path, mode, access, share);
        }
        catch (UnauthorizedAccessException e) when (File.Exists(path))
        {
            if (SetAside(path) is not { } aside) throw;
            Core.Log.Warning($"1988: {path} cannot be opened ({e.Message}); it is kept as {aside}");
            return RegularFile.Open(path, mode, access, share);
        }
    }

    /// <summary>
    /// Opens a file of the data folder for reading, refusing (never moving) what is not a regular
    /// file; throws <see cref="IOException"/> and kin saying what stands there.
    /// </summary>
    public static FileStream OpenRead(string path) =>
        RegularFile.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);

    /// <summary>
    /// Renames a file (or whatever stands at the path) that cannot be used to
    /// "name.corrupt-yyyyMMddHHmmss", numbered when taken, so nothing is lost; null (logged) when it
    /// could not, and the caller must then leave the path alone.
    /// </summary>
    public static string? SetAside(string path)
    {
        string stamp = Core.Clock.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"{path} could not be set aside: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Deletes the temporary files a killed run of the game left in <paramref name="folder"/>. Only
    /// call it while holding the folder's lock, so no live run's file is taken.
    /// </summary>
    public static int CleanStaleTemporaries(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TemporarySuffix))
                if (TryDelete(file)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/> bytes, or null with why
    /// not: missing, not a regular file, too large, or unreadable. The files of the data folder are
    /// read with <paramref name="followLinks"/> false: a link there is refused, not followed.
    /// </summary>
    public static byte[]? TryReadAllBytes(string path, long maxBytes, out string problem, bool followLinks = true)
    {
        problem = "";
        try
        {
            if (WhyNotRegular(path, followLinks) is { } why)
            {
                problem = $"{path} {why}";
                return null;
            }
            using var fs = RegularFile.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, followLinks, bufferSize: 1);
            long length = fs.Length;
            if (length > maxBytes)
            {
                problem = $"{path} holds {length} bytes, more than the {maxBytes} it may have";
                return null;
            }
            // The length can change under us; read to the end, and never past the limit. A file that
            // kept its length fills its buffer exactly and is handed out without a copy.
            var buffer = GC.AllocateUninitializedArray<byte>((int)length);
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    int more = fs.ReadByte();
                    if (more < 0) return buffer;
                    if (buffer.Length >= maxBytes)
                    {
                        problem = $"{path} holds more than the {maxBytes} bytes it may have";
                        return null;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes, buffer.Length * 2L + 4096));
                    buffer[total++] = (byte)more;
                    continue;
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"{path} cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The text of a regular file of at most <paramref name="maxBytes"/> bytes (UTF-8, a byte-order mark dropped), or null with why not.</summary>
    public static string? TryReadAllText(string path, long maxBytes, out string problem, bool followLinks = true)
    {
        var bytes = TryReadAllBytes(path, maxBytes, out problem, followLinks);
        if (bytes == null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>What <see cref="WhyNotRegular"/> says of a path where nothing is.</summary>
    public const string Missing = "does not exist";

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file; else what it is, as words for a message
    /// (<see cref="Missing"/> when nothing is there). With <paramref name="followLinks"/> false a
    /// link is not looked through: it is a link.
    /// </summary>
    public static string? WhyNotRegular(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsWindows())
        {
            if (!followLinks && new FileInfo(path) is { Exists: true, LinkTarget: not null }) return "is a link, not a file; it is not followed";
            if (Directory.Exists(path)) return "is a folder, not a file";
            return File.Exists(path) ? null : Missing;
        }
        if (path.Contains('\0')) return "is not a valid path";
        int type = StatFileType(path, followLinks);
        if (type < 0)
            return File.Exists(path) || Directory.Exists(path) ? "cannot be examined" : Missing;
        return DescribeFileType(type);
    }

    /// <summary>Null for a regular file; else what the S_IFMT bits <paramref name="type"/> name, as words for a message.</summary>
    public static string? DescribeFileType(int type) =>
        type switch
        {
            0x8000 => null,
            0x4000 => "is a folder, not a file",
            0xA000 => "is a link, not a file; it is not followed",
            0x1000 => "is a pipe (FIFO), not a file; it is not read",
            0x2000 or 0x6000 => "is a device, not a file; it is not read",
            0xC000 => "is a socket, not a file; it is not read",
            _ => "is not a regular file; it is not read",
        };

    // The runtime's own portable stat: its result has the same layout on every Unix, the file type in
    // the second 32-bit word. Only plain addresses cross, so the call needs no marshalling at all and
    // ReadyToRun compiles it ahead with the rest.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static partial int NativeStat(nint path, nint status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static partial int NativeLStat(nint path, nint status);

    /// <summary>The S_IFMT bits of the file's mode (of the link itself unless <paramref name="followLinks"/>), or -1 when it cannot be examined.</summary>
    private static int StatFileType(string path, bool followLinks)
    {
        nint utf8 = Marshal.StringToCoTaskMemUTF8(path);
        nint status = Marshal.AllocCoTaskMem(256);
        try
        {
            int result = followLinks ? NativeStat(utf8, status) : NativeLStat(utf8, status);
            return result == 0 ? Marshal.ReadInt32(status, 4) & 0xF000 : -1;
        }
        finally
        {
            Marshal.FreeCoTaskMem(status);
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    private static string TemporaryFor(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{Environment.ProcessId}{TemporarySuffix}");

    private static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = RegularFile.Open(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 4096);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
