/*
 * Turns a recorded run into one byte array and back, so that it can be stored, listed and checked.
 * ToBytes packs the payload first, because the JSON line in front of it carries the payload's
 * digest. FromBytes goes the other way: ReadHeader finds where the payload starts, then the digest
 * is compared, the bytes are unpacked and ReadPayload rebuilds the run. The payload has no field
 * names, so WritePayload and ReadPayload, with their small helpers, must keep the same order and
 * the same widths. Frames are stored as changes from the frame before, which makes both sides
 * carry a matching "last" frame through their loops.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Marksman.Characters.Player;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;

namespace Marksman.Game.Replays;

/// <summary>A replay file that cannot be read: not one, damaged, or too large.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>What a run came to: the result and the totals a replay must come to again.</summary>
public sealed record ReplayTotals(bool Won, int Kills, int Shots, int Hits, int Headshots, int Damage, int Reward, int Stars, IReadOnlyList<int> KillFrames)
{
    /// <summary>"success, 5 kills, 7 shots, 6 hits, 4 headshots, 0 damage, 1,500 money, 3 stars".</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{(Won ? "success" : "failure")}, {Kills} kills, {Shots} shots, {Hits} hits, {Headshots} headshots, {Damage} damage, {Reward} money, {Stars} stars");

    /// <summary>
    /// The record's own equality would compare KillFrames by reference, so two equal runs held in
    /// separate lists would differ. This compares the frame numbers one by one, in order.
    /// </summary>
    public bool SameAs(ReplayTotals o) =>
        Won == o.Won && Kills == o.Kills && Shots == o.Shots && Hits == o.Hits && Headshots == o.Headshots && Damage == o.Damage
        && Reward == o.Reward && Stars == o.Stars && KillFrames.SequenceEqual(o.KillFrames);
}

/// <summary>One frame of a run: its real seconds, the input it read and, when the player's motor ran, its actions and view.</summary>
public struct ReplayFrame
{
    public float Seconds;
    public InputFrame Input;
    /// <summary>
    /// Read this before Controls: a frame read from a file without controls still holds those of an
    /// earlier frame, carried along for the next comparison.
    /// </summary>
    public bool HasControls;
    public ControlsFrame Controls;
    public bool HasView;
    /// <summary>
    /// Stored whole whenever HasView is set, not as a change; without HasView they are left at 0 on
    /// reading.
    /// </summary>
    public float Yaw, Pitch;
}

/// <summary>
/// A recorded mission: what it started from (the level, the seed, the clocks, the saved game and the
/// options), every frame's input, actions and view, and what it came to. The file is a line naming
/// the format, a line of JSON for lists (the game version, the digest of the catalogue it was played
/// on, the level, the result and rating, the digest of the rest), then the rest compressed.
/// </summary>
public sealed class Replay
{
    public const string Extension = ".mreplay";
    public const string Magic = "MREPLAY";
    /// <summary>
    /// ReadHeader accepts this exact number only. A change to the order or type of anything in the
    /// payload needs a new one, since the payload itself can't tell one layout from another.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>A few kilobytes a minute is usual; far more is not a replay of ours.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;
    /// <summary>
    /// The limit on the unpacked size, kept by Decompress while it unpacks: 268,435,456 bytes.
    /// </summary>
    public const int MaxPayloadBytes = 256 * 1024 * 1024;

    /// <summary>
    /// A new replay takes the running game's version; FromBytes puts the header's in its place.
    /// </summary>
    public string GameVersion = CurrentGameVersion;
    /// <summary>
    /// Kept in the header alone, like GameVersion, so ReadPayload leaves it empty and FromBytes
    /// fills it in.
    /// </summary>
    public string CatalogueDigest = "";
    public string LevelKey = "";
    public DateTime RecordedAt;
    public int Seed;
    public FrameTap.Clocks StartClocks;
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public string SavedGame = "";
    /// <summary>
    /// Int and float values come back with their own type; a value of another type is stored as its
    /// text and comes back as a string, so true returns as "True".
    /// </summary>
    public Dictionary<string, object> Preferences = new(StringComparer.Ordinal);
    /// <summary>
    /// The input in force before the first frame. It is what the first frame is compared with, so
    /// it stands ahead of the frames in the payload.
    /// </summary>
    public InputFrame InputBefore;
    public List<ReplayFrame> Frames = new();
    public ReplayTotals Totals = new(false, 0, 0, 0, 0, 0, 0, 0, []);

    /// <summary>Seconds of real time the run lasted.</summary>
    public double Seconds => Frames.Sum(f => (double)f.Seconds);

    /// <summary>The version the build stamped on the game.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Replay).Assembly.GetName().Version?.ToString(3) ?? "unknown";

    // ---- writing ----

    public byte[] ToBytes()
    {
        byte[] payload = Compress(WritePayload());
        // Written by hand, not by a serializer: the trimmed build keeps no reflection over types.
        using var json = new MemoryStream();
        // The writer buffers its output; closing this block flushes it, and json.ToArray() below
        // would miss text if it ran earlier.
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteString("game", GameVersion);
            w.WriteString("catalogue", CatalogueDigest);
            w.WriteString("level", LevelKey);
            w.WriteString("recorded", RecordedAt.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("result", Totals.Won ? "success" : "failure");
            w.WriteNumber("stars", Totals.Stars);
            w.WriteNumber("kills", Totals.Kills);
            w.WriteNumber("shots", Totals.Shots);
            w.WriteNumber("hits", Totals.Hits);
            w.WriteNumber("frames", Frames.Count);
            // Taken over the compressed bytes, so a reader can check them before unpacking
            // anything.
            w.WriteString("digest", Convert.ToHexString(SHA256.HashData(payload)));
            w.WriteEndObject();
        }
        using var ms = new MemoryStream();
        ms.Write(Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{Magic} {FormatVersion}\n")));
        ms.Write(json.ToArray());
        // This newline ends the header for ReadHeader. The JSON is written without indentation and
        // a newline inside a string is escaped, so no earlier one can cut it short.
        ms.WriteByte((byte)'\n');
        ms.Write(payload);
        return ms.ToArray();
    }

    private byte[] WritePayload()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(LevelKey);
            w.Write(RecordedAt.ToBinary());
            w.Write(Seed);
            w.Write(StartClocks.GameTime);
            w.Write(StartClocks.RealTime);
            w.Write(StartClocks.FrameCount);
            w.Write(StartClocks.FixedAccumulator);
            w.Write(StartClocks.TimeScale);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(SavedGame);
            w.Write(Preferences.Count);
            // A dictionary promises no order; sorting by ordinal key makes the same options give
            // the same bytes.
            foreach (var (key, value) in Preferences.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.Write(key);
                switch (value)
                {
                    case int i: w.Write((byte)0); w.Write(i); break;
                    case float f: w.Write((byte)1); w.Write(f); break;
                    default: w.Write((byte)2); w.Write(value.ToString() ?? ""); break;
                }
            }
            WriteInput(w, InputBefore);
            var t = Totals;
            w.Write(t.Won);
            // The order is that of ReplayTotals' parameters, because ReadPayload takes these seven
            // back by position.
            foreach (int n in new[] { t.Kills, t.Shots, t.Hits, t.Headshots, t.Damage, t.Reward, t.Stars }) w.Write(n);
            w.Write(t.KillFrames.Count);
            foreach (int f in t.KillFrames) w.Write(f);

            // Frames as changes from the one before: most frames repeat the last one's time step,
            // input and actions, and cost a byte and the view.
            w.Write(Frames.Count);
            // Seconds starts at 0 and HasControls at false, so a first frame of 0 seconds that
            // repeats InputBefore needs neither value written. ReadPayload must start from the
            // same frame.
            var last = new ReplayFrame { Input = InputBefore };
            foreach (var f in Frames)
            {
                // Bits: 1 new seconds, 2 new input, 4 has controls, 8 new controls, 16 has a view.
                // A frame that repeats its time, input and controls but has a view is 4 + 16 = 20,
                // and takes 1 byte for the flags and 8 for yaw and pitch.
                byte flags = 0;
                if (f.Seconds != last.Seconds) flags |= 1;
                if (f.Input != last.Input) flags |= 2;
                if (f.HasControls) flags |= 4;
                // The first frame with controls writes them even if they equal the default, as
                // there are none before it to repeat.
                if (f.HasControls && (!last.HasControls || f.Controls != last.Controls)) flags |= 8;
                if (f.HasView) flags |= 16;
                w.Write(flags);
                // The optional parts follow in a fixed order: seconds, input, controls, view.
                // ReadPayload tests the bits in that same order.
                if ((flags & 1) != 0) w.Write(f.Seconds);
                if ((flags & 2) != 0) WriteInput(w, f.Input);
                if ((flags & 8) != 0) WriteControls(w, f.Controls);
                if (f.HasView) { w.Write(f.Yaw); w.Write(f.Pitch); }
                // A frame without controls passes on the last known ones. With controls A, then
                // none, then A again, the third frame sets bit 4 but not 8, and the reader finds A
                // in the frame it carried over.
                last = f.HasControls ? f : f with { HasControls = last.HasControls, Controls = last.Controls };
            }
        }
        return ms.ToArray();
    }

    private static void WriteInput(BinaryWriter w, in InputFrame f)
    {
        // The type of each field picks the Write overload and so the number of bytes; changing one
        // here means changing its read in ReadInput.
        w.Write(f.Keys0); w.Write(f.Keys1); w.Write(f.Mouse);
        Write(w, f.Pointer); Write(w, f.PointerDelta); w.Write(f.Wheel);
        w.Write(f.PadConnected); w.Write(f.PadButtons);
        Write(w, f.LeftStick); Write(w, f.RightStick); w.Write(f.LeftTrigger); w.Write(f.RightTrigger);
        w.Write((byte)f.LastDevice);
    }

    private static void WriteControls(BinaryWriter w, in ControlsFrame c)
    {
        w.Write(c.Pressed); w.Write(c.Held); Write(w, c.Move); Write(w, c.Look); w.Write(c.GunSlot);
    }

    private static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }

    private static byte[] Compress(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The gzip stream writes its last block and trailer when disposed, so it must close before
        // ToArray; leaveOpen keeps the memory stream usable after that.
        using (var z = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    // ---- reading ----

    /// <summary>The list line of a replay file: enough to list and prune without reading the frames.</summary>
    public sealed record Header(string GameVersion, string CatalogueDigest, string LevelKey, DateTime RecordedAt, bool Won, int Stars,
        int Kills, int Shots, int Hits, string Digest);

    /// <summary>Reads the two first lines; throws <see cref="ReplayFormatException"/> when they are not a replay's.</summary>
    public static (Header Header, int PayloadStart) ReadHeader(ReadOnlySpan<byte> bytes)
    {
        int first = bytes.IndexOf((byte)'\n');
        // "MREPLAY 1" puts the newline at index 9. The limit of 64 turns away a file whose first
        // newline comes late, before its text is decoded.
        if (first < 0 || first > 64) throw new ReplayFormatException("it is not a replay file");
        string magic = Encoding.ASCII.GetString(bytes[..first]);
        string expected = string.Create(CultureInfo.InvariantCulture, $"{Magic} {FormatVersion}");
        // The prefix is tested before the whole line so that a replay of another version gets its
        // own message: "MREPLAY 2" passes here and fails below, naming format 2.
        if (!magic.StartsWith(Magic + " ", StringComparison.Ordinal)) throw new ReplayFormatException("it is not a replay file");
        if (magic != expected) throw new ReplayFormatException($"it is a replay of another format ({magic[(Magic.Length + 1)..]}; this game reads {FormatVersion})");
        var rest = bytes[(first + 1)..];
        int second = rest.IndexOf((byte)'\n');
        if (second < 0 || second > 64 * 1024) throw new ReplayFormatException("its header is damaged");
        try
        {
            using var doc = JsonDocument.Parse(rest[..second].ToArray());
            var root = doc.RootElement;
            // The exception thrown here for a null value is not among those caught below, so it
            // reaches the caller with the name of the field.
            string S(string k) => root.GetProperty(k).GetString() ?? throw new ReplayFormatException($"its header has no {k}");
            int I(string k) => root.GetProperty(k).GetInt32();
            var header = new Header(S("game"), S("catalogue"), S("level"),
                DateTime.Parse(S("recorded"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                S("result") == "success", I("stars"), I("kills"), I("shots"), I("hits"), S("digest"));
            // Both newlines are skipped: with first at 9 and a JSON line of 300 bytes, the payload
            // starts at 9 + 1 + 300 + 1 = 311.
            return (header, first + 1 + second + 1);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            throw new ReplayFormatException($"its header is damaged ({e.Message})");
        }
    }

    /// <summary>Reads a whole replay; throws <see cref="ReplayFormatException"/> when it is damaged.</summary>
    public static Replay FromBytes(byte[] bytes)
    {
        var (header, start) = ReadHeader(bytes);
        var payload = bytes.AsSpan(start);
        // Checked before unpacking, so changed bytes are reported as damage and do not reach the
        // decompressor.
        if (!Convert.ToHexString(SHA256.HashData(payload)).Equals(header.Digest, StringComparison.OrdinalIgnoreCase))
            throw new ReplayFormatException("it is damaged (its digest does not match what it holds)");
        byte[] raw;
        try { raw = Decompress(payload.ToArray()); }
        catch (InvalidDataException e) { throw new ReplayFormatException($"it is damaged ({e.Message})"); }
        try
        {
            var r = ReadPayload(raw);
            r.GameVersion = header.GameVersion;
            r.CatalogueDigest = header.CatalogueDigest;
            return r;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or OverflowException)
        {
            // Running out of bytes, a count out of range and an unknown option kind end here, so
            // the caller sees them as one kind of exception.
            throw new ReplayFormatException($"it is damaged ({e.Message})");
        }
    }

    private static Replay ReadPayload(byte[] raw)
    {
        using var r = new BinaryReader(new MemoryStream(raw), Encoding.UTF8);
        // Initialisers run in the order they are written, and each one moves the reader on;
        // reordering these lines would read the wrong bytes. The same holds for ReadInput and
        // ReadControls.
        var replay = new Replay
        {
            LevelKey = r.ReadString(),
            RecordedAt = DateTime.FromBinary(r.ReadInt64()),
            Seed = r.ReadInt32(),
        };
        replay.StartClocks = new FrameTap.Clocks(r.ReadDouble(), r.ReadDouble(), r.ReadInt32(), r.ReadDouble(), r.ReadSingle());
        replay.ScreenWidth = r.ReadInt32();
        replay.ScreenHeight = r.ReadInt32();
        replay.SavedGame = r.ReadString();
        int prefs = Count(r.ReadInt32(), 10_000);
        for (int i = 0; i < prefs; i++)
        {
            string key = r.ReadString();
            // The arms share no common type, so each value is boxed as it was read. Without the
            // string arm, int and float would share float, and whole numbers would come back as
            // floats.
            replay.Preferences[key] = r.ReadByte() switch
            {
                0 => r.ReadInt32(),
                1 => r.ReadSingle(),
                2 => r.ReadString(),
                var k => throw new ArgumentException($"an option of unknown kind {k}"),
            };
        }
        replay.InputBefore = ReadInput(r);
        bool won = r.ReadBoolean();
        var n = new int[7];
        for (int i = 0; i < n.Length; i++) n[i] = r.ReadInt32();
        int killCount = Count(r.ReadInt32(), 100_000);
        var kills = new int[killCount];
        for (int i = 0; i < killCount; i++) kills[i] = r.ReadInt32();
        replay.Totals = new ReplayTotals(won, n[0], n[1], n[2], n[3], n[4], n[5], n[6], kills);

        // A frame takes at least its flags byte, so a count above the payload's length can't be
        // true; it is refused before the list reserves room for it.
        int frames = Count(r.ReadInt32(), raw.Length);
        replay.Frames = new List<ReplayFrame>(frames);
        var last = new ReplayFrame { Input = replay.InputBefore };
        for (int i = 0; i < frames; i++)
        {
            byte flags = r.ReadByte();
            // Starts as a copy of the last frame's time, input and controls, and the flags then
            // replace what changed. The view is not copied.
            var f = new ReplayFrame { Seconds = last.Seconds, Input = last.Input, Controls = last.Controls };
            if ((flags & 1) != 0) f.Seconds = r.ReadSingle();
            if ((flags & 2) != 0) f.Input = ReadInput(r);
            f.HasControls = (flags & 4) != 0;
            if ((flags & 8) != 0) f.Controls = ReadControls(r);
            if ((flags & 16) != 0) { f.HasView = true; f.Yaw = r.ReadSingle(); f.Pitch = r.ReadSingle(); }
            // Refuses NaN, infinite and negative lengths; 0 is accepted.
            if (!float.IsFinite(f.Seconds) || f.Seconds < 0f) throw new ArgumentException("a frame of no real length");
            replay.Frames.Add(f);
            last = f;
        }
        return replay;
    }

    /// <summary>
    /// Used before a count sizes an array or runs a loop, so a damaged number fails here rather
    /// than in a huge allocation. Both 0 and max itself pass.
    /// </summary>
    private static int Count(int n, int max) => n < 0 || n > max ? throw new ArgumentException($"a count of {n}") : n;

    /// <summary>
    /// Takes 67 bytes: 17 for keys and mouse, 20 for pointer and wheel, 5 for the pad's state and
    /// buttons, 24 for sticks and triggers, 1 for the device.
    /// </summary>
    private static InputFrame ReadInput(BinaryReader r) => new()
    {
        Keys0 = r.ReadUInt64(),
        Keys1 = r.ReadUInt64(),
        Mouse = r.ReadByte(),
        Pointer = ReadVector(r),
        PointerDelta = ReadVector(r),
        Wheel = r.ReadSingle(),
        PadConnected = r.ReadBoolean(),
        PadButtons = r.ReadUInt32(),
        LeftStick = ReadVector(r),
        RightStick = ReadVector(r),
        LeftTrigger = r.ReadSingle(),
        RightTrigger = r.ReadSingle(),
        LastDevice = (InputDevice)r.ReadByte(),
    };

    /// <summary>
    /// Takes 19 bytes: one each for Pressed, Held and GunSlot, which is signed, and 8 for each
    /// vector.
    /// </summary>
    private static ControlsFrame ReadControls(BinaryReader r) => new()
    {
        Pressed = r.ReadByte(),
        Held = r.ReadByte(),
        Move = ReadVector(r),
        Look = ReadVector(r),
        GunSlot = r.ReadSByte(),
    };

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static byte[] Decompress(byte[] packed)
    {
        using var z = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = z.Read(buffer)) > 0)
        {
            // Tested before the block is added, so the result can't pass the limit however far a
            // small file expands. FromBytes turns this exception into a ReplayFormatException.
            if (ms.Length + read > MaxPayloadBytes) throw new InvalidDataException("it unpacks to more than a replay holds");
            ms.Write(buffer, 0, read);
        }
        return ms.ToArray();
    }
}
