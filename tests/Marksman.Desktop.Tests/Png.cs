/*
 * Decode walks the chunks of a PNG held in memory, gathers the IDAT bodies into one zlib stream,
 * inflates it and packs each pixel into a uint for At to look up. Unfilter rebuilds a row from the
 * finished row above it, so rows must be taken from top to bottom. Input outside the supported
 * kinds ends in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Marksman.Desktop.Tests;

/// <summary>
/// Just enough of a PNG reader to look at our screenshots: 8-bit RGB or RGBA, not interlaced.
/// Written here so the check does not trust the encoder's own library.
/// </summary>
public sealed class Png
{
    private Png(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major 0xRRGGBB, alpha dropped.</summary>
    public uint[] Pixels { get; }

    public uint At(int x, int y) => Pixels[y * Width + x];

    public static Png Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // Starts after the signature and needs eight more bytes for a chunk's length and type.
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colorType = data[9], interlace = data[12];
                // Colour type 2 is RGB and 6 is RGBA, which gives three or four bytes per pixel
                // below.
                if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take four bytes each around the data; the checksum is
            // stepped over unread.
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("no IHDR chunk");

        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // One filter byte precedes each row, so a 2 by 2 RGB image inflates to (6 + 1) * 2 = 14
        // bytes.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);

        var pixels = new uint[width * height];
        // Zeros stand in for the row above the first. The buffers swap after each row, so the
        // finished one becomes the row above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                pixels[y * width + x] = (uint)(row[o] << 16 | row[o + 1] << 8 | row[o + 2]);
            }
            (previous, row) = (row, previous);
        }
        return new Png(width, height, pixels);
    }

    /// <summary>
    /// Works in place from left to right, because row[i - bpp] must already be rebuilt when it is
    /// read.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            // The cast keeps the low eight bits, as the format's arithmetic wraps: 200 + 100
            // becomes 44.
            row[i] = (byte)(row[i] + filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            });
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
