/*
 * Gives the service tests shared checks on JSON replies and two ways to send requests that the
 * fixture's JSON calls don't cover. AssertFailure builds on Code and AssertServerTime, so one call
 * checks a whole failure reply. RawGetStatusAsync writes to a socket of its own, while UploadAsync
 * goes through the fixture's client and falls back on TinyPng for its picture.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests;

internal static class TestHelpers
{
    /// <summary>Codes the app reads as success; a failure must never use one.</summary>
    public static readonly int[] ClientSuccessCodes = [200, 406, 1013, 1101, 1102, 1103];

    public static int Code(JsonObject reply) => reply["code"]!.GetValue<int>();

    public static void AssertFailure(JsonObject reply, int expectedCode)
    {
        Assert.Equal(expectedCode, Code(reply));
        // This tests the expected code as much as the reply: a test that expects 406 passes the
        // first assertion and fails here.
        Assert.DoesNotContain(Code(reply), ClientSuccessCodes);
        Assert.False(string.IsNullOrWhiteSpace(reply["status"]?.GetValue<string>()), "a failure needs a readable status");
        AssertServerTime(reply);
    }

    public static void AssertServerTime(JsonObject reply)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var time = reply["server_time"]!.GetValue<long>();
        // Both values are Unix seconds, and 30 either way leaves room for a slow reply; a time in
        // milliseconds would fall far outside.
        Assert.InRange(time, now - 30, now + 30);
    }

    /// <summary>Sends a request line exactly as written (HttpClient would tidy "..") and returns the status code.</summary>
    public static async Task<int> RawGetStatusAsync(LocalServiceFixture service, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", service.Host.Port);
        await using var stream = tcp.GetStream();
        var request = $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var statusLine = await reader.ReadLineAsync() ?? "";
        var parts = statusLine.Split(' ');
        // "HTTP/1.1 404 Not Found" gives 404 from its second part. A connection closed without a
        // reply leaves an empty line, which splits into one part and gives -1.
        return parts.Length > 1 && int.TryParse(parts[1], out var code) ? code : -1;
    }

    /// <summary>A multipart call of the app: the JSON body as "data" and, when asked, a small picture as "image".</summary>
    public static async Task<JsonObject> UploadAsync(LocalServiceFixture service, SignedInUser user, string path, object body, bool withImage = true, byte[]? png = null)
    {
        using var form = new MultipartFormDataContent();
        form.Add(new StringContent(System.Text.Json.JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"), "data");
        if (withImage)
        {
            var part = new ByteArrayContent(png ?? TinyPng());
            // The generic type and the .dat name say nothing of the picture's format, which leaves
            // only the bytes to show it.
            part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
            form.Add(part, "image", "file.dat");
        }
        using var response = await service.Client.PostAsync("api/" + path + LocalServiceFixture.Query(user.Mid, user.Token), form);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    public static byte[] TinyPng() =>
        new Lumvex.LocalService.Imaging.Canvas(4, 4).ToPng();
}
