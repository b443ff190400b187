using Lumvex.LocalService.Api;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// A third outfit for each sample person, posted last, whose worn list reaches every way a worn set opens: a
/// design on sale (with and without coupons), a gacha set, a design not on sale and, for two of them, a set by the
/// server-blocked person. One person's third outfit wears only the plain sets of the first. Each wears one set a
/// kind and has a picture of its own, drawn from the sets it lists.
/// </summary>
internal static class OutfitItemSeed
{
    public const int PlainOnlyPerson = 2;
    public static readonly int[] WithBlockedSet = [1, 5];
    public const int BlockedDesign = InventoryApi.FirstDesignId + 10;
    public const long Later = 4 * 86400L;

    /// <summary>The sets added to person <paramref name="i"/>'s third outfit after the plain ones of the first.</summary>
    public static IEnumerable<int> Extras(int i)
    {
        if (i == PlainOnlyPerson) yield break;
        var design = InventoryApi.FirstDesignId + 2 * (i % 5);
        yield return design;
        yield return SocialSeed.GachaSetStart + (i % 4) * 3 + i % 3;
        yield return design + 1;
        if (WithBlockedSet.Contains(i)) yield return BlockedDesign;
    }

    /// <summary>The model the designs and gacha sets are drawn for; a person of another model wears them on it.</summary>
    public const int DesignModel = 10001;

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        var catalogue = CatalogueCache.Load();
        var next = sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) FROM coordinations") + 1;
        for (var i = 0; i < 9; i++)
        {
            var mid = SampleUserSeed.MidOf(i);
            if (mid == SampleUserSeed.BlockedMid) continue;
            var first = sql.Scalar<long?>("SELECT MIN(coordination_id) FROM coordinations WHERE mid = $mid", ("$mid", mid));
            if (first == null) continue;
            var nickname = sql.Scalar<string>("SELECT nickname FROM users WHERE mid = $mid", ("$mid", mid)) ?? mid;
            var person = CatalogueOutfits.SamplePeople[i];
            var basis = person.Model == DesignModel ? person : CatalogueOutfits.Defaults[DesignModel] with { Room = person.Room };
            var (extras, kept) = Wear(sql, catalogue, basis, Extras(i));
            if (!ModelApi.Owns(sql, mid, basis.Model)) ModelApi.Own(sql, mid, basis.Model, seed.BaseTime - 30 * 86400L);
            basis = basis with
            {
                Colour = (int)sql.Scalar<long>("SELECT model_color FROM user_models WHERE mid = $mid AND model_id = $m", ("$mid", mid), ("$m", basis.Model)),
            };

            // Its picture is drawn from what it lists, so the worn list and the figure agree.
            var id = next++;
            var avatar = $"coordinations/{id}/avatar.png";
            var figure = basis with { Sets = [.. extras.Select(e => e.Look.Name), .. kept.Select(k => k.Name)] };
            seed.Images.Save(avatar, CatalogueCache.PortraitsOf(catalogue, figure).Single(p => p.File == "whole_body.png").Png);
            sql.Execute("""
                INSERT INTO coordinations (coordination_id, mid, model_id, background_itemset_id, content, avatar_image_path, background_image_path, created_at)
                SELECT $id, mid, $model, background_itemset_id, $content, $avatar, background_image_path, $at
                FROM coordinations WHERE coordination_id = $src
                """, ("$id", id), ("$src", first), ("$model", basis.Model), ("$content", $"{nickname}'s look #3"), ("$avatar", avatar),
                ("$at", seed.BaseTime + Later + i * 60));
            var room = sql.Scalar<long>("SELECT background_itemset_id FROM coordinations WHERE coordination_id = $src", ("$src", first));
            // The sets that open other screens come first, so the drawer shows them without scrolling; the room last.
            List<long> worn = [.. extras.Select(e => (long)e.Id), .. kept.Select(k => (long)k.SetId)];
            if (room != 0) worn.Add(room);
            for (var k = 0; k < worn.Count; k++)
                sql.Execute("INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id) VALUES ($id, $pos, $set)",
                    ("$id", id), ("$pos", k), ("$set", worn[k]));
        }
    }

    /// <summary>
    /// The extras that can be worn together (one set a kind, each drawn like a catalogue set of the design model),
    /// and the sets of <paramref name="basis"/> they leave on: a dress takes the place of a top and bottoms, and either of those
    /// the place of a dress.
    /// </summary>
    internal static (List<(int Id, CatalogueSet Look)> Extras, List<CatalogueSet> Kept) Wear(Storage.Sql sql, Catalogue catalogue,
        CatalogueOutfits.Outfit basis, IEnumerable<int> extras)
    {
        var taken = new HashSet<int>();
        bool Covered(int sub) => taken.Contains(sub) || (sub is Top or Bottoms && taken.Contains(Dress)) || (sub == Dress && (taken.Contains(Top) || taken.Contains(Bottoms)));
        var chosen = new List<(int Id, CatalogueSet Look)>();
        var order = extras.ToList();
        // Where two clash, the rarer ways a set opens win: the blocked person's, then the gacha's, then a design on sale.
        foreach (var extra in order.OrderBy(e => e == BlockedDesign ? 0 : e >= SocialSeed.GachaSetStart ? 1 : 2))
        {
            var row = sql.Single("""
                SELECT s.subcategory, COALESCE((SELECT image_path FROM items WHERE itemset_id = s.itemset_id ORDER BY pos LIMIT 1), '') AS picture
                FROM itemsets s WHERE s.itemset_id = $id
                """, r => new { Sub = r.GetInt32(0), Picture = r.GetString(1) }, ("$id", extra));
            if (row == null || Covered(row.Sub)) continue;
            var look = catalogue.Sets.FirstOrDefault(c => c.ModelId == basis.Model && c.Items.Count > 0 && c.Items[0].ImagePath == row.Picture);
            if (look == null) continue;
            taken.Add(row.Sub);
            chosen.Add((extra, look));
        }
        var kept = CatalogueOutfits.Resolve(catalogue, basis, false).Where(c => !Covered(c.SubCategory)).ToList();
        return ([.. chosen.OrderBy(c => order.IndexOf(c.Id))], kept);
    }

    const int Top = 301, Bottoms = 302, Dress = 303;
}
