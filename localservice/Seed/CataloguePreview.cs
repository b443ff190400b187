// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// A contact sheet of the catalogue, composed from the served pictures at their served places, so it shows what
/// the app's renderers will show: the models in every skin colour, a few outfits and rooms with a figure inside.
/// </summary>
public static class CataloguePreview
{
    /// <summary>
    /// Each name must match a set of that row's model exactly, because DrawFigure looks sets up by
    /// model and name and throws when one is missing. The order of the names hardly matters, since
    /// DrawSets sorts the pictures by layer and uses list order only between equal layers. The
    /// order of the rows does matter: Rooms and Closeup pick outfits by index.
    /// </summary>
    private static readonly (int Model, int Colour, string[] Sets)[] Outfits =
    [
        (10001, 1, ["Rose twin tails", "Round blue eyes", "Chestnut soft arched brows", "Dot nose", "Gentle smile", "Pink blush", "Pink tee", "Pink pleated mini skirt", "Cream ankle socks", "Cream sneakers", "Berry beret"]),
        (10001, 3, ["Chestnut side-swept fringe", "Chestnut long straight hair", "Sparkly violet eyes", "Chestnut soft arched brows", "Button nose", "Heart lips", "Lemon sundress", "Denim jacket", "Cocoa ankle boots", "Cocoa shoulder bag"]),
        (10002, 2, ["Silver curtain fringe", "Silver long waves", "Sparkly green eyes", "Honey straight brows", "Dot nose", "Open smile", "Lilac floor-length gown", "Lemon crown"]),
        (10002, 5, ["Chestnut blunt fringe", "Chestnut bob", "Cat eyes", "Rose thick brows", "Little peak nose", "Rosy lips", "Peach knit sweater", "Denim jeans", "Lilac knee boots", "Cream sun hat", "Cream tote bag"]),
        (10003, 2, ["Chestnut tidy crop", "Chestnut short back", "Round brown eyes", "Rose thick brows", "Dot nose", "Gentle smile", "Sky tee", "Denim jeans", "Cream sneakers", "Sky cap"]),
        (10003, 4, ["Chestnut spiky fringe", "Chestnut shaggy back", "Smiling eyes", "Honey straight brows", "Button nose", "Toothy grin", "Denim smart suit", "Cocoa loafers", "Star wand"]),
    ];

    /// <summary>
    /// Outfit is an index into Outfits, so 5 puts the smart suit with the star wand in the starry
    /// room. Inserting or moving a row there changes who stands in which room. The names are looked
    /// up among the sets of Catalogue.RoomModel.
    /// </summary>
    private static readonly (string Background, string Rug, string Furniture, string Decor, int Outfit)[] Rooms =
    [
        ("Pink striped room", "Round pink rug", "Pink sofa", "Curtained window", 0),
        ("Mint dotted room", "Mint oval rug", "Potted plant", "Picture frame", 2),
        ("Starry night room", "Fluffy cloud rug", "Floor lamp", "Round window", 5),
        ("Lemon check room", "Striped runner", "Bookshelf", "Bunting", 3),
    ];

    /// <summary>
    /// These names are looked up once for each model, so every model needs a set under each of
    /// them. Hair is added per model in ContactSheet because the hair names differ.
    /// </summary>
    private static readonly string[] BareHead = ["Round brown eyes", "Chestnut soft arched brows", "Dot nose", "Gentle smile"];

