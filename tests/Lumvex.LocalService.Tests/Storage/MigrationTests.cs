/*
 * Checks that a data folder whose database is cut back to schema version 1 still works when the
 * service opens it again. The test starts a real service, registers and logs in a guest over HTTP,
 * and stops the service. It then edits the SQLite file directly and starts a second service on the
 * same folder. The mid and token from the first run are used against the second, so the later
 * requests also depend on the account and its login having survived.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Lumvex.LocalService.Tests.Storage;

public sealed class MigrationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each test its own
    /// folder, while both service starts inside one test share it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "migrate-" + Guid.NewGuid().ToString("N"));

    private LocalServiceOptions Options() => new() { Port = 0, DataDir = _dir, PasswordIterations = 10, LogLevel = LogLevel.Warning };

    /// <summary>
    /// The two hosts may listen on different ports, so the address is read from the host on each
    /// call. The HTTP status is not checked; a body that isn't JSON makes the parse throw.
    /// </summary>
    private static async Task<JsonObject> PostAsync(LocalServiceHost host, string path, object body, string? mid = null, string? token = null)
    {
        using var client = new HttpClient();
        using var response = await client.PostAsJsonAsync(host.BaseUrl + "api/" + path + LocalServiceFixture.Query(mid, token), body);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task A_database_of_the_first_schema_gains_the_new_tables_and_keeps_its_users()
    {
        string mid, token;
        // Leaving this block disposes the host, which has to happen before the file is edited
        // below and a second host opens it.
        await using (var host = await LocalServiceHost.StartAsync(Options()))
        {
            var reg = await PostAsync(host, "user/register_as_guest", new { nickname = "Early", os = "a", device_id = "d", country_code = "" });
            var login = await PostAsync(host, "user/login", new { email = reg["guest_email"]!.GetValue<string>(), password = reg["guest_password"]!.GetValue<string>(), country_code = "" });
            (mid, token) = (login["mid"]!.GetValue<string>(), login["token"]!.GetValue<string>());
        }
        // Turn the file back into what the first release left behind.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(_dir, "lumvex.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Order matters: SQLite refuses to drop a column that a trigger or index still uses,
            // so those go before like_total. No DROP has IF EXISTS, so a name missing from the
            // current schema throws here. What a later schema adds has to be undone here as well,
            // or the file no longer has the shape its user_version claims.
            cmd.CommandText = "DROP TABLE default_wearing; DROP TABLE new_model_gifts; DROP TABLE new_model_gift_receipts; " +
                "DROP TABLE user_models; DROP TABLE model_layers; DROP TABLE models; DROP TABLE follows; DROP TABLE money_sends; " +
                "DROP TABLE touches; DROP TABLE studios; DROP TABLE coordination_itemsets; DROP TABLE sales; DROP TABLE gacha_plays; " +
                "DROP TABLE gachas; DROP TABLE charges; DROP TABLE brand_check_ins; DROP TABLE brands; DROP TABLE box_gifts; " +
                "DROP TABLE world_members; DROP TABLE worlds; ALTER TABLE users DROP COLUMN gift_money_day; " +
                "ALTER TABLE users DROP COLUMN wearing_model_id; ALTER TABLE users DROP COLUMN seen_sale_id; " +
                "ALTER TABLE users DROP COLUMN order_walk_sale_id; " +
                "ALTER TABLE coordinations DROP COLUMN share_image_path; " +
                "DROP TRIGGER likes_coordination_counted; DROP TRIGGER likes_coordination_uncounted; " +
                "DROP INDEX coordinations_hot; DROP INDEX coordinations_listed; DROP INDEX coordinations_mid_listed; " +
                "ALTER TABLE coordinations DROP COLUMN like_total; CREATE INDEX coordinations_mid ON coordinations(mid); " +
                "DROP INDEX notices_listed; " +
                "DROP TABLE point_records; DROP TABLE social_messages; DROP TABLE user_gifts; " +
                "DROP TABLE items; DROP TABLE user_itemsets; DROP TABLE wearing; DROP TABLE likes; DROP TABLE bookmarks; " +
                "DROP TABLE comments; DROP TABLE posts; DROP TABLE itemsets; " +
                "DROP TABLE store_products; DROP TABLE store_purchases; " +
                "ALTER TABLE tokens DROP COLUMN used_at; PRAGMA user_version = 1;";
            cmd.ExecuteNonQuery();
        }

        await using (var host = await LocalServiceHost.StartAsync(Options()))
        {
            var points = await PostAsync(host, "user/get_point_record_list", new { page = 0, count = 30, year_month = 202601 }, mid, token);
            Assert.Equal(200, points["code"]!.GetValue<int>());
            var messages = await PostAsync(host, "user/get_social_message_list", new { page = 0, count = 15 }, mid, token);
            Assert.Equal(0, messages["count"]!.GetValue<int>());
            var gifts = await PostAsync(host, "user/getgiftinfolist", new { world_id = 1 }, mid, token);
            Assert.Empty(gifts["gift_info_list"]!.AsArray());
            // The nickname was sent only before the downgrade, so finding it shows that the user's
            // row was kept and not made anew.
            Assert.Equal("Early", (await PostAsync(host, "user/get_other_profile", new { host_mid = mid, with_more_info = 0 }, mid, token))["user"]!["nickname"]!.GetValue<string>());
            // The acorn packs arrive with the store's tables.
            using var http = new HttpClient();
            var catalog = System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync(host.BaseUrl + "store/catalog?country=JP"))!;
            Assert.Equal(5, catalog["products"]!.AsArray().Count);
        }
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and on Windows an
        // open file makes deleting the folder fail.
        SqliteConnection.ClearAllPools();
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
