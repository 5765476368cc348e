using Marksman.Desktop.Ui;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Desktop.Tests.Ui;

/// <summary>
/// The atlas is as tall as what it holds: a quarter of its full height at first, doubling as
/// shelves fill, its regions' texture coordinates following the height, and plain blocks once even
/// the full height is used up.
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class UiAtlasTests
{
    public UiAtlasTests() => Log.ToStandardError = false;

    [Fact]
    public void The_atlas_grows_a_doubling_at_a_time_and_its_regions_keep_their_texels()
    {
        var atlas = new UiAtlas();
        Assert.Equal(UiAtlas.FirstHeight, atlas.Height);
        var block = new byte[200 * 100 * 4];
        int first = atlas.AddGlyphRgba(block, 200, 100, 200 * 4);
        var (_, v0, _, v1) = atlas.Uv(first);
        Assert.Equal(100f / UiAtlas.FirstHeight, v1 - v0, 5);

        // Ten blocks to a shelf of 102 rows: the first height holds five shelves, the next ten.
        int last = first;
        for (int i = 0; i < 10 * 6; i++) last = atlas.AddGlyphRgba(block, 200, 100, 200 * 4);
        Assert.Equal(UiAtlas.FirstHeight * 2, atlas.Height);
        (_, v0, _, v1) = atlas.Uv(first);
        Assert.Equal(100f / (UiAtlas.FirstHeight * 2), v1 - v0, 5);
        Assert.True(atlas.Uv(last).V1 <= 1f, "a region past the texture's end");

        // Past the full height a glyph draws as a block rather than not at all.
        int n = 0;
        while (atlas.AddGlyphRgba(block, 200, 100, 200 * 4) != Sprite.WhiteRegion) Assert.True(++n < 1000, "the atlas never filled");
        Assert.Equal(UiAtlas.Size, atlas.Height);
    }
}
