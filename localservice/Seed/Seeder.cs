using Lumvex.LocalService.Files;
using Lumvex.LocalService.Storage;
using Microsoft.Extensions.Logging;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// Fills a new database with the sample data, one part per feature. A feature adds its part to
/// <see cref="Parts"/>; parts run in order inside one transaction.
/// </summary>
public static class Seeder
{
    private static readonly (string Name, Action<SeedContext> Run)[] Parts =
    [
        ("service values", ServiceValuesSeed.Run),
        ("categories", CategorySeed.Run),
        ("emoji sets", EmojiSeed.Run),
        ("notices", NoticeSeed.Run),
        ("report reasons", ReportReasonSeed.Run),
        ("sample users", SampleUserSeed.Run),
        ("block lists", BlockListSeed.Run),
        ("point records", PointRecordSeed.Run),
        ("social messages", SocialMessageSeed.Run),
        ("gifts", GiftSeed.Run),
        ("item sets", ItemSetSeed.Run),
        ("catalogue", CatalogueSeed.Run),
        ("posts", PostSeed.Run),
        ("models", ModelSeed.Run),
        ("follows, studios, market, gachas and worlds", SocialSeed.Run),
        ("more gachas and the brands' shops", PlayedGachaSeed.Run),
        ("drawn pictures and sample outfits", CatalogueSeed.Finish),
        ("gachas to play", GachaPlaySeed.Run),
        ("body templates", BodyTemplateSeed.Run),
        ("street studios", StreetSeed.Run),
        ("what the profiles show", ProfileSeed.Run),
        ("comments on every kind", CommentSeed.Run),
        ("a long post thread", PostThreadSeed.Run),
        ("outfits worn again", WornAgainSeed.Run),
        ("outfits with sets to buy", OutfitItemSeed.Run),
        ("acorn packs", StoreSeed.Run),
        ("a crowd of followers", PeopleSeed.Run),
        ("a diary that pages", DiarySeed.Run),
        ("gifting sample sets", InboxSeed.Run),
        ("a fuller market and two more gachas", MarketSampleSeed.Run),
    ];

    /// <summary>
    /// Whether a seed completed: it writes its first start with everything else in one transaction, so a seed that
    /// failed left neither; data seeded before the first start was kept holds its categories.
    /// </summary>
    internal static bool HasRun(Database database) => database.Read(sql => sql.Scalar<long>(
        "SELECT EXISTS (SELECT 1 FROM service_values WHERE key = $k) OR EXISTS (SELECT 1 FROM categories)", ("$k", SeedContext.FirstStartKey)) == 1);

    /// <summary>Seeds with times counted from <paramref name="firstStart"/> (now when not given), which it keeps.</summary>
    internal static void Run(Database database, FileRoot images, FileRoot statics, ILogger log, long? firstStart = null)
    {
        database.Write(sql =>
        {
            var context = new SeedContext(sql, images, statics, firstStart ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            sql.Execute("INSERT OR REPLACE INTO service_values (key, value) VALUES ($k, $v)", ("$k", SeedContext.FirstStartKey),
                ("$v", context.FirstStart.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            foreach (var (name, run) in Parts)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                run(context);
                log.LogDebug("seeded {Part} in {Ms} ms", name, clock.ElapsedMilliseconds);
            }
        });
        log.LogInformation("Seed data written to {File}", database.FilePath);
    }
}

internal static class ServiceValuesSeed
{
    public static void Run(SeedContext seed)
    {
        foreach (var (key, value) in ServiceValues.Defaults)
            seed.Sql.Execute("INSERT INTO service_values (key, value) VALUES ($k, $v)", ("$k", key), ("$v", value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
