using Lumvex.LocalService.Files;
using Lumvex.LocalService.Imaging;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>What a seed part writes into: the open transaction, the served folders, the first start and a fixed random source.</summary>
public sealed class SeedContext
{
    /// <summary>How long before the first start the seeded times' base lies: the newest sample outfits, posted four days
    /// after it, are then under an hour old, and nothing seeded is dated after the start.</summary>
    public const long Lead = 4 * 86400L + 3600;

    /// <summary>The service value that keeps the moment the database was first seeded.</summary>
    public const string FirstStartKey = "first_start";

    internal SeedContext(Sql sql, FileRoot images, FileRoot statics, long firstStart)
    {
        Sql = sql;
        Images = images;
        Statics = statics;
        FirstStart = firstStart;
    }

    /// <summary>When the service first started over this data folder (Unix seconds).</summary>
    public long FirstStart { get; }

    /// <summary>Seeded times count from here, so the sample people's posts, outfits and comments read hours and days old
    /// at the first start, as on a live service; the same first start gives the same rows.</summary>
    public long BaseTime => FirstStart - Lead;

    /// <summary>When a sample gacha's sale ends: a real sale period from the first start.</summary>
    public long GachaSaleEnd => FirstStart + Api.GachaApi.SaleDays * 86400L;

    /// <summary>The first start kept by the seed (0 for a database seeded before it was kept).</summary>
    public static long FirstStartOf(Sql sql) =>
        long.TryParse(sql.Scalar<string>("SELECT value FROM service_values WHERE key = $k", ("$k", FirstStartKey)),
            System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var at) ? at : 0;

    public Sql Sql { get; }
    public FileRoot Images { get; }
    public FileRoot Statics { get; }

    /// <summary>A random source of its own for each part, so adding a part never changes another part's data.</summary>
    public static Random RandomFor(string part)
    {
        var seed = 17;
        foreach (var c in part) seed = unchecked(seed * 31 + c);
        return new Random(seed);
    }

    public void SaveImage(string path, Canvas canvas) => Images.Save(path, canvas.ToPng());
}
