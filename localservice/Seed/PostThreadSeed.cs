namespace Lumvex.LocalService.Seed;

/// <summary>
/// One post with a long thread, so the comment screen's list pages: answers with a mention, private comments and
/// some by the server-blocked user.
/// </summary>
internal static class PostThreadSeed
{
    /// <summary>The newest English post of a sample user (Yuna's), not the blocked one's.</summary>
    public const int PostId = 61;
    public const int Comments = 44;

    private static readonly string[] Texts =
    [
        "Love this!", "The colours are so soft.", "Where is the skirt from?", "かわいすぎる！", "Perfect for the weekend.",
        "I tried this too, thanks for the idea.", "素敵なお部屋！", "Following you for more.", "The hat is everything.",
        "This made me smile.", "真似してもいい？", "Pastel forever.",
    ];

    public static void Run(SeedContext seed)
    {
        var owner = seed.Sql.Scalar<string>("SELECT mid FROM posts WHERE post_id = $id", ("$id", PostId));
        if (owner == null) return;
        var writers = Enumerable.Range(0, 8).Select(SampleUserSeed.MidOf).Where(m => m != owner).ToList();
        for (var k = 0; k < Comments; k++)
        {
            var by = k % 11 == 5 ? SampleUserSeed.BlockedMid : writers[k % writers.Count];
            var mention = k % 5 == 3 ? writers[(k + 3) % writers.Count] : "";
            var isPrivate = k % 13 == 7 ? 1 : 0;
            seed.Sql.Execute("""
                INSERT INTO comments (content_type, content_id, mid, comment, is_private, mention_mid, avatar_image_path, created_at)
                VALUES ('post', $id, $mid, $text, $private, $mention, $picture, $at)
                """, ("$id", PostId), ("$mid", by), ("$text", Texts[k % Texts.Length]), ("$private", isPrivate), ("$mention", mention),
                ("$picture", $"posts/samples/{k % PostSeed.Pictures + 1}.png"), ("$at", seed.BaseTime - (Comments - k) * 300L));
        }
    }
}
