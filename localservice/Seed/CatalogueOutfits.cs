/*
 * Describes outfits as plain set names and turns them into catalogue sets on request. The two
 * tables hold names, not set ids, so nothing is checked until Resolve looks each name up through
 * Find. CatalogueCache composes portraits for the outfits of both tables while it fills a new
 * cache folder, so a garment name the catalogue lacks stops that fill. It resolves them without
 * the room, so a wrong room name shows up only when Resolve is called with withRoom true.
 */
namespace Lumvex.LocalService.Seed;

/// <summary>
/// Outfits put together from the catalogue by name: what each model wears when new, and what the sample
/// people wear (model, skin colour, sets and room), each dressed apart.
/// </summary>
public static class CatalogueOutfits
{
    /// <summary>
    /// The portrait cache key is built from Model, Colour and Sets in their listed order, so
    /// reordering Sets gives a new key, while outfits that differ only in Room share one set of
    /// portraits. Resolve does not read Colour; PortraitsOf hands it to Portraits.Compose
    /// separately.
    /// </summary>
    public sealed record Outfit(int Model, int Colour, string Room, string[] Sets);

    /// <summary>
    /// Keyed by model id; each key must equal its outfit's Model, because Find searches by the
    /// latter.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, Outfit> Defaults = new Dictionary<int, Outfit>
    {
        [10001] = new(10001, 1, "Pink striped room",
        [
            "Chestnut blunt fringe", "Chestnut long straight hair", "Chestnut soft arched brows", "Round brown eyes", "Dot nose",
            "Gentle smile", "Pink blush", "Pink tee", "Mint A-line midi skirt", "Cream ankle socks", "Cream sneakers",
        ]),
        [10002] = new(10002, 1, "Mint dotted room",
        [
            "Rose side-swept fringe", "Rose bob", "Rose straight brows", "Sparkly green eyes", "Button nose", "Cat smile",
            "Peach blush", "Cream puff-sleeve blouse", "Denim jeans", "Sky slip-ons",
        ]),
        [10003] = new(10003, 1, "Sky cloud room",
        [
            "Chestnut tidy crop", "Chestnut short back", "Chestnut soft arched brows", "Round brown eyes", "Dot nose",
            "Gentle smile", "Sky tee", "Denim jeans", "Cream sneakers",
        ]),
    };

    /// <summary>One outfit per sample person, in the order of the sample users.</summary>
    public static readonly IReadOnlyList<Outfit> SamplePeople =
    [
        new(10001, 2, "Lemon check room", ["Rose twin tails", "Round blue eyes", "Chestnut soft arched brows", "Dot nose", "Gentle smile", "Pink blush", "Pink tee", "Pink pleated mini skirt", "Cream ankle socks", "Cream sneakers", "Berry beret"]),
        new(10002, 4, "Starry night room", ["Silver curtain fringe", "Silver long waves", "Sparkly violet eyes", "Honey straight brows", "Dot nose", "Open smile", "Lilac floor-length gown", "Lemon crown"]),
        new(10001, 3, "Mint dotted room", ["Chestnut side-swept fringe", "Chestnut long straight hair", "Sparkly violet eyes", "Chestnut soft arched brows", "Button nose", "Heart lips", "Lemon sundress", "Denim jacket", "Cocoa ankle boots", "Cocoa shoulder bag"]),
        new(10002, 5, "Peach plain room", ["Chestnut blunt fringe", "Chestnut bob", "Cat eyes", "Rose thick brows", "Little peak nose", "Rosy lips", "Peach knit sweater", "Denim jeans", "Lilac knee boots", "Cream sun hat", "Cream tote bag"]),
        new(10001, 1, "Sky cloud room", ["Honey wispy fringe", "Honey shoulder-length hair", "Starry pink eyes", "Honey straight brows", "Shiny nose", "Open smile", "Heart cheeks", "Pink party dress", "Cream frilly socks", "Berry Mary Janes", "Pink bow headband"]),
        new(10002, 3, "Cream panel room", ["Silver wispy fringe", "Silver long waves", "Sleepy amber eyes", "Ink raised brows", "Dot nose", "Little o mouth", "Lemon raincoat", "Sky striped top", "Coral check skirt", "Lemon rain boots"]),
        new(10001, 4, "Lilac heart room", ["Rose curtain fringe", "Rose long waves", "Round blue eyes", "Ink soft arched brows", "Button nose", "Gentle smile", "Lilac blush", "Lilac camisole", "Lilac tutu skirt", "Lilac striped knee socks", "Sky slip-ons", "Cat ears"]),
        new(10003, 3, "Starry night room", ["Chestnut spiky fringe", "Chestnut shaggy back", "Smiling eyes", "Honey straight brows", "Button nose", "Toothy grin", "Mint hoodie", "Sage cargo trousers", "Cream sneakers", "Sky backpack"]),
        new(10003, 5, "Pink striped room", ["Rose side part", "Rose neck-length hair", "Round blue eyes", "Chestnut raised brows", "Dot nose", "Smirk", "Denim smart suit", "Cocoa loafers", "Star wand"]),
    ];

    /// <summary>The outfit's sets (its room last), or a clear failure naming a set the catalogue lacks.</summary>
    public static IReadOnlyList<CatalogueSet> Resolve(Catalogue catalogue, Outfit outfit, bool withRoom = true)
    {
        // ToList runs the lookups here, so a missing name throws before any list is returned; the
        // sets keep the order of the names.
        var sets = outfit.Sets.Select(n => Find(catalogue, outfit.Model, n)).ToList();
        // Room pieces are catalogued under RoomModel (0) with ids from 500000, so searching under
        // the outfit's own model would not find them.
        if (withRoom) sets.Add(Find(catalogue, Catalogue.RoomModel, outfit.Room));
        return sets;
    }

    /// <summary>
    /// Names are unique at most within a model: "Dot nose" is worn by 10001 (ids from 100000) and
    /// 10002 (ids from 200000), so the model must match too. The comparison is exact, case
    /// included, and the first match in catalogue order wins.
    /// </summary>
    private static CatalogueSet Find(Catalogue catalogue, int model, string name) =>
        catalogue.Sets.FirstOrDefault(s => s.ModelId == model && s.Name == name)
        ?? throw new KeyNotFoundException($"the catalogue has no set \"{name}\" for model {model}");
}
