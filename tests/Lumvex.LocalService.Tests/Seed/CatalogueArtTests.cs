/*
 * Checks the drawn catalogue that the seed uses: its ids, names, layers and sub-categories, the
 * size and place of its pictures, and the outfits, portraits and preview sheets composed from
 * them. The fixture loads the catalogue once for the class, and the tests read pictures through it
 * by path. PngSize reads dimensions from the file header, while Compose and Uncovered place
 * pictures on a common canvas to measure what a set covers. Positions are held in units of 50 1x
 * pixels, measured to the picture's centre with y running upwards. Two tests also write preview
 * files when environment variables name a target.
 */
using System.Buffers.Binary;
using Lumvex.LocalService.Seed;
using SkiaSharp;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>The catalogue as the seed gets it: from the art cache (drawn into it on first use).</summary>
public sealed class CatalogueFixture
{
    public Catalogue Catalogue { get; } = CatalogueCache.Load();

    public byte[] File(string path) => Catalogue.Draw(path);
}

public class CatalogueArtTests(CatalogueFixture fixture) : IClassFixture<CatalogueFixture>
{
    /// <summary>
    /// These are the sub-categories each figure model must fill, while the room model has its own
    /// list below. Body parts and mannequins are in neither, because the test that uses the lists
    /// filters them out.
    /// </summary>
    private static readonly int[] TabSubCategories = [101, 102, 201, 202, 203, 204, 205, 301, 302, 303, 304, 401, 402, 403, 404, 601];
    private static readonly int[] RoomSubCategories = [501, 502, 503, 504];

    private Catalogue Catalogue => fixture.Catalogue;

