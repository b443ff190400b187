/*
 * Checks how the service treats broken, excessive or misleading input: malformed text, control
 * characters in paths, repeated sign-ins and registrations, idle tokens, damaged pictures and
 * unusual nicknames. Most tests send requests to one service shared through a fixture that also
 * keeps its log lines, so they make their own users or device ids and compare log counts before
 * and after. Database helpers set up states such as old tokens and read back what was stored. A
 * few tests call the rules directly, and the PNG builders near the end put together whole or
 * deliberately damaged pictures byte by byte.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Security;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests;

/// <summary>Keeps what the service logs at information level and above.</summary>
public sealed class LogCapturingServiceFixture : LocalServiceFixture
{
    /// <summary>
    /// Requests log from several threads while a test reads, hence a concurrent queue. It is never
    /// emptied, so it also holds the lines of tests that ran before.
    /// </summary>
    public readonly ConcurrentQueue<(LogLevel Level, string Text)> Lines = new();

    protected override void Configure(LocalServiceOptions options)
    {
        // Information has to be let through here as well as in the logger below, or the path lines
        // a test looks for might never reach the queue.
        options.LogLevel = LogLevel.Information;
        options.ConfigureLogging = logging => logging.AddProvider(new Capture(Lines));
    }

    private sealed class Capture(ConcurrentQueue<(LogLevel, string)> lines) : ILoggerProvider
    {
        /// <summary>
        /// Loggers of all categories write to the one queue, and the category name is not kept.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new Logger(lines);
        public void Dispose() { }
    }

    private sealed class Logger(ConcurrentQueue<(LogLevel, string)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Only the formatted message is stored. The exception is handed to the formatter, so
            // its details appear only if the formatter writes them.
            if (IsEnabled(logLevel)) lines.Enqueue((logLevel, formatter(state, exception)));
        }
    }
}

public class HardeningTests(LogCapturingServiceFixture service) : IClassFixture<LogCapturingServiceFixture>
{
    /// <summary>
    /// Takes bytes and not an object, because a JSON serialiser could not produce the invalid UTF-8
    /// or repeated keys that the tests send. A null content type leaves the header out.
    /// </summary>
    private async Task<JsonObject> PostRawAsync(string path, byte[] body, string? contentType = "application/json", SignedInUser? user = null)
    {
        var content = new ByteArrayContent(body);
        if (contentType != null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return await PostContentAsync(path, content, user?.Mid, user?.Token);
    }

    /// <summary>
    /// The user's id and token travel in the query, apart from the body, so a test can pair a good
    /// body with a bad token or the reverse. A reply that is not a JSON object throws here.
    /// </summary>
    private async Task<JsonObject> PostContentAsync(string path, HttpContent content, string? mid = null, string? token = null)
    {
        using var response = await service.Client.PostAsync("api/" + path + LocalServiceFixture.Query(mid, token), content);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Each use makes a new Database on the running service's data folder, so tests see and change
    /// the same rows as the service.
    /// </summary>
    private Database Db => new(service.Host.DataDir);

    /// <summary>A broken body, and a word its status text must hold so the user is told what is wrong.</summary>
    public static TheoryData<string, byte[], string> BrokenTexts => new()
    {
        { "invalid UTF-8 in a text", [.. "{\"nickname\":\""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8], "UTF-8" },
        { "escaped lone surrogate", Encoding.ASCII.GetBytes("{\"nickname\":\"a\\ud800b\"}"), "surrogate" },
        { "lone surrogate in a key", Encoding.ASCII.GetBytes("{\"nick\\udc00\":\"x\",\"nickname\":\"ok\"}"), "surrogate" },
        { "lone surrogate deep inside", Encoding.ASCII.GetBytes("{\"nickname\":\"ok\",\"list\":[{\"a\":[\"\\ud83d\"]}]}"), "surrogate" },
        { "noncharacter U+FFFE as UTF-8", [.. "{\"nickname\":\"a"u8, 0xEF, 0xBF, 0xBE, .. "\"}"u8], "noncharacter" },
        { "escaped noncharacter U+FFFF", Encoding.ASCII.GetBytes("{\"nickname\":\"a\\uffff\"}"), "noncharacter" },
        { "noncharacter U+FDD0 in a key", Encoding.ASCII.GetBytes("{\"n\\ufdd0\":\"x\",\"nickname\":\"ok\"}"), "noncharacter" },
        { "noncharacter U+1FFFE of another plane", Encoding.ASCII.GetBytes("{\"nickname\":\"\\ud83f\\udffe\"}"), "noncharacter" },
        { "repeated key", Encoding.ASCII.GetBytes("{\"nickname\":\"a\",\"nickname\":\"b\"}"), "\"nickname\" twice" },
        { "repeated key deep inside", Encoding.ASCII.GetBytes("{\"nickname\":\"ok\",\"list\":[{\"a\":1,\"a\":2}]}"), "\"a\" twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public async Task A_body_with_broken_text_is_a_bad_request_and_no_error_is_logged(string what, byte[] body, string says)
    {
        // The queue is shared by the class, so only a rise in the number of errors during this
        // request counts.
        var before = service.Lines.Count(l => l.Level >= LogLevel.Error);
        var reply = await PostRawAsync("user/check_nickname", body);
        AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.BadRequest);
        // The code alone would be the same for each broken body; the word shows that the right
        // problem was found.
        Assert.Contains(says, reply["status"]!.GetValue<string>());
        Assert.True(before == service.Lines.Count(l => l.Level >= LogLevel.Error), what);
    }

    /// <summary>Texts that normalising or reading would throw on, sent where they once crashed a request.</summary>
    [Theory]
    [InlineData("\uFFFE")]
    [InlineData("\\ud800")]
    public async Task Broken_text_in_a_studio_name_a_gacha_name_or_a_store_purchase_is_refused_as_a_bad_request(string broken)
    {
        var user = await service.CreateUserAsync();
        var before = service.Lines.Count(l => l.Level >= LogLevel.Error);
        var json = Encoding.UTF8.GetBytes($"{{\"studio_name\":\"Bad{broken}\",\"studio_description\":\"\",\"sign_kind\":\"L\"}}");
        AssertFailure(await PostRawAsync("studio/register", json, user: user), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        // This path takes a form, so the broken text sits in the "data" part beside a good
        // picture; the refusal must then come from the text.
        using (var form = new MultipartFormDataContent())
        {
            form.Add(new ByteArrayContent(Encoding.UTF8.GetBytes($"{{\"model_id\":10001,\"name\":\"Cap{broken}\",\"price\":50}}")), "data");
            form.Add(new ByteArrayContent(TinyPng()), "image", "file.dat");
            AssertFailure(await PostContentAsync("gacha/create", form, user.Mid, user.Token), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        }
        // The store path lies outside "api/" and answers in another shape: a real HTTP status and
        // an "error" text instead of a code inside the body.
        using var store = await service.Client.PostAsync(service.BaseUrl + "store/purchase",
            new ByteArrayContent(Encoding.UTF8.GetBytes($"{{\"product_id\":\"acorn_550\",\"account_token\":\"1{broken}\"}}")));
        Assert.Equal(400, (int)store.StatusCode);
        Assert.Contains("broken character", JsonNode.Parse(await store.Content.ReadAsStringAsync())!["error"]!.GetValue<string>());
        Assert.Equal(before, service.Lines.Count(l => l.Level >= LogLevel.Error));
    }

    [Theory]
    [InlineData("%0D%0Aforged%20line", "\\r\\nforged line")]
    [InlineData("%0Dforged", "\\rforged")]
    [InlineData("%1B%5B31mred", "\\u001b[31mred")]
    public async Task Control_characters_of_a_path_are_logged_as_escapes(string sent, string logged)
    {
        // The characters are sent percent-encoded, so %0D%0A reaches the service as an encoded
        // carriage return and line feed, not as a break in the request itself.
        var reply = await PostRawAsync("user/check_nickname" + sent, "{}"u8.ToArray());
        AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.UnknownPath);
        // Exactly one line in the whole shared queue may hold this text, so each case needs a text
        // that no other case logs.
        var line = Assert.Single(service.Lines, l => l.Text.Contains(logged));
        Assert.DoesNotContain(line.Text, char.IsControl);
    }

    /// <summary>
    /// SQLite changes this number on a connection only when another connection has committed a
    /// change. The two readings must therefore come from the same watcher, which itself writes
    /// nothing.
    /// </summary>
    private long DataVersion(SqliteConnection watcher)
    {
        using var cmd = watcher.CreateCommand();
        cmd.CommandText = "PRAGMA data_version;";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task Paths_that_only_read_write_nothing()
    {
        var user = await service.CreateUserAsync();
        // A coupon that came due long ago is counted in the answer without being stored.
        Db.Write(sql => sql.Execute("UPDATE users SET coupon = 0, coupon_charge_at = 1000, daily_touch_count = 4, daily_touch_day = 20000101 WHERE mid = $mid", ("$mid", user.Mid)));
        using var watcher = new SqliteConnection($"Data Source={Db.FilePath};Pooling=False");
        // The watcher opens after the UPDATE above, and its first reading is taken before the
        // requests, so only what they write can change the number.
        watcher.Open();
        var version = DataVersion(watcher);

        var info = await service.PostAsync("user/get_info", user, new { device_id = "", country_code = "", is_app_start_up = 1 });
        var coupon = await service.PostAsync("user/get_coupon", user);

        Assert.Equal(200, Code(info));
        // The stored row still says 0 coupons and 4 touches. The answer shows the full 3 with the
        // clock stopped, since second 1000 is long past, and 0 touches, since the stored day is
        // not today.
        Assert.Equal((3, 0L, 0), (info["coupon"]!.GetValue<int>(), info["coupon_charge_at"]!.GetValue<long>(), info["daily_touch_count"]!.GetValue<int>()));
        Assert.Equal(3, coupon["coupon"]!.GetValue<int>());
        Assert.Equal(version, DataVersion(watcher));

        // A new device id is news, and is stored.
        await service.PostAsync("user/get_info", user, new { device_id = "another-phone", country_code = "", is_app_start_up = 1 });
        // This also proves that the watcher notices the service's writes; without it, the equality
        // above could hold for a watcher that sees nothing.
        Assert.NotEqual(version, DataVersion(watcher));
        Assert.Equal("another-phone", Db.Read(sql => sql.Scalar<string>("SELECT device_id FROM users WHERE mid = $mid", ("$mid", user.Mid))));
    }

    [Theory]
    [InlineData(1, 0, 100, 3, 1, 0L)]          // no clock running
    [InlineData(1, 100, 99, 3, 1, 100L)]       // not yet
    [InlineData(1, 100, 100, 3, 2, 200L)]      // one due
    [InlineData(0, 100, 250, 3, 2, 300L)]      // two due, the next one later
    [InlineData(0, 100, 1_000_000, 3, 3, 0L)]  // all due after a long time; the clock stops at the most
    [InlineData(3, 500, 600, 3, 3, 0L)]        // full already
    public void Coupons_due_are_counted_in_whole_intervals(long coupon, long chargeAt, long now, int max, long expectedCoupon, long expectedAt)
    {
        // With 100 seconds between coupons, a start of 0 coupons due at 100 and asked at 250 gains
        // those of 100 and 200, which gives 2 and a next time of 300. Reaching the maximum sets
        // the time to 0.
        var values = new ServiceValues { CouponMax = max, CouponIntervalSeconds = 100 };
        Assert.Equal((expectedCoupon, expectedAt), Lumvex.LocalService.Api.UserApi.Charged(coupon, chargeAt, now, values));
    }

    [Fact]
    public async Task Ten_failed_sign_ins_refuse_the_address_for_the_window_even_with_the_right_password()
    {
        var user = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        // Each attempt is a wrong password for the same address, and all ten must still be
        // answered as ordinary wrong credentials.
        for (var i = 0; i < 10; i++)
            AssertFailure(await service.PostAsync("user/login", new { email = user.Email, password = "wrong-" + i, country_code = "" }), Lumvex.LocalService.Api.ApiCodes.WrongCredentials);

        // The password is right this time, and the capitals show that another spelling of the
        // address does not start a new count.
        var refused = await service.PostAsync("user/login", new { email = user.Email.ToUpperInvariant(), password = user.Password, country_code = "" });
        AssertFailure(refused, Lumvex.LocalService.Api.ApiCodes.WrongCredentials);
        // The text is the one for a wrong password, so the reply does not reveal that the address
        // is being held back.
        Assert.Equal("The e-mail address or the password is wrong", refused["status"]!.GetValue<string>());
        // Another address is not held back.
        Assert.Equal(200, Code(await service.PostAsync("user/login", new { email = other.Email, password = other.Password, country_code = "" })));
    }

    [Fact]
    public async Task Registrations_from_one_device_are_limited_the_same_way()
    {
        // A random device id keeps this count apart from registrations made by other tests on the
        // same service.
        var device = "phone-" + Guid.NewGuid().ToString("N");
        // Nicknames are random too, so a refusal can come only from the device's limit: ten pass
        // and the eleventh does not.
        for (var i = 0; i < 10; i++)
            Assert.Equal(200, Code(await service.PostAsync("user/register_as_guest", new { nickname = "rg" + Guid.NewGuid().ToString("N")[..10], os = "a", device_id = device, country_code = "" })));
        var refused = await service.PostAsync("user/register_as_guest", new { nickname = "rg" + Guid.NewGuid().ToString("N")[..10], os = "a", device_id = device, country_code = "" });
        AssertFailure(refused, Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        // The changed device id alone is enough to be accepted again, which shows that the limit
        // belongs to the device.
        Assert.Equal(200, Code(await service.PostAsync("user/register_as_guest", new { nickname = "rg" + Guid.NewGuid().ToString("N")[..10], os = "a", device_id = device + "-2", country_code = "" })));
    }

    [Fact]
    public async Task Registrations_sent_together_from_one_device_stop_at_the_limit_and_a_refused_one_is_not_counted()
    {
        var device = "phone-" + Guid.NewGuid().ToString("N");
        Task<JsonObject> Register(string nickname) =>
            service.PostAsync("user/register_as_guest", new { nickname, os = "a", device_id = device, country_code = "" });
        var taken = (await service.CreateUserAsync()).Nickname;
        // A registration refused for its nickname comes first. If it used up a place, only nine of
        // the fifty below could succeed.
        Assert.Equal(Lumvex.LocalService.Api.ApiCodes.Taken, Code(await Register(taken)));

        // Task.Run starts the requests side by side. A service that checked the count and raised
        // it in two separate steps could let more than ten through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(() => Register("rg" + Guid.NewGuid().ToString("N")[..10]))));
        Assert.Equal(10, replies.Count(r => Code(r) == 200));
        Assert.All(replies.Where(r => Code(r) != 200), r => AssertFailure(r, Lumvex.LocalService.Api.ApiCodes.NotAllowed));
    }

    [Theory]
    // events at these times, limit 3 in 600 s, then asked at: limited?
    [InlineData(new long[] { 0, 10, 20 }, 30, true)]
    [InlineData(new long[] { 0, 10 }, 30, false)]
    [InlineData(new long[] { 0, 10, 20 }, 599, true)]
    [InlineData(new long[] { 0, 10, 20 }, 600, false)]     // the oldest left the window
    [InlineData(new long[] { 0, 10, 20, 30, 40 }, 615, true)] // the later ones still fill it
    [InlineData(new long[] { 0, 10, 20, 30, 40 }, 640, false)]
    public void Throttle_counts_within_a_sliding_window(long[] events, long askedAt, bool limited)
    {
        // An event stops counting once it is 600 seconds old. Asked at 599, the events 0, 10 and
        // 20 all count and reach the limit of 3; at 600 the first has left and two remain. At 615
        // the events 20, 30 and 40 still fill it, and at 640 even the one of 40 is out.
        var throttle = new Throttle(3, 600);
        foreach (var at in events) throttle.Count("a@example.com", at);
        Assert.Equal(limited, throttle.IsLimited("a@example.com", askedAt));
        // Another key with no events stays free, so the counts are kept by key.
        Assert.False(throttle.IsLimited("b@example.com", askedAt));
    }

    [Theory]
    [InlineData(179, true)]
    [InlineData(181, false)]
    public async Task Tokens_unused_for_180_days_are_refused(int idleDays, bool accepted)
    {
        var user = await service.CreateUserAsync();
        // 179 and 181 days lie a full day on either side of the limit, so the seconds the test
        // takes cannot tip the result.
        var then = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - idleDays * 86400L;
        Db.Write(sql => sql.Execute("UPDATE tokens SET used_at = $t WHERE mid = $mid", ("$t", then), ("$mid", user.Mid)));

        // The token is tried in two ways: as the credentials of a request, and as the subject of
        // check_token, which answers with is_valid instead of an error.
        var reply = await service.PostAsync("user/get_coupon", user);
        var check = await service.PostAsync("user/check_token", new { mid = user.Mid, token = user.Token });

        Assert.Equal(accepted ? 200 : Lumvex.LocalService.Api.ApiCodes.NotSignedIn, Code(reply));
        Assert.Equal(accepted ? 1 : 0, check["is_valid"]!.GetValue<int>());
        // A use counts: the idle time starts again.
        var usedAt = Db.Read(sql => sql.Scalar<long>("SELECT used_at FROM tokens WHERE mid = $mid", ("$mid", user.Mid)));
        // An accepted use moves used_at forward. A refused one must leave it alone, or an expired
        // token would come back to life by being tried.
        if (accepted) Assert.True(usedAt > then);
        else Assert.Equal(then, usedAt);
    }

    [Fact]
    public async Task The_token_is_checked_before_the_body_is_read()
    {
        var user = await service.CreateUserAsync();
        // The request is wrong in two ways, with a body that is not JSON and a false token. The
        // answer names the token, which shows which check came first.
        var reply = await PostContentAsync("user/modify_language", new StringContent("{broken", Encoding.UTF8, "application/json"), user.Mid, "not-the-token");
        AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.NotSignedIn);
    }

    /// <summary>
    /// Builds one PNG chunk: length, type, body and checksum. The length counts the body only, so a
    /// chunk takes 12 bytes more than its body; the 13-byte IHDR makes 25.
    /// </summary>
    private static byte[] Chunk(string type, byte[] body)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        // The checksum covers the type and the body but not the length.
        var crcInput = typeBytes.Concat(body).ToArray();
        var crc = BitwiseCrc32.Of(crcInput);
        // PNG numbers are big-endian, while BitConverter gives little-endian bytes on the usual
        // platforms, hence the reversal here and for the checksum.
        var len = BitConverter.GetBytes(body.Length).Reverse();
        return [.. len, .. crcInput, .. BitConverter.GetBytes(crc).Reverse()];
    }

    /// <summary>
    /// Rows are the raw scan lines, each starting with its filter byte, and are not checked against
    /// width and height. That lets a test ask for a picture whose data is too short, too long or
    /// otherwise at odds with its header.
    /// </summary>
    private static byte[] Png(int width, int height, byte[] rows, bool breakCrc = false, byte interlace = 0, byte colour = 6,
        byte[]? palette = null, byte[]? afterStream = null, byte[]? afterEnd = null)
    {
        // After the two sizes come bit depth 8, the colour type (6 is RGBA, 3 is palette),
        // compression, filter and interlace method.
        byte[] header = [.. BitConverter.GetBytes(width).Reverse(), .. BitConverter.GetBytes(height).Reverse(), 8, colour, 0, 0, interlace];
        using var z = new MemoryStream();
        // The compressor must be closed before z is read, because closing writes the end of the
        // stream and its checksum; leaveOpen keeps z usable after that.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(rows);
        // The extra bytes go inside the chunk, so its length and checksum include them and only
        // the data behind the compressed stream is out of place.
        var idat = Chunk("IDAT", [.. z.ToArray(), .. afterStream ?? []]);
        // The last byte of the chunk belongs to its checksum, so flipping one bit there leaves the
        // image data itself intact.
        if (breakCrc) idat[^1] ^= 1;
        return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. Chunk("IHDR", header),
            .. palette == null ? [] : Chunk("PLTE", palette), .. idat, .. Chunk("IEND", []), .. afterEnd ?? []];
    }

    private static readonly byte[] Page = Encoding.ASCII.GetBytes("<html><script>alert(1)</script></html>");

    /// <summary>The same picture with its PLTE chunk moved behind the image data.</summary>
    private static byte[] Reorder(byte[] png)
    {
        // The palette chunk starts after the 8-byte signature and the 25-byte IHDR. Its length is
        // fixed at 12 + 3, so this works only for a palette of one colour.
        var plte = png.AsSpan(8 + 25, 12 + 3).ToArray();
        var rest = png.AsSpan(8 + 25 + plte.Length).ToArray();
        // The image data chunk now leads the rest, and its first four bytes give its body length,
        // big-endian. The 12 added bytes are its length field, type and checksum.
        var idatLength = 12 + (rest[0] << 24 | rest[1] << 16 | rest[2] << 8 | rest[3]);
        return [.. png.AsSpan(0, 8 + 25), .. rest.AsSpan(0, idatLength), .. plte, .. rest.AsSpan(idatLength)];
    }

    /// <summary>
    /// The names choose an arm of the switch in the test below. "too large" has no arm of its own
    /// and takes the default, so a misspelt name would be tested as that picture.
    /// </summary>
    public static TheoryData<string, bool> Pictures => new()
    {
        { "whole", true },
        { "rows missing", false },
        { "rows over", false },
        { "bad filter", false },
        { "crc broken", false },
        { "signature only", false },
        { "no image data", false },
        { "too large", false },
        { "interlaced whole", true },
        { "interlaced rows missing", false },
        { "interlaced rows over", false },
        { "interlaced bad filter", false },
        { "a page after IEND", false },
        { "a page after the compressed stream", false },
        { "a long page after the compressed stream", false },
        { "one byte after the compressed stream", false },
        { "palette with PLTE", true },
        { "palette without PLTE", false },
        { "PLTE after the image data", false },
        { "large whole", true },
        { "large with a bad filter far down", false },
        { "large with a bad filter on the last row", false },
        { "large a row short", false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task An_uploaded_picture_must_decode_as_a_png(string kind, bool accepted)
    {
        // One row of two RGBA pixels is 1 filter byte and 8 colour bytes. Zero is the valid filter
        // "none", so an array of zeros is a good row.
        var row = new byte[1 + 2 * 4];
        byte[] two = [.. row, .. row];
        // PNG filters run from 0 to 4, so the 5 and 9 placed below are invalid. Each stands where
        // a row begins: in the large picture at 1201 * 250, the start of row 251, and in the
        // interlaced one at byte 5, where the second pass begins after the first pass's 1 + 4
        // bytes. A palette picture needs one byte a pixel, so two rows of 1 + 2 give 6.
        var bytes = kind switch
        {
            "whole" => Png(2, 2, two),
            "rows missing" => Png(2, 2, row),
            "rows over" => Png(2, 2, [.. two, .. row]),
            "bad filter" => Png(2, 2, [9, .. row[1..], .. row]),
            "crc broken" => Png(2, 2, two, breakCrc: true),
            "signature only" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12],
            "no image data" => [.. Png(2, 2, two).Take(8 + 25), .. Chunk("IEND", [])],
            // A 2x2 picture has three passes: one pixel, one pixel, a row of two; 19 bytes with their filters.
            "interlaced whole" => Png(2, 2, new byte[19], interlace: 1),
            "interlaced rows missing" => Png(2, 2, new byte[18], interlace: 1),
            "interlaced rows over" => Png(2, 2, new byte[19 + (8 << 20)], interlace: 1),
            "interlaced bad filter" => Png(2, 2, [.. new byte[5], 9, .. new byte[13]], interlace: 1),
            "a page after IEND" => Png(2, 2, two, afterEnd: Page),
            "a page after the compressed stream" => Png(2, 2, two, afterStream: Page),
            "a long page after the compressed stream" => Png(2, 2, two, afterStream: [.. Enumerable.Repeat(Page, 40).SelectMany(b => b)]),
            "one byte after the compressed stream" => Png(2, 2, two, afterStream: [0]),
            "palette with PLTE" => Png(2, 2, new byte[6], colour: 3, palette: [255, 0, 0, 0, 0, 255]),
            "palette without PLTE" => Png(2, 2, new byte[6], colour: 3),
            "PLTE after the image data" => Reorder(Png(2, 2, new byte[6], colour: 3, palette: [255, 0, 0])),
            // 300 rows of 1 + 300 * 4 bytes: the image data inflates in several blocks.
            "large whole" => Png(300, 300, new byte[1201 * 300]),
            "large with a bad filter far down" => Png(300, 300, [.. new byte[1201 * 250], 5, .. new byte[1201 * 50 - 1]]),
            "large with a bad filter on the last row" => Png(300, 300, [.. new byte[1201 * 299], 9, .. new byte[1200]]),
            "large a row short" => Png(300, 300, new byte[1201 * 299]),
            _ => Png(100_000, 1, two),
        };
        // The check is called directly first, so a failure here points at the decoder, while one
        // further down points at the upload path.
        Assert.Equal(accepted, Lumvex.LocalService.Imaging.PngCheck.Decodes(bytes));
        Assert.True(Lumvex.LocalService.Imaging.PngCheck.Decodes(TinyPng()));

        var user = await service.CreateUserAsync();
        var form = new MultipartFormDataContent { { new StringContent("{\"language_code\":\"ja\"}", Encoding.UTF8, "application/json"), "data" } };
        var file = new ByteArrayContent(bytes);
        // The type and the file name say nothing of a PNG, so the answer has to come from the
        // bytes.
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "image", "file.dat");
        var reply = await PostContentAsync("user/modify_language", form, user.Mid, user.Token);
        // The JSON part is valid in each case, so the picture alone decides between success and
        // UploadRefused.
        Assert.Equal(accepted ? 200 : Lumvex.LocalService.Api.ApiCodes.UploadRefused, Code(reply));
    }

    /// <summary>
    /// NicknameProblem gives null for an acceptable name, so a result that is not null means
    /// refusal. The characters stand at the start, in the middle or at the end, so trimming the
    /// ends would not be enough to pass.
    /// </summary>
    [Theory]
    [InlineData("zero\u200Bwidth")]
    [InlineData("\u202Eevil")]
    [InlineData("bom\uFEFF")]
    [InlineData("bell\u0007")]
    [InlineData("tab\tname")]
    [InlineData("joiner\u200D")]
    public void Nicknames_refuse_control_and_invisible_characters(string nickname) =>
        Assert.NotNull(Lumvex.LocalService.Api.AccountRules.NicknameProblem(nickname));

    [Fact]
    public async Task Nicknames_are_compared_and_stored_composed()
    {
        // U+0301 is a combining accent: after "Re" it makes two characters of what form C writes
        // as the single "é". The random ending keeps the name unique among the class's users.
        var decomposed = "Re\u0301" + Guid.NewGuid().ToString("N")[..6];
        var composed = decomposed.Normalize(NormalizationForm.FormC);
        var user = await service.CreateUserAsync(decomposed);

        var check = await service.PostAsync("user/check_nickname", new { nickname = composed });
        // The user registered with the decomposed form, yet the composed one counts as taken. The
        // stored name below is then the composed form as well.
        Assert.Equal(0, check["is_valid"]!.GetValue<int>());
        Assert.Equal(composed, Db.Read(sql => sql.Scalar<string>("SELECT nickname FROM users WHERE mid = $mid", ("$mid", user.Mid))));
    }
}
