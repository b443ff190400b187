/*
 * Checks service messages in both directions: the JSON that requests write, and what replies leave
 * in their own fields and in the engine's managers. Most reply tests pass literal JSON through
 * Read, which fills a response and then applies it to the rig's AppState. Categories, blocks and
 * reports therefore have to be in place before the reply that depends on them is read. The last
 * tests queue answers on the rig's server instead and step the host until a request is seen or its
 * effect shows. xUnit makes a new instance of the class for each case, so each starts with its own
 * rig.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Service.Api;

/// <summary>The item set, post and comment messages: bodies as sent, replies as read and filtered.</summary>
public class ListMessageTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Takes a reply through both of its stages: State is set, SetResponse fills the record from
    /// the JSON, and Replies.Apply passes it on to the managers. An exception from either stage
    /// reaches the caller, which the refused category replies below rely on.
    /// </summary>
    T Read<T>(string json) where T : Response, new()
    {
        var r = new T();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        r.SetResponse(JsonValue.Parse(json));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        return r;
    }

    // Made in the test, on its engine: a request reads the signed-in account as it is made.
    public static TheoryData<string, Func<Request>> Bodies() => new()
    {
        { "{\"host_mid\":\"\",\"model_id\":3,\"category\":2,\"page\":1,\"count\":30,\"filter\":\"\"}", () => new ReqGetMyCategoryItemset { modelId = 3, category = 2, page = 1, count = 30 } },
        { "{\"model_id\":0,\"subcategory\":301,\"page\":0,\"count\":30,\"filter\":\"normal\"}", () => new ReqGetMySubCategoryItemset { subcategory = 301, count = 30, filter = "normal" } },
        { "{\"host_mid\":\"m9\",\"model_id\":0,\"category\":0,\"page\":2,\"count\":30,\"filter\":\"my_customize\"}", () => new ReqGetCustomizedItemset { mid = "m9", page = 2, count = 30 } },
        { "{\"page\":0,\"count\":30,\"host_id\":\"m9\",\"model_id\":7}", () => new ReqGetMyGachaList { hostMid = "m9", count = 30, modelId = 7 } },
        { "{\"page\":0,\"count\":30,\"host_id\":\"\",\"model_id\":0}", () => new ReqGetMyGachaList { count = 30 } },
        { "{\"itemset_id\":6000001,\"name\":\"Mine\"}", () => new ReqRenameItem { itemsetId = 6000001, newName = "Mine" } },
        { "{\"itemset_id\":5}", () => new ReqCancelLikeItem { itemsetId = 5 } },
        { "{}", () => new ReqGetCategory() },
        { "{\"post_id\":4,\"report_contnet_id\":2}", () => new ReqReportPost { postId = 4, reportId = 2 } },
        { "{\"page\":1,\"count\":30,\"language_code\":\"ja\",\"category\":3,\"scope\":1}", () => new ReqGetPostList { page = 1, count = 30, languageCode = "ja", category = 3, scope = 1 } },
        { "{\"page\":0,\"count\":30,\"word\":\"\"}", () => new ReqSearchPost { count = 30 } },
        { "{\"post_id\":8,\"language_code\":\"en\",\"content\":\"hi\",\"category\":2,\"scope\":0}", () => new ReqModifyPost { postId = 8, languageCode = "en", content = "hi", category = 2 } },
        { "{\"content_type\":\"post\",\"content_id\":3,\"comment\":\"hi\",\"is_private\":0}", () => new ReqWriteComment { contentType = "post", contentId = 3, comment = "hi" } },
        { "{\"content_type\":\"post\",\"content_id\":3,\"mention_mid\":\"m2\",\"comment\":\"hi\",\"is_private\":1}", () => new ReqWriteComment { contentType = "post", contentId = 3, mentionMid = "m2", comment = "hi", isPrivate = 1 } },
        { "{\"content_type\":\"gacha\",\"comment_id\":9,\"comment\":\"\",\"is_private\":0}", () => new ReqModifyComment { contentType = "gacha", commentId = 9 } },
        { "{\"content_type\":\"market\",\"content_id\":1,\"page\":0,\"count\":30}", () => new ReqGetCommentList { contentType = "market", contentId = 1, count = 30 } },
    };

    /// <summary>
    /// The comparison is on the exact text, so key order counts, and so does whether an unset field
    /// is written. An unset mentionMid leaves its key out of the comment body, while an unset
    /// search word is still sent as an empty string and unset numbers as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void Bodies_carry_their_keys_in_order(string json, Func<Request> request) => Assert.Equal(json, request().MakeJson());

    [Fact]
    public void New_posts_take_the_app_language()
    {
        // Neither request below sets a language, so "ja" can only come from this hook, which is
        // replaced before they are made.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Part<Lumvex.App.Shell.AppHooks>().SystemLanguage = () => "ja";
        Assert.Equal("{\"language_code\":\"ja\",\"content\":\"\",\"category\":1,\"scope\":0}", new ReqWritePost { category = 1 }.MakeJson());
        Assert.Equal("ja", new ReqGetPostList().languageCode);
    }

    /// <summary>
    /// Two categories and three subcategories, chosen for their gaps: 801 names category 8, which
    /// is not in the list, category 5 has no minimum price, and 301 has a 1x thumbnail ratio but no
    /// 2x one.
    /// </summary>
    const string Categories = """
        {"code":200,
         "item_category_list":[{"category":3,"name":"category.clothes","is_room":0,"icon":"icn_CateClothes","minimum_price":20,"display_in_inventory":1},
                               {"category":5,"name":"category.room","is_room":1}],
         "item_subcategory_list":[{"category":3,"subcategory":301,"name":"tops","thumbnail_1x":0.4},
                                  {"category":8,"subcategory":801},
                                  {"category":5,"subcategory":501}]}
        """;

    [Fact]
    public void The_category_reply_fills_the_tree_and_drops_orphans_with_an_error()
    {
        // Reading alone fills only the record: the tree gets it when the reply is applied.
        var read = new ResGetCategory();
        read.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        read.SetResponse(JsonValue.Parse(Categories));
        Assert.Equal([3, 5], read.categories.Select(c => c.id));
        // The tree holds entry 0 before any reply, so an untouched tree reads [0] and not an empty
        // list.
        Assert.Equal([0], CategoryManager.Of(h.Host.Engine).GetCategories("inventory").Select(c => c.id));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), read);
        var tree = CategoryManager.Of(h.Host.Engine);
        // The orphan 801 is logged under the category it asked for, 8, and skipped; the rest of
        // the reply is still taken.
        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message == "Invalid category id 8");
        Assert.Equal([0, 3, 5], tree.GetCategories("inventory").Select(c => c.id));
        Assert.Equal([301], tree.GetSubCategories(3).Select(s => s.no));
        // The ratio missing from the reply reads as 0.
        Assert.Equal((0.4f, 0f), (tree.GetSubCategory(301)!.ratio_1x, tree.GetSubCategory(301)!.ratio_2x));
        Assert.Null(tree.GetSubCategory(801));
        // IsRoomCategory is asked with subcategory numbers and answers from the parent: 501 sits
        // under category 5, whose is_room is 1, and 301 under category 3, whose is_room is 0. The
        // price of category 9, which does not exist, is 0.
        Assert.Equal((true, false, 20, 0), (tree.IsRoomCategory(501), tree.IsRoomCategory(301), tree.GetMinimumPrice(3), tree.GetMinimumPrice(9)));
        // The tree now holds 3 and 5, so the same reply a second time throws: categories are added
        // to the tree, not replaced, unlike the start-up tables tested further down.
        Assert.ThrowsAny<Exception>(() => Read<ResGetCategory>(Categories));
    }

    [Fact]
    public void A_category_reply_with_a_repeated_id_is_refused_whole_so_a_corrected_one_is_taken()
    {
        // Turns the second category's id from 5 into 3, so that 3 appears twice in one reply.
        var repeated = Categories.Replace("{\"category\":5,\"name\":\"category.room\"", "{\"category\":3,\"name\":\"category.room\"");
        // Replace returns the text unchanged when it finds no match, so this catches an edit to
        // Categories that would leave the test without its repeated id.
        Assert.NotEqual(Categories, repeated);
        Assert.ThrowsAny<Exception>(() => Read<ResGetCategory>(repeated));
        // Category 3 is valid on its first appearance, yet neither it nor its subcategory 301 may
        // stay behind after the refusal.
        Assert.Equal([0], CategoryManager.Of(h.Host.Engine).GetCategories("inventory").Select(c => c.id));
        Assert.Null(CategoryManager.Of(h.Host.Engine).GetSubCategory(301));

        // This works only because the refused reply left nothing: a leftover category 3 would make
        // the good reply throw as a repeat.
        Read<ResGetCategory>(Categories);
        Assert.Equal([0, 3, 5], CategoryManager.Of(h.Host.Engine).GetCategories("inventory").Select(c => c.id));
        Assert.Equal([301], CategoryManager.Of(h.Host.Engine).GetSubCategories(3).Select(s => s.no));
    }

    [Fact]
    public void Item_set_pages_read_counts_and_the_design_list_is_filtered_keeping_count()
    {
        // Loaded first so that subcategory 301 can be resolved to its SubCategoryData. The second
        // set below names 999, which the tree lacks, and gets null without failing.
        Read<ResGetCategory>(Categories);
        var own = Read<ResGetMySubCategoryItemset>("""
            {"code":200,"page":2,"count":2,"itemset_list":[
              {"itemset_id":1,"subcategory":301,"customizer_mid":"bad","wearing_count":1,"own_count":2,"item_list":[{"item_id":7,"image_path":"a/1x/b.png","layer_x":1.2,"eye_a_x":30,"eye_a_y":10}]},
              {"itemset_id":2,"subcategory":999,"rarity":""}]}
            """);
        Assert.Equal((2, 2), (own.page, own.count));
        var first = own.list[0];
        // This set has no rarity key and gets "N"; the second sends an empty rarity, which is kept
        // as it is. The default is for a missing key only.
        Assert.Equal((1, 2, 301, "N"), (first.wearingCount, first.ownCount, first.subCategory!.no, first.rarity));
        // The 2x path is made from the 1x path by changing its folder. Positions come out at half
        // the numbers sent: layer_x 1.2 becomes 0.6, and the eye at 30, 10 becomes 15, 5.
        Assert.Equal(("a/2x/b.png", 0.6f, 15f, 5f), (first.items[0].path_2x, first.items[0].posX_1x, first.items[0].eyeL.X, first.items[0].eyeL.Y));
        Assert.Equal((0, 0, (SubCategoryData?)null, ""), (own.list[1].wearingCount, own.list[1].ownCount, own.list[1].subCategory, own.list[1].rarity));

        // Blocked only now, because the page above also holds a set made by "bad" and was to be
        // read with nobody blocked.
        BlockList.Of(h.Host.Engine).Add("bad", "-");
        ReportList.Of(h.Host.Engine).item.Add(12);
        var designs = Read<ResGetCustomizedItemset>("""
            {"code":200,"page":0,"count":3,"itemset_list":[{"itemset_id":6000010,"customizer_mid":"bad"},{"itemset_id":12,"customizer_mid":"ok"},{"itemset_id":6000011,"customizer_mid":"ok"}]}
            """);
        // Of the three designs, 6000010 goes because its maker is blocked and 12 because it is
        // reported. The count stays at the 3 that was sent, so it can be larger than the list.
        Assert.Equal(3, designs.count);
        Assert.Equal([6000011], designs.list.Select(s => s.setId));
    }

    [Fact]
    public void The_photo_tools_item_set_page_reads_its_counts_and_keeps_every_set()
    {
        // The same block that removes a design from the customized list must have no effect on
        // this page, where the set by "bad" is expected to stay.
        BlockList.Of(h.Host.Engine).Add("bad", "-");
        var page = Read<Lumvex.App.Tools.ResGetAllItemsetList>("""
            {"code":200,"page":4,"count":2,"itemset_list":[{"itemset_id":6000001,"customizer_mid":"bad","wearing_count":3,"own_count":5},{"itemset_id":100020}]}
            """);
        Assert.Equal((4, 2), (page.page, page.count));
        // The tool draws every set, its counts as the entry sends them.
        Assert.Equal([(6000001, 3, 5), (100020, 0, 0)], page.list.Select(s => (s.setId, s.wearingCount, s.ownCount)));
    }

    [Fact]
    public void One_item_set_takes_the_top_level_id()
    {
        // The id beside the nested set wins over the one inside it: 9, not 5.
        Assert.Equal(9, Read<ResGetItemSet>("{\"code\":200,\"itemset_id\":9,\"timeline_itemset\":{\"itemset_id\":5,\"name\":\"x\"}}").itemset.setId);
        // With no nested set in the reply, a set is still made: it takes the top-level id and
        // defaults for the rest.
        var bare = Read<ResGetItemSet>("{\"code\":200,\"itemset_id\":4}").itemset;
        Assert.Equal((4, "itemset", "N"), (bare.setId, bare.contentType, bare.rarity));
        var detail = Read<ResGetOnSaleItemInfo>("{\"code\":200,\"itemset_id\":3,\"current_price\":120,\"created_at\":77}").data;
        Assert.Equal((3, 120, 77), (detail.setId, detail.price, detail.createdAt));
        // Here the nested values win: the set keeps its own own_count of 1, not the 5 beside it.
        var made = Read<ResRegisterCustomizeItem>("{\"code\":200,\"own_count\":5,\"customize_itemset\":{\"itemset_id\":6000002,\"own_count\":1,\"wearing_count\":1}}").newItem!;
        Assert.Equal((6000002, 1, 1), (made.setId, made.ownCount, made.wearingCount));
        var gachas = Read<ResGetMyGachaList>("{\"code\":200,\"page\":1,\"count\":1,\"gacha_list\":[{\"gacha_id\":8,\"seller_mid\":\"s\",\"own_count\":3,\"discount_price\":90}]}");
        Assert.Equal((8, "s", 3, 90, "gacha"), (gachas.list[0].id, gachas.list[0].userId, gachas.list[0].ownCount, gachas.list[0].discountPrice, gachas.list[0].contentType));
    }

    /// <summary>
    /// The border is id 6000000. One below it, a set is basic and any viewer may customize it. From
    /// the border up, the maker decides: maker "0" makes it neither customized nor purchased, and
    /// closed to customizing; otherwise the maker may customize it, and for another viewer it
    /// counts as purchased. So 6000001 by "A" is open to "A" and purchased by "B".
    /// </summary>
    [Theory]
    [InlineData(6000000 - 1, "0", "x", true, false, false, true)]
    [InlineData(6000000, "0", "x", false, false, false, false)]
    [InlineData(6000000, "A", "B", false, true, true, false)]
    [InlineData(6000001, "A", "A", false, true, false, true)]
    [InlineData(6000001, "A", "B", false, true, true, false)]
    public void Item_set_rights_follow_the_id_range_and_maker(int id, string maker, string viewer,
        bool basic, bool customized, bool purchased, bool canCustomize)
    {
        var set = new ItemSetData { contentId = id, customizer = maker };
        Assert.Equal((basic, customized, purchased, canCustomize),
            (set.isBasic, set.isCustomized, set.isPurchasedBy(viewer), set.canCustomizeBy(viewer)));
    }

    /// <summary>
    /// Builds a post reply with one post per writer id. Post ids start at 1 while nicknames and
    /// contents are numbered from 0, so the fourth writer's post has id 4 and content "c3". The
    /// count is written as given and may disagree with the number of posts.
    /// </summary>
    static string Posts(int count, params string[] mids) =>
        "{\"code\":200,\"page\":0,\"count\":" + count + ",\"post_list\":[" +
        string.Join(",", mids.Select((m, i) => $"{{\"post_id\":{i + 1},\"user\":{{\"mid\":\"{m}\",\"nickname\":\"n{i}\"}},\"content\":\"c{i}\"}}")) + "]}";

    /// <summary>
    /// The list ends at the smaller of the two numbers: count 3 with 5 posts builds 3, and count 6
    /// with 2 posts builds 2. The reply's count stays as sent in each case.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "1,2,3")]
    [InlineData(0, 5, "")]
    [InlineData(6, 2, "1,2")]
    public void Post_lists_build_at_most_count_entries_of_their_array(int count, int elements, string ids)
    {
        var r = Read<ResSearchPost>(Posts(count, Enumerable.Range(0, elements).Select(i => "w" + i).ToArray()));
        Assert.Equal((count, ids), (r.count, string.Join(",", r.list.Select(p => p.id))));
    }

    [Fact]
    public void Post_lists_drop_blocked_writers_then_reported_posts_keeping_count()
    {
        BlockList.Of(h.Host.Engine).Add("bad", "-");
        ReportList.Of(h.Host.Engine).post.Add(3);
        var r = Read<ResGetUserPostList>(Posts(4, "ok", "bad", "ok", "ok"));
        Assert.Equal(4, r.count);
        // Post 2 goes because its writer is blocked and post 3 because it is reported, although
        // its writer "ok" is not blocked.
        Assert.Equal([1, 4], r.list.Select(p => p.id));
        var timeline = r.timelineList;
        // Each read of timelineList builds a new list, so the checks below work on the one held
        // here.
        Assert.NotSame(timeline, r.timelineList);
        Assert.Equal(("post", 4, "c3", "N"), (timeline[1].contentType, timeline[1].contentId, timeline[1].content, timeline[1].user.gender));
        Assert.Equal(436, timeline[0].GetSize());
    }

    [Fact]
    public void Comment_lists_filter_with_the_replys_own_content_type()
    {
        // A comment report is stored under the type of content it hangs on, so comment 2 is
        // reported on posts only. The outfit page below has a comment with the same id and must
        // keep it.
        ReportList.Of(h.Host.Engine).comment.Add("post", 2);
        BlockList.Of(h.Host.Engine).Add("bad", "-");
        // The tail shared by both replies, closing the object that each opening text starts.
        // Comments 2 and 3 have no user, which must not stop them from being read.
        const string list = "\"count\":3,\"comment_list\":[{\"comment_id\":1,\"user\":{\"mid\":\"bad\"}},{\"comment_id\":2,\"mention_mid\":\"m\"},{\"comment_id\":3}]}";
        var onPost = Read<ResGetCommentList>("{\"code\":200,\"content_type\":\"post\",\"content_id\":5," + list);
        var onOutfit = Read<ResGetCommentList>("{\"code\":200,\"content_type\":\"coordination\",\"content_id\":5," + list);
        Assert.Equal(("post", 5, 3), (onPost.contentType, onPost.contentId, onPost.count));
        // The block on "bad" removes comment 1 from both pages, whatever the content type; only
        // the post page also loses comment 2.
        Assert.Equal([3], onPost.list.Select(c => c.id));
        Assert.Equal([2, 3], onOutfit.list.Select(c => c.id));
        Assert.Equal("m", onOutfit.list[0].mentionMid);
    }

    [Fact]
    public void Long_post_and_comment_lists_are_read_in_one_walk()
    {
        // Rows with nested objects, as the service sends them. Read by position the cost grows with the square of the
        // rows: 100,000 took 24 s, where one walk takes under a second even on a busy machine. The cost is this
        // thread's own processor time, to which waiting for a turn on a busy machine adds nothing.
        const int rows = 100_000;
        string Rows(string id) => string.Join(",", Enumerable.Range(1, rows).Select(i =>
            $"{{\"{id}\":{i},\"content\":\"c{i}\",\"user\":{{\"mid\":\"m{i}\",\"nickname\":\"n\"}}}}"));
        var posts = JsonValue.Parse($"{{\"code\":200,\"count\":{rows},\"post_list\":[{Rows("post_id")}]}}");
        var comments = JsonValue.Parse($"{{\"code\":200,\"content_type\":\"post\",\"count\":{rows},\"comment_list\":[{Rows("comment_id")}]}}");
        // The clock starts after the JSON is built and parsed, so the cost covers only filling the
        // two replies and applying them.
        var began = ThreadCpuSeconds();
        var postPage = new ResGetPostList();
        postPage.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        postPage.SetResponse(posts);
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), postPage);
        var commentPage = new ResGetCommentList();
        commentPage.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        commentPage.SetResponse(comments);
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), commentPage);
        var cost = ThreadCpuSeconds() - began;
        // The last id equal to the row count shows that the walk reached the end and that no row
        // was dropped on the way, so a short read cannot pass as a fast one.
        Assert.Equal((rows, rows, rows, rows), (postPage.list.Count, postPage.list[^1].id, commentPage.list.Count, commentPage.list[^1].id));
        // The limit lies well between the two costs given above, so a slow machine still passes
        // and reading by position still fails.
        Assert.True(cost < 5, $"reading took {cost:0.00} s of processor time");
    }

    /// <summary>
    /// Called straight from the C library, so the test that uses it needs a system whose libc has
    /// this function.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Filled by native code, so the order and size of the fields must match the C timespec of
    /// 64-bit Linux: two 64-bit numbers, seconds first.
    /// </summary>
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Processor time this thread has used, whatever else the machine runs.</summary>
    static double ThreadCpuSeconds()
    {
        // Linux's number for CLOCK_THREAD_CPUTIME_ID; other systems may number their clocks
        // differently.
        const int threadCpuTime = 3;
        // A result other than 0 means the clock was not read. Failing here keeps a zeroed time
        // from passing as a very low cost.
        Assert.Equal(0, ClockGetTime(threadCpuTime, out var t));
        return t.Seconds + t.Nanoseconds / 1e9;
    }

    [Fact]
    public void Start_up_tables_are_replaced_by_later_replies()
    {
        Assert.Equal("Unknown", PostCategoryManager.Of(h.Host.Engine).GetCategoryString(0));
        // A range of 4 covers categories up to 3, so 4 itself is unknown. The number is padded to
        // three digits to form the text key.
        Read<ResGetPostCategory>("{\"code\":200,\"category_range\":4}");
        // The key's text: the key itself while no text table is loaded.
        Assert.Equal((StringManager.GetString("post_category.003"), "Unknown"), (PostCategoryManager.Of(h.Host.Engine).GetCategoryString(3), PostCategoryManager.Of(h.Host.Engine).GetCategoryString(4)));
        // A reply without the range sets it back to 0; the earlier 4 is not kept.
        Read<ResGetPostCategory>("{\"code\":200}");
        Assert.Equal(0, PostCategoryManager.Of(h.Host.Engine).maxCategory);

        Read<ResGetEmoji>("{\"code\":200,\"emojiset_list\":[{\"emojiset_id\":4,\"emoji_list\":[{\"emoji_id\":7,\"eye_a_x\":-22}]},{\"emojiset_id\":5}]}");
        // Sets 4 and 5 from the first reply must be gone after this one.
        Read<ResGetEmoji>("{\"code\":200,\"emojiset_list\":[{\"emojiset_id\":6,\"emoji_list\":[{\"emoji_id\":1}]}]}");
        var sets = EmojiManager.Of(h.Host.Engine).list;
        Assert.Equal([6], sets.Select(s => s.emojiSetId));
        // The reply sends only emoji 1, yet the set's list opens with an entry 000 ahead of it, so
        // it is one longer than what was sent.
        Assert.Equal(["Emoji/6/000", "Emoji/6/001"], sets[0].list.Select(e => e.path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_getters_fill_the_service_lists_and_call_back_on_success_only(bool answered)
    {
        h.SignIn("m1", "t1");
        // The server's answers are queued in the order the getters run below: the block list
        // first, then the reported item sets.
        if (answered)
            h.Server.Reply("{\"code\":200,\"blocked_user_list\":[\"u9\"]}").Reply("{\"code\":200,\"blocked_itemset_list\":[77]}");
        else
            h.Server.Reply("{\"code\":1099,\"status\":\"down\"}").Reply("{\"code\":1099,\"status\":\"down\"}");
        var calls = 0;
        new BlockListGetter { runner = h.Runner }.Call(() => calls++);
        Assert.True(h.Host.StepUntil(() => h.Server.Seen.Count == 1, 200));
        // Seen counts requests that have arrived, not answers that were handled. The extra steps
        // let the first answer be processed before the second getter starts, and give a wrong
        // callback time to show in the failing case.
        h.Host.Step(20);
        new ReportListGetter { runner = h.Runner }.Call(() => calls++);
        Assert.True(h.Host.StepUntil(() => h.Server.Seen.Count == 2, 200));
        h.Host.Step(20);
        // The ids in blocked_itemset_list land in the item reports, which is where content of type
        // "market" is looked up. On an error code neither list is filled and no callback runs.
        Assert.Equal((answered ? 2 : 0, answered, answered), (calls, BlockList.Of(h.Host.Engine).IsBlocked("u9"), ReportList.Of(h.Host.Engine).IsReported(new FakeContent("market", 77))));
        // Reports are kept apart by type, so a post with the same id 77 is not reported.
        Assert.False(ReportList.Of(h.Host.Engine).IsReported(new FakeContent("post", 77)));
        Assert.Equal("", Lumvex.App.Shell.AppSettings.Of(h.Host.Engine).GetString(BlockList.KEY));
    }

    [Theory]
    [InlineData("{\"code\":200}")]
    [InlineData("{\"code\":1003,\"status\":\"gone\"}")]
    public void A_report_raises_the_busy_veil_while_it_is_sent_and_lowers_it_on_either_answer(string reply)
    {
        ShellTemplates.Register(h.Host.Engine);
        h.SignIn("m1", "t1");
        h.Server.Reply(reply);
        ReportList.Of(h.Host.Engine).runner = h.Runner;
        ReportList.Of(h.Host.Engine).Add(new FakeContent("post", 43), 1, "");
        // Checked before the host takes a step, so the veil has to go up within Add itself and not
        // when the request leaves.
        Assert.True(Loader.IsOn(h.Host.Engine));
        Assert.True(h.Host.StepUntil(() => h.Server.Seen.Count == 1, 400));
        // The veil must also come down on the error code; otherwise a failed report would leave
        // the screen covered.
        Assert.True(h.Host.StepUntil(() => !Loader.IsOn(h.Host.Engine), 200), "the veil stayed up after the answer");
    }

    [Fact]
    public void A_report_is_kept_even_when_its_send_fails_and_the_failure_is_a_toast()
    {
        ShellTemplates.Register(h.Host.Engine);
        h.SignIn("m1", "t1");
        h.Server.Reply("{\"code\":1003,\"status\":\"gone\"}");
        ReportList.Of(h.Host.Engine).runner = h.Runner;
        ReportList.Of(h.Host.Engine).Add(new FakeContent("market", 41), 2, "spam");
        Assert.True(h.Host.StepUntil(() => ToastManager.Of(h.Host.Engine).list.Count > 0, 400));
        // The toast shows the status text of the failed reply.
        Assert.Contains(ToastManager.Of(h.Host.Engine).list, t => t.text == "gone");
        // Reported as "market" and found as "itemset": both types share one list of item ids. The
        // report also outlives the failed send.
        Assert.True(ReportList.Of(h.Host.Engine).IsReported(new FakeContent("itemset", 41)));

        // A room report is sent like the others but not remembered, so IsReported stays false for
        // it afterwards.
        ReportList.Of(h.Host.Engine).Add(new FakeContent("room", 42), 0, "");
        // Waiting for the second request makes sure that Seen[1] exists when its text is read
        // below.
        Assert.True(h.Host.StepUntil(() => h.Server.Seen.Count == 2, 400));
        Assert.False(ReportList.Of(h.Host.Engine).IsReported(new FakeContent("room", 42)));
        Assert.Contains("\"content_type\":\"room\"", h.Server.Seen[1].Text);
    }
}
