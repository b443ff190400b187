/*
 * Checks texture pixels and their bookkeeping: sampling, raw byte order, image decoding and the
 * list of regions that changed since an upload. Pixel arrays run from the bottom row up and left
 * to right, so pixel (x, y) is at y * width + x. The 2x2 picture from Quad has four different
 * pixels, which makes a swapped row or channel visible. In the region test, MarkUploaded closes a
 * batch, ApplyRegion adds to the next one, and TryGetChangedRegions lists the changes since a
 * given version.
 */
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;

namespace Lumvex.Engine.Tests.Media;

public class TextureTests
{
    // 2x2: bottom row black, white; top row red (a=0), blue.
    static Texture Quad()
    {
        var t = new Texture(2, 2);
        t.SetPixels32([new Color32(0, 0, 0), new Color32(255, 255, 255), new Color32(255, 0, 0, 0), new Color32(0, 0, 255)]);
        return t;
    }

    [Theory]
    // u, v, r, g, b, a : x = u * 2, y = v * 2, pixel centres on whole numbers, clamped at the edges.
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(0.5f, 0f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 0.25f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.25f, 0.25f, 0.5f, 0.25f, 0.5f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f, 1f)]
    [InlineData(-3f, 7f, 1f, 0f, 0f, 0f)]
    [InlineData(2f, -1f, 1f, 1f, 1f, 1f)]
    public void SampleIsBilinearWithoutHalfPixelShiftAndClamped(float u, float v, float r, float g, float b, float a)
    {
        // For u = v = 0.25 both coordinates become 0.5, so the four pixels weigh a quarter each:
        // red is (0 + 1 + 1 + 0) / 4 = 0.5 and alpha (1 + 1 + 0 + 1) / 4 = 0.75. The point (-3, 7)
        // is clamped to the top left pixel, red with alpha 0.
        var c = Quad().Sample(u, v);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Fact]
    public void RawBytesFollowTheFormatsChannelOrder()
    {
        var px = new Color32(10, 20, 30, 40);
        var argb = new Texture(1, 1, TextureFormat.ARGB32);
        argb.SetPixel(0, 0, px);
        // Alpha comes first in this format, so loading 1, 2, 3, 4 below gives alpha 1 and red 2.
        Assert.Equal(new byte[] { 40, 10, 20, 30 }, argb.GetRawTextureData());
        argb.LoadRawTextureData([1, 2, 3, 4]);
        Assert.Equal(new Color32(2, 3, 4, 1), argb.GetPixel(0, 0));

        var rgb = new Texture(1, 1, TextureFormat.RGB24);
        // The format has no alpha byte: the 40 is dropped, and reading a pixel back gives 255,
        // even for one that was never set.
        rgb.SetPixels32([px]);
        Assert.Equal(new byte[] { 10, 20, 30 }, rgb.GetRawTextureData());
        Assert.Equal(255, rgb.GetPixel(0, 0).A);
        Assert.Equal(255, new Texture(3, 3, TextureFormat.RGB24).GetPixel(2, 2).A);

        // A 1x1 texture in this format takes three bytes, so four are refused.
        Assert.Throws<ArgumentException>(() => rgb.LoadRawTextureData([1, 2, 3, 4]));
    }

    [Fact]
    public void SharedBlackIsOpaqueBlackAndSurvivesRelease()
    {
        var b = Texture.Black;
        // Release has no effect on the shared instance, so one user cannot take it away from the
        // others.
        b.Release();
        Assert.False(b.IsReleased);
        Assert.Same(b, Texture.Black);
        Assert.All(b.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 0, 255), p));
    }

    [Fact]
    public void JpegDecodesToItsSizeBottomRowFirst()
    {
        // Top half red, bottom half blue, 16x16.
        var src = new Color32[16 * 16];
        for (var y = 0; y < 16; y++)
        for (var x = 0; x < 16; x++)
            src[y * 16 + x] = y < 8 ? new Color32(0, 0, 255) : new Color32(255, 0, 0);
        var jpg = ImageDecoder.EncodeJpeg(16, 16, src);
        Assert.True(ImageDecoder.IsJpeg(jpg));

        var t = new Texture(1, 1);
        Assert.True(t.LoadImage(jpg));

        Assert.Equal((16, 16), (t.Width, t.Height));
        Assert.Equal(TextureFormat.RGB24, t.Format);
        // JPEG is lossy and colours bleed near an edge, so the probes at rows 2 and 13 keep clear
        // of the border at row 8 and the checks use wide thresholds.
        var bottom = t.GetPixel(8, 2);
        var top = t.GetPixel(8, 13);
        Assert.True(bottom.B > 200 && bottom.R < 60, $"bottom {bottom}");
        Assert.True(top.R > 200 && top.B < 60, $"top {top}");
    }

    [Fact]
    public async Task DecodingRunsOnWorkerThreads()
    {
        var png = Quad().EncodeToPng();
        // Eight decodes of the same bytes overlap on the thread pool, so state shared between
        // calls would show up as wrong pixels.
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => ImageDecoder.Decode(png))));
        Assert.All(results, r => Assert.Equal(Quad().GetPixels32(), r.Pixels));
    }

    /// <summary>
    /// In the first case the rects span x from 2 to 21 and are at most 12 high, which gives 19 by
    /// 12. In the second, 888 rows lie between them and they stay apart. In the third, the last of
    /// 33 rects starts at row 640 and is 10 high, so the bounding rect is 650 high.
    /// </summary>
    public static TheoryData<string, int[], int[]> RegionCases => new()
    {
        // name, rects applied (x, y, w, h each), rects to upload
        { "one shelf joins", [2, 0, 10, 12, 13, 0, 8, 9], [2, 0, 19, 12] },
        { "shelves far apart go up apart", [2, 0, 10, 12, 0, 900, 20, 30], [2, 0, 10, 12, 0, 900, 20, 30] },
        { "past 32 rows one bounding rect", [.. Enumerable.Range(0, 33).SelectMany(i => new[] { 0, i * 20, 4, 10 })], [0, 0, 4, 650] },
    };

    [Theory]
    [MemberData(nameof(RegionCases))]
    public void RegionsAppliedGoUpAsFewSmallRects(string name, int[] applied, int[] expected)
    {
        var t = new Texture(1024, 1024);
        // Marking first keeps the new texture's own content out of the result; the version read
        // next is the baseline for the changes.
        t.MarkUploaded();
        var uploaded = t.Version;
        for (var i = 0; i < applied.Length; i += 4) t.ApplyRegion(applied[i], applied[i + 1], applied[i + 2], applied[i + 3]);

        Assert.True(t.TryGetChangedRegions(uploaded, out var rects), name);
        Assert.Equal(expected, rects.SelectMany(r => new[] { r.X, r.Y, r.Width, r.Height }));
        // After the upload the next rect starts a fresh list.
        t.MarkUploaded();
        // Asking from Version - 1 covers just this call, and the single rect in the answer shows
        // that uploaded ones are not repeated.
        t.ApplyRegion(5, 5, 1, 1);
        Assert.True(t.TryGetChangedRegions(t.Version - 1, out rects));
        Assert.Equal([(5, 5, 1, 1)], rects);
    }
}
