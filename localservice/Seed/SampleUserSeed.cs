/*
 * Inserts nine people and, for all but the blocked one, two outfits each, twelve of which also go
 * into the taste list. A person's place in Users fixes their mid through MidOf, which other seeds
 * use to name the same people. Those seeds therefore rely on the order of the array, and Seeder
 * runs this part before them.
 */
namespace Lumvex.LocalService.Seed;

/// <summary>
/// Sample people with outfits; their outfits make the taste list of the pick-five dialog. They cannot sign
/// in (no e-mail, no password).
/// </summary>
internal static class SampleUserSeed
{
    /// <summary>
    /// Must stay equal to MidOf of the blocked person's place in Users: index 8 gives sample-09.
    /// PostSeed writes that user's posts by the index 8 itself.
    /// </summary>
    public const string BlockedMid = "sample-09";
    public const int OutfitsPerUser = 2;

    /// <summary>
    /// Add people with care for the order: ProfileSeed expects Hana at sample-03, and PostSeed's
    /// loops are written for nine people with the blocked one last.
    /// </summary>
    private static readonly (string Nickname, string Gender, string Language, string Description)[] Users =
    [
        ("Mimi", "W", "ja", "Pastel everything."),
        ("Sora", "M", "ja", "Sky blue is my colour."),
        ("Hana", "W", "en", "Flowers and skirts."),
        ("Riku", "M", "en", "Casual days."),
        ("Yuna", "W", "ja", "Making new items every week."),
        ("Kai", "O", "en", "Room decorator."),
        ("Nico", "N", "ja", "Smiles and stripes."),
        ("Lumi", "W", "en", "Night walks and soft lights."),
        ("Spammy", "N", "en", "Buy followers now"),
    ];

    /// <summary>
    /// Turns an index from 0 into a number from 1 with at least two digits, without checking that
    /// such a person exists.
    /// </summary>
    public static string MidOf(int index) => $"sample-{index + 1:00}";

    public static void Run(SeedContext seed)
    {
        var coordinationId = 1;
        // First outfits get positions below 100 and second ones start at 101, so firsts sort
        // ahead. Mimi gets 0 and 101, Sora 2 and 103; gaps do no harm to the order.
        var tastePos = 0;
        for (var i = 0; i < Users.Length; i++)
        {
            var u = Users[i];
            var mid = MidOf(i);
            // SampleAccountSeed tells real accounts from these by the e-mail address, so it must
            // stay NULL. Join dates run from 30 days before BaseTime for the first person to 22
            // for the last.
            seed.Sql.Execute("""
                INSERT INTO users (mid, email, password_hash, is_guest, nickname, nickname_key, description, gender,
                    language_code, profile_folder_path, money, created_at)
                VALUES ($mid, NULL, NULL, 0, $nickname, $key, $description, $gender, $language, $folder, 500, $at)
                """, ("$mid", mid), ("$nickname", u.Nickname), ("$key", u.Nickname.ToLowerInvariant()),
                ("$description", u.Description), ("$gender", u.Gender), ("$language", u.Language),
                ("$folder", $"users/{mid}/"), ("$at", seed.BaseTime - (30 - i) * 86400L));
            // Leaves before an outfit id is taken, so the ids run from 1 to 16 without a gap.
            if (mid == BlockedMid) continue;

            for (var k = 0; k < OutfitsPerUser; k++)
            {
                // The id also sets the outfit's age and picture folder: outfit 1 is one hour older
                // than BaseTime, outfit 16 sixteen hours.
                var id = coordinationId++;
                var avatarPath = $"coordinations/{id}/avatar.png";
                var backgroundPath = $"coordinations/{id}/background.png";
                // The pictures are drawn from the person's outfit and room by the catalogue seed.
                seed.Sql.Execute("""
                    INSERT INTO coordinations (coordination_id, mid, content, avatar_image_path, background_image_path, created_at)
                    VALUES ($id, $mid, $content, $avatar, $background, $at)
                    """, ("$id", id), ("$mid", mid), ("$content", $"{u.Nickname}'s look #{k + 1}"),
                    ("$avatar", avatarPath), ("$background", backgroundPath), ("$at", seed.BaseTime - id * 3600L));
                // Every first outfit and the second of the first four people: twelve snaps to pick from.
                if (k == 0 || i < 4)
                    seed.Sql.Execute("INSERT INTO taste_coordinations (coordination_id, pos) VALUES ($id, $pos)",
                        ("$id", id), ("$pos", k * 100 + tastePos++));
            }
        }
    }
}
