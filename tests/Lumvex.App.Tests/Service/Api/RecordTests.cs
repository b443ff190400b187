/*
 * Checks how service replies are parsed, how request bodies are serialised, and how a notice picks
 * its language. Reply tests pass literal JSON through the Read helper, which fills a response
 * object and applies it to the engine's app state before the test asserts on its fields. Request
 * tests compare MakeJson output as exact strings, so key order and spacing matter. Everything that
 * needs an engine takes it from the one rig held by the test instance.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Notices;
using Lumvex.App.Shell;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Service.Api;

public class RecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own rig, released through Dispose.
    /// </summary>
    readonly Lumvex.App.Tests.Service.ServiceRig h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// State is assigned before SetResponse parses the body, and Apply runs last, on the populated
    /// object. Assertions therefore see the reply after both parsing and application.
    /// </summary>
    T Read<T>(string json) where T : Response, new()
    {
        var r = new T();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        r.SetResponse(JsonValue.Parse(json));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        return r;
    }

    /// <summary>
    /// Only the exact value 1 counts as valid: 2 is rejected, and a missing key gives false instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"have_group\":1}", true)]
    [InlineData("{\"have_group\":0}", false)]
    [InlineData("{\"have_group\":2}", false)]
    [InlineData("{}", false)]
    public void Taste_group_is_valid_only_for_one(string json, bool valid) =>
        Assert.Equal(valid, Read<ResCheckRecommendGroup>(json).isValid);

    [Fact]
    public void Lists_read_in_array_order_with_counts_as_the_service_sends_them()
    {
        var all = Read<ResGetAllNoticeList>(
            "{\"count\":5,\"notice_list\":[{\"notice_id\":3,\"notice_type\":1,\"title_en\":\"E\",\"title_ja\":\"J\"},{\"notice_id\":2},{\"notice_id\":1}]}");
        // count comes from the body, not the list length: 5 is reported with three notices
        // present.
        Assert.Equal(5, all.count);
        Assert.Equal([3, 2, 1], all.list.Select(n => n.id));
        Assert.Equal((1, "E", "J", (string?)null), (all.list[0].type, all.list[0].titleEn, all.list[0].titleJa, all.list[1].titleEn));

        var snaps = Read<ResGetRecommendSnapList>(
            "{\"page\":0,\"count\":30,\"taste_coordination_list\":[{\"coordination_id\":9,\"user_mid\":\"m1\",\"avatar_image_path\":\"a.png\"}]}");
        // Here count stays 0 although the body says 30, unlike the notice list above.
        Assert.Equal(0, snaps.count);
        Assert.Equal(("coordination", 9, "m1", "m1", "a.png"),
            (snaps.list[0].contentType, snaps.list[0].id, snaps.list[0].mid, snaps.list[0].userId, snaps.list[0].avatarImagePath));

        Assert.Equal(["a", "b"], Read<ResGetBlockList>("{\"blocked_user_list\":[\"a\",\"b\"]}").list);
        Assert.Equal([4, 5], Read<ResGetReportList>("{\"blocked_itemset_list\":[4,5]}").list);
        // A missing array must yield an empty list, not null.
        Assert.Empty(Read<ResGetNoticeList>("{\"code\":200}").list);
        var reasons = Read<ResGetReportData>("{\"report_content_list\":[{\"content_id\":11,\"content\":\"spam\"}]}").list;
        Assert.Equal((11, "spam"), (reasons[0].id, reasons[0].comment));
    }

    [Fact]
    public void Bodies_keep_their_key_order_and_duplicates()
    {
        Assert.Equal("{\"taste_user_list\":[\"m1\",\"m2\",\"m1\"]}", new ReqMakeRecommendGroup { list = ["m1", "m2", "m1"] }.MakeJson());
        Assert.Equal("{\"taste_user_list\":[]}", new ReqMakeRecommendGroup().MakeJson());
        // commentId-style input is left unset here, yet comment_id is still written, as 0.
        Assert.Equal("{\"content_type\":\"post\",\"content_id\":7,\"comment_id\":0,\"report_content_id\":2,\"opinion\":\"rude\"}",
            new ReqReport { contentType = "post", contentId = 7, reportNo = 2, message = "rude" }.MakeJson());
        Assert.Equal("{\"page\":1,\"count\":30}", new ReqGetAllNoticeList { page = 1, count = 30 }.MakeJson());
        Assert.Equal("{}", new ReqGetNoticeList().MakeJson());
    }

    [Theory]
    [InlineData("ja", "お知らせ", "https://n.test/1/ja.html")]
    [InlineData("en", "News", "https://n.test/1/en.html")]
    [InlineData("ko", "News", "https://n.test/1/en.html")]
    public void A_notice_shows_its_title_and_page_in_the_app_language(string language, string title, string url)
    {
        // The previous settings are kept so that finally can put them back even when an assertion
        // fails.
        var previous = Lumvex.App.Shell.AppSettings.Of(h.Host.Engine);
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Settings = new MemoryPrefs();
        try
        {
            Lumvex.App.Shell.AppState.Of(h.Host.Engine).Language = language;
            var n = new NoticeData(JsonValue.Parse(
                "{\"notice_id\":1,\"notice_type\":1,\"title_en\":\"News\",\"title_ja\":\"お知らせ\",\"url_en\":\"https://n.test/1/en.html\",\"url_ja\":\"https://n.test/1/ja.html\",\"created_at\":5}"));
            Assert.Equal((1, 1, 5), (n.noticeId, n.type, n.createdAt));
            Assert.Equal((title, url), (n.title, n.url));
        }
        finally
        {
            Lumvex.App.Shell.AppState.Of(h.Host.Engine).Settings = previous;
        }
    }

    [Fact]
    public void A_notice_has_no_owner_or_flags()
    {
        var n = new NoticeData();
        // Both setters accept true without throwing, but the getters still return false.
        n.blocked = true;
        n.reported = true;
        Assert.Equal(((string?)null, false, false), (n.userId, n.reported, n.blocked));
    }
}
