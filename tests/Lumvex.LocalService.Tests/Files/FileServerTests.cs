/*
 * Checks the service's file serving over HTTP: entity tags and revalidation, 404 answers for what
 * is absent or outside the served folders, and HEAD requests. The tests share one running service
 * through the class fixture and place files straight into its image and static roots, then ask for
 * them through its client. Paths with climbing segments go through a raw request helper instead of
 * that client.
 */
using System.Net;
using System.Net.Http.Headers;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Files;

public class FileServerTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// An absent tag sends no header at all, while an empty string sends an empty If-None-Match.
    /// The test below relies on that difference.
    /// </summary>
    private async Task<HttpResponseMessage> GetAsync(string path, string? ifNoneMatch = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (ifNoneMatch != null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return await service.Client.SendAsync(request);
    }

    [Theory]
    [InlineData("images/", "emoji/1/002.png", "images")]
    [InlineData("app/sound/bgm/", "home_monday.ogg", "static")]
    [InlineData("app/image/model/", "bw_1.png", "static")]
    public async Task Files_get_a_strong_etag_and_revalidate_with_304(string prefix, string name, string root)
    {
        // The images prefix maps onto the image root itself, whereas a static prefix is kept as
        // folders below the static root, such as app/sound/bgm.
        var folder = root == "images" ? service.Host.ImageRoot : Path.Combine(service.Host.StaticRoot, prefix.TrimEnd('/'));
        var file = Path.Combine(folder, name);
        // A file that is already there is used as it is; only a missing one is made, with four
        // bytes, as just the bytes and tag matter here.
        if (!File.Exists(file))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            await File.WriteAllBytesAsync(file, [1, 2, 3, 4]);
        }

        using var first = await GetAsync(prefix + name);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var etag = first.Headers.ETag!;
        Assert.False(etag.IsWeak);
        Assert.Matches("^\"[0-9a-f]{32}\"$", etag.Tag);
        Assert.Equal(await File.ReadAllBytesAsync(file), await first.Content.ReadAsByteArrayAsync());

        using var same = await GetAsync(prefix + name, etag.Tag);
        Assert.Equal(HttpStatusCode.NotModified, same.StatusCode);
        Assert.Equal(etag.Tag, same.Headers.ETag!.Tag);
        // A tag that does not match, and then an empty one, must both bring the whole file again.
        using var other = await GetAsync(prefix + name, "\"0000\"");
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        using var empty = await GetAsync(prefix + name, "");
        Assert.Equal(HttpStatusCode.OK, empty.StatusCode);

        // New content under the same name gets a new tag, so the app's copy is replaced.
        await File.WriteAllBytesAsync(file, [9, 9]);
        // Moving the write time three seconds ahead makes it differ from the first version's even
        // if both writes fall in one clock tick.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(3));
        using var changed = await GetAsync(prefix + name, etag.Tag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(etag.Tag, changed.Headers.ETag!.Tag);
        Assert.Equal([9, 9], await changed.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/images/emoji/1/999.png")]
    [InlineData("/images/")]
    [InlineData("/images/emoji")]            // a folder is not a file
    [InlineData("/app/sound/other.ogg")]     // only the two static folders are served
    [InlineData("/app/config.json")]
    public async Task Missing_files_answer_404(string path)
    {
        using var response = await service.Client.GetAsync(path.TrimStart('/'));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("/images/..%2Fconfig.json")]
    [InlineData("/images/%2e%2e%2fconfig.json")]
    [InlineData("/images/%2E%2E/config.json")]
    [InlineData("/images/emoji/..%2F..%2Fconfig.json")]
    [InlineData("/images/..%5Cconfig.json")]
    [InlineData("/images/%2Fetc%2Fpasswd")]
    [InlineData("/images/%252e%252e%252fconfig.json")]
    [InlineData("/images/../config.json")]
    [InlineData("/images/emoji/../../lumvex.db")]
    [InlineData("/app/sound/bgm/..%2F..%2F..%2Fconfig.json")]
    [InlineData("/app/image/model/%2e%2e/%2e%2e/%2e%2e/lumvex.db")]
    public async Task Paths_that_climb_out_of_the_root_answer_404(string target)
    {
        // This proves config.json is there to be reached, so a 404 for it means a refusal and not
        // a missing file.
        Assert.True(File.Exists(Path.Combine(service.DataDir, "config.json")));
        // HttpClient's Uri folds dot segments before sending, which would hide the cases with a
        // plain "..".
        Assert.Equal(404, await TestHelpers.RawGetStatusAsync(service, target));
    }

    [Fact]
    public async Task Head_requests_carry_the_etag()
    {
        using var response = await service.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, "images/emoji/2/001.png"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.NotNull(response.Headers.ETag);
        Assert.Equal(new MediaTypeHeaderValue("image/png").MediaType, response.Content.Headers.ContentType!.MediaType);
    }
}
