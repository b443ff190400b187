namespace Lumvex.LocalService.Seed;

/// <summary>
/// Emoji sets with their eye points. The stamps are also written to the image root as
/// "emoji/{set}/{emoji:000}.png" so the app's built-in stamp pictures can be made from the same art.
/// </summary>
internal static class EmojiSeed
{
    public const int StampsPerSet = 8;
    public static readonly int[] SetIds = [1, 2];

    public static void Run(SeedContext seed)
    {
        var pos = 0;
        foreach (var set in SetIds)
        {
            seed.Sql.Execute("INSERT INTO emojisets (emojiset_id, pos) VALUES ($id, $pos)", ("$id", set), ("$pos", pos++));
            for (var emoji = 1; emoji <= StampsPerSet; emoji++)
            {
                seed.Sql.Execute("""
                    INSERT INTO emojis (emojiset_id, emoji_id, eye_a_x, eye_a_y, eye_b_x, eye_b_y)
                    VALUES ($set, $emoji, -22, 8, 22, 8)
                    """, ("$set", set), ("$emoji", emoji));
                var face = SamplePictures.Pastels[(set * 3 + emoji) % 6];
                seed.SaveImage($"emoji/{set}/{emoji:000}.png", SamplePictures.Stamp(face, emoji - 1 + (set - 1) * 2));
            }
        }
    }
}