    public static byte[] ContactSheet(Catalogue catalogue)
    {
        // The room band sets the width exactly: a left margin of 12, then four rooms of 375 with
        // 12 after each, gives 1560. A fifth room or a fourth model needs a wider sheet.
        const int width = 1560;
        // Rooms start at 1100 and are 667 high, so they end at 1767 and leave a margin of 23.
        const int height = 1790;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColor.Parse("#FFF6FA"));
        // Shared by all the figures and rooms of this sheet, so a picture used repeatedly is
        // decoded once. The Draw methods only add to it, and the caller must dispose the bitmaps.
        var cache = new Dictionary<string, SKBitmap>();
        try
        {
            // The three models in five colours.
            var x = 70f;
            foreach (var model in Catalogue.Models)
            {
                for (var colour = 1; colour <= 5; colour++)
                {
                    var names = BareHead.ToList();
                    // The last arm takes any model other than 10001 and 10002. A model added to
                    // Catalogue.Models would need sets with these names or an arm of its own, or
                    // DrawFigure throws.
                    names.Add(model switch { 10001 => "Chestnut blunt fringe", 10002 => "Rose side-swept fringe", _ => "Chestnut tidy crop" });
                    names.Add(model switch { 10001 => "Chestnut long straight hair", 10002 => "Rose bob", _ => "Chestnut short back" });
                    DrawFigure(canvas, catalogue, cache, model, colour, names, x, 470, 0.42f);
                    x += 98;
                }
                x += 22;
            }
            // Six outfits.
            x = 150;
            foreach (var (model, colour, sets) in Outfits)
            {
                DrawFigure(canvas, catalogue, cache, model, colour, sets, x, 1030, 0.5f);
                x += 252;
            }
            // Four rooms, each with a dressed figure standing on its rug.
            x = 12;
            const float s = 0.5f;
            const float top = 1100;
            foreach (var room in Rooms)
            {
                // Layer positions are measured from the room's centre, and a room is 750 by 1334
                // at 1x. The first room therefore has its origin at 12 + 187.5 = 199.5 across and
                // 1100 + 333.5 = 1433.5 down.
                var ox = x + 375 * s;
                var oy = top + 667 * s;
                canvas.Save();
                // Keeps pictures that reach past the room's edge out of its neighbours. Clips
                // intersect, so without the Save and Restore around each room the second one would
                // be clipped to nothing.
                canvas.ClipRect(new SKRect(x, top, x + 750 * s, top + 1334 * s));
                // This order is the stacking order, back to front, because DrawSet does not sort
                // by layer between sets.
                foreach (var name in new[] { room.Background, room.Rug, room.Decor, room.Furniture })
                    DrawSet(canvas, catalogue, cache, catalogue.Sets.First(t => t.ModelId == Catalogue.RoomModel && t.Name == name), ox, oy, s);
                var (m, c, names) = Outfits[room.Outfit];
                // Drawn last so the figure stands in front of the furniture. Its feet are 225 px
                // below the room's centre, at 1658.5, and its scale is smaller than the room's.
                DrawFigure(canvas, catalogue, cache, m, c, names, ox, oy + 450 * s, 0.36f);
                canvas.Restore();
                x += 750 * s + 12;
            }
        }
        finally
        {
            // In a finally block because a missing set name throws halfway through the drawing,
            // when bitmaps are already cached.
            foreach (var b in cache.Values) b.Dispose();
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Every set thumbnail of a model (room sets for model 0) in a grid, for checking them by eye.</summary>
    public static byte[] Thumbnails(Catalogue catalogue, int model)
    {
        var sets = catalogue.Sets.Where(t => t.ModelId == model).ToList();
        const int cell = 100;
        const int columns = 16;
        // Rounds up so that a part-filled last row still gets its space: 33 sets give (33 + 15) /
        // 16 = 3 rows.
        var rows = (sets.Count + columns - 1) / columns;
        using var bitmap = new SKBitmap(new SKImageInfo(columns * cell, rows * cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var tint = new SKPaint { Color = SKColor.Parse("#F6EEF4") };
        for (var i = 0; i < sets.Count; i++)
        {
            // Column is the remainder and row the quotient, with 2 px left free on each side. Set
            // 17 lands in column 1, row 1, and covers 102 to 198 both ways.
            var r = new SKRect(i % columns * cell + 2, i / columns * cell + 2, i % columns * cell + cell - 2, i / columns * cell + cell - 2);
            canvas.DrawRoundRect(r, 12, 12, tint);
            using var thumb = SKBitmap.Decode(catalogue.Draw(sets[i].ThumbnailPath));
            using var image = SKImage.FromBitmap(thumb);
            // The thumbnail is stretched to fill the 96 px square, whatever its own proportions.
            canvas.DrawImage(image, r, new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        using var sheet = SKImage.FromBitmap(bitmap);
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Two rows of eight figures of one model: the k-th set of each sub-category on figure k.</summary>
    public static byte[] Review(Catalogue catalogue, int model)
    {
        // One list of sub-categories per row of figures, and the sheet's height follows the number
        // of lists. The first row wears tops and bottoms, the second a dress with an outer, and
        // the third only back hair, eyes, mouth and a special set.
        int[][] rows = [[101, 102, 201, 202, 203, 204, 205, 301, 302, 402, 401, 403], [101, 102, 202, 204, 303, 304, 404, 601], [102, 202, 204, 601]];
        using var bitmap = new SKBitmap(new SKImageInfo(8 * 230, rows.Length * 560, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColor.Parse("#FFF6FA"));
        var cache = new Dictionary<string, SKBitmap>();
        for (var r = 0; r < rows.Length; r++)
            for (var k = 0; k < 8; k++)
            {
                var names = new List<string>();
                foreach (var sub in rows[r])
                {
                    var subs = catalogue.Sets.Where(t => t.ModelId == model && t.SubCategory == sub).ToList();
                    // The third row goes on where the others stop, so its figures show the sets at
                    // index 8 to 15 instead of 0 to 7.
                    var index = r == 2 ? 8 + k : k;
                    // A sub-category with too few sets is left off that figure instead of failing
                    // or starting again.
                    if (index < subs.Count) names.Add(subs[index].Name);
                }
                // Colours run through 1 to 5 and shift by one per row: figure 4 has colour 5 in
                // the first row and colour 1 in the second. Each figure is centred in its 230 px
                // column, with its feet 20 px above the bottom of its 560 px row.
                DrawFigure(canvas, catalogue, cache, model, 1 + (k + r) % 5, names, 115 + 230 * k, 540 + 560 * r, 0.5f);
            }
        foreach (var b in cache.Values) b.Dispose();
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The sample people side by side, each in its own outfit.</summary>
    public static byte[] People(Catalogue catalogue)
    {
        var people = CatalogueOutfits.SamplePeople;
        using var bitmap = new SKBitmap(new SKImageInfo(people.Count * 230, 560, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColor.Parse("#FFF6FA"));
        var cache = new Dictionary<string, SKBitmap>();
        // Resolve already returns sets, so this calls DrawSets directly and skips the lookup by
        // name in DrawFigure.
        for (var i = 0; i < people.Count; i++)
            DrawSets(canvas, catalogue, cache, people[i].Model, people[i].Colour, CatalogueOutfits.Resolve(catalogue, people[i], false),
                115 + 230 * i, 540, 0.5f);
        foreach (var b in cache.Values) b.Dispose();
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Outfits side by side at full size, for checking fit up close.</summary>
    public static byte[] Closeup(Catalogue catalogue, params int[] outfits)
    {
        // The numbers are indexes into Outfits, drawn left to right in the order given, and
        // repeats are allowed. An index outside the array throws.
        using var bitmap = new SKBitmap(new SKImageInfo(460 * outfits.Length, 1100, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColor.Parse("#FFF6FA"));
        var cache = new Dictionary<string, SKBitmap>();
        for (var i = 0; i < outfits.Length; i++)
        {
            var (model, colour, sets) = Outfits[outfits[i]];
            // Scale 1 is above the limit in DrawItem, so this sheet is drawn from the 2x files.
            DrawFigure(canvas, catalogue, cache, model, colour, sets, 230 + 460 * i, 1070, 1f);
        }
        foreach (var b in cache.Values) b.Dispose();
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A model in a colour wearing the named sets, its feet at (x, y) of the sheet.</summary>
    public static void DrawFigure(SKCanvas canvas, Catalogue catalogue, Dictionary<string, SKBitmap> cache, int model, int colour,
        IEnumerable<string> names, float x, float y, float scale)
    {
        // ToList runs every lookup before anything is drawn, so an unknown name throws without
        // leaving half a figure on the canvas. If several sets of the model share a name, the
        // first is taken.
        var worn = names.Select(n => catalogue.Sets.FirstOrDefault(s => s.ModelId == model && s.Name == n)
            ?? throw new KeyNotFoundException($"no set named {n} for {model}")).ToList();
        DrawSets(canvas, catalogue, cache, model, colour, worn, x, y, scale);
    }

    /// <summary>The model's body in the colour with the worn sets over it (covered parts left out), feet at (x, y).</summary>
    public static void DrawSets(SKCanvas canvas, Catalogue catalogue, Dictionary<string, SKBitmap> cache, int model, int colour,
        IReadOnlyList<CatalogueSet> worn, float x, float y, float scale)
    {
        // A colour without body sets gives an empty list, and the clothes are then drawn alone.
        var body = catalogue.Sets.Where(s => s.ModelId == model && s.IsBody && s.Colour == colour).ToList();
        var hideFace = worn.Any(s => s.IgnoreFace);
        var hideUpper = worn.Any(s => s.IgnoreUpper);
        var hideLower = worn.Any(s => s.IgnoreLower);
        // The numbers are the body sub-categories of CategorySeed: 10001 face, 10002 upper and
        // 10003 lower. One worn set with the flag is enough to hide the part.
        body.RemoveAll(s => (s.SubCategory == 10001 && hideFace) || (s.SubCategory == 10002 && hideUpper) || (s.SubCategory == 10003 && hideLower));
        // Pictures of all sets are sorted together, so one set can have pictures both behind and
        // in front of another's. OrderBy is stable: at equal order the body stays beneath the
        // clothes, and clothes keep the order of the worn list.
        var pictures = body.Concat(worn).SelectMany(s => s.Items).OrderBy(i => Catalogue.OrderOf(i.Layer)).ToList();
        foreach (var item in pictures) DrawItem(canvas, catalogue, cache, item, x, y, scale);
    }

    /// <summary>
    /// Draws the items in the set's own order, with no body and no layer sort, so the caller
    /// decides what lies over what.
    /// </summary>
    private static void DrawSet(SKCanvas canvas, Catalogue catalogue, Dictionary<string, SKBitmap> cache, CatalogueSet set,
        float x, float y, float scale)
    {
        foreach (var item in set.Items) DrawItem(canvas, catalogue, cache, item, x, y, scale);
    }

    /// <summary>Places a picture by its box centre (layer units of 50 px at 1x); the 2x file is used when drawn large.</summary>
    internal static void DrawItem(SKCanvas canvas, Catalogue catalogue, Dictionary<string, SKBitmap> cache, CatalogueItem item,
        float x, float y, float scale)
    {
        // Only the file changes, not the size or place, because both are worked out from the 1x
        // measures below. The chosen path is also the cache key, which keeps the 1x and 2x bitmaps
        // apart.
        var path = scale > 0.6f ? item.ImagePath.Replace("1x", "2x") : item.ImagePath;
        if (!cache.TryGetValue(path, out var picture))
        {
            picture = SKBitmap.Decode(catalogue.Draw(path));
            cache[path] = picture;
        }
        var w = item.Width1x * scale;
        var h = item.Height1x * scale;
        var cx = x + item.LayerX * 50 * scale;
        // LayerY grows upwards while canvas y grows downwards, hence the minus. At scale 0.5, a
        // LayerY of 3 puts the centre 75 px above y.
        var cy = y - item.LayerY * 50 * scale;
        // Only this wrapper is disposed after the draw; the decoded bitmap stays in the cache for
        // the next use.
        using var image = SKImage.FromBitmap(picture);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
    }
}
