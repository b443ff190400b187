/*
 * Holds the item categories and sub-categories as two fixed lists and writes them to their tables.
 * Run inserts the categories first and then the sub-categories, numbering each by its place in the
 * list. Tree joins the same lists for other seeds, such as the redraw in CatalogueSeed, which uses
 * it to tell room sub-categories. The numbers are also used as literals elsewhere, in
 * CataloguePreview for example, so changing one here means changing it there too.
 */
namespace Lumvex.LocalService.Seed;

/// <summary>
/// The two-level item tree. Sub-category numbers are the category id times 100 plus a number, so the body
/// (100: 10001-10003) and mannequin (200: 20001-20005) categories follow the same rule; both are hidden
/// from the tab strips ("display_in_inventory" 0).
/// </summary>
internal static class CategorySeed
{
    public const int Body = 100;
    public const int Mannequin = 200;
    /// <summary>
    /// These serve twice: as sub-categories of the Mannequin category, and as the value by which a
    /// garment's sub-category names its mannequin.
    /// </summary>
    public const int MannequinHead = 20001, MannequinUpper = 20002, MannequinLower = 20003, MannequinLeg = 20004, MannequinBody = 20005;

    /// <summary>
    /// Row order becomes the stored pos. Each category used in SubCategories needs a row here,
    /// because Tree finds it with First, which throws when there is none. An empty Icon leaves both
    /// icon columns empty.
    /// </summary>
    private static readonly (int Id, string Key, int IsRoom, string Icon, int MinimumPrice, int Display)[] Categories =
    [
        (1, "category.hair", 0, "Hair", 10, 1),
        (2, "category.face", 0, "Face", 10, 1),
        (3, "category.clothes", 0, "Clothes", 20, 1),
        (4, "category.accessory", 0, "Accessory", 10, 1),
        (5, "category.room", 1, "Room", 20, 1),
        (6, "category.special", 0, "Special", 30, 1),
        (Body, "category.body", 0, "", 0, 0),
        (Mannequin, "category.mannequin", 0, "", 0, 0),
    ];

    /// <summary>
    /// The last value is a mannequin sub-category, so bottoms (302) point to 20003. It is 0 for
    /// room, body and mannequin rows, which name none.
    /// </summary>
    private static readonly (int Category, int Sub, string Key, int Mannequin)[] SubCategories =
    [
        (1, 101, "front_hair", MannequinHead),
        (1, 102, "back_hair", MannequinHead),
        (2, 201, "eyebrow", MannequinHead),
        (2, 202, "eye", MannequinHead),
        (2, 203, "nose", MannequinHead),
        (2, 204, "mouth", MannequinHead),
        (2, 205, "blusher", MannequinHead),
        (3, 301, "tops", MannequinUpper),
        (3, 302, "bottoms", MannequinLower),
        (3, 303, "dress", MannequinBody),
        (3, 304, "outer", MannequinUpper),
        (4, 401, "shoes", MannequinLeg),
        (4, 402, "socks", MannequinLeg),
        (4, 403, "hat", MannequinHead),
        (4, 404, "bag", MannequinBody),
        (5, 501, "background", 0),
        (5, 502, "floor", 0),
        (5, 503, "furniture", 0),
        (5, 504, "wall_decor", 0),
        (6, 601, "special", MannequinBody),
        (Body, 10001, "model_face", 0),
        (Body, 10002, "model_upper", 0),
        (Body, 10003, "model_lower", 0),
        (Mannequin, MannequinHead, "mannequin_head", 0),
        (Mannequin, MannequinUpper, "mannequin_upper", 0),
        (Mannequin, MannequinLower, "mannequin_lower", 0),
        (Mannequin, MannequinLeg, "mannequin_leg", 0),
        (Mannequin, MannequinBody, "mannequin_body", 0),
    ];

    /// <summary>Every (category, sub-category) pair of the tree, and whether the category shows in the tab strips.</summary>
    public static IEnumerable<(int Category, int Sub, bool Shown)> Tree =>
        SubCategories.Select(s => (s.Category, s.Sub, Categories.First(c => c.Id == s.Category).Display == 1));

    public static void Run(SeedContext seed)
    {
        var pos = 0;
        // The icon word gets two prefixes: "Hair" is stored as icn_CateHair and icn_Mkt_Cate_Hair.
        foreach (var c in Categories)
            seed.Sql.Execute("""
                INSERT INTO categories (category, name, is_room, icon, market_icon, minimum_price, display_in_inventory, pos)
                VALUES ($id, $name, $room, $icon, $market, $price, $display, $pos)
                """, ("$id", c.Id), ("$name", c.Key), ("$room", c.IsRoom),
                ("$icon", c.Icon.Length == 0 ? "" : "icn_Cate" + c.Icon),
                ("$market", c.Icon.Length == 0 ? "" : "icn_Mkt_Cate_" + c.Icon),
                ("$price", c.MinimumPrice), ("$display", c.Display), ("$pos", pos++));
        // Restarts for the second table, then counts through the whole list and not per category:
        // 101 gets 0, 102 gets 1 and 201 gets 2.
        pos = 0;
        foreach (var s in SubCategories)
            seed.Sql.Execute("""
                INSERT INTO subcategories (subcategory, category, name, icon, mannequin, thumbnail_1x, thumbnail_2x, pos)
                VALUES ($sub, $category, $name, $icon, $mannequin, 0.5, 1.0, $pos)
                """, ("$sub", s.Sub), ("$category", s.Category), ("$name", "subcategory." + s.Key),
                ("$icon", "icn_Mkt_Sub_" + s.Key), ("$mannequin", s.Mannequin), ("$pos", pos++));
    }
}
