namespace Lumvex.LocalService.Seed;

/// <summary>The five acorn packs the store stand-in sells, with their prices in yen and in US cents.</summary>
internal static class StoreSeed
{
    public static readonly (int No, string Name, string ProductId, int Acorns, int Yen, int Cents)[] Packs =
    [
        (1, "pack_100", "acorn_100", 100, 120, 99),
        (2, "pack_550", "acorn_550", 550, 610, 499),
        (3, "pack_1200", "acorn_1200", 1200, 1220, 999),
        (4, "pack_2500", "acorn_2500", 2500, 2440, 1999),
        (5, "pack_6500", "acorn_6500", 6500, 6100, 4999),
    ];

    public static void Run(SeedContext seed) => Insert(seed.Sql);

    /// <summary>A database made before the store existed gains the packs once.</summary>
    public static void EnsurePacks(Storage.Database database) => database.Write(sql =>
    {
        if (sql.Scalar<long>("SELECT COUNT(*) FROM store_products") == 0) Insert(sql);
    });

    private static void Insert(Storage.Sql sql)
    {
        foreach (var p in Packs)
            sql.Execute("""
                INSERT INTO store_products (product_no, name, product_id, acorns, price_jpy, price_usd_cents)
                VALUES ($no, $name, $id, $acorns, $yen, $cents)
                """, ("$no", p.No), ("$name", p.Name), ("$id", p.ProductId), ("$acorns", p.Acorns), ("$yen", p.Yen), ("$cents", p.Cents));
    }
}
