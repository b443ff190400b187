/*
 * Draws twelve pictures, then inserts 64 posts with their likes and comments. Writer, language,
 * category, scope and picture follow from the post's index, while likes and the number of comments
 * come from a random source with a fixed seed, so the same start time gives the same rows. Authors
 * are sample people named through SampleUserSeed.MidOf. PostThreadSeed later adds comments to one
 * of these posts and reuses the pictures.
 */
using Lumvex.LocalService.Imaging;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// Posts on the board in English and Japanese, enough for a board to page, with pictures of the writer's
/// avatar in a room, comments and likes, in the five categories; every seventh is for the writer's followers.
/// Some are by the server-blocked user, whom the app never shows.
/// </summary>
internal static class PostSeed
{
    /// <summary>
    /// Only the sum of the two post counts drives the loop; the language split comes from the index
    /// modulo 8. Changing one count alone therefore alters the total, not the share of each
    /// language.
    /// </summary>
    public const int EnglishPosts = 40;
    public const int JapanesePosts = 24;
    public const int Pictures = 12;

    private static readonly string[] English =
    [
        "New look for the weekend! Pastel pink everywhere.", "Finally finished my room. The plant was the last piece.",
        "Who else loves berets? I can't stop wearing mine.", "Trying a sky blue outfit today, feels like spring.",
        "Rate my coordinate 1-10, be honest!", "Cozy socks and a big jacket, perfect for a rainy day.",
        "Made a new tote bag design, what do you think?", "Mint and lemon together, yes or no?",
        "My friend gave me this dress and I love it.", "Night walk outfit, with soft lights in the room.",
        "First post here, hello everyone!", "Looking for people to trade outfit ideas with.",
        "Stripes are back this season.", "Can't decide between the skirt and the trousers.",
        "Room makeover: lilac walls, peach floor.", "Sparkle accessories make everything better.",
        "Casual day in sneakers.", "Matching outfit with my best friend today.",
        "This jacket goes with everything I own.", "Thank you for 100 likes!",
    ];

    private static readonly string[] Japanese =
    [
        "週末の新しいコーデです！パステルピンク多め。", "お部屋がやっと完成しました。最後は植物でした。",
        "ベレー帽が好きな人いますか？毎日かぶってます。", "今日は空色のコーデ。春っぽい気分。",
        "コーデを10点満点で評価してください！", "雨の日はふわふわ靴下と大きめジャケット。",
        "新しいトートバッグを作りました。どうかな？", "ミントとレモンの組み合わせ、アリ？ナシ？",
        "友達にもらったワンピース、お気に入りです。", "夜のお散歩コーデ。お部屋の灯りもやさしく。",
        "はじめまして！よろしくお願いします。", "コーデのアイデアを交換しませんか？",
    ];

    private static readonly string[] Comments = ["So cute!", "Love the colours ✨", "Where did you get that?", "かわいい！", "Nice room!", "真似したい！"];

    public static void Run(SeedContext seed)
    {
        var random = SeedContext.RandomFor("posts");
        for (var p = 0; p < Pictures; p++)
        {
            var c = new Canvas(240, 360);
            // The room fills the whole canvas, so it must be drawn before the avatar. Modulo 6
            // keeps wall and floor to the first six pastels, and the offset of 2 keeps them
            // different.
            SamplePictures.DrawRoom(c, SamplePictures.Pastels[p % 6], SamplePictures.Pastels[(p + 2) % 6], SamplePictures.Pastels[(p + 4) % 8]);
            // Top and bottom are four places apart in a palette of eight, so they never share a
            // colour. Pictures with p 1, 4, 7 and 10 get trousers, the others a skirt.
            SamplePictures.DrawAvatar(c, p % 5, (p * 3) % 5, SamplePictures.Pastels[(p + 1) % 8], SamplePictures.Pastels[(p + 5) % 8],
                SamplePictures.Pastels[(p + 3) % 8], p % 3 != 1);
            seed.SaveImage(PicturePath(p), c);
        }

        var total = EnglishPosts + JapanesePosts;
        // Each language counts its own posts, so its texts are used in order and start again at
        // the end: 40 English posts go twice through 20 texts, 24 Japanese ones twice through 12.
        int en = 0, ja = 0;
        for (var i = 0; i < total; i++)
        {
            // Five of every eight in English: 40 and 24 of 64.
            var english = i % 8 < 5;
            var language = english ? "en" : "ja";
            var texts = english ? English : Japanese;
            // Every eighth post is by the server-blocked user.
            var writer = i % 8 == 3 ? 8 : i % 8;
            // Index 3 is replaced by 8, so sample-04 writes no post. PostThreadSeed counts on post
            // 61: i = 60 gives remainder 4, an English post by sample-05.
            var mid = SampleUserSeed.MidOf(writer);
            var id = i + 1;
            // Posts lie 90 minutes apart and rise in time with their id, from four days before
            // BaseTime to 90 minutes before it. The category mixes in i / 8: i = 8 gives 1 + 9 % 5
            // = 5.
            seed.Sql.Execute("""
                INSERT INTO posts (post_id, mid, language_code, content, category, scope, avatar_image_path, created_at)
                VALUES ($id, $mid, $language, $content, $category, $scope, $picture, $at)
                """, ("$id", id), ("$mid", mid), ("$language", language), ("$content", texts[(english ? en++ : ja++) % texts.Length]),
                ("$category", 1 + (i + i / 8) % 5), ("$scope", i % 7 == 5 ? 1 : 0), ("$picture", PicturePath(i % Pictures)),
                ("$at", seed.BaseTime - (total - i) * 5400L));

            // One of the nine people is the writer and is skipped without a draw, so each post
            // takes eight numbers here and one for its comment count. Another draw would change
            // the data of all later posts.
            for (var l = 0; l < 9; l++)
                if (l != writer && random.Next(3) == 0)
                    seed.Sql.Execute("INSERT INTO likes (mid, target_type, target_id, created_at) VALUES ($mid, 'post', $id, $at)",
                        ("$mid", SampleUserSeed.MidOf(l)), ("$id", id), ("$at", seed.BaseTime));

            var comments = random.Next(4);
            for (var k = 0; k < comments; k++)
            {
                // Up to three people after the writer comment, so nobody answers their own post.
                // Modulo 8 leaves out the blocked user: writer 8 gets comments from 1, 2 and 3.
                var by = (writer + 1 + k) % 8;
                // Comments follow the post by 10, 20 and 30 minutes, so they come before the next
                // post.
                seed.Sql.Execute("""
                    INSERT INTO comments (content_type, content_id, mid, comment, avatar_image_path, created_at)
                    VALUES ('post', $id, $mid, $comment, $picture, $at)
                    """, ("$id", id), ("$mid", SampleUserSeed.MidOf(by)), ("$comment", Comments[(i + k) % Comments.Length]),
                    ("$picture", PicturePath((i + k + 1) % Pictures)), ("$at", seed.BaseTime - (total - i) * 5400L + 600 * (k + 1)));
            }
        }
    }

    /// <summary>
    /// File names count from 1 while p counts from 0. PostThreadSeed builds the same path itself,
    /// so both must change together.
    /// </summary>
    private static string PicturePath(int p) => $"posts/samples/{p + 1}.png";
}
