/*
 * Checks how fonts are found, loaded and drawn, mostly with one face taken out of a system CJK
 * collection. Such a face is loaded either from a mapping of the file or from a copied standalone
 * font, and both ways must draw alike. Expected pixels come through Coverage, which reads a glyph
 * back from its atlas. Other tests take font files apart at table level, build an awkward
 * collection by hand, and feed in damaged data that must end in a FontException.
 */
using Lumvex.Engine.Text;

namespace Lumvex.Engine.Tests.Text;

[Collection(TextTestFonts.Collection)]
public class FontFaceTests
{
    static string Collection()
    {
        // The library's CJK face comes from the collection fontconfig found; use the same file.
        var path = TextTestFonts.Cjk.Source;
        // Stops with a clear message where the system supplies CJK as single files, since the
        // tests below need a real collection.
        Assert.True(path.EndsWith(".ttc"), $"expected the CJK face to come from a collection, got {path}");
        return path;
    }

    [Theory]
    [InlineData("Noto Sans CJK JP")]
    [InlineData("Noto Sans CJK KR")]
    public void CollectionFaceIsExtractedAndRasterisesHangulAndKanji(string faceName)
    {
        var face = FontFace.Load(Collection(), faceName);
        Assert.Equal(faceName, face.Name);
        var cache = new GlyphCache();
        const int px = 48;
        var hangul = cache.Get(face, px, 0xD55C); // 한
        var kanji = cache.Get(face, px, 0x6F22);  // 漢
        foreach (var g in new[] { hangul, kanji })
        {
            Assert.NotNull(g.Atlas);
            // Raylib's built-in font is a 10 px bitmap face; a real glyph at 48 px is about an em tall.
            Assert.InRange(g.Height, px * 0.7, px * 1.2);
            // Hangul and kanji are full-width, so the advance is about one em: 43.2 to 52.8 at 48
            // px.
            Assert.InRange(g.Advance, px * 0.9, px * 1.1);
            var coverage = Coverage(g);
            double inked = coverage.Count(a => a > 128) / (double)coverage.Length;
            Assert.InRange(inked, 0.1, 0.7); // ink, but not a filled box
        }
        // Two different characters must give different pixels. The same placeholder box drawn for
        // both would fail here.
        Assert.NotEqual(Coverage(hangul), Coverage(kanji));
    }

