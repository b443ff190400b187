/*
 * Starts real service hosts over temporary data folders and checks what they keep, answer, log and
 * refuse. Most tests take a folder from NewFolder, build settings with Options, start a host and
 * talk to it over HTTP. Dump and HashFolder turn the database and the picture folder into strings,
 * so that two states can be compared with one assert. A host must be disposed before another opens
 * the same folder, which is why the restart steps use await using blocks. The command line tests
 * only parse arguments and start nothing. Dispose removes the folders once the test has ended.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Lumvex.LocalService.Tests;

public sealed class HostLifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this list holds only the
    /// running test's folders and Dispose cannot delete another test's data.
    /// </summary>
    private readonly List<string> _folders = [];

    private string NewFolder()
    {
        // Only the name is made and remembered here; the folder itself is not created. A test that
        // puts a file in it before the start has to create it first.
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "life-" + Guid.NewGuid().ToString("N"));
        _folders.Add(dir);
        return dir;
    }

    /// <summary>
    /// Port 0 asks the system for a free port, so hosts can run next to each other. Requests must
    /// therefore be built from host.BaseUrl, not from a fixed address.
    /// </summary>
    private static LocalServiceOptions Options(string dir, bool reset = false, Action<ILoggingBuilder>? logging = null) => new()
    {
        Port = 0,
        DataDir = dir,
        Reset = reset,
        PasswordIterations = 10,
        LogLevel = LogLevel.Warning,
        ConfigureLogging = logging,
    };

    /// <summary>
    /// The status code is not checked, so a refusal with a JSON body comes back like any other
    /// answer, and the caller has to look at its fields. A body that is not JSON, or is a JSON
    /// array or plain value, throws here.
    /// </summary>
    private static async Task<JsonObject> PostAsync(LocalServiceHost host, string path, object body, string? mid = null, string? token = null)
    {
        using var client = new HttpClient();
        using var response = await client.PostAsJsonAsync(host.BaseUrl + "api/" + path + LocalServiceFixture.Query(mid, token), body);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Rows are sorted by their first column, so the text does not hang on the order SQLite happens
    /// to return. A table missing from the list is not compared, so a new seeded table has to be
    /// added by hand.
    /// </summary>
    private static string Dump(string databasePath)
    {
        // The connection is read-only because the host still has the database open, and unpooled
        // so that no file handle outlives this call and gets in the way of a later reset or
        // delete.
        using var db = new SqliteConnection($"Data Source={databasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        var text = new System.Text.StringBuilder();
        foreach (var table in new[] { "service_values", "users", "categories", "subcategories", "emojisets", "emojis", "notices",
                     "report_reasons", "server_blocked_users", "server_blocked_itemsets", "coordinations", "taste_coordinations",
                     "point_records", "social_messages", "user_gifts" })
        {
            using var cmd = db.CreateCommand();
            // Table names come from the list above, not from input.
            cmd.CommandText = $"SELECT * FROM {table} ORDER BY 1";
            using var reader = cmd.ExecuteReader();
            // Each value is followed by a bar and the table's name closes its block: rows (1, a)
            // and (2, b) of users give "1|a|2|b|users". An empty table leaves just its name.
            while (reader.Read())
                for (var i = 0; i < reader.FieldCount; i++) text.Append(reader.GetValue(i)).Append('|');
            text.AppendLine(table);
        }
        return text.ToString();
    }

    /// <summary>
    /// Files are sorted ordinally because GetFiles promises no order. Relative paths go into the
    /// hash with the contents, so two folders in different places can match, while a renamed or
    /// moved picture changes the result.
    /// </summary>
    private static string HashFolder(string folder)
    {
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, f)));
            sha.AppendData(File.ReadAllBytes(f));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    [Fact]
    public async Task Seed_is_reproducible_and_reset_rebuilds_it_while_a_restart_keeps_data()
    {
        string[] dumps = new string[2], pictures = new string[2];
        var dirs = new[] { NewFolder(), NewFolder() };
        // Dates count from the first start: two seeds from the same one give the same rows.
        var firstStart = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        for (var i = 0; i < 2; i++)
        {
            var options = Options(dirs[i]);
            options.SeedTime = firstStart;
            await using var host = await LocalServiceHost.StartAsync(options);
            dumps[i] = Dump(host.DatabasePath);
            pictures[i] = HashFolder(host.ImageRoot);
        }
        Assert.Equal(dumps[0], dumps[1]);
        Assert.Equal(pictures[0], pictures[1]);

        // A user made now survives a restart but not a reset; the config file survives both.
        string mid;
        // This start finds the data seeded in the first loop. The block ends before the next
        // start, so the host is disposed and the folder free when it is opened again.
        await using (var host = await LocalServiceHost.StartAsync(Options(dirs[0])))
        {
            var reg = await PostAsync(host, "user/register_as_guest", new { nickname = "Keeper", os = "a", device_id = "d", country_code = "" });
            var login = await PostAsync(host, "user/login", new { email = reg["guest_email"]!.GetValue<string>(), password = reg["guest_password"]!.GetValue<string>(), country_code = "" });
            mid = login["mid"]!.GetValue<string>();
            // The 7 is a marker that is read back after the restart and again after the reset, to
            // show that this setting is kept apart from the rows a reset throws away.
            host.UpdateGateway(g => g.TermsVersion = 7);
        }
        await using (var host = await LocalServiceHost.StartAsync(Options(dirs[0])))
        {
            // An is_valid of 0 means the nickname is taken, so the user is still there. After the
            // reset the same call has to give 1.
            Assert.Equal(0, (await PostAsync(host, "user/check_nickname", new { nickname = "Keeper" }))["is_valid"]!.GetValue<int>());
            Assert.Equal(7, host.Gateway.TermsVersion);
        }
        var again = Options(dirs[0], reset: true);
        // The reset seeds afresh, so it needs the same start time as the first seeds; with the
        // current time its dates could differ from dumps[1].
        again.SeedTime = firstStart;
        await using (var host = await LocalServiceHost.StartAsync(again))
        {
            Assert.Equal(1, (await PostAsync(host, "user/check_nickname", new { nickname = "Keeper" }))["is_valid"]!.GetValue<int>());
            Assert.Equal(dumps[1], Dump(host.DatabasePath));
            Assert.Equal(pictures[1], HashFolder(host.ImageRoot));
            Assert.Equal(7, host.Gateway.TermsVersion);
            // The nickname check asks about one name only. Searching the whole dump for the user's
            // id also catches rows left behind in the other listed tables.
            Assert.DoesNotContain(mid, Dump(host.DatabasePath));
        }
    }

    [Fact]
    public async Task Paths_set_as_unavailable_answer_503_while_the_others_answer_as_usual()
    {
        var options = Options(NewFolder());
        options.UnavailablePaths = ["post/get_list"];
        await using var host = await LocalServiceHost.StartAsync(options);
        using var client = new HttpClient();
        async Task<int> Status(string path)
        {
            using var response = await client.PostAsJsonAsync(host.BaseUrl + "api/" + path + LocalServiceFixture.Query(), new { });
            return (int)response.StatusCode;
        }
        Assert.Equal(503, await Status("post/get_list"));
        Assert.Equal(200, await Status("post/get_category"));

        // A running service changes its set: the new path goes down, the old one answers again, and none clears it.
        host.SetUnavailablePaths("post/get_category");
        // Both statuses are compared as one pair, so a failure shows the state of the two paths
        // together.
        Assert.Equal((200, 503), (await Status("post/get_list"), await Status("post/get_category")));
        host.SetUnavailablePaths();
        Assert.Equal((200, 200), (await Status("post/get_list"), await Status("post/get_category")));
    }

    [Fact]
    public async Task Logs_never_show_tokens_passwords_or_emails()
    {
        // The host logs from its own threads while the test runs, so the lines need a collection
        // that takes concurrent writes.
        var lines = new ConcurrentQueue<string>();
        await using var host = await LocalServiceHost.StartAsync(Options(NewFolder(), logging: b =>
        {
            // Options asks for Warning. Trace is set here so that detailed messages are captured
            // as well, since a secret in a debug line counts as a leak too.
            b.SetMinimumLevel(LogLevel.Trace);
            b.AddProvider(new CaptureProvider(lines));
        }));
        var reg = await PostAsync(host, "user/register_as_guest", new { nickname = "Quiet", os = "a", device_id = "d", country_code = "" });
        var email = reg["guest_email"]!.GetValue<string>();
        var password = reg["guest_password"]!.GetValue<string>();
        var login = await PostAsync(host, "user/login", new { email, password, country_code = "" });
        var mid = login["mid"]!.GetValue<string>();
        var token = login["token"]!.GetValue<string>();
        await PostAsync(host, "user/get_info", new { os = "a", device_id = "d", country_code = "", is_app_start_up = 1 }, mid, token);
        // The wrong token is the real one plus a letter, so a log line that quotes the rejected
        // value still contains the real token and fails the check below.
        await PostAsync(host, "user/get_info", new { }, mid, token + "x");
        await PostAsync(host, "user/check_token", new { mid, token });

        // Without this check an empty queue would pass the next assert and prove nothing.
        Assert.Contains(lines, l => l.Contains("user/login"));
        Assert.DoesNotContain(lines, l => l.Contains(token) || l.Contains(password) || l.Contains(email));
    }

    [Fact]
    public async Task A_damaged_database_stops_the_start_with_a_clear_message_and_is_left_alone()
    {
        var dir = NewFolder();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "lumvex.db");
        // A run of 8192 letters lacks the header of an SQLite file, so it cannot be opened as a
        // database. The same array is compared at the end to show that the failed start did not
        // rewrite the file.
        var garbage = System.Text.Encoding.ASCII.GetBytes(new string('x', 8192));
        await File.WriteAllBytesAsync(path, garbage);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => LocalServiceHost.StartAsync(Options(dir)));
        Assert.Contains("--reset", error.Message);
        Assert.Equal(garbage, await File.ReadAllBytesAsync(path));
    }

    /// <summary>
    /// Rows that stop early use the parameter defaults, so they also check that options not given
    /// keep 20 seconds, no report and no delay. Values are accepted both as the next argument and
    /// after an equals sign.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 5080, false)]
    [InlineData(new[] { "--port", "0" }, 0, false)]
    [InlineData(new[] { "--port=6001", "--reset" }, 6001, true)]
    [InlineData(new[] { "--reset", "--data-dir", "/tmp/x", "--port", "7" }, 7, true)]
    [InlineData(new[] { "--sample-delivery", "0" }, 5080, false, 0)]
    [InlineData(new[] { "--sample-delivery=90" }, 5080, false, 90)]
    [InlineData(new[] { "--port", "0", "--gc-report" }, 0, false, 20, true)]
    [InlineData(new[] { "--plant-slow-picture", "30" }, 5080, false, 20, false, 30)]
    [InlineData(new[] { "--plant-slow-picture=0", "--gc-report" }, 5080, false, 20, true, 0)]
    public void Command_line_options(string[] args, int port, bool reset, int sampleDelivery = 20, bool gcReport = false, int slowPictureMs = 0)
    {
        var options = LocalServiceOptions.Parse(args);
        Assert.Equal(port, options.Port);
        Assert.Equal(reset, options.Reset);
        Assert.Equal(sampleDelivery, options.SampleDeliverySeconds);
        Assert.Equal(gcReport, options.GcReport);
        Assert.Equal(TimeSpan.FromMilliseconds(slowPictureMs), options.PlantedSlowPictureCheck);
        // The data folder is checked on a fresh parse without arguments, because one of the rows
        // sets its own folder.
        Assert.EndsWith(Path.Combine("lumvex", "service"), LocalServiceOptions.Parse([]).DataDir);
    }

    /// <summary>
    /// The rows cover a port above 65535, options without their value, an unknown option, negative
    /// numbers and words in place of numbers. The params array lets rows of one and of two strings
    /// share the method.
    /// </summary>
    [Theory]
    [InlineData("--port", "99999")]
    [InlineData("--port")]
    [InlineData("--colour", "red")]
    [InlineData("--sample-delivery", "-1")]
    [InlineData("--sample-delivery", "soon")]
    [InlineData("--plant-slow-picture", "-5")]
    [InlineData("--plant-slow-picture", "slow")]
    [InlineData("--plant-slow-picture")]
    public void Bad_command_lines_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => LocalServiceOptions.Parse(args));

    /// <summary>
    /// Pooled connections can keep database files open, which blocks deletion on Windows, so the
    /// pools are cleared first. A folder that was never created raises a kind of IOException, so it
    /// is passed over like one still in use.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (var dir in _folders)
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The loggers of all categories write to the one queue the test passed in, so a single search
    /// covers the whole host.
    /// </summary>
    private sealed class CaptureProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Capture(categoryName, lines);
        public void Dispose() { }

        private sealed class Capture(string category, ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// The exception text is added to the formatted message, so a secret that appears only
            /// in an exception is found too.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
        }
    }
}
