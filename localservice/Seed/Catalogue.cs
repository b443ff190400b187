// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using System.Collections.Concurrent;
using Lumvex.LocalService.Seed.Art;
using SkiaSharp;

namespace Lumvex.LocalService.Seed;

/// <summary>One layer of the models' shared layer table.</summary>
public sealed record CatalogueLayer(int No, int Type, string Name, int Order);

/// <summary>One picture of a set: its layer, its place (2x scene units, box centre) and, for heads, the eye points.</summary>
public sealed record CatalogueItem(int ItemId, string Layer, float LayerX, float LayerY, float EyeAX, float EyeAY,
    float EyeBX, float EyeBY, string ImagePath, int Width1x, int Height1x);

/// <summary>One set of the service's own catalogue (body, mannequin, garment or room piece).</summary>
public sealed record CatalogueSet(int SetId, int ModelId, string Name, int Category, int SubCategory, int Colour,
    bool IgnoreFace, bool IgnoreUpper, bool IgnoreLower, string ThumbnailPath, IReadOnlyList<CatalogueItem> Items)
{
    public bool IsBody => Category == CategorySeed.Body;
    public bool IsMannequin => Category == CategorySeed.Mannequin;
    public bool IsRoom => Category == 5;
}

/// <summary>
/// The service's catalogue and its art: every set with its pictures' places, and the PNG bytes of every served
/// path ("item/1x/{item}.png", "itemset/1x/{set}.png" and their "2x" twins). Building it measures each picture
/// once; the bytes are drawn on demand, so a seed can write them in parallel or take them from a cache.
/// </summary>
public sealed class Catalogue
{
    /// <summary>Raise when any drawing changes, so cached files are drawn again.</summary>
    public const int ArtVersion = 1;

    public const int RoomModel = 0;
    public const int ThumbnailSize = 200;
    public static readonly int[] Models = [10001, 10002, 10003];

    public static readonly IReadOnlyList<CatalogueLayer> Layers = BuildLayers();

    /// <summary>The room sub-categories the tree gains for the room pieces.</summary>
    public static readonly IReadOnlyList<(int Sub, string Key)> RoomSubCategories =
        [(501, "background"), (502, "floor"), (503, "furniture"), (504, "wall_decor")];

    private static readonly SKRectI RoomArea = new(-375, -667, 375, 667);

    private readonly Dictionary<string, Func<byte[]>> _pictures = new(StringComparer.Ordinal);

    private Catalogue(IReadOnlyList<CatalogueSet> sets, string? folder = null)
    {
        Sets = sets;
        Folder = folder;
    }

    public IReadOnlyList<CatalogueSet> Sets { get; }

    /// <summary>The folder the pictures are read from, for a catalogue loaded from the cache; else none.</summary>
    public string? Folder { get; }

    /// <summary>A catalogue whose pictures were drawn before and lie in the folder.</summary>
    internal static Catalogue FromFolder(IReadOnlyList<CatalogueSet> sets, string folder)
    {
        var catalogue = new Catalogue(sets, folder);
        foreach (var path in sets.SelectMany(s => s.Items.Select(i => i.ImagePath).Append(s.ThumbnailPath)))
            foreach (var p in new[] { path, path.Replace("1x", "2x") })
                catalogue._pictures[p] = () => File.ReadAllBytes(Path.Combine(folder, p));
        return catalogue;
    }

    /// <summary>Every served path, in a fixed order.</summary>
    public IEnumerable<string> Paths => _pictures.Keys;

    public byte[] Draw(string path) => _pictures.TryGetValue(path, out var draw)
        ? draw()
        : throw new KeyNotFoundException("no picture at " + path);

    public static int LayerNo(string name) => Layers.First(l => l.Name == name).No;

