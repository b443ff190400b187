using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>The activity messages that likes, comments, mentions, comment likes and sales from an outfit leave in the
/// feed of the one acted on, and none for one's own action.</summary>
public class ActivityMessageTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private Database Db => new(service.Host.DataDir);

    /// <summary>Messages of one type that <paramref name="from"/> left in the user's feed.</summary>
    private async Task<List<JsonNode>> Feed(SignedInUser user, string type, string from) =>
        [.. (await service.PostAsync("user/get_social_message_list", user, new { page = 0, count = 100 }))["social_message_list"]!.AsArray()
            .Where(m => m!["message_type"]!.GetValue<string>() == type && m["from_mid"]!.GetValue<string>() == from).Select(m => m!)];

    /// <summary>Something of the owner's of that kind: a new outfit or post, the first gacha, or a design (on sale as a market item).</summary>
    private long Own(string kind, SignedInUser owner) => Db.Write(sql =>
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        switch (kind)
        {
            case "coordination":
                sql.Execute("INSERT INTO coordinations (mid, created_at) VALUES ($mid, $now)", ("$mid", owner.Mid), ("$now", now));
                return sql.Scalar<long>("SELECT last_insert_rowid()");
            case "post":
                sql.Execute("INSERT INTO posts (mid, language_code, created_at) VALUES ($mid, 'en', $now)", ("$mid", owner.Mid), ("$now", now));
                return sql.Scalar<long>("SELECT last_insert_rowid()");
            case "gacha":
                var gacha = sql.Scalar<long>("SELECT MIN(gacha_id) FROM gachas");
                sql.Execute("UPDATE gachas SET seller_mid = $mid WHERE gacha_id = $id", ("$mid", owner.Mid), ("$id", gacha));
                return gacha;
            default:
                const long set = InventoryApi.FirstDesignId + 1;
                sql.Execute("UPDATE itemsets SET customizer_mid = $mid, is_on_sale = $sale WHERE itemset_id = $id",
                    ("$mid", owner.Mid), ("$sale", kind == "market" ? 1 : 0), ("$id", set));
                return set;
        }
    });

    private Task<JsonObject> Comment(SignedInUser writer, string kind, long id, string text, string mention = "", int isPrivate = 0) =>
        UploadAsync(service, writer, "comment/write", new { content_type = kind, content_id = id, comment = text, mention_mid = mention, is_private = isPrivate });

    // An item set is liked through the item set's own route; on sale it is a market item.
    [Theory]
    [InlineData("coordination", "coordination/like", "coordination_id", "coordination.like", "C")]
    [InlineData("itemset", "itemset/like", "itemset_id", "itemset.like", "I")]
    [InlineData("market", "itemset/like", "itemset_id", "market.like", "M")]
    [InlineData("gacha", "gacha/like", "gacha_id", "gacha.like", "G")]
    [InlineData("post", "post/like", "post_id", "post.like", "P")]
    public async Task Likes_comments_mentions_and_comment_likes_tell_the_one_acted_on_once_and_never_oneself(
        string kind, string likePath, string idKey, string likeType, string letter)
    {
        var (owner, fan, friend) = (await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync());
        var id = Own(kind, owner);
        var body = new JsonObject { [idKey] = id };

        // A like: one message however often it is sent; the owner's own like none.
        for (var i = 0; i < 2; i++) LocalServiceFixture.Expect200(await service.PostAsync(likePath, fan, body));
        LocalServiceFixture.Expect200(await service.PostAsync(likePath, owner, body));
        var like = Assert.Single(await Feed(owner, likeType, fan.Mid));
        Assert.Equal((letter, id), (like["content_type"]!.GetValue<string>(), like["content_id"]!.GetValue<long>()));
        Assert.Empty(await Feed(owner, likeType, owner.Mid));

        // Comments tell the owner with their text; the one answered to hears of it as a mention.
        LocalServiceFixture.Expect200(await Comment(fan, kind, id, "Lovely colours"));
        LocalServiceFixture.Expect200(await Comment(fan, kind, id, "look at this", friend.Mid));
        Assert.Equal(["Lovely colours", "look at this"],
            (await Feed(owner, kind + ".comment", fan.Mid)).Select(m => m["payload"]!.GetValue<string>()).Order(StringComparer.Ordinal));
        var mention = Assert.Single(await Feed(friend, kind + ".comment.mention", fan.Mid));
        Assert.Equal(("look at this", letter, id), (mention["payload"]!.GetValue<string>(), mention["content_type"]!.GetValue<string>(), mention["content_id"]!.GetValue<long>()));
        // Answering the owner is one mention, not a comment as well; a private answer to someone else tells only the owner.
        LocalServiceFixture.Expect200(await Comment(fan, kind, id, "for you", owner.Mid));
        LocalServiceFixture.Expect200(await Comment(fan, kind, id, "secret", friend.Mid, isPrivate: 1));
        Assert.Single(await Feed(owner, kind + ".comment.mention", fan.Mid));
        Assert.Equal(3, (await Feed(owner, kind + ".comment", fan.Mid)).Count);
        Assert.Single(await Feed(friend, kind + ".comment.mention", fan.Mid));
        LocalServiceFixture.Expect200(await Comment(owner, kind, id, "thanks all"));
        Assert.Empty(await Feed(owner, kind + ".comment", owner.Mid));

        // A like of a comment tells its writer, about the content it stands under.
        var comments = (await service.PostAsync("comment/get_list", owner, new { content_type = kind, content_id = id, page = 0, count = 100 }))["comment_list"]!.AsArray();
        var fans = comments.First(c => c!["user"]!["mid"]!.GetValue<string>() == fan.Mid)!["comment_id"]!.GetValue<int>();
        foreach (var who in new[] { owner, owner, fan })
            LocalServiceFixture.Expect200(await service.PostAsync("comment/like", who, new { content_type = kind, comment_id = fans }));
        var commentLike = Assert.Single(await Feed(fan, kind + ".comment.like", owner.Mid));
        Assert.Equal((letter, id), (commentLike["content_type"]!.GetValue<string>(), commentLike["content_id"]!.GetValue<long>()));
        Assert.Empty(await Feed(fan, kind + ".comment.like", fan.Mid));
    }

    [Theory]
    [InlineData("someone else's outfit", true)]
    [InlineData("the buyer's own outfit", false)]
    [InlineData("no outfit", false)]
    public async Task A_set_bought_from_an_outfit_tells_the_outfits_owner(string from, bool told)
    {
        var (seller, stylist, buyer) = (await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync());
        const long set = InventoryApi.FirstDesignId + 2;
        var outfitOwner = from == "the buyer's own outfit" ? buyer : stylist;
        var outfit = Db.Write(sql =>
        {
            sql.Execute("UPDATE itemsets SET customizer_mid = $mid, is_on_sale = 1, current_price = 10, sale_option = 1, ended_at = 0 WHERE itemset_id = $id",
                ("$mid", seller.Mid), ("$id", set));
            sql.Execute("UPDATE users SET money = 1000 WHERE mid = $mid", ("$mid", buyer.Mid));
            sql.Execute("INSERT INTO coordinations (mid, background_itemset_id, created_at) VALUES ($mid, $set, 1)", ("$mid", outfitOwner.Mid), ("$set", set));
            return sql.Scalar<long>("SELECT last_insert_rowid()");
        });
        LocalServiceFixture.Expect200(await service.PostAsync("market/buy_itemset", buyer,
            new { itemset_id = set, current_price = 10, coordination_id = from == "no outfit" ? 0 : outfit }));
        var messages = await Feed(outfitOwner, "coordination.sold.itemset", buyer.Mid);
        Assert.Equal(told ? 1 : 0, messages.Count);
        if (told) Assert.Equal(("C", outfit), (messages[0]["content_type"]!.GetValue<string>(), messages[0]["content_id"]!.GetValue<long>()));
    }
}
