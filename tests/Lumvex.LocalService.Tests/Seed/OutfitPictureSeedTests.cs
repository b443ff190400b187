/*
 * Holds the seeded outfits in the service's database against the pictures shown for them. Looks
 * reads the undeleted coordinations that have an avatar picture, each with its sets, and both
 * tests start from that list. One test compares outfits that share an avatar file. The other
 * redraws the figure of each outfit whose content ends in "'s look #3" from the catalogue and
 * compares it byte for byte with what the service serves.
 */
using Lumvex.LocalService.Seed;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using Xunit;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>The seeded outfits list what their pictures show: "Worn in this look" never names a set the figure lacks.</summary>
public class OutfitPictureSeedTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private sealed record Worn(int SetId, string Name, int Sub, int Model, string Picture);

    private sealed record Look(int Id, string Content, int Model, string Avatar, long Room, List<Worn> Sets);

    /// <summary>
    /// Both queries run inside one Read. Query hands back a finished list, so the sets added in the
    /// loop stay on the looks that are returned.
    /// </summary>
    private List<Look> Looks() => new Database(service.Host.DataDir).Read(sql =>
    {
        var looks = sql.Query("SELECT coordination_id, content, model_id, avatar_image_path, background_itemset_id FROM coordinations WHERE deleted = 0 AND avatar_image_path <> ''",
            r => new Look(r.GetInt32(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetInt64(4), []));
        // A set's picture is that of its first item by pos. A set without items gets an empty text
        // through COALESCE, so GetString does not meet a NULL.
        foreach (var look in looks)
            look.Sets.AddRange(sql.Query("""
                SELECT s.itemset_id, s.name, s.subcategory, s.model_id,
                    COALESCE((SELECT image_path FROM items WHERE itemset_id = s.itemset_id ORDER BY pos LIMIT 1), '')
                FROM coordination_itemsets ci JOIN itemsets s ON s.itemset_id = ci.itemset_id WHERE ci.coordination_id = $id ORDER BY ci.pos
                """, r => new Worn(r.GetInt32(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetString(4)), ("$id", look.Id)));
        return looks;
    });

    // What a figure shows is the pictures of its sets, whoever made or sells them.
    private static string Shown(Look look) => string.Join("|", look.Sets.Select(s => s.Picture).Order(StringComparer.Ordinal));

    [Fact]
    public void Outfits_that_share_a_picture_list_the_same_pictures()
    {
        var looks = Looks();
        // Without this check a seed that made no such looks would let the loop below pass over
        // nothing.
        Assert.Contains(looks, l => l.Content.EndsWith("'s look #3", StringComparison.Ordinal));
        foreach (var group in looks.Where(l => l.Sets.Count > 0).GroupBy(l => l.Avatar))
        {
            var first = group.First();
            // Comparing each one with the first is enough: if all equal the first, they equal each
            // other.
            foreach (var other in group.Skip(1))
                Assert.True(Shown(first) == Shown(other),
                    $"\"{other.Content}\" ({other.Id}) shares the picture {group.Key} of \"{first.Content}\" ({first.Id}) but lists " +
                    string.Join(", ", other.Sets.Select(s => s.Name).Except(first.Sets.Select(s => s.Name))));
        }
    }

    [Fact]
    public async Task Each_third_look_wears_one_set_a_kind_of_its_model_and_its_figure_is_drawn_from_them()
    {
        var catalogue = CatalogueCache.Load();
        var thirds = Looks().Where(l => l.Content.EndsWith("'s look #3", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, thirds.Count);
        foreach (var look in thirds)
        {
            // The room is listed among the sets but is not worn, so it is left out before the
            // checks on kind and model.
            var clothes = look.Sets.Where(s => s.SetId != look.Room).ToList();
            Assert.Contains(look.Sets, s => s.SetId == look.Room);
            Assert.True(clothes.Select(s => s.Sub).Distinct().Count() == clothes.Count, $"{look.Content} wears two sets of one kind");
            Assert.All(clothes, s => Assert.True(s.Model == look.Model, $"{look.Content} lists {s.Name}, made for model {s.Model}"));
            // The kinds are known to be distinct here, so a count of 2 means both 301 and 302 are
            // worn. 303 with 301 alone passes; 303 with both fails.
            Assert.False(clothes.Any(s => s.Sub == 303) && clothes.Count(s => s.Sub is 301 or 302) == 2, $"{look.Content} wears a dress with a top and bottoms");
            // The figure the service serves is the one these very pictures make, in the owner's colour of the model.
            var names = clothes.Select(s => catalogue.Sets.First(c => c.ModelId == look.Model && c.Items.Count > 0 && c.Items[0].ImagePath == s.Picture).Name).ToArray();
            var colour = new Database(service.Host.DataDir).Read(sql => sql.Scalar<long>(
                "SELECT u.model_color FROM user_models u JOIN coordinations c ON c.mid = u.mid AND c.model_id = u.model_id WHERE c.coordination_id = $id", ("$id", look.Id)));
            // The names come from the catalogue, looked up by model and first item's picture, so a
            // set listed under another name still resolves. First throws when no catalogue set has
            // that picture.
            var drawn = CatalogueCache.PortraitsOf(catalogue, new CatalogueOutfits.Outfit(look.Model, (int)colour, "", names)).Single(p => p.File == "whole_body.png").Png;
            var served = await service.Client.GetByteArrayAsync(service.ImageServerUrl + look.Avatar);
            Assert.True(drawn.AsSpan().SequenceEqual(served), $"{look.Content}'s picture is not drawn from the sets it lists");
        }
    }
}
