using Lumvex.LocalService.Api;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// Sample data of one's own account, which the real service never gives: six designs, the inbox's messages and a
/// set offering gifts, a history of played gachas and points, and what the sample people did for the account
/// (follows, touches, acorns, the first messages). Only stories and demos that show those ask for it.
/// </summary>
public static class SampleAccountSeed
{
    public static void Grant(Sql sql, string mid, long now)
    {
        StarterDesignSeed.Grant(sql, mid, now);
        HomeApi.WelcomeMessages(sql, mid, now);
        PeopleSeed.Welcome(sql, mid, now);
        InboxSeed.Welcome(sql, mid, now);
        PlayedGachaSeed.NewAccount(sql, mid, now);
    }

    /// <summary>The same for every user's account with no design of its own yet (a story continuing a sign-up asks).</summary>
    public static void ForAccountsWithout(Sql sql, long now)
    {
        // Users' accounts have an e-mail address; the sample people have none.
        var mids = sql.Query("""
            SELECT mid FROM users u WHERE email IS NOT NULL AND left_at = 0
                AND NOT EXISTS (SELECT 1 FROM itemsets s WHERE s.customizer_mid = u.mid)
            """, r => r.GetString(0));
        foreach (var mid in mids) Grant(sql, mid, now);
    }
}
