/*
 * Drives the local service over HTTP through one shared fixture, posting outfits and pictures and
 * reading their effect back from lists, statistics, stored images and share pages. WriteAsync is
 * the common way to post an outfit, and Code takes the result code out of each reply. Where an
 * expected value depends on the seeded data, a test reads it from the service's database first,
 * and one test inserts the item set it works on. The class shares one service, so tests that count
 * outfits use fresh accounts or a fixed sample user.
 */
using System.Net;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>
/// Posting an outfit and its pictures: the write, the profile pictures, the share pictures by owner or maker,
/// the lists and statistics, the seeded diary that pages, and the three share pages.
/// </summary>
public class OutfitPostingTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// A reply with no code throws here, so it fails the test instead of passing for a refusal in
    /// the NotEqual checks.
    /// </summary>
    static int Code(JsonObject reply) => reply["code"]!.GetValue<int>();

    /// <summary>
    /// The parameter name content is also the JSON field name in the anonymous object, so renaming
    /// it would change the request. A background of 0 is what the tests send when the outfit has no
    /// room.
    /// </summary>
    async Task<JsonObject> WriteAsync(SignedInUser user, string content, int model = 10001, int background = 0) =>
        await TestHelpers.UploadAsync(service, user, "coordination/write", new { model_id = model, background_itemset_id = background, content });

    /// <summary>
    /// One text has outer spaces and a line break, the other is empty. Both must come back
    /// unchanged, so the service may neither trim the text nor refuse an empty one.
    /// </summary>
    [Theory]
    [InlineData("  Picnic day  \nin the park ")]
    [InlineData("")]
    public async Task A_written_outfit_keeps_its_text_as_sent_and_heads_its_owners_list_and_totals(string text)
    {
        var user = await service.CreateUserAsync();
        var written = await WriteAsync(user, text);

        Assert.Equal(200, Code(written));
        var id = written["coordination_id"]!.GetValue<int>();
        Assert.Equal(text, written["content"]!.GetValue<string>());
        // The path is relative to the images folder, which lets the test read the file from disk.
        // Equal bytes show that the upload was stored without being encoded again.
        var avatar = written["avatar_image_path"]!.GetValue<string>();
        Assert.StartsWith("coordinations/", avatar);
        Assert.Equal(TestHelpers.TinyPng(), File.ReadAllBytes(Path.Combine(service.DataDir, "images", avatar)));
        Assert.Equal(user.Mid, written["user"]!["mid"]!.GetValue<string>());
        var list = await service.PostAsync("coordination/get_list", user, new { page = 0, count = 30, mid = user.Mid });
        // The account is new, so a list holding exactly this id shows that one write made one
        // outfit.
        Assert.Equal([id], list["coordination_list"]!.AsArray().Select(c => c!["coordination_id"]!.GetValue<int>()));
        var stats = await service.PostAsync("coordination/get_statistics", user, new { host_mid = user.Mid });
        Assert.Equal((1, 0, 0), (stats["coordination_count"]!.GetValue<int>(), stats["like_count"]!.GetValue<int>(), stats["sold_count"]!.GetValue<int>()));
    }

    [Fact]
    public async Task A_written_outfit_records_the_sets_its_own_model_wears_and_none_of_another_models()
    {
        var user = await service.CreateUserAsync();
        async Task<int[]> Worn(int model) =>
            [.. (await service.PostAsync("inventory/get_wearing", user, new { host_mid = user.Mid, model_id = model }))["itemset_list"]!.AsArray()
                .Select(s => s!["itemset_id"]!.GetValue<int>())];
        var first = await Worn(10001);
        var second = await Worn(10002);
        // These three checks give the last comparison its meaning: if the models wore nothing, or
        // shared sets, an outfit recorded from the wrong model could still match.
        Assert.NotEmpty(first);
        Assert.NotEmpty(second);
        Assert.Empty(first.Intersect(second));

        var written = await WriteAsync(user, "First model", model: 10001);
        Assert.Equal(200, Code(written));
        var sets = await service.PostAsync("coordination/get_itemset_list", user, new { coordination_id = written["coordination_id"]!.GetValue<int>() });
        // The comparison is by sequence, so the sets must also come back in the order that
        // inventory/get_wearing gave them.
        Assert.Equal(first, sets["itemset_list"]!.AsArray().Select(s => s!["itemset_id"]!.GetValue<int>()));
    }

    [Fact]
    public async Task An_outfit_in_a_room_keeps_the_whole_room_picture_as_its_background_as_the_seeded_ones_do()
    {
        var user = await service.CreateUserAsync();
        // Takes the lowest-numbered set of subcategory 501 that the user owns, and the picture of
        // its first item by pos and then item_id. The full ordering makes the expected picture the
        // same on each run. The test needs a new account to own such a set.
        var row = new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Read(sql => sql.Single("""
            SELECT s.itemset_id, i.image_path FROM user_itemsets o JOIN itemsets s ON s.itemset_id = o.itemset_id
            JOIN items i ON i.itemset_id = s.itemset_id WHERE o.mid = $mid AND s.subcategory = 501 ORDER BY s.itemset_id, i.pos, i.item_id LIMIT 1
            """, r => new { Room = r.GetInt32(0), Picture = r.GetString(1) }, ("$mid", user.Mid)))!;
        var (room, picture) = (row.Room, row.Picture);

        var written = await WriteAsync(user, "In my room", background: room);

        Assert.Equal(200, Code(written));
        var background = written["background_image_path"]!.GetValue<string>();
        Assert.Equal(picture, background);
        // The room as drawn, taller than wide like a seeded outfit's, never the set's square thumbnail.
        var png = await service.Client.GetByteArrayAsync(service.ImageServerUrl + background);
        // PNG stores numbers with the high byte first, the width at bytes 16 to 19 and the height
        // at 20 to 23. Bytes 0, 0, 1, 44 read as 256 + 44 = 300.
        int Read(int at) => (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
        Assert.True(Read(20) > Read(16), $"{Read(16)} x {Read(20)}");
    }

    /// <summary>
    /// Each row spoils one argument and keeps the other usable: model 10003 with no background,
    /// then model 10001 with background set 599999.
    /// </summary>
    [Theory]
    [InlineData(10003, 0)]
    [InlineData(10001, 599999)]
    public async Task A_model_or_background_the_user_lacks_is_refused_and_writes_nothing(int model, int background)
    {
        var user = await service.CreateUserAsync();
        var refused = await WriteAsync(user, "x", model, background);

        Assert.NotEqual(200, Code(refused));
        // The refusal code alone would not show that no row was left behind, so the new user's
        // total is read as well.
        var stats = await service.PostAsync("coordination/get_statistics", user, new { host_mid = user.Mid });
        Assert.Equal(0, stats["coordination_count"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_profile_pictures_land_in_the_users_folder_in_part_order()
    {
        var user = await service.CreateUserAsync();
        // The arrays parts, sizes and files are matched by index: face_image is sent 3 pixels wide
        // and must come back 3 wide as face.png. Reordering one array means reordering all three.
        var parts = new[] { "face_image", "upper_body_image", "whole_body_image" };
        using var form = new MultipartFormDataContent();
        form.Add(new StringContent("{}", System.Text.Encoding.UTF8, "application/json"), "data");
        var sizes = new[] { 3, 5, 7 };
        // The parts share the file name p.png, so the service cannot tell them apart by that.
        for (var i = 0; i < 3; i++) form.Add(new ByteArrayContent(new Lumvex.LocalService.Imaging.Canvas(sizes[i], sizes[i]).ToPng()), parts[i], "p.png");
        // The body is the multipart form, so the user's id and token travel in the query string.
        using var answer = await service.Client.PostAsync("api/inventory/set_choice_profile" + LocalServiceFixture.Query(user.Mid, user.Token), form);
        Assert.Equal(200, Code((JsonObject)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!));

        var files = new[] { "face.png", "upper_body.png", "whole_body.png" };
        for (var i = 0; i < 3; i++)
        {
            var bytes = await service.Client.GetByteArrayAsync(service.ImageServerUrl + $"users/{user.Mid}/{files[i]}");
            // The width of each stored picture tells which part it came from.
            Assert.Equal(sizes[i], (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19]);
        }
    }

    [Fact]
    public async Task Only_the_owner_sends_an_outfits_share_picture_and_its_page_then_shows_it()
    {
        var owner = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var written = await WriteAsync(owner, "Share me");
        var id = written["coordination_id"]!.GetValue<int>();
        var avatar = written["avatar_image_path"]!.GetValue<string>();
        // Without a share picture the page shows the outfit's avatar. Checking this first proves
        // that the avatar's absence further down is a change caused by the upload.
        using (var before = await service.Client.GetAsync($"snap/{id}"))
            Assert.Contains(avatar, await before.Content.ReadAsStringAsync());

        // The two uploads differ only in the sender, so the refusal can only come from who is
        // asking.
        Assert.NotEqual(200, Code(await TestHelpers.UploadAsync(service, other, "social/coordination/image", new { coordination_id = id })));
        Assert.Equal(200, Code(await TestHelpers.UploadAsync(service, owner, "social/coordination/image", new { coordination_id = id })));

        using var page = await service.Client.GetAsync($"snap/{id}");
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains(service.ImageServerUrl + $"coordinations/{id}/share.png", html);
        Assert.DoesNotContain(avatar, html);
        Assert.Contains("Share me", html);
    }

    [Fact]
    public async Task Only_the_maker_sends_an_item_sets_share_picture_and_its_page_then_shows_it()
    {
        var maker = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        // Binding customizer_mid to the first user is what makes that user the maker. The fixed id
        // 90101 is repeated in the uploads, the page address and the expected picture path, so
        // they must change together.
        new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Write(sql => sql.Execute("""
            INSERT INTO itemsets (itemset_id, name, thumbnail_path, customizer_mid, created_at, deleted)
            VALUES (90101, 'Plum Beret', 'itemsets/90101/1x/thumb.png', $m, 0, 0)
            """, ("$m", maker.Mid)));

        Assert.NotEqual(200, Code(await TestHelpers.UploadAsync(service, other, "social/itemset/image", new { itemset_id = 90101 })));
        Assert.Equal(200, Code(await TestHelpers.UploadAsync(service, maker, "social/itemset/image", new { itemset_id = 90101 })));

        using var page = await service.Client.GetAsync("item/90101");
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains(service.ImageServerUrl + "itemsets/90101/share.png", html);
        Assert.Contains("Plum Beret", html);
    }

    [Fact]
    public async Task A_studio_has_a_share_page_with_its_name_and_picture()
    {
        // Reads whichever studio has the lowest id, so the test does not depend on a particular
        // seeded name or picture. The id becomes invariant text because it goes into the page
        // address.
        var row = new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Read(sql => sql.Single(
            "SELECT studio_id, name, image_path FROM studios ORDER BY studio_id LIMIT 1",
            r => new[] { r.GetInt32(0).ToString(System.Globalization.CultureInfo.InvariantCulture), r.GetString(1), r.GetString(2) }))!;
        var (id, name, picture) = (row[0], row[1], row[2]);

        using var page = await service.Client.GetAsync($"studio/{id}");
        var html = await page.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // The page must carry the name in its encoded form: a name with & in it appears as &amp;.
        Assert.Contains(System.Net.WebUtility.HtmlEncode(name), html);
        // A studio may have no picture, and then only the name is checked. The server address is
        // joined to paths without a separator, so a leading slash is dropped first.
        if (picture.Length > 0) Assert.Contains(service.ImageServerUrl + picture.TrimStart('/'), html);
    }

    [Fact]
    public async Task The_sample_diary_pages_thirty_then_five_with_likes_and_sales()
    {
        var viewer = await service.CreateUserAsync();
        var first = await service.PostAsync("coordination/get_list", viewer, new { page = 0, count = 30, mid = "sample-02" });
        var second = await service.PostAsync("coordination/get_list", viewer, new { page = 1, count = 30, mid = "sample-02" });

        // The count in a reply is the number of outfits returned, not the number asked for: 35
        // outfits at 30 a page give 30 and then 35 - 30 = 5.
        Assert.Equal((0, 30), (first["page"]!.GetValue<int>(), first["count"]!.GetValue<int>()));
        Assert.Equal((1, 5), (second["page"]!.GetValue<int>(), second["count"]!.GetValue<int>()));
        var ids = first["coordination_list"]!.AsArray().Concat(second["coordination_list"]!.AsArray()).Select(c => c!["coordination_id"]!.GetValue<int>()).ToList();
        // Distinct ids across both pages show that no outfit is repeated at the page edge.
        Assert.Equal(35, ids.Distinct().Count());
        var stats = await service.PostAsync("coordination/get_statistics", viewer, new { host_mid = "sample-02" });
        Assert.Equal(35, stats["coordination_count"]!.GetValue<int>());
        Assert.True(stats["like_count"]!.GetValue<int>() > 0 && stats["sold_count"]!.GetValue<int>() > 0, stats.ToJsonString());
    }
}
