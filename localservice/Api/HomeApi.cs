using Lumvex.LocalService.Seed;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>What the home room of a new account finds: a follow and a room touch with acorns from the sample people.</summary>
internal static class HomeApi
{
    public const int WelcomeTouchAcorns = 3;

    public static void WelcomeMessages(Sql sql, string mid, long now)
    {
        // Only when the sample people exist (a bare test database has none).
        var follower = SampleUserSeed.MidOf(1);
        var visitor = SampleUserSeed.MidOf(3);
        if (sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE mid IN ($a, $b)", ("$a", follower), ("$b", visitor)) < 2) return;
        // An hour or two before the sign-up: they wait in the feed when the new user first opens the home room.
        SocialMessageApi.Post(sql, mid, follower, "follower.follow", "F", 0, now - 7200);
        SocialMessageApi.Post(sql, mid, visitor, "room.touched", "R", 0, now - 3600, WelcomeTouchAcorns);
    }
}
