/*
 * Turns float samples into a 44-byte header followed by little-endian 16-bit data; the path
 * overload opens the file and hands it to the stream overload, which does all the encoding.
 */
using System.Buffers.Binary;

namespace Marksman.Game.Audio;

/// <summary>Writes mono samples as a 16-bit PCM RIFF WAVE file, the form every player opens.</summary>
public static class WaveFile
{
    /// <summary>
    /// Writes from the stream's current position and leaves it open, so closing it is up to the
    /// caller.
    /// </summary>
    public static void Write(Stream output, ReadOnlySpan<float> samples, int sampleRate)
    {
        const int channels = 1, bits = 16, block = channels * bits / 8;
        int dataBytes = samples.Length * block;
        Span<byte> head = stackalloc byte[44];
        "RIFF"u8.CopyTo(head);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data: 3
        // samples make 6 data bytes and a size of 42.
        BinaryPrimitives.WriteInt32LittleEndian(head[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(head[8..]);
        "fmt "u8.CopyTo(head[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(head[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(head[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(head[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(head[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(head[28..], sampleRate * block);
        BinaryPrimitives.WriteInt16LittleEndian(head[32..], block);
        BinaryPrimitives.WriteInt16LittleEndian(head[34..], bits);
        "data"u8.CopyTo(head[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(head[40..], dataBytes);
        output.Write(head);

        var data = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps louder samples from wrapping round in the cast: 1.5 becomes
            // 32767, and -1 becomes -32767.
            short v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), v);
        }
        output.Write(data);
    }

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        // Replaces an existing file; it is closed on return, even if writing throws.
        using var file = File.Create(path);
        Write(file, samples, sampleRate);
    }
}
