using Lumvex.LocalService.Seed;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>Seeded dates read as a live service's would at its first start: hours and days old, gachas on a real sale.</summary>
public class SeedDatesTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    [Fact]
    public void Everything_seeded_is_dated_hours_or_days_before_the_first_start_and_the_gachas_sell_for_thirty_days_from_it()
    {
        var db = new Database(service.Host.DataDir);
        var first = db.Read(SeedContext.FirstStartOf);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(first, now - 86400, now);

        // Every time column of every seeded row, the sale ends aside, lies at or before the first start.
        var columns = db.Read(sql => sql.Query("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite%'", r => r.GetString(0))
            .SelectMany(t => sql.Query($"SELECT name FROM pragma_table_info('{t}')", r => r.GetString(0)).Where(c => c.EndsWith("_at")).Select(c => (t, c)))
            .ToList());
        Assert.Contains(("coordinations", "created_at"), columns);
        var late = columns.Where(tc => tc != ("gachas", "ended_at"))
            .Select(tc => (tc.t, tc.c, n: db.Read(sql => sql.Scalar<long>($"SELECT COUNT(*) FROM {tc.t} WHERE {tc.c} > $first", ("$first", first)))))
            .Where(x => x.n > 0).Select(x => $"{x.t}.{x.c}: {x.n}").ToList();
        Assert.True(late.Count == 0, "dated after the first start: " + string.Join(", ", late));

        // The feeds start within the hour before the start and reach back days, not a year.
        foreach (var table in new[] { "coordinations", "posts", "comments" })
        {
            var (newest, oldest) = db.Read(sql => (sql.Scalar<long>($"SELECT MAX(created_at) FROM {table}"), sql.Scalar<long>($"SELECT MIN(created_at) FROM {table}")));
            Assert.True(oldest > first - 90 * 86400L, $"{table}: the oldest is {(first - oldest) / 86400} days old");
            if (table == "coordinations") Assert.InRange(first - newest, 0, 3600);
            else Assert.InRange(first - newest, 0, 7 * 86400L);
        }

        // A gacha still selling ends 30 days after the first start; the one that ended did so before it.
        var ends = db.Read(sql => sql.Query("SELECT ended_at FROM gachas", r => r.GetInt64(0)));
        Assert.True(ends.Count >= 8, $"{ends.Count} gachas");
        Assert.All(ends, end => Assert.True(end == first + 30 * 86400L || end < first, $"a gacha ends {(end - first) / 86400.0:0.0} days after the first start"));
        Assert.Contains(ends, end => end < first);
    }
}
