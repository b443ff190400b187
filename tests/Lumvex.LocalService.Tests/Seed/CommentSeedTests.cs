using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>The seeded comments: every kind of content has some, and one outfit has a thread long enough to page.</summary>
public class CommentSeedTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private Database Db => new(service.Host.DataDir);

    [Fact]
    public void Every_kind_has_comments_and_one_outfit_a_long_mixed_thread()
    {
        var kinds = Db.Read(sql => sql.Query("SELECT DISTINCT content_type FROM comments ORDER BY content_type", r => r.GetString(0)));
        Assert.Equal(["coordination", "gacha", "itemset", "market", "post"], kinds);

        var (count, mentions, privates, blocked) = Db.Read(sql => sql.Query("""
            SELECT COUNT(*), SUM(mention_mid <> ''), SUM(is_private), SUM(mid = 'sample-09') FROM comments
            WHERE content_type = 'coordination' GROUP BY content_id ORDER BY COUNT(*) DESC LIMIT 1
            """, r => (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3))).Single());
        Assert.True(count >= 40, $"{count} comments");
        Assert.True(mentions > 0 && privates == 1 && blocked > 0, $"{mentions} mentions, {privates} private, {blocked} by the blocked user");

        // Every writer and every user answered is a user of the service.
        var strays = Db.Read(sql => sql.Scalar<long>("""
            SELECT COUNT(*) FROM comments c WHERE NOT EXISTS (SELECT 1 FROM users u WHERE u.mid = c.mid)
               OR (c.mention_mid <> '' AND NOT EXISTS (SELECT 1 FROM users u WHERE u.mid = c.mention_mid))
            """));
        Assert.Equal(0, strays);
    }
}
