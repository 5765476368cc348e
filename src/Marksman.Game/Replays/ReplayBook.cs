using System.Globalization;
using System.Security.Cryptography;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Game.Core;

namespace Marksman.Game.Replays;

/// <summary>
/// The replays in the data folder's "replays" folder, one file a run named
/// "&lt;level key&gt;-&lt;time&gt;.mreplay": the last <see cref="KeepLast"/> are kept, and each
/// mission's best run; the rest are pruned after each new one.
/// </summary>
public static class ReplayBook
{
    public const string FolderName = "replays";
    public const int KeepLast = 20;

    public static string Folder => Path.Combine(DataPaths.Writable, FolderName);

    /// <summary>The file of the run last recorded in this run of the game, or null.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public string? LastRecorded;
        public string? LastRecordedLevel;
        public (string Path, long Length, DateTime Written, string Digest)? _catalogue;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static string? LastRecorded { get => S.LastRecorded; internal set => S.LastRecorded = value; }

    /// <summary>The level key <see cref="LastRecorded"/> was recorded on.</summary>
    public static string? LastRecordedLevel { get => S.LastRecordedLevel; internal set => S.LastRecordedLevel = value; }

    /// <summary>The digest of the catalogue the game plays on now: a replay recorded on another cannot be played.</summary>
    public static string CatalogueDigest()
    {
        string path = Path.Combine(DataPaths.StreamingAssets, GlobalDataHandler.DefaultStaticDataFileName);
        var info = new FileInfo(path);
        if (!info.Exists) return "";
        if (S._catalogue is { } c && c.Path == path && c.Length == info.Length && c.Written == info.LastWriteTimeUtc) return c.Digest;
        byte[]? bytes = AtomicFile.TryReadAllBytes(path, PropertyListReader.MaxDocumentSize, out _);
        string digest = bytes == null ? "" : Convert.ToHexString(SHA256.HashData(bytes));
        S._catalogue = (path, info.Length, info.LastWriteTimeUtc, digest);
        return digest;
    }

    /// <summary>Writes <paramref name="replay"/> as a new file, then prunes; answers its path, or null (logged) when the disk refused.</summary>
    public static string? Save(Replay replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string stamp = replay.RecordedAt.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(Folder, $"{Safe(replay.LevelKey)}-{stamp}{Replay.Extension}");
            // Runs a second apart (a script's) still get a file each.
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(Folder, $"{Safe(replay.LevelKey)}-{stamp}-{n}{Replay.Extension}");
            byte[] bytes = replay.ToBytes();
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Info($"1988: replay of {replay.LevelKey} written to {path} ({bytes.Length} bytes, {replay.Frames.Count} frames)");
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of {replay.LevelKey} could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Every replay file with a readable header, newest first.</summary>
    public static List<(string Path, Replay.Header Header)> List()
    {
        var found = new List<(string, Replay.Header)>();
        if (!Directory.Exists(Folder)) return found;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + Replay.Extension))
        {
            var header = ReadHeader(path);
            if (header != null) found.Add((path, header));
        }
        return found.OrderByDescending(p => p.Item2.RecordedAt).ThenByDescending(p => p.Item1, StringComparer.Ordinal).ToList();
    }

    /// <summary>The best run kept of <paramref name="levelKey"/> (most stars, then a win, most kills, most hits per shot), or null.</summary>
    public static string? Best(string levelKey) =>
        List().Where(p => p.Header.LevelKey == levelKey).OrderByDescending(p => Rank(p.Header)).Select(p => p.Path).FirstOrDefault();

    /// <summary>Keeps the <see cref="KeepLast"/> newest and each mission's best; deletes the other replays. Files it cannot read are left alone.</summary>
    public static void Prune()
    {
        var all = List();
        var keep = new HashSet<string>(all.Take(KeepLast).Select(p => p.Path), StringComparer.Ordinal);
        foreach (var group in all.GroupBy(p => p.Header.LevelKey, StringComparer.Ordinal))
            keep.Add(group.OrderByDescending(p => Rank(p.Header)).ThenByDescending(p => p.Header.RecordedAt).First().Path);
        foreach (var (path, _) in all)
        {
            if (keep.Contains(path)) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The old replay {path} could not be deleted: {e.Message}"); }
        }
    }

    private static (int, int, int, double) Rank(Replay.Header h) =>
        (h.Stars, h.Won ? 1 : 0, h.Kills, h.Shots == 0 ? 0 : (double)h.Hits / h.Shots);

    private static Replay.Header? ReadHeader(string path)
    {
        try
        {
            using var stream = AtomicFile.OpenRead(path);
            var buffer = new byte[Math.Min(stream.Length, 70 * 1024)];
            stream.ReadExactly(buffer);
            return Replay.ReadHeader(buffer).Header;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            return null;
        }
    }

    private static string Safe(string key) => string.Concat(key.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_'));
}
