using Lumvex.LocalService.Files;
using Lumvex.LocalService.Imaging;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>What a seed part writes into: the open transaction, the served folders and a fixed random source.</summary>
public sealed class SeedContext
{
    /// <summary>Seeded times count from here (2026-01-01 00:00 UTC), so two seeds give the same rows.</summary>
    public const long BaseTime = 1767225600;

    internal SeedContext(Sql sql, FileRoot images, FileRoot statics)
    {
        Sql = sql;
        Images = images;
        Statics = statics;
    }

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
