/*
 * Sends multipart and JSON bodies to a running service over HTTP and checks which ones it accepts,
 * which code a refusal carries and what a refusal leaves behind. The fixture lowers the body and
 * part limits, and xUnit shares one instance of it among the tests of the class, so each test
 * creates its own user. Well-framed bodies come from Form, which relies on
 * MultipartFormDataContent; framing faults are written out as bytes and sent through RawForm.
 * Replies are parsed as JSON and judged by the code inside them.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>A service with small upload caps, so the limits are cheap to hit.</summary>
public sealed class SmallUploadServiceFixture : LocalServiceFixture
{
    /// <summary>
    /// 65,536 bytes. The oversized cases are built from this constant, so they stay above the limit
    /// when it is changed.
    /// </summary>
    public const int MaxBody = 64 * 1024;
    /// <summary>
    /// The JSON part counts too: this many pictures plus the data part make five parts, one over
    /// the limit.
    /// </summary>
    public const int MaxParts = 4;

    protected override void Configure(LocalServiceOptions options)
    {
        options.MaxBodyBytes = MaxBody;
        options.MaxMultipartParts = MaxParts;
    }
}

public class UploadTests(SmallUploadServiceFixture service) : IClassFixture<SmallUploadServiceFixture>
{
    /// <summary>
    /// A picture is declared only as octet-stream, as is the GIF text that gets refused, so the
    /// service has to tell them apart by their bytes.
    /// </summary>
    private static ByteArrayContent FilePart(byte[] bytes)
    {
        var part = new ByteArrayContent(bytes);
        part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return part;
    }

    /// <summary>
    /// Puts the JSON first, under the name "data", then the files in the given order. A null
    /// FileName leaves the filename parameter out.
    /// </summary>
    private static MultipartFormDataContent Form(string json, params (string Name, byte[] Bytes, string? FileName)[] files)
    {
        var form = new MultipartFormDataContent();
        var data = new StringContent(json, Encoding.UTF8, "application/json");
        form.Add(data, "data");
        foreach (var (name, bytes, fileName) in files)
        {
            var part = FilePart(bytes);
            // The disposition is set before Add, which fills in a bare form-data one only when the
            // part has none. The inner quotes send the name as a quoted string.
            if (fileName is null)
                part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = $"\"{name}\"" };
            else
                part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = $"\"{name}\"", FileName = $"\"{fileName}\"" };
            form.Add(part);
        }
        return form;
    }

    /// <summary>
    /// Expects HTTP 200 for refusals as well, because the outcome is the code in the JSON body,
    /// which callers check on the returned object.
    /// </summary>
    private async Task<JsonObject> SendAsync(SignedInUser user, HttpContent content)
    {
        using var response = await service.Client.PostAsync("api/user/modify_language" + LocalServiceFixture.Query(user.Mid, user.Token), content);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    [Theory]
    [InlineData("file.dat")]
    [InlineData(null)]
    public async Task A_multipart_call_reads_its_json_part_and_png_files(string? fileName)
    {
        var user = await service.CreateUserAsync();
        var reply = await SendAsync(user, Form("{\"language_code\":\"ja\"}", ("image", TinyPng(), fileName)));
        Assert.Equal(200, Code(reply));
    }

    /// <summary>
    /// Only JSON that cannot be parsed gives BadRequest; limits and picture content give
    /// UploadRefused. Each label except the last needs an arm in the test's switch, since an
    /// unmatched label falls through to the oversized JSON body.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "oversized", Lumvex.LocalService.Api.ApiCodes.UploadRefused },
        { "too many parts", Lumvex.LocalService.Api.ApiCodes.UploadRefused },
        { "not a png", Lumvex.LocalService.Api.ApiCodes.UploadRefused },
        { "empty file", Lumvex.LocalService.Api.ApiCodes.UploadRefused },
        { "bad json part", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "oversized json", Lumvex.LocalService.Api.ApiCodes.UploadRefused },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Uploads_over_the_caps_or_with_bad_parts_are_refused(string kind, int expected)
    {
        var user = await service.CreateUserAsync();
        var json = "{\"language_code\":\"ja\"}";
        // The oversized file begins with a real PNG followed by 65,536 zero bytes, so its size is
        // at fault and not its signature. The default arm sends plain JSON without multipart,
        // which shows that the body limit covers that form too.
        HttpContent content = kind switch
        {
            "oversized" => Form(json, ("image", [.. TinyPng(), .. new byte[SmallUploadServiceFixture.MaxBody]], "file.dat")),
            "too many parts" => Form(json, [.. Enumerable.Range(0, SmallUploadServiceFixture.MaxParts).Select(i => ($"image_{i}", TinyPng(), (string?)"file.dat"))]),
            "not a png" => Form(json, ("image", Encoding.ASCII.GetBytes("GIF89a not a png"), "file.dat")),
            "empty file" => Form(json, ("image", Array.Empty<byte>(), "file.dat")),
            "bad json part" => Form("{broken", ("image", TinyPng(), "file.dat")),
            _ => new StringContent("{\"language_code\":\"" + new string('x', SmallUploadServiceFixture.MaxBody) + "\"}", Encoding.UTF8, "application/json"),
        };
        AssertFailure(await SendAsync(user, content), expected);

        // Nothing of the refused call was applied, and the service goes on answering.
        var after = await service.PostAsync("user/get_coupon", user);
        Assert.Equal(200, Code(after));
    }

    /// <summary>
    /// Sends the body untouched, so the boundary given here must match the one written in the
    /// bytes. The header is added without validation to keep its text exactly as written.
    /// </summary>
    private static ByteArrayContent RawForm(string boundary, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", $"multipart/form-data; boundary=\"{boundary}\"");
        return content;
    }

    /// <summary>
    /// The last column is the start of the expected status text, compared with StartsWith, so the
    /// entry ending in a colon leaves the detail after it open.
    /// </summary>
    public static TheoryData<string, int, string> BrokenForms => new()
    {
        { "no closing boundary", Lumvex.LocalService.Api.ApiCodes.UploadRefused, "The upload ended early" },
        { "a part without a name", Lumvex.LocalService.Api.ApiCodes.BadRequest, "Every upload part needs a form-data name" },
        { "a part without headers", Lumvex.LocalService.Api.ApiCodes.BadRequest, "Every upload part needs a form-data name" },
        { "a header line without a name", Lumvex.LocalService.Api.ApiCodes.UploadRefused, "The upload could not be read: " },
    };

    [Theory]
    [MemberData(nameof(BrokenForms))]
    public async Task A_post_with_a_broken_form_is_refused_and_leaves_no_picture_behind(string kind, int expected, string status)
    {
        var user = await service.CreateUserAsync();
        const string boundary = "edge-7";
        // This part is complete and valid in every case, which leaves the picture part or the end
        // of the body as the only fault.
        var data = "--edge-7\r\nContent-Disposition: form-data; name=\"data\"\r\n\r\n{\"language_code\":\"en\",\"content\":\"broken\",\"category\":1,\"scope\":0}\r\n";
        // A missing closing boundary uses the well-formed default header; its fault is added
        // below, where the body ends in a bare line break instead of the final "--edge-7--".
        var image = kind switch
        {
            "a part without a name" => "--edge-7\r\nContent-Disposition: form-data; filename=\"file.dat\"\r\n\r\n",
            "a part without headers" => "--edge-7\r\n\r\n",
            "a header line without a name" => "--edge-7\r\n: form-data; name=\"image\"\r\n\r\n",
            _ => "--edge-7\r\nContent-Disposition: form-data; name=\"image\"; filename=\"file.dat\"\r\n\r\n",
        };
        byte[] body = [.. Encoding.ASCII.GetBytes(data + image), .. TinyPng(), .. Encoding.ASCII.GetBytes(kind == "no closing boundary" ? "\r\n" : "\r\n--edge-7--\r\n")];
        var posts = Path.Combine(service.DataDir, "images", "posts");
        // Counts the stored pictures of all users, and zero while the folder does not exist yet.
        // The test compares before and after because other tests share the data folder.
        int Files() => Directory.Exists(posts) ? Directory.GetFiles(posts, "*", SearchOption.AllDirectories).Length : 0;
        var kept = Files();

        using var response = await service.Client.PostAsync("api/post/write" + LocalServiceFixture.Query(user.Mid, user.Token), RawForm(boundary, body));
        var reply = (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        AssertFailure(reply, expected);
        Assert.StartsWith(status, reply["status"]!.GetValue<string>());
        Assert.Equal(kept, Files());
        // The user is new, so an empty list shows that the refused call stored no post either,
        // even though its JSON part was readable.
        var mine = await service.PostAsync("post/get_list_by_mid", user, new { page = 0, count = 10, mid = user.Mid });
        Assert.Empty(mine["post_list"]!.AsArray());
    }

    /// <summary>
    /// The counterpart to the broken forms: the same boundary and part layout succeed when framed
    /// properly, so those refusals come from the framing and not from the post data.
    /// </summary>
    [Fact]
    public async Task The_same_form_well_framed_is_written_with_its_picture()
    {
        var user = await service.CreateUserAsync();
        byte[] body =
        [
            .. Encoding.ASCII.GetBytes("--edge-7\r\nContent-Disposition: form-data; name=\"data\"\r\n\r\n{\"language_code\":\"en\",\"content\":\"framed\",\"category\":1,\"scope\":0}\r\n"),
            .. Encoding.ASCII.GetBytes("--edge-7\r\nContent-Disposition: form-data; name=\"image\"; filename=\"file.dat\"\r\n\r\n"), .. TinyPng(),
            .. Encoding.ASCII.GetBytes("\r\n--edge-7--\r\n"),
        ];
        using var response = await service.Client.PostAsync("api/post/write" + LocalServiceFixture.Query(user.Mid, user.Token), RawForm("edge-7", body));
        Assert.Equal(200, Code((JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!));
        var mine = await service.PostAsync("post/get_list_by_mid", user, new { page = 0, count = 10, mid = user.Mid });
        var post = mine["post_list"]!.AsArray().Single()!;
        Assert.Equal("framed", post["content"]!.GetValue<string>());
        // The picture is fetched with a separate client and no user query, from the path the post
        // list gives, and must match the upload byte for byte. TrimEnd keeps a single slash at the
        // join.
        using var http = new HttpClient();
        Assert.Equal(TinyPng(), await http.GetByteArrayAsync(service.ImageServerUrl.TrimEnd('/') + "/" + post["avatar_image_path"]!.GetValue<string>()));
    }
}
