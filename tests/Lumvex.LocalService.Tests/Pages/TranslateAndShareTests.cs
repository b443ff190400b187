/*
 * Checks the translation endpoint and the public share pages over HTTP, against one running
 * service that the fixture shares between the tests of this class. TranslateAsync sends the form
 * and returns status and parsed body, and the page tests read the HTML directly. Rows written by
 * one test stay in the shared database for the others, so they need ids no other test expects to
 * be absent.
 */
using System.Net;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Pages;

public class TranslateAndShareTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private const string Key = "lumvex-local-translate-key-000000000001";

    /// <summary>
    /// A null key leaves the query string out, while an empty key sends "?key=" with nothing after
    /// it. The refusal test needs both forms.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonNode? Body)> TranslateAsync(string? key, params (string Name, string Value)[] parts)
    {
        using var form = new MultipartFormDataContent();
        foreach (var (name, value) in parts) form.Add(new StringContent(value), name);
        var path = "language/translate/v2" + (key == null ? "" : "?key=" + Uri.EscapeDataString(key));
        using var answer = await service.Client.PostAsync(path, form);
        return (answer.StatusCode, JsonNode.Parse(await answer.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// The last two rows differ: a text that was not seeded comes back with "und" as its language,
    /// while a seeded text without a translation for the target comes back unchanged but with its
    /// language still recognised.
    /// </summary>
    [Theory]
    [InlineData("Pastel everything.", "ja", "なんでもパステル。", "en")]
    [InlineData("なんでもパステル。", "ko", "뭐든지 파스텔.", "ja")]
    [InlineData("밤 산책과 은은한 불빛.", "en", "Night walks and soft lights.", "ko")]
    [InlineData("A text nobody seeded", "ja", "A text nobody seeded", "und")]
    [InlineData("Casual days.", "zh", "Casual days.", "en")]
    public async Task Seeded_texts_come_back_in_the_target_language_and_others_unchanged(string q, string target, string expected, string detected)
    {
        // Content-Type is sent here as a form part of that name, not as a header, and the endpoint
        // has to put up with it.
        var (status, body) = await TranslateAsync(Key,
            ("Content-Type", "application/json; charset=utf-8"), ("target", target), ("format", "text"), ("q", q));

        Assert.Equal(HttpStatusCode.OK, status);
        var translation = body!["data"]!["translations"]![0]!;
        Assert.Equal(expected, (string?)translation["translatedText"]);
        Assert.Equal(detected, (string?)translation["detectedSourceLanguage"]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("lumvex-local-translate-key-000000000002")]
    public async Task A_missing_or_wrong_key_is_refused(string? key)
    {
        var (status, body) = await TranslateAsync(key, ("target", "ja"), ("format", "text"), ("q", "Casual days."));

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal(403, (int?)body!["error"]!["code"]);
        // A refusal must carry no data member, so a client cannot take it for a translation.
        Assert.Null(body["data"]);
    }

    [Fact]
    public async Task A_seeded_outfit_has_a_share_page_with_its_picture_and_name()
    {
        using var page = await service.Client.GetAsync("snap/1");
        var html = await page.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // The apostrophe is expected in its HTML-encoded form, which shows that names are encoded
        // before they go into the page.
        Assert.Contains("Mimi&#39;s look #1", html);
        Assert.Contains(service.ImageServerUrl + "coordinations/1/avatar.png", html);
        using var picture = await service.Client.GetAsync(service.ImageServerUrl + "coordinations/1/avatar.png");
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
    }

    [Fact]
    public async Task An_item_set_has_a_share_page_once_it_exists()
    {
        // The rows go straight into the running service's database. They differ in the deleted
        // flag, so the second shows that a deleted set gets 404 although its row exists, and the
        // angle brackets in the first name test the encoding.
        new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Write(sql => sql.Execute("""
            INSERT INTO itemsets (itemset_id, name, thumbnail_path, created_at, deleted) VALUES
                (90001, 'Strawberry <Cardigan>', 'itemsets/90001/thumb.png', 0, 0),
                (90002, 'Gone Hat', 'itemsets/90002/thumb.png', 0, 1)
            """));

        using var page = await service.Client.GetAsync("item/90001");
        var html = await page.Content.ReadAsStringAsync();
        using var gone = await service.Client.GetAsync("item/90002");

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("Strawberry &lt;Cardigan&gt;", html);
        Assert.Contains(service.ImageServerUrl + "itemsets/90001/thumb.png", html);
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    /// <summary>
    /// The rows cover ids without a record, an id with a letter after the digit and a negative one;
    /// they must end in the same not-found page, not in a server error.
    /// </summary>
    [Theory]
    [InlineData("snap/99999")]
    [InlineData("snap/1x")]
    [InlineData("snap/-1")]
    [InlineData("item/1")]
    [InlineData("studio/99999")]
    public async Task Unknown_records_get_a_not_found_page(string path)
    {
        using var page = await service.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
        Assert.Contains("Not found", await page.Content.ReadAsStringAsync());
    }
}
