using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Raylib_cs;

namespace Marksman.Desktop.Ui;

/// <summary>
/// One texture for everything the UI draws: a white texel, every sprite and every glyph at every
/// size in use. With a single texture the whole UI goes out in one batch, broken only by scissor
/// changes. Regions are packed in shelves; pixels live in memory and only the rows that changed go
/// to the GPU, once a frame. The texture lives as long as the window's GL context.
/// </summary>
internal sealed class UiAtlas
{
    public const int Size = 2048;
    public const int FirstGlyphRegion = 1 << 20;
    private const int Padding = 2;

    private readonly byte[] _pixels = new byte[Size * Size * 4];
    private readonly List<(int X, int Y, int W, int H)> _sprites = new() { (0, 0, 4, 4) };
    private readonly List<(int X, int Y, int W, int H)> _glyphs = new();
    private Texture2D _texture;
    private bool _hasTexture;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _fullReported;

    public UiAtlas()
    {
        // Empty texels are white with no alpha, so filtering at glyph edges never darkens light text.
        for (int i = 0; i < _pixels.Length; i += 4) _pixels[i] = _pixels[i + 1] = _pixels[i + 2] = 255;
        // The white region: a 4×4 block so filtering at its centre only ever sees white.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) Put(x, y, 255, 255, 255, 255);
        _shelfX = 4 + Padding;
        _shelfHeight = 4;
        MarkDirty(0, 4);
    }

    public uint TextureId => _texture.Id;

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
            for (int row = 0; row < s.PixelHeight; row++)
                Array.Copy(rgba, row * s.PixelWidth * 4, _pixels, ((y + row) * Size + x) * 4, s.PixelWidth * 4);
            MarkDirty(y, y + s.PixelHeight);
            _sprites.Add((x, y, s.PixelWidth, s.PixelHeight));
        }
    }

    /// <summary>Packs a glyph bitmap (one coverage byte a pixel) and answers its region; the white region when full.</summary>
    public unsafe int AddGlyph(byte* coverage, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0 || !TryPack(width, height, out int x, out int y)) return Sprite.WhiteRegion;
        for (int row = 0; row < height; row++)
        {
            byte* src = coverage + row * stride;
            int dst = ((y + row) * Size + x) * 4;
            for (int col = 0; col < width; col++, dst += 4)
            {
                _pixels[dst] = _pixels[dst + 1] = _pixels[dst + 2] = 255;
                _pixels[dst + 3] = src[col];
            }
        }
        MarkDirty(y, y + height);
        _glyphs.Add((x, y, width, height));
        return FirstGlyphRegion + _glyphs.Count - 1;
    }

    /// <summary>Packs an RGBA block as a glyph region (the built-in font's glyphs).</summary>
    public int AddGlyphRgba(ReadOnlySpan<byte> rgba, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0 || !TryPack(width, height, out int x, out int y)) return Sprite.WhiteRegion;
        for (int row = 0; row < height; row++)
            rgba.Slice(row * stride, width * 4).CopyTo(_pixels.AsSpan(((y + row) * Size + x) * 4));
        MarkDirty(y, y + height);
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
        const float inv = 1f / Size;
        return (r.X * inv, r.Y * inv, (r.X + r.W) * inv, (r.Y + r.H) * inv);
    }

    /// <summary>Sends changed rows to the GPU (the whole texture the first time).</summary>
    public unsafe void Upload()
    {
        if (!_hasTexture)
        {
            fixed (byte* p = _pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _hasTexture = true;
            _dirtyTop = int.MaxValue;
            _dirtyBottom = -1;
            return;
        }
        if (_dirtyBottom < 0) return;
        int top = _dirtyTop, rows = _dirtyBottom - _dirtyTop;
        fixed (byte* p = _pixels)
            Raylib.UpdateTextureRec(_texture, new Rectangle(0, top, Size, rows), p + top * Size * 4);
        _dirtyTop = int.MaxValue;
        _dirtyBottom = -1;
    }

    private bool TryPack(int w, int h, out int x, out int y)
    {
        if (_shelfX + w > Size)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Size || w > Size)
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

    private void Put(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * Size + x) * 4;
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    private void MarkDirty(int top, int bottom)
    {
        _dirtyTop = Math.Min(_dirtyTop, top);
        _dirtyBottom = Math.Max(_dirtyBottom, bottom);
    }
}
