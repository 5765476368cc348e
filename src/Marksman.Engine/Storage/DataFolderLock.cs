namespace Marksman.Engine.Storage;

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string message) : IOException(message);

/// <summary>
/// One copy of the game per data folder: two copies saving over each other would lose one's progress.
/// The lock is a file held open without sharing; the system lets it go when the process ends, however
/// it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "marksman.lock";


    private const int ReleaseWaits = 10;
    private const int ReleaseWaitMilliseconds = 50;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder; throws <see cref="DataFolderInUseException"/> with a message for the player when another copy has it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                stream = AtomicFile.OpenRegular(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                break;
            }
            catch (IOException e) when (HeldByAnother(e))
            {
                // A copy that is just closing (or a program this process starts, which holds every
                // open file until it has started) lets go within moments; a running copy does not.
                if (attempt < ReleaseWaits)
                {
#pragma warning disable RS0030 // taken at start, before the first frame: no frame waits on it
                    Thread.Sleep(ReleaseWaitMilliseconds);
#pragma warning restore RS0030
                    continue;
                }
                throw new DataFolderInUseException(
                    $"the data folder {folder} is in use by another copy of the game (it holds {path}); close that copy first, or start this one with another --data-dir");
            }
        }
        // Who holds it, for a person looking; a full disk costs only this note, not the lock. The
        // stream is unbuffered, so a refused write is not tried again when the lock is let go.
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
        }
        catch (IOException) { }
        return new DataFolderLock(stream);
    }

    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (IOException) { /* the system lets the lock go with the handle whatever the disk says */ }
    }

    /// <summary>
    /// The refusal means another process holds the file: a sharing or lock violation on Windows,
    /// the lock's "would block" (EWOULDBLOCK: 11 on Linux, 35 on macOS and BSD) elsewhere. Anything
    /// else (a full disk, no permission) is a data folder that cannot be used, and is said so.
    /// </summary>
    private static bool HeldByAnother(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