    /// <summary>Writes every picture under the folder, several at once; files already there are kept.</summary>
    public void WriteAll(string folder, int parallelism = 0)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount };
        Parallel.ForEach(_pictures, options, pair =>
        {
            var file = Path.Combine(folder, pair.Key);
            if (File.Exists(file)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The art cache is shared by every process of the machine: the process keeps two runs' parts apart.
            var temp = file + ".part" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
            File.WriteAllBytes(temp, pair.Value());
            File.Move(temp, file, overwrite: true);
        });
    }

    public static Catalogue Build()
    {
        var designs = new List<(int SetId, int ModelId, Figure? Figure, Design Design)>();
        foreach (var model in Models)
        {
            var figure = Figure.Of(model);
            var id = FirstSetId(model);
            foreach (var d in BodyArt.Designs(figure)) designs.Add((id++, model, figure, d));
            foreach (var d in Wardrobe.Designs(figure)) designs.Add((id++, model, figure, d));
        }
        var roomId = FirstSetId(RoomModel);
        foreach (var d in RoomArt.Designs()) designs.Add((roomId++, RoomModel, null, d));

        // Measuring renders each piece once at 1x; it is the costly part of building, so it runs in parallel.
        var boxes = new ConcurrentDictionary<(int, int), Trimmed>();
        Parallel.ForEach(designs, entry =>
        {
            for (var k = 0; k < entry.Design.Pieces.Count; k++)
            {
                var piece = entry.Design.Pieces[k];
                boxes[(entry.SetId, k)] = piece.Box ?? Picture.Measure(piece.Draw, entry.Figure == null ? RoomArea : Picture.FigureArea);
            }
        });

        var sets = new List<CatalogueSet>();
        var catalogue = new Catalogue(sets);
        foreach (var (setId, modelId, figure, design) in designs)
        {
            var items = new List<CatalogueItem>();
            var placed = new List<(Piece Piece, Trimmed Box)>();
            for (var k = 0; k < design.Pieces.Count; k++)
            {
                var piece = design.Pieces[k];
                var box = boxes[(setId, k)];
                var itemId = setId * 10 + k;
                var path = $"item/1x/{itemId}.png";
                float ax = 0, ay = 0, bx = 0, by = 0;
                if (piece.Eyes && figure != null)
                {
                    ax = 2 * (figure.EyeL.X - box.CentreX);
                    ay = 2 * (figure.EyeL.Y - box.CentreY);
                    bx = 2 * (figure.EyeR.X - box.CentreX);
                    by = 2 * (figure.EyeR.Y - box.CentreY);
                }
                items.Add(new CatalogueItem(itemId, piece.Layer, box.CentreX / 50f, box.CentreY / 50f, ax, ay, bx, by, path,
                    box.Width, box.Height));
                var draw = piece.Draw;
                catalogue._pictures[path] = () => Picture.Png(draw, box, 1);
                catalogue._pictures[path.Replace("1x", "2x")] = () => Picture.Png(draw, box, 2);
                placed.Add((piece, box));
            }
            var thumb = $"itemset/1x/{setId}.png";
            var sub = design.Sub;
            catalogue._pictures[thumb] = () => Thumbnail(figure, sub, placed, 1);
            catalogue._pictures[thumb.Replace("1x", "2x")] = () => Thumbnail(figure, sub, placed, 2);
            sets.Add(new CatalogueSet(setId, modelId, design.Name, sub / 100, sub, design.Colour, design.IgnoreFace,
                design.IgnoreUpper, design.IgnoreLower, thumb, items));
        }
        return catalogue;
    }

    private static int FirstSetId(int model) => model == RoomModel ? 500000 : (model - 10000) * 100000;

    public static int OrderOf(string layer) => Layers.First(l => l.Name == layer).Order;

    /// <summary>The set on the mannequin of its sub-category (room pieces on their own), in a square box.</summary>
    private static byte[] Thumbnail(Figure? figure, int sub, List<(Piece Piece, Trimmed Box)> placed, int scale)
    {
        var parts = new List<(int Order, Action<Ink> Draw)>();
        foreach (var (piece, _) in placed) parts.Add((OrderOf(piece.Layer), piece.Draw));
        int left = int.MaxValue, bottom = int.MaxValue, right = int.MinValue, top = int.MinValue;
        foreach (var (_, b) in placed)
        {
            left = Math.Min(left, b.Left);
            bottom = Math.Min(bottom, b.Bottom);
            right = Math.Max(right, b.Left + b.Width);
            top = Math.Max(top, b.Top);
        }
        if (figure != null && sub / 100 != CategorySeed.Body && sub / 100 != CategorySeed.Mannequin)
        {
            var kind = Wardrobe.MannequinOf(sub);
            parts.AddRange(BodyArt.MannequinParts(figure, kind));
            // Face parts are small: their thumbnails show the face close up.
            var focus = sub / 100 == 2 ? BodyArt.FaceFocus(figure) : BodyArt.Focus(figure, kind);
            left = Math.Min(left, (int)focus.Left);
            right = Math.Max(right, (int)focus.Right);
            bottom = Math.Min(bottom, (int)focus.Top);
            top = Math.Max(top, (int)focus.Bottom);
        }
        var size = Math.Max(right - left, top - bottom) + 16;
        var cx = (left + right) / 2;
        var cy = (bottom + top) / 2;
        var ordered = parts.OrderBy(p => p.Order).Select(p => p.Draw).ToList();
        var px = ThumbnailSize * scale;
        using var bitmap = Picture.Render(ink => { foreach (var d in ordered) d(ink); },
            cx - size / 2, cy + size / 2, size, size, px / (float)size, px, px);
        return Picture.Encode(bitmap);
    }

    /// <summary>Room layers 1-4; a figure layer is numbered after the sub-category that mainly draws on it.</summary>
    private static List<CatalogueLayer> BuildLayers()
    {
        var list = new List<CatalogueLayer>
        {
            new(1, 0, "Background", 1), new(2, 0, "Floor", 2), new(3, 0, "WallDecor", 3), new(4, 0, "Furniture", 4),
        };
        (string Name, int No)[] avatar =
        [
            ("HairBack", 102), ("LowerBody", 10003), ("UpperBody", 10002), ("Socks", 402), ("Shoes", 401), ("Bottom", 302),
            ("Top", 301), ("Dress", 303), ("Outer", 304), ("Bag", 404), ("Head", 10001), ("Blusher", 205), ("Eyebrow", 201),
            ("Eye", 202), ("Nose", 203), ("Mouth", 204), ("HairFront", 101), ("Hat", 403), ("Special", 601),
        ];
        for (var i = 0; i < avatar.Length; i++) list.Add(new CatalogueLayer(avatar[i].No, 1, avatar[i].Name, 11 + i));
        return list;
    }
}

/// <summary>One picture of a design: the layer it sits on and how to draw it in figure (or room) pixels.</summary>
internal sealed record Piece(string Layer, Action<Ink> Draw, bool Eyes = false, Trimmed? Box = null);

/// <summary>A set as drawn: its name, sub-category, pieces and which body parts it hides whole.</summary>
internal sealed record Design(string Name, int Sub, IReadOnlyList<Piece> Pieces, int Colour = 1, bool IgnoreFace = false,
    bool IgnoreUpper = false, bool IgnoreLower = false);
