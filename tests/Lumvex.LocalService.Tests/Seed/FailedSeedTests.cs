/*
 * Makes the first start of a service process fail by pointing its art cache at a plain file, then
 * starts it again on the same data folder without that setting. The second start must fill the
 * catalogue tables, and a new user must own a model and wear something.
 */
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>A service whose first start died while seeding (its art cache could not be made) seeds again at the next start.</summary>
public class FailedSeedTests
{
    [Fact]
    public async Task A_first_seed_that_failed_is_done_again_at_the_next_start_and_new_users_get_something_to_wear()
    {
        var dir = ServiceProcess.NewDataDir("failed-seed");
        // Lies beside the data folder, not in it, so the cleanup has to delete it separately.
        var blocked = dir + "-not-a-folder";
        Directory.CreateDirectory(dir);
        File.WriteAllText(blocked, "a file where the art cache should be");
        try
        {
            var (code, output) = await ServiceProcess.FailToStartAsync(dir, new Dictionary<string, string> { ["LUMVEX_ART_CACHE"] = blocked });
            Assert.True(code != 0, output);
            // Without a database left behind, the second start would be an ordinary first one and
            // the test would prove nothing.
            Assert.True(File.Exists(Path.Combine(dir, Database.FileName)), "the first start made no database, so nothing is tried again");

            await using var service = await ServiceProcess.StartAsync(dir);
            var (sets, items, models) = new Database(dir).Read(sql => (
                sql.Scalar<long>("SELECT COUNT(*) FROM itemsets"), sql.Scalar<long>("SELECT COUNT(*) FROM items"), sql.Scalar<long>("SELECT COUNT(*) FROM models")));
            Assert.True(sets > 0 && items > 0 && models > 0, $"{sets} item sets, {items} items, {models} models after the second start");

            var user = await service.CreateUserAsync();
            var mine = await service.PostAsync("inventory/get_my_model_list", user, new { page = 0, count = 10 });
            // Takes the first model the user owns instead of a fixed id.
            var model = Assert.IsType<System.Text.Json.Nodes.JsonArray>(mine["model_list"]).First()!["model_id"]!.GetValue<int>();
            var wearing = await service.PostAsync("inventory/get_wearing", user, new { model_id = model });
            Assert.NotEmpty(Assert.IsType<System.Text.Json.Nodes.JsonArray>(wearing["itemset_list"]));
        }
        finally
        {
            File.Delete(blocked);
            // The service is disposed on leaving the try block, before this runs. A file still
            // held open must not turn a passed test into a failure.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
