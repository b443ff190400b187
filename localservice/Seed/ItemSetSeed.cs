using Lumvex.LocalService.Api;
using Lumvex.LocalService.Imaging;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// Plain item sets in every shown sub-category, free for every new user, and designs by sample users (one by
/// the server-blocked user). Their rows take the pictures of drawn catalogue sets (`CatalogueSeed.Finish`).
/// Pictures sit under "itemsets/{id}/1x/" and ".../2x/", so "1x" appears only in the size segment.
/// </summary>
internal static class ItemSetSeed
{
    public const int SetsPerSubCategory = 3;
    public const int AvatarModelId = 10001;
    public const int FirstSetId = 1001;

    private static readonly (int Category, int Sub, string Name)[] Shown =
    [
        (1, 101, "Fringe"), (1, 102, "Long hair"),
        (2, 201, "Brows"), (2, 202, "Eyes"), (2, 203, "Nose"), (2, 204, "Smile"), (2, 205, "Blush"),
        (3, 301, "Tee"), (3, 302, "Skirt"), (3, 303, "Dress"), (3, 304, "Jacket"),
        (4, 401, "Sneakers"), (4, 402, "Socks"), (4, 403, "Beret"), (4, 404, "Tote"),
        (5, 501, "Room"),
        (6, 601, "Sparkle"),
    ];

    private static readonly string[] Shades = ["Pink", "Lilac", "Mint", "Peach", "Sky", "Lemon"];

    public static void Run(SeedContext seed)
    {
        var id = FirstSetId;
        var itemId = 1;
        foreach (var (category, sub, name) in Shown)
        {
            for (var k = 0; k < SetsPerSubCategory; k++)
            {
                var shade = (sub + k) % Shades.Length;
                // Named again after the drawn picture it takes (CatalogueSeed.Finish).
                Insert(seed, id, category, sub, name, "0", SamplePictures.Pastels[shade], ref itemId,
                    seed.BaseTime - 40 * 86400L + id);
                id++;
            }
        }

        // Designs: two by each of the first five sample users, one by the server-blocked user.
        var design = InventoryApi.FirstDesignId;
        for (var u = 0; u < 5; u++)
        {
            for (var k = 0; k < 2; k++)
            {
                var (category, sub, name) = Shown[7 + (u * 2 + k) % 8];
                var mid = SampleUserSeed.MidOf(u);
                Insert(seed, design, category, sub, DesignPrefix, mid, SamplePictures.Pastels[(u + k) % 8], ref itemId,
                    seed.BaseTime - (20 - u * 2 - k) * 86400L);
                Own(seed, mid, design, seed.BaseTime - 86400L);
                design++;
            }
        }
        Insert(seed, design, 3, 301, BlockedPrefix, SampleUserSeed.BlockedMid, SamplePictures.Pastels[6], ref itemId,
            seed.BaseTime - 3 * 86400L);
        Own(seed, SampleUserSeed.BlockedMid, design, seed.BaseTime - 86400L);

        for (var u = 0; u < 9; u++) InventoryApi.GrantStarterSets(seed.Sql, SampleUserSeed.MidOf(u), seed.BaseTime - 30 * 86400L);
    }

    private const string DesignPrefix = "My";
    private const string BlockedPrefix = "Free followers";

    /// <summary>
    /// The name of a seeded set once it wears the drawn picture named <paramref name="drawn"/>: a catalogue set
    /// goes by that name, a design by its maker's words before it ("My cream striped tee"), a gacha's set with
    /// its gacha's name after it.
    /// </summary>
    public static string NameAfter(string seeded, string drawn)
    {
        if (seeded.Length == 0 || Shown.Any(s => s.Name == seeded)) return drawn;
        if (seeded is DesignPrefix or BlockedPrefix) return $"{seeded} {char.ToLowerInvariant(drawn[0])}{drawn[1..]}";
        // A gacha's set keeps its gacha's name after what it shows.
        return $"{drawn} ({seeded})";
    }

    private static void Own(SeedContext seed, string mid, int setId, long at) => seed.Sql.Execute(
        "INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $at)",
        ("$mid", mid), ("$id", setId), ("$at", at));

    private static void Insert(SeedContext seed, int id, int category, int sub, string name, string maker, Rgba colour,
        ref int itemId, long at)
    {
        var room = category == 5;
        var folder = $"itemsets/{id}";
        // No plain pictures: the catalogue part gives these rows drawn ones.
        seed.Sql.Execute("""
            INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path,
                customizer_mid, rarity, created_at)
            VALUES ($id, $model, $name, 1, $category, $sub, $thumb, $maker, 'N', $at)
            """, ("$id", id), ("$model", room ? 0 : AvatarModelId), ("$name", name), ("$category", category), ("$sub", sub),
            ("$thumb", $"{folder}/1x/thumbnail.png"), ("$maker", maker), ("$at", at));
        seed.Sql.Execute("""
            INSERT INTO items (item_id, itemset_id, pos, image_path, layer, layer_x, layer_y)
            VALUES ($item, $id, 0, $path, $layer, 0, 0)
            """, ("$item", itemId++), ("$id", id), ("$path", $"{folder}/1x/item.png"), ("$layer", sub));
    }

    /// <summary>A simple picture of the kind of thing the sub-category holds, on a clear ground.</summary>
    public static Canvas Thumbnail(int sub, Rgba colour, int size)
    {
        var c = new Canvas(size, size);
        var k = size / 100.0;
        var line = colour.Darker(0.35);
        var w = 2 * k;
        switch (sub / 100)
        {
            case 1:
                c.Ellipse(50 * k, 50 * k, 38 * k, sub == 102 ? 44 * k : 30 * k, colour, line, w);
                c.Ellipse(50 * k, 34 * k, 30 * k, 14 * k, Rgba.Mix(colour, Rgba.Hex("#FFFFFF"), 0.35));
                break;
            case 2:
                c.Circle(36 * k, 50 * k, 12 * k, colour, line, w);
                c.Circle(64 * k, 50 * k, 12 * k, colour, line, w);
                break;
            case 3:
                if (sub == 302 || sub == 303) c.Trapezoid(50 * k, 18 * k, 86 * k, 18 * k, 38 * k, colour, line, w);
                else c.RoundRect(20 * k, 20 * k, 80 * k, 82 * k, 16 * k, colour, line, w, Rgba.Mix(colour, Rgba.Hex("#FFFFFF"), 0.3));
                break;
            case 4:
                c.RoundRect(22 * k, 38 * k, 78 * k, 74 * k, 18 * k, colour, line, w);
                c.Circle(50 * k, 32 * k, 10 * k, Rgba.Mix(colour, Rgba.Hex("#FFFFFF"), 0.4), line, w);
                break;
            case 5:
                c.RoundRect(8 * k, 8 * k, 92 * k, 92 * k, 14 * k, Rgba.Mix(colour, Rgba.Hex("#FFFFFF"), 0.5), line, w, colour);
                c.RoundRect(8 * k, 66 * k, 92 * k, 92 * k, 10 * k, colour.Darker(0.15));
                break;
            default:
                c.Circle(50 * k, 50 * k, 30 * k, colour, line, w);
                c.Circle(50 * k, 50 * k, 12 * k, Rgba.Hex("#FFFFFF").WithAlpha(220));
                break;
        }
        return c;
    }
}
