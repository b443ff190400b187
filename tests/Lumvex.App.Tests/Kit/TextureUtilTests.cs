/*
 * Checks texture scaling, trimming to the visible pixels, and the extraction of a sprite as PNG.
 * The textures are tiny and built in memory, with colours chosen so that a single pixel shows
 * where it was taken from.
 */
using Lumvex.App.Kit;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;

namespace Lumvex.App.Tests.Kit;

public class TextureUtilTests
{
    static Texture Solid(int w, int h, Color32 c, TextureFormat format = TextureFormat.RGBA32)
    {
        var t = new Texture(w, h, format);
        t.Fill(c);
        return t;
    }

    /// <summary>
    /// The products 1.5, 2.5 and 3.5 become 2, 2 and 4. The last row, 0.3, would round to 0 but is
    /// held at 1, so a positive factor here does not give an empty texture.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 2)]
    [InlineData(5, 0.5f, 2)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(10, 0.6f, 6)]
    [InlineData(1, 0.3f, 1)]
    public void Scaling_by_a_factor_rounds_halves_to_even(int side, float factor, int expected)
    {
        var scaled = Solid(side, side, new Color32(1, 2, 3, 4)).ScaleTexture(factor);
        Assert.Equal((expected, expected), (scaled.Width, scaled.Height));
    }

    [Fact]
    public void Scaling_by_one_is_the_source_itself_and_by_zero_the_shared_black()
    {
        var source = Solid(3, 3, new Color32(9, 9, 9, 9));
        // No copy is made at these two factors, so a caller that writes to the result writes to
        // the source or to the shared black texture.
        Assert.Same(source, source.ScaleTexture(1f));
        Assert.Same(Texture.Black, source.ScaleTexture(0f));
    }

    [Theory]
    // A black and a white pixel stretched to four: samples at u = 0, 0.25, 0.5, 0.75 without a half-pixel shift.
    [InlineData(0, 0)]
    [InlineData(1, 128)]
    [InlineData(2, 255)]
    [InlineData(3, 255)]
    public void Scaled_pixels_sample_at_x_over_w_from_the_left_edge(int x, int expected)
    {
        var source = new Texture(2, 1, TextureFormat.RGB24);
        source.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        source.SetPixel(1, 0, new Color32(255, 255, 255, 255));

        var scaled = source.ScaleTexture(4, 1);

        Assert.Equal(TextureFormat.RGB24, scaled.Format);
        // In source pixels the four samples fall at 0, 0.5, 1 and 1.5. The second is halfway
        // between black and white, about 128, and the last is held at the white edge pixel. One
        // step either way is allowed for rounding.
        Assert.InRange(scaled.GetPixel(x, 0).R, expected - 1, expected + 1);
    }

    /// <summary>
    /// An alpha of 1 already counts as visible. The two corner pixels check that the search takes
    /// in the first and last row and column.
    /// </summary>
    [Theory]
    [InlineData(4, 7, 255)]
    [InlineData(0, 0, 1)]
    [InlineData(9, 9, 128)]
    public void Trimming_keeps_a_lone_visible_pixel_however_faint(int x, int y, byte alpha)
    {
        var tex = new Texture(10, 10);
        var c = new Color32(10, 20, 30, alpha);
        tex.SetPixel(x, y, c);

        var trimmed = TextureUtil.Trimming(tex);

        Assert.Equal((1, 1, TextureFormat.ARGB32), (trimmed.Width, trimmed.Height, trimmed.Format));
        Assert.Equal(c, trimmed.GetPixel(0, 0));
    }

    [Fact]
    public void Trimming_cuts_to_the_block_of_every_visible_pixel()
    {
        var tex = new Texture(12, 12);
        tex.SetPixel(2, 3, new Color32(1, 0, 0, 255));
        tex.SetPixel(5, 8, new Color32(2, 0, 0, 255));

        var trimmed = TextureUtil.Trimming(tex);

        // Both ends count: columns 2 to 5 make 4 and rows 3 to 8 make 6. Pixel (2, 3) moves to (0,
        // 0) and (5, 8) to (3, 5).
        Assert.Equal((4, 6), (trimmed.Width, trimmed.Height));
        Assert.Equal(1, trimmed.GetPixel(0, 0).R);
        Assert.Equal(2, trimmed.GetPixel(3, 5).R);
    }

    /// <summary>
    /// With nothing visible there is no block to cut, yet the result still has a size of 1 by 1.
    /// </summary>
    [Fact]
    public void Trimming_a_fully_transparent_texture_gives_one_transparent_pixel()
    {
        var trimmed = TextureUtil.Trimming(new Texture(5, 4));
        Assert.Equal((1, 1, (byte)0), (trimmed.Width, trimmed.Height, trimmed.GetPixel(0, 0).A));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 4.7, 0.2, 4.9, 4.9 reads the block at (4, 0), 4 by 4.
    /// Rounding would start at 5 and run past the 8 pixel edge.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 4f, 4f)]
    [InlineData(4.7f, 0.2f, 4.9f, 4.9f)]
    public void An_atlas_sprite_extracts_only_its_own_block(float x, float y, float w, float h)
    {
        var atlas = new Texture(8, 8);
        // Gives each quarter its own colour. The sprite's quarter, x from 4 and y below 4, is
        // (200, 10, 0), so one pixel from a neighbour fails the last check.
        for (var py = 0; py < 8; py++)
            for (var px = 0; px < 8; px++)
                atlas.SetPixel(px, py, new Color32((byte)(px < 4 ? 10 : 200), (byte)(py < 4 ? 10 : 200), 0, 255));
        var sprite = new Sprite(atlas, new RectF(x, y, w, h), new System.Numerics.Vector2(0.5f, 0.5f));

        var png = sprite.ExtractPng();

        var bytes = new byte[png.Length];
        // Copies the raw bytes into a byte array, the form handed to FromImage for decoding.
        Buffer.BlockCopy(png, 0, bytes, 0, png.Length);
        var decoded = Texture.FromImage(bytes);
        Assert.Equal((4, 4), (decoded.Width, decoded.Height));
        Assert.All(decoded.GetPixels32(), c => Assert.Equal(new Color32(200, 10, 0, 255), c));
    }
}