    /// <summary>
    /// A PNG starts with 8 signature bytes, then 4 for the chunk length and 4 for its type, so the
    /// width is at offset 16 and the height at 20, both big-endian. The length check keeps the two
    /// reads inside the array.
    /// </summary>
    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.True(png.Length > 24 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    public static TheoryData<int, string> FirstLayers => new()
    {
        { 101, "HairFront" }, { 102, "HairBack" }, { 201, "Eyebrow" }, { 202, "Eye" }, { 203, "Nose" }, { 204, "Mouth" },
        { 205, "Blusher" }, { 301, "Top" }, { 302, "Bottom" }, { 303, "Dress" }, { 304, "Outer" }, { 401, "Shoes" },
        { 402, "Socks" }, { 403, "Hat" }, { 404, "Bag" }, { 601, "Special" }, { 10001, "Head" }, { 10002, "UpperBody" },
        { 10003, "LowerBody" }, { 501, "Background" }, { 502, "Floor" }, { 503, "Furniture" }, { 504, "WallDecor" },
    };

    [Theory]
    [MemberData(nameof(FirstLayers))]
    public void A_sub_category_draws_its_first_picture_on_its_own_layer(int sub, string layer)
    {
        var sets = Catalogue.Sets.Where(s => s.SubCategory == sub).ToList();
        // Assert.All passes on an empty list, so a sub-category without sets has to be caught
        // first.
        Assert.NotEmpty(sets);
        Assert.All(sets, s => Assert.Equal(layer, s.Items[0].Layer));
    }

    [Fact]
    public void Room_sets_use_only_room_layers_and_every_other_set_only_figure_layers()
    {
        // ToDictionary throws when two layers share a name, so this line also checks that the
        // names are unique.
        var types = Catalogue.Layers.ToDictionary(l => l.Name, l => l.Type);
        foreach (var set in Catalogue.Sets)
        {
            Assert.NotEmpty(set.Items);
            // Layer type 0 belongs to rooms and type 1 to figures.
            var expected = set.IsRoom ? 0 : 1;
            Assert.All(set.Items, i => Assert.Equal(expected, types[i.Layer]));
            Assert.Equal(set.IsRoom, set.ModelId == Catalogue.RoomModel);
        }
    }

    [Fact]
    public void Layer_table_has_the_room_and_figure_layers_with_distinct_orders_back_to_front()
    {
        // Sorted by Order, the names run from the back to the front: HairBack is behind the body
        // and Special is over everything else. The coverage test relies on this order too.
        var avatar = Catalogue.Layers.Where(l => l.Type == 1).OrderBy(l => l.Order).Select(l => l.Name);
        Assert.Equal(["HairBack", "LowerBody", "UpperBody", "Socks", "Shoes", "Bottom", "Top", "Dress", "Outer", "Bag", "Head",
            "Blusher", "Eyebrow", "Eye", "Nose", "Mouth", "HairFront", "Hat", "Special"], avatar);
        Assert.Equal(["Background", "Floor", "WallDecor", "Furniture"], Catalogue.Layers.Where(l => l.Type == 0).OrderBy(l => l.No).Select(l => l.Name));
        // Order and No must be distinct over room and figure layers together, not just within one
        // type.
        Assert.Equal(Catalogue.Layers.Count, Catalogue.Layers.Select(l => l.Order).Distinct().Count());
        Assert.Equal(Catalogue.Layers.Count, Catalogue.Layers.Select(l => l.No).Distinct().Count());
    }

    [Fact]
    public void Every_model_has_eight_sets_in_each_tab_and_eleven_in_each_category_with_distinct_names()
    {
        // The room model is not in Models, so it is added here and checked by the same rules with
        // its own sub-category list.
        foreach (var model in Catalogue.Models.Append(Catalogue.RoomModel))
        {
            var sets = Catalogue.Sets.Where(s => s.ModelId == model && !s.IsBody && !s.IsMannequin).ToList();
            var subs = model == Catalogue.RoomModel ? RoomSubCategories : TabSubCategories;
            // Comparing the sorted distinct values finds a missing sub-category as well as an
            // unexpected one.
            Assert.Equal(subs.Order(), sets.Select(s => s.SubCategory).Distinct().Order());
            foreach (var sub in subs) Assert.True(sets.Count(s => s.SubCategory == sub) >= 8, $"{model}: {sub} has fewer than 8 sets");
            foreach (var category in sets.GroupBy(s => s.Category))
                Assert.True(category.Count() >= 11, $"{model}: category {category.Key} has fewer than 11 sets");
            // Names must be unique within a model because sets are looked up by model and name, as
            // the portrait test does with Single.
            Assert.Equal(sets.Count, sets.Select(s => s.Name).Distinct().Count());
        }
        Assert.Contains(Catalogue.Sets, s => s.Items.Select(i => i.Layer).SequenceEqual(["HairFront", "HairBack"]));
    }

    [Fact]
    public void Every_set_sits_in_the_seeded_tree_and_every_shown_sub_category_has_sets()
    {
        var tree = CategorySeed.Tree.ToList();
        Assert.All(Catalogue.Sets, s => Assert.Contains((s.Category, s.SubCategory), tree.Select(t => (t.Category, t.Sub))));
        // Only shown entries of the tree must have sets; a hidden one may be empty.
        Assert.All(tree.Where(t => t.Shown), t => Assert.Contains(Catalogue.Sets, s => s.SubCategory == t.Sub));
    }

    [Fact]
    public void Each_model_has_one_face_upper_and_lower_body_per_colour_face_first_and_five_mannequins()
    {
        foreach (var model in Catalogue.Models)
        {
            var body = Catalogue.Sets.Where(s => s.ModelId == model && s.IsBody).ToList();
            for (var colour = 1; colour <= 5; colour++)
                Assert.Equal([10001, 10002, 10003], body.Where(s => s.Colour == colour).Select(s => s.SubCategory));
            var mannequins = Catalogue.Sets.Where(s => s.ModelId == model && s.IsMannequin).Select(s => s.SubCategory);
            Assert.Equal([20001, 20002, 20003, 20004, 20005], mannequins);
        }
    }

    [Fact]
    public void Ids_are_unique_basic_and_every_path_names_1x_only_in_its_size_folder()
    {
        Assert.All(Catalogue.Sets, s => Assert.InRange(s.SetId, 1, 5999999));
        Assert.Equal(Catalogue.Sets.Count, Catalogue.Sets.Select(s => s.SetId).Distinct().Count());
        var items = Catalogue.Sets.SelectMany(s => s.Items).ToList();
        Assert.Equal(items.Count, items.Select(i => i.ItemId).Distinct().Count());
        foreach (var set in Catalogue.Sets)
        {
            // Ids are plain numbers, so "1x" occurs just once in a path. The size test depends on
            // that when it swaps "1x" for "2x" to reach the larger picture.
            Assert.Equal($"itemset/1x/{set.SetId}.png", set.ThumbnailPath);
            Assert.All(set.Items, i => Assert.Equal($"item/1x/{i.ItemId}.png", i.ImagePath));
        }
        var paths = Catalogue.Paths.ToList();
        Assert.Equal(paths.Count, paths.Distinct().Count());
        // Each item and each set thumbnail has a 1x and a 2x picture, so a set of two items
        // accounts for (2 + 1) * 2 = 6 paths.
        Assert.Equal((items.Count + Catalogue.Sets.Count) * 2, paths.Count);
    }

    [Fact]
    public void Every_2x_picture_is_exactly_twice_its_1x_picture_and_thumbnails_are_200_boxes()
    {
        foreach (var set in Catalogue.Sets)
        {
            foreach (var item in set.Items)
            {
                var one = PngSize(fixture.File(item.ImagePath));
                // The recorded size has to match the real picture, because placing it from its
                // centre uses half of the recorded width and height.
                Assert.Equal((item.Width1x, item.Height1x), one);
                Assert.Equal((one.Width * 2, one.Height * 2), PngSize(fixture.File(item.ImagePath.Replace("1x", "2x"))));
            }
            Assert.Equal((200, 200), PngSize(fixture.File(set.ThumbnailPath)));
            Assert.Equal((400, 400), PngSize(fixture.File(set.ThumbnailPath.Replace("1x", "2x"))));
        }
        var background = Catalogue.Sets.First(s => s.SubCategory == 501).Items[0];
        Assert.Equal((750, 1334, 0f, 0f), (background.Width1x, background.Height1x, background.LayerX, background.LayerY));
    }

    [Fact]
    public void The_figures_stand_on_y_0_with_the_head_centre_near_850_and_eye_points_on_the_face()
    {
        foreach (var model in Catalogue.Models)
        {
            var body = Catalogue.Sets.Where(s => s.ModelId == model && s.IsBody && s.Colour == 1).ToList();
            var lower = body.Single(s => s.SubCategory == 10003).Items[0];
            // The centre's height minus half the picture gives its lower edge. A LayerY of 3 with
            // a height of 300 gives 150 - 150 = 0, the ground line; 4 pixels either way are
            // allowed.
            Assert.InRange(lower.LayerY * 50 - lower.Height1x / 2f, -4, 4);
            var head = body.Single(s => s.SubCategory == 10001).Items[0];
            Assert.InRange(head.LayerY * 50, 820, 880);
            // The same sum with a plus gives the upper edge of the head picture.
            Assert.InRange(head.LayerY * 50 + head.Height1x / 2f, 940, 1010);
            // Eye points are 2x pixels from the head picture's centre: left of centre, then right, on one line.
            Assert.True(head.EyeAX < 0 && head.EyeBX > 0 && head.EyeAY == head.EyeBY, $"{model}: eye points {head.EyeAX},{head.EyeBX}");
            // Eye points are in 2x pixels, so they are halved before being compared with the 1x
            // width. They must lie at least 20 pixels from the centre and inside the picture.
            Assert.InRange(Math.Abs(head.EyeAX) / 2, 20, head.Width1x / 2f);
            // Only heads carry eye points.
            Assert.All(Catalogue.Sets.Where(s => s.ModelId == model && s.SubCategory != 10001).SelectMany(s => s.Items),
                i => Assert.True(i.EyeAX == 0 && i.EyeBX == 0));
        }
    }

    /// <summary>Coverage of a body part by a set, composed from the served 1x pictures at their places.</summary>
    private double Uncovered(CatalogueItem part, IEnumerable<CatalogueItem> cover)
    {
        // The area is 840 by 1200 pixels in figure coordinates. As y runs upwards there, Bottom
        // (1140) is the highest point and Top (-60) lies below the feet.
        var area = new SKRectI(-420, -60, 420, 1140);
        using var under = Compose(area, [part]);
        using var over = Compose(area, cover);
        var a = under.GetPixelSpan();
        var b = over.GetPixelSpan();
        int body = 0, bare = 0;
        // Pixels are four bytes with alpha last, so the loop starts at 3 and steps by 4. A pixel
        // counts as body, or as covered, from an alpha of 128, which keeps faint edges out of the
        // count.
        for (var i = 3; i < a.Length; i += 4)
        {
            if (a[i] < 128) continue;
            body++;
            if (b[i] < 128) bare++;
        }
        // A part that draws nothing in the area gives 0 / 0.0, which is NaN. The caller's "less
        // than 0.01" is then false, so an empty part fails the test and does not pass as covered.
        return bare / (double)body;
    }

    /// <summary>
    /// The caller owns the returned bitmap and has to dispose it. Pictures are drawn in the order
    /// given, without sorting by layer, which is enough here because just the combined alpha is
    /// read.
    /// </summary>
    private SKBitmap Compose(SKRectI area, IEnumerable<CatalogueItem> items)
    {
        var bitmap = new SKBitmap(new SKImageInfo(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        foreach (var item in items)
        {
            using var picture = SKImage.FromEncodedData(fixture.File(item.ImagePath));
            // Turns centre-based positions into canvas pixels. With LayerX 0 and a width of 100,
            // left is 0 - 50 + 420 = 370; with LayerY 17 and a height of 200, top is 1140 - (850 +
            // 100) = 190.
            var left = item.LayerX * 50 - item.Width1x / 2f - area.Left;
            var top = area.Bottom - (item.LayerY * 50 + item.Height1x / 2f);
            canvas.DrawImage(picture, left, top, SKSamplingOptions.Default);
        }
        return bitmap;
    }

    [Fact]
    public void A_set_that_hides_a_body_part_covers_it_whole()
    {
        var flagged = Catalogue.Sets.Where(s => s.IgnoreFace || s.IgnoreUpper || s.IgnoreLower).ToList();
        // These three checks make sure the catalogue has a set that hides the face, one that hides
        // upper and lower body, and a dress that hides the lower body alone; otherwise the loop
        // below could pass without trying those cases.
        Assert.Contains(flagged, s => s.IgnoreFace);
        Assert.Contains(flagged, s => s.IgnoreUpper && s.IgnoreLower);
        Assert.Contains(flagged, s => s.SubCategory == 303 && s.IgnoreLower && !s.IgnoreUpper);
        Assert.All(Catalogue.Sets.Where(s => s.IsBody || s.IsMannequin || s.IsRoom), s => Assert.False(s.IgnoreFace || s.IgnoreUpper || s.IgnoreLower));
        foreach (var set in flagged)
        {
            // The body in colour 1 stands for the other colours in this check.
            var body = Catalogue.Sets.Where(s => s.ModelId == set.ModelId && s.IsBody && s.Colour == 1).ToList();
            foreach (var (hidden, sub) in new[] { (set.IgnoreFace, 10001), (set.IgnoreUpper, 10002), (set.IgnoreLower, 10003) })
            {
                if (!hidden) continue;
                var part = body.Single(s => s.SubCategory == sub).Items[0];
                // What the part shows must be covered: by the set, or by body parts the set leaves on.
                var kept = body.Where(s => s.SubCategory != sub && !((s.SubCategory == 10001 && set.IgnoreFace)
                    || (s.SubCategory == 10002 && set.IgnoreUpper) || (s.SubCategory == 10003 && set.IgnoreLower)))
                    .Where(s => Catalogue.OrderOf(s.Items[0].Layer) > Catalogue.OrderOf(part.Layer)).SelectMany(s => s.Items);
                // Besides the set, only body parts that stay visible and lie in front of the
                // hidden one count as cover. For a dress that hides just the lower body, the upper
                // body helps, as its layer is further forward; for a hidden upper body, the lower
                // body does not. Up to one percent may stay bare, which leaves room for soft
                // edges.
                Assert.True(Uncovered(part, set.Items.Concat(kept)) < 0.01, $"{set.Name} of {set.ModelId} leaves part of {sub} bare");
            }
        }
    }

    [Fact]
    public void The_cache_holds_every_picture_and_copies_them_into_a_served_folder()
    {
        // Loading again must give the very same object, so callers in one process share one
        // catalogue.
        Assert.Same(Catalogue, CatalogueCache.Load());
        var target = Path.Combine(Path.GetTempPath(), "lumvex-tests", "copy-" + Guid.NewGuid().ToString("N"));
        try
        {
            CatalogueCache.CopyInto(Catalogue, target);
            var copied = Directory.GetFiles(target, "*.png", SearchOption.AllDirectories).Length;
            // Paths lists both sizes, so the count covers the 1x and the 2x pictures. The
            // thumbnail is then compared byte by byte, at the same relative path under the target.
            Assert.Equal(Catalogue.Paths.Count(), copied);
            var thumb = Catalogue.Sets[0].ThumbnailPath;
            Assert.Equal(Catalogue.Draw(thumb), File.ReadAllBytes(Path.Combine(target, thumb)));
        }
        finally
        {
            Directory.Delete(target, true);
        }
    }

    [Fact]
    public void The_art_is_the_same_bytes_every_time()
    {
        // Build makes a second catalogue without going through Load, so the comparison is not
        // between an object and itself.
        var again = Catalogue.Build();
        Assert.Equal(Catalogue.Sets.Select(s => (s.SetId, s.Name, s.Items.Count)), again.Sets.Select(s => (s.SetId, s.Name, s.Items.Count)));
        Assert.Equal(Catalogue.Sets.SelectMany(s => s.Items), again.Sets.SelectMany(s => s.Items));
        // Sets and items are compared in full, but only the pictures at index 0, 97, 194 and so on
        // are drawn again.
        foreach (var path in again.Paths.Where((_, i) => i % 97 == 0))
            Assert.Equal(fixture.File(path), again.Draw(path));
    }

    [Fact]
    public void Every_outfit_names_sets_of_its_model_one_per_sub_category_and_a_background()
    {
        foreach (var outfit in CatalogueOutfits.Defaults.Values.Concat(CatalogueOutfits.SamplePeople))
        {
            var sets = CatalogueOutfits.Resolve(Catalogue, outfit);
            Assert.Equal(sets.Count, sets.Select(s => s.SubCategory).Distinct().Count());
            // Resolve puts the background last. It belongs to the room and not to the outfit's
            // model, so the model check below leaves it out.
            Assert.Equal(501, sets[^1].SubCategory);
            Assert.All(sets.SkipLast(1), s => Assert.Equal(outfit.Model, s.ModelId));
        }
        Assert.Equal(9, CatalogueOutfits.SamplePeople.Count);
        var missing = new CatalogueOutfits.Outfit(10001, 1, "Pink striped room", ["No such set"]);
        // The exception must name the set that was not found, so a misspelt outfit can be traced
        // from the message alone.
        Assert.Contains("No such set", Assert.Throws<KeyNotFoundException>(() => CatalogueOutfits.Resolve(Catalogue, missing)).Message);
    }

    [Fact]
    public void Portraits_frame_the_face_the_upper_body_and_the_whole_figure()
    {
        // The names are literal and looked up with Single, so renaming one of these sets breaks
        // this test.
        var worn = new[] { "Rose twin tails", "Round blue eyes", "Pink tee", "Pink pleated mini skirt", "Cream sneakers" }
            .Select(n => Catalogue.Sets.Single(s => s.ModelId == 10001 && s.Name == n)).ToList();
        var (face, upper, whole) = Portraits.Compose(Catalogue, 10001, 2, worn);
        // The head is taken in colour 2, the colour passed to Compose, because the size of the
        // face portrait is worked out from it.
        var head = Catalogue.Sets.Single(s => s.ModelId == 10001 && s.SubCategory == 10001 && s.Colour == 2).Items[0];
        // The face portrait is 100 pixels wider and higher than the 1x head picture.
        Assert.Equal((head.Width1x + 100, head.Height1x + 100), PngSize(face));
        var (uw, uh) = PngSize(upper);
        Assert.True(uw <= Portraits.CanvasWidth && uh <= Portraits.UpperHeight && uh > 300, $"upper body {uw}x{uh}");
        // The whole figure: feet to the twin tails' tips and the hair's top, trimmed to about a thousand pixels.
        var (ww, wh) = PngSize(whole);
        Assert.InRange(wh, 960, 1060);
        Assert.InRange(ww, 200, 420);
        // Without the variable nothing is written. With out.png the files become out-face.png,
        // out-upper.png and out-whole.png; the path must contain ".png", or the three writes go to
        // the same file.
        var env = Environment.GetEnvironmentVariable("LUMVEX_PREVIEW_ZOOM");
        if (!string.IsNullOrEmpty(env))
            foreach (var (name, png) in new[] { ("face", face), ("upper", upper), ("whole", whole) })
                File.WriteAllBytes(env.Replace(".png", $"-{name}.png"), png);
    }

    /// <summary>Writes the contact sheet; LUMVEX_PREVIEW_OUT names the file to refresh the committed one.</summary>
    [Fact]
    public void The_contact_sheet_composes_every_named_outfit_from_the_served_pictures()
    {
        var png = CataloguePreview.ContactSheet(Catalogue);
        var target = Environment.GetEnvironmentVariable("LUMVEX_PREVIEW_OUT");
        if (!string.IsNullOrEmpty(target)) File.WriteAllBytes(target, png);
        // The portrait test reads this variable too. The suffixes added here differ from its own,
        // so the two tests do not overwrite each other's files.
        var zoom = Environment.GetEnvironmentVariable("LUMVEX_PREVIEW_ZOOM");
        if (!string.IsNullOrEmpty(zoom))
        {
            File.WriteAllBytes(zoom, CataloguePreview.Closeup(Catalogue, 0, 3, 5));
            foreach (var model in new[] { 10001, 10003, 0 })
                File.WriteAllBytes(zoom.Replace(".png", $"-thumbs-{model}.png"), CataloguePreview.Thumbnails(Catalogue, model));
            foreach (var model in Catalogue.Models)
                File.WriteAllBytes(zoom.Replace(".png", $"-review-{model}.png"), CataloguePreview.Review(Catalogue, model));
            File.WriteAllBytes(zoom.Replace(".png", "-people.png"), CataloguePreview.People(Catalogue));
        }
        // The size is checked whether or not files were written, so the sheet is composed on a
        // plain test run too.
        Assert.Equal((1560, 1790), PngSize(png));
    }
}