    [Fact]
    public void A_collection_face_is_read_where_it_lies_in_the_file_and_draws_as_its_copy_does_leaving_the_file_as_it_was()
    {
        // A copy of the collection: the test must not depend on the system's file staying whole.
        var file = Path.Combine(Path.GetTempPath(), $"lumvex-font-{Guid.NewGuid():N}.ttc");
        File.Copy(Collection(), file);
        try
        {
            var before = System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file));
            var mapped = FontFace.Load(file, "Noto Sans CJK KR");
            // The reference: the same face of the same file, but read from a byte array and so
            // never mapped.
            var copied = FontFace.FromBytes(File.ReadAllBytes(file), "copy", "Noto Sans CJK KR");
            Assert.True(mapped.IsMapped);
            Assert.False(copied.IsMapped);
            Assert.Equal("Noto Sans CJK KR", mapped.Name);
            Assert.Equal((copied.UnitsPerEm, copied.Ascent, copied.Descent, copied.CodepointCount), (mapped.UnitsPerEm, mapped.Ascent, mapped.Descent, mapped.CodepointCount));
            var cache = new GlyphCache();
            foreach (var cp in new[] { 0xD55C, 0x6F22, 'g' })
            {
                var a = cache.Get(mapped, 40, cp);
                var b = cache.Get(copied, 40, cp);
                Assert.Equal((b.Width, b.Height, b.Advance), (a.Width, a.Height, a.Advance));
                // Compares the pixels inside each glyph's own rectangle, so it does not matter
                // where in the atlas the two were placed.
                Assert.Equal(Coverage(b), Coverage(a));
            }
            // The directory written over the collection's header went to a private copy of that page, not the file.
            Assert.Equal(before, System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
            Assert.True(Sfnt.IsCollection(File.ReadAllBytes(file)));
            // The file can be mapped again for another face, which needs the collection header on
            // the disk to be whole.
            Assert.True(FontFace.Load(file, "Noto Sans CJK JP").IsMapped);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_collection_whose_tables_start_before_room_for_a_directory_is_copied_out_instead()
    {
        // One face whose directory sits after its tables, so its first table starts right after the header.
        var standalone = Sfnt.ExtractFace(File.ReadAllBytes(Collection()), Sfnt.FaceOffsets(File.ReadAllBytes(Collection()))[0]);
        var tables = Sfnt.Tables(standalone, 0);
        // Size of the font's directory: 12 bytes of header and 16 for each table, so 172 bytes
        // with 10 tables. The table data begins right after it.
        var body = 12 + 16 * tables.Length;
        // The smallest collection header: tag, version, face count and one face offset, 4 bytes
        // each.
        const int header = 16;
        var directoryAt = header + standalone.Length - body;
        var ttc = new byte[directoryAt + body];
        "ttcf"u8.CopyTo(ttc);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), (uint)directoryAt);
        standalone.AsSpan(body).CopyTo(ttc.AsSpan(header));
        // Table offsets count from the start of the file, so each moves by the same amount as the
        // data. With 10 tables, one that lay at 172 now lies at 172 - 172 + 16 = 16.
        Sfnt.WriteDirectory(ttc.AsSpan(directoryAt), Sfnt.Version(standalone, 0), tables.Select(t => t with { Offset = t.Offset - body + header }).ToArray());
        var file = Path.Combine(Path.GetTempPath(), $"lumvex-font-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(file, ttc);
        try
        {
            var face = FontFace.Load(file, "Noto Sans CJK JP");
            // Only 16 bytes lie before the first table, too few to write a directory in place
            // without running over table data. The face must still load, through a copy.
            Assert.False(face.IsMapped);
            Assert.Equal("Noto Sans CJK JP", face.Name);
            Assert.InRange(new GlyphCache().Get(face, 40, 0x6F22).Height, 28, 48);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void RaylibRefusesAWholeCollectionAndWeTreatItAsAFailure()
    {
        var raw = File.ReadAllBytes(Collection());
        // Null is the rasteriser's sign that the data was refused, and loading has to turn such
        // cases into an error.
        Assert.Null(GlyphRasterizer.Rasterize(raw, 48, ['A']));
        var e = Assert.Throws<FontException>(() => FontFace.FromBytes(raw, "cjk.ttc", "No Such Face"));
        Assert.Contains("Noto Sans CJK JP", e.Message); // lists the faces it has
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("collection with absurd face count")]
    [InlineData("truncated font")]
    public void DamagedFontDataFailsWithAFontException(string what)
    {
        // The third case claims 0x7FFFFFFF faces in a file of 12 bytes, so the count must be
        // checked against the data before it is used. The last keeps only the first 300 bytes of a
        // real font.
        byte[] data = what switch
        {
            "empty" => [],
            "garbage" => Enumerable.Range(0, 400).Select(i => (byte)(i * 37)).ToArray(),
            "collection with absurd face count" => [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0x7F, 0xFF, 0xFF, 0xFF],
            _ => File.ReadAllBytes(TextTestFonts.Latin.Source)[..300],
        };
        var e = Assert.Throws<FontException>(() => FontFace.FromBytes(data, what, "Noto Sans CJK JP"));
        // The label was passed in as the font's source name, and the message has to repeat it so
        // that a bad font can be traced.
        Assert.Contains(what, e.Message);

        // The same bytes as a file on disk, read through its mapping, fail the same way and name the file.
        var file = Path.Combine(Path.GetTempPath(), $"lumvex-font-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(file, data);
        try
        {
            var fromFile = Assert.Throws<FontException>(() => FontFace.Load(file, "Noto Sans CJK JP"));
            Assert.Contains(file, fromFile.Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_missing_font_file_fails_with_a_font_exception()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"lumvex-no-font-{Guid.NewGuid():N}.ttf");
        Assert.Contains(missing, Assert.Throws<FontException>(() => FontFace.Load(missing)).Message);
    }

    [Fact]
    public void ExtractedFaceIsAWellFormedStandaloneFont()
    {
        var raw = File.ReadAllBytes(Collection());
        var offsets = Sfnt.FaceOffsets(raw);
        // The second face is used below, so the collection must hold at least two.
        Assert.True(offsets.Length > 1);
        var original = Sfnt.Tables(raw, offsets[1]);
        var extracted = Sfnt.ExtractFace(raw, offsets[1]);
        Assert.False(Sfnt.IsCollection(extracted));
        var tables = Sfnt.Tables(extracted, 0);
        // Only the original side is sorted by tag, so this also demands that the extracted
        // directory lists its tables in ascending tag order.
        Assert.Equal(original.Select(t => (t.Tag, t.Length)).OrderBy(t => t.Tag), tables.Select(t => (t.Tag, t.Length)));
        foreach (var t in tables)
        {
            // The font format wants each table to start on a 4-byte boundary, so extraction has to
            // pad between tables.
            Assert.Equal(0, t.Offset % 4);
            var before = original.Single(o => o.Tag == t.Tag);
            Assert.True(raw.AsSpan(before.Offset, before.Length).SequenceEqual(extracted.AsSpan(t.Offset, t.Length)), Sfnt.TagName(t.Tag));
        }
    }

    /// <summary>
    /// An exact weight wins. Otherwise 100 looks to the heavier side first, taking 200 although 80
    /// is nearer, and goes lighter only when nothing heavier exists; 80 with a choice of 50 and 200
    /// goes lighter.
    /// </summary>
    [Theory]
    [InlineData(new[] { 80, 200 }, 100, 200)]      // Debian: no medium, so bold
    [InlineData(new[] { 80, 100, 200 }, 100, 100)]
    [InlineData(new[] { 80 }, 100, 80)]
    [InlineData(new[] { 200, 80 }, 80, 80)]
    [InlineData(new[] { 50, 200 }, 80, 50)]
    public void DiscoveryPicksTheWeight(int[] available, int wanted, int picked)
    {
        var files = available.Select(w => new FontFileInfo($"/f{w}.ttf", 0, "F", w)).ToList();
        Assert.Equal(picked, FontDiscovery.Pick(files, wanted)!.Value.Weight);
    }

    /// <summary>
    /// Copies the alpha of the glyph's rectangle out of the atlas row by row, so pixel (x, y) lands
    /// at y * Width + x. The glyph must have an atlas.
    /// </summary>
    static byte[] Coverage(Glyph g)
    {
        var result = new byte[g.Width * g.Height];
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
                result[y * g.Width + x] = g.Atlas!.GetPixel((int)g.Source.X + x, (int)g.Source.Y + y).A;
        return result;
    }
}
