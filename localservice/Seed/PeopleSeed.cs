using Lumvex.LocalService.Api;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// A crowd of people with the sample people's looks, so a new account's lists run past a page: the account is
/// followed by 32, follows 5 (two of whom left it acorns), finds four touches of its room with acorns, and may give
/// the day's acorns at once.
/// </summary>
internal static class PeopleSeed
{
    public const int Crowd = 8, Follows = 5, Followers = 32;
    public static readonly (int Sample, int Money)[] Gifts = [(0, 2), (3, 3)];
    // Whom the account follows: not Hana (2), whose room and profile the first visits meet with a follow button.
    static readonly int[] Followed = [0, 1, 3, 4, 5];
    public static readonly (int Sample, int Money)[] Touches = [(1, 3), (4, 2), (5, 1), (6, 4)];

    private static readonly string[] Nicknames = ["Momo", "Rin", "Aoi", "Tomo", "Chika", "Ren", "Mei", "Yuki"];

    public static string MidOf(int index) => $"crowd-{index + 1:00}";

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        var catalogue = CatalogueCache.Load();
        for (var i = 0; i < Crowd; i++)
        {
            var mid = MidOf(i);
            var like = SampleUserSeed.MidOf(i % 8);
            sql.Execute("""
                INSERT INTO users (mid, is_guest, nickname, nickname_key, description, gender, language_code, profile_folder_path,
                    choice_model_id, money, created_at)
                SELECT $mid, 0, $nick, $key, '', gender, language_code, $folder, choice_model_id, 500, $at FROM users WHERE mid = $like
                """, ("$mid", mid), ("$nick", Nicknames[i]), ("$key", Nicknames[i].ToLowerInvariant()), ("$folder", $"users/{mid}/"),
                ("$at", seed.BaseTime - (20 - i) * 86400L), ("$like", like));
            // A face of their own: the look of the person they take after, in another colour of the model.
            var after = CatalogueOutfits.SamplePeople[i % 8];
            foreach (var (file, bytes) in CatalogueCache.PortraitsOf(catalogue, after with { Colour = OtherColour(after.Colour) }))
                seed.Images.Save($"users/{mid}/{file}", bytes);
        }
    }

    /// <summary>The next of the model's five colours.</summary>
    internal static int OtherColour(int colour) => colour % 5 + 1;

    /// <summary>The new account's people, when the service value "welcome_people" is on and the crowd is there.</summary>
    public static void Welcome(Sql sql, string mid, long now)
    {
        if (ServiceValues.Value(sql, "welcome_people") == 0) return;
        var others = sql.Query("""
            SELECT mid FROM users WHERE mid <> $mid AND mid <> $blocked AND left_at = 0 AND email IS NULL
                AND (mid LIKE 'sample-%' OR mid LIKE 'street-%' OR mid LIKE 'crowd-%')
            ORDER BY mid
            """, r => r.GetString(0), ("$mid", mid), ("$blocked", SampleUserSeed.BlockedMid));
        if (others.Count < Followers) return;
        var day = UserApi.Day(now);
        for (var i = 0; i < Followers; i++)
            sql.Execute("INSERT OR IGNORE INTO follows (mid, target_mid, created_at) VALUES ($a, $b, $at)",
                ("$a", others[i]), ("$b", mid), ("$at", now - (i + 1) * 600L));
        for (var i = 0; i < Follows; i++)
            sql.Execute("INSERT OR IGNORE INTO follows (mid, target_mid, created_at) VALUES ($a, $b, $at)",
                ("$a", mid), ("$b", SampleUserSeed.MidOf(Followed[i])), ("$at", now - (i + 1) * 300L));
        foreach (var (sample, money) in Gifts)
            sql.Execute("INSERT OR IGNORE INTO money_sends (sender_mid, receiver_mid, day, money, sent_at) VALUES ($s, $r, $d, $m, $at)",
                ("$s", SampleUserSeed.MidOf(sample)), ("$r", mid), ("$d", day), ("$m", money), ("$at", now - 900));
        // The day's giving allowance from the first day, so a follower can be given an acorn at once.
        sql.Execute("UPDATE users SET gift_money = MAX(gift_money, $daily) WHERE mid = $mid",
            ("$daily", ServiceValues.Value(sql, "daily_gift_money")), ("$mid", mid));
        var k = 0;
        foreach (var (sample, money) in Touches)
            sql.Execute("INSERT OR IGNORE INTO touches (host_mid, toucher_mid, day, money, touched_at) VALUES ($h, $t, $d, $m, $at)",
                ("$h", mid), ("$t", SampleUserSeed.MidOf(sample)), ("$d", day), ("$m", money), ("$at", now - ++k * 1200L));
    }
}
