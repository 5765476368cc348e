using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Raylib_cs;

namespace Marksman.Desktop.Ui;

/// <summary>
/// One texture for everything the UI draws: a white texel, every sprite and every glyph at every
/// size in use. With a single texture the UI's batches break only where the scissor or the fill
/// changes, never between sprites. Regions are packed in shelves; each new region's pixels wait in
/// memory only until the next upload sends it to the GPU, once a frame, so the atlas keeps no copy
/// of its own. The texture is as tall as its shelves need: it starts at a quarter of its full
/// height (4 MiB, where the full one is 16 MiB) and doubles when a shelf no longer fits, taking its
/// old texels along. The texture lives as long as the window's GL context.
/// </summary>
internal sealed class UiAtlas
{
    /// <summary>The texture's width, and the height it may grow to.</summary>
    public const int Size = 2048;

    /// <summary>The height the texture starts at.</summary>
    public const int FirstHeight = Size / 4;
    public const int FirstGlyphRegion = 1 << 20;
    private const int Padding = 2;

    /// <summary>Regions packed since the last upload, with their pixels.</summary>
    private readonly List<(int X, int Y, int W, int H, byte[] Rgba)> _pending = new();
    private readonly List<(int X, int Y, int W, int H)> _sprites = new() { (0, 0, 4, 4) };
    private readonly List<(int X, int Y, int W, int H)> _glyphs = new();
    private Texture2D _texture;
    private bool _hasTexture;
    private int _shelfX, _shelfY, _shelfHeight;
    private int _height = FirstHeight;
    private bool _fullReported;

    public UiAtlas()
    {
        // The white region: a 4×4 block so filtering at its centre only ever sees white.
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        _pending.Add((0, 0, 4, 4, white));
        _shelfX = 4 + Padding;
        _shelfHeight = 4;
    }

    public uint TextureId => _texture.Id;

    /// <summary>The texture's height now (before the next upload, the height it will have).</summary>
    public int Height => _height;

    /// <summary>Sprites packed so far; sprite ids run from 1.</summary>
    public int SpriteCount => _sprites.Count - 1;

    /// <summary>Packs every sprite made since the last call.</summary>
    public void SyncSprites()
    {
        var all = Sprite.All;
        while (_sprites.Count <= all.Count)
        {
            var s = all[_sprites.Count - 1];
            var rgba = new byte[s.PixelWidth * s.PixelHeight * 4];
            s.Rasterize(rgba);
            BleedEdges(rgba, s.PixelWidth, s.PixelHeight);
            if (!TryPack(s.PixelWidth, s.PixelHeight, out int x, out int y))
            {
                _sprites.Add((0, 0, 4, 4)); // shown as a plain rectangle rather than not at all
                continue;
            }
            _pending.Add((x, y, s.PixelWidth, s.PixelHeight, rgba));
            _sprites.Add((x, y, s.PixelWidth, s.PixelHeight));
        }
    }

    /// <summary>Packs a glyph bitmap (one coverage byte a pixel) and answers its region; the white region when full.</summary>
    public unsafe int AddGlyph(byte* coverage, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0 || !TryPack(width, height, out int x, out int y)) return Sprite.WhiteRegion;
        var rgba = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
        {
            byte* src = coverage + row * stride;
            int dst = row * width * 4;
            for (int col = 0; col < width; col++, dst += 4)
            {
                rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = 255;
                rgba[dst + 3] = src[col];
            }
        }
        _pending.Add((x, y, width, height, rgba));
        _glyphs.Add((x, y, width, height));
        return FirstGlyphRegion + _glyphs.Count - 1;
    }

    /// <summary>Packs an RGBA block as a glyph region (the built-in font's glyphs).</summary>
    public int AddGlyphRgba(ReadOnlySpan<byte> rgba, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0 || !TryPack(width, height, out int x, out int y)) return Sprite.WhiteRegion;
        var copy = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
            rgba.Slice(row * stride, width * 4).CopyTo(copy.AsSpan(row * width * 4));
        _pending.Add((x, y, width, height, copy));
        _glyphs.Add((x, y, width, height));
        return FirstGlyphRegion + _glyphs.Count - 1;
    }

    public static bool IsGlyph(int region) => region >= FirstGlyphRegion;

    /// <summary>The texture rectangle of a region as u0, v0, u1, v1 (0..1, v down).</summary>
    public (float U0, float V0, float U1, float V1) Uv(int region)
    {
        (int X, int Y, int W, int H) r;
        if (region >= FirstGlyphRegion)
        {
            int i = region - FirstGlyphRegion;
            r = i < _glyphs.Count ? _glyphs[i] : _sprites[0];
        }
        else r = region >= 0 && region < _sprites.Count ? _sprites[region] : _sprites[0];
        const float invW = 1f / Size;
        float invH = 1f / _height;
        return (r.X * invW, r.Y * invH, (r.X + r.W) * invW, (r.Y + r.H) * invH);
    }

    /// <summary>Sends the regions packed since the last call to the GPU (making or growing the texture first).</summary>
    public unsafe void Upload()
    {
        if (!_hasTexture || _texture.Height < _height)
        {
            var old = _texture;
            bool had = _hasTexture;
            uint id = Rlgl.LoadTexture(null, Size, _height, PixelFormat.UncompressedR8G8B8A8, 1);
            _texture = new Texture2D { Id = id, Width = Size, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Empty texels are white with no alpha, so filtering at glyph edges never darkens light
            // text; laid down a band at a time below whatever the old texture held.
            const int band = 64;
            var clear = new byte[Size * band * 4];
            for (int i = 0; i < clear.Length; i += 4) clear[i] = clear[i + 1] = clear[i + 2] = 255;
            fixed (byte* p = clear)
                for (int top = had ? old.Height : 0; top < _height; top += band) Raylib.UpdateTextureRec(_texture, new Rectangle(0, top, Size, band), p);
            if (had)
            {
                var texels = Raylib.LoadImageFromTexture(old);
                Raylib.UpdateTextureRec(_texture, new Rectangle(0, 0, Size, old.Height), texels.Data);
                Raylib.UnloadImage(texels);
                Raylib.UnloadTexture(old);
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _hasTexture = true;
        }
        if (_pending.Count == 0) return;
        foreach (var (x, y, w, h, rgba) in _pending)
            fixed (byte* p = rgba)
                Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, w, h), p);
        _pending.Clear();
    }

    private bool TryPack(int w, int h, out int x, out int y)
    {
        if (_shelfX + w > Size)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        while (_shelfY + h > _height && _height < Size) _height *= 2;
        if (_shelfY + h > _height || w > Size)
        {
            if (!_fullReported) Log.Warning("The UI atlas is full; further glyphs draw as blocks");
            _fullReported = true;
            x = y = 0;
            return false;
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private static readonly (int, int)[] Neighbours = [(-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1)];

    /// <summary>
    /// Gives fully transparent pixels the colour of an opaque neighbour, so a scaled sprite's edge
    /// blends into its own colour instead of into black.
    /// </summary>
    private static void BleedEdges(byte[] rgba, int w, int h)
    {
        var source = (byte[])rgba.Clone();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (source[i + 3] != 0) continue;
                foreach (var (dx, dy) in Neighbours)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    int j = (ny * w + nx) * 4;
                    if (source[j + 3] == 0) continue;
                    rgba[i] = source[j];
                    rgba[i + 1] = source[j + 1];
                    rgba[i + 2] = source[j + 2];
                    break;
                }
            }
        }
    }
}
