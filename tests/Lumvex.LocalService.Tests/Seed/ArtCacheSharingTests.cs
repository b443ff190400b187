using Lumvex.LocalService.Seed;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>
/// Two service processes side by side over one art cache of this test's own: a folder of this build that lost its
/// pictures is drawn again, not trusted; an old folder another run holds is kept while an unheld one goes; and the
/// folder both services use cannot be dropped under them.
/// </summary>
public class ArtCacheSharingTests
{
    [Fact]
    public async Task Two_services_side_by_side_draw_a_spoilt_cache_again_and_keep_what_other_runs_hold()
    {
        var root = ServiceProcess.NewDataDir("art");
        var dirs = new[] { ServiceProcess.NewDataDir("side-a"), ServiceProcess.NewDataDir("side-b") };
        var mine = Path.Combine(root, CatalogueCache.Version);
        // A folder of this build whose description is left but whose pictures are gone.
        Directory.CreateDirectory(mine);
        File.WriteAllText(Path.Combine(mine, "catalogue.json"), "[]");
        // Other builds: three recent, and two old ones beyond them, of which another run holds one.
        var others = Enumerable.Range(0, 5).Select(i => Path.Combine(root, $"v0-other{i}")).ToList();
        foreach (var dir in others)
        {
            Directory.CreateDirectory(Path.Combine(dir, "itemset", "2x"));
            File.WriteAllBytes(Path.Combine(dir, "itemset", "2x", "300082.png"), [1, 2, 3]);
        }
        Assert.True(CacheLease.Hold(others[4]));
        foreach (var (dir, i) in others.Select((d, i) => (d, i)))
            Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow.AddMinutes(i >= 3 ? -120 : -i));
        var environment = new Dictionary<string, string> { ["LUMVEX_ART_CACHE"] = root };
        var starting = dirs.Select(d => ServiceProcess.StartAsync(d, environment)).ToList();
        try
        {
            var services = await Task.WhenAll(starting);

            foreach (var service in services)
            {
                var (sets, picture) = new Database(service.DataDir).Read(sql => (
                    sql.Scalar<long>("SELECT COUNT(*) FROM itemsets"),
                    sql.Scalar<string>("SELECT thumbnail_path FROM itemsets WHERE thumbnail_path <> '' ORDER BY itemset_id LIMIT 1")!));
                Assert.True(sets > 0, $"the service over {service.DataDir} seeded no item sets");
                using var served = await service.Client.GetAsync("images/" + picture);
                Assert.Equal(System.Net.HttpStatusCode.OK, served.StatusCode);
            }
            Assert.True(new FileInfo(Path.Combine(mine, "catalogue.json")).Length > 2, "the spoilt folder was not drawn again");
            Assert.Equal([true, true, true, false, true], others.Select(Directory.Exists));
            Assert.True(File.Exists(Path.Combine(others[4], "itemset", "2x", "300082.png")));

            // Another run pruning now finds the folder the services read held.
            Assert.False(CacheLease.TryDrop(mine));
            Assert.True(File.Exists(Path.Combine(mine, "catalogue.json")));
        }
        finally
        {
            foreach (var start in starting)
                if (await start.ContinueWith(t => t.IsCompletedSuccessfully) ) await start.Result.DisposeAsync();
            CacheLease.Release(others[4]);
            foreach (var dir in dirs.Append(root))
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
