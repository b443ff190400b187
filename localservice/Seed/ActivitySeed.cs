/*
 * Fills in sample activity: point histories, social messages and acorn gifts. Each class holds a
 * fixed table and a Run method that writes it through the shared SeedContext, with times counted
 * back from its BaseTime so that the data comes out the same for the same base. People are given
 * by index and turned into ids by SampleUserSeed.MidOf.
 */
using Lumvex.LocalService.Api;

namespace Lumvex.LocalService.Seed;

/// <summary>Point histories of the sample people, matching their point balances.</summary>
internal static class PointRecordSeed
{
    /// <summary>
    /// An empty Itemset goes with the exchange row, which has no item behind it. Differences are
    /// signed: person 0 ends at 30 + 30 + 50 - 40 + 20 = 90.
    /// </summary>
    private static readonly (int User, int Difference, string Reason, string Itemset, int HoursBefore)[] Records =
    [
        (0, 30, "point.sold", "Ribbon blouse", 2),
        (0, 30, "point.sold", "Ribbon blouse", 30),
        (0, 50, "point.sold", "Star hairpin", 200),
        (0, -40, "point.exchange", "", 400),
        (0, 20, "point.sold", "Pastel socks", 900),
        (1, 40, "point.sold", "Sky hoodie", 5),
        (1, 40, "point.sold", "Sky hoodie", 800),
        (4, 60, "point.sold", "Weekly dress", 12),
    ];

    public static void Run(SeedContext seed)
    {
        foreach (var r in Records)
        {
            // Hours before 2026-01-01: the newest in the last days of December 2025, the oldest in November.
            seed.Sql.Execute("""
                INSERT INTO point_records (mid, difference, reason, itemset_name, created_at)
                VALUES ($mid, $difference, $reason, $itemset, $at)
                """, ("$mid", SampleUserSeed.MidOf(r.User)), ("$difference", r.Difference), ("$reason", r.Reason),
                ("$itemset", r.Itemset), ("$at", seed.BaseTime - r.HoursBefore * 3600L));
        }
        // Has to follow the inserts, as it derives balances from them. It rewrites the balance of
        // every user; COALESCE gives 0 to those without records, where SUM alone would give null.
        seed.Sql.Execute("UPDATE users SET point = (SELECT COALESCE(SUM(difference), 0) FROM point_records p WHERE p.mid = users.mid)");
    }
}

/// <summary>A few activity messages between the sample people; some carry acorns, one already collected.</summary>
internal static class SocialMessageSeed
{
    /// <summary>
    /// Outfit is an index among the recipient's own outfits, counted from 0, and -1 means the
    /// message is about no outfit. Money is above 0 only in the room rows.
    /// </summary>
    private static readonly (int To, int From, string Type, string ContentType, int Outfit, string Payload, int Money, bool Collected, int HoursBefore)[] Messages =
    [
        (0, 1, "follower.follow", "F", -1, "", 0, false, 50),
        (0, 2, "coordination.like", "C", 0, "", 0, false, 20),
        (0, 3, "coordination.comment", "C", 0, "Love these colours!", 0, false, 10),
        (0, 4, "room.touched", "R", -1, "", 3, false, 6),
        (0, 5, "room.touched", "R", -1, "", 3, true, 30),
        (1, 0, "coordination.comment.mention", "C", 0, "@Sora the sky hoodie suits you", 0, false, 8),
        (1, 2, "room.touched", "R", -1, "", 2, false, 3),
        (2, 0, "follower.follow", "F", -1, "", 0, false, 70),
    ];

    /// <summary>The id of a sample person's outfit: each has <see cref="SampleUserSeed.OutfitsPerUser"/>, numbered in order.</summary>
    private static int OutfitId(int user, int k) => user * SampleUserSeed.OutfitsPerUser + k + 1;

    public static void Run(SeedContext seed)
    {
        foreach (var m in Messages)
        {
            var at = seed.BaseTime - m.HoursBefore * 3600L;
            // The returned id is needed below to mark this very message as collected. An Outfit of
            // -1 is passed on as 0, which no outfit has, as OutfitId starts at 1.
            var id = SocialMessageApi.Post(seed.Sql, SampleUserSeed.MidOf(m.To), SampleUserSeed.MidOf(m.From), m.Type, m.ContentType,
                m.Outfit < 0 ? 0 : OutfitId(m.To, m.Outfit), at, m.Money, m.Payload);
            // Collected ten minutes after it was sent, so the time still lies before the base
            // time.
            if (m.Collected)
                seed.Sql.Execute("UPDATE social_messages SET money_received_at = $at WHERE message_id = $id", ("$at", at + 600), ("$id", id));
        }
    }
}

/// <summary>Acorn gifts between the sample people in world 1, two waiting and one collected.</summary>
internal static class GiftSeed
{
    public const int WorldId = 1;

    /// <summary>
    /// Received marks a gift already collected; Run dates that one hour after the gift, so the one
    /// from 48 hours before is collected 47 hours before.
    /// </summary>
    private static readonly (int From, int To, int Count, bool Received, int HoursBefore)[] Gifts =
    [
        (1, 0, 5, false, 4),
        (2, 0, 2, false, 26),
        (0, 3, 1, true, 48),
    ];

    public static void Run(SeedContext seed)
    {
        foreach (var g in Gifts)
        {
            var at = seed.BaseTime - g.HoursBefore * 3600L;
            // Recording comes first, since the update finds the gift by the id this returns.
            var id = GiftApi.Record(seed.Sql, WorldId, SampleUserSeed.MidOf(g.From), SampleUserSeed.MidOf(g.To), g.Count, at);
            if (g.Received)
                seed.Sql.Execute("UPDATE user_gifts SET received_at = $at WHERE gift_id = $id", ("$at", at + 3600), ("$id", id));
        }
    }
}
