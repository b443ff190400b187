/*
 * Tests the lists of blocked users and reported content: how they are stored as text, how they
 * survive a restart and how they filter what is shown. Each test has its own temporary directory
 * with an encrypted settings file, and an engine whose Settings point to it. BlockList and
 * ReportList are fetched per engine, so after Restart they are rebuilt from what the previous run
 * wrote to that file. Entries sent by the server take part in the same checks but stay out of the
 * store.
 */
using Lumvex.App.Conversation;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Notices;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.Engine;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Storage;

namespace Lumvex.App.Tests.Shell.Users;

/// <summary>
/// The block and report stores live in the class-wide settings store: one test at a time. The store is the
/// device's file, written by the engine as the app's is, and a restart reads it back from that file.
/// </summary>
public class BlockReportTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lumvex-lists-").FullName;
    HeadlessHost host = new();

    /// <summary>
    /// Settings must be assigned before KeepSettings is called and before a list is first used, so
    /// that both work on this test's file.
    /// </summary>
    public BlockReportTests()
    {
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = Open();
        AppBoot.KeepSettings(host.Engine);
    }

    /// <summary>
    /// Looked up on each use, because Restart replaces the host; a cached store would belong to the
    /// disposed engine.
    /// </summary>
    IPrefs store => Lumvex.App.Shell.AppSettings.Of(host.Engine);

    /// <summary>
    /// Each call builds a new instance from the file, so a test can compare what is on disk with
    /// what the running engine holds in memory.
    /// </summary>
    SecurePrefs Open() => new(Path.Combine(dir, SecurePrefs.FileName), "test-key");

    // The saver writes on a worker, and opening a store sweeps temporaries: wait for the renamed file first.
    void WaitForFirstWrite()
    {
        // Running out of time does not throw here; the caller's next check of the file's content
        // fails instead.
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        while (!File.Exists(Path.Combine(dir, SecurePrefs.FileName)) && DateTime.UtcNow < deadline) Thread.Sleep(5);
    }

    public void Dispose()
    {
        // The host goes first, since ending it can still write settings into the directory deleted
        // next.
        host.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>Ends the run (after one more frame when asked) and starts a new one on the same device.</summary>
    void Restart(bool frameFirst = false)
    {
        // Without this frame the changes have only the host's disposal to reach the file, so both
        // ways of saving get tested.
        if (frameFirst) host.Step();
        host.Dispose();
        host = new HeadlessHost();
        // The file is opened only after the old host is disposed, when its last write is done.
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = Open();
        AppBoot.KeepSettings(host.Engine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blocks_unblocks_and_reports_outlive_the_run(bool frameFirst)
    {
        BlockList.Of(host.Engine).Add("a1", "Kim");
        BlockList.Of(host.Engine).Add("b2", "Mimi");
        ReportList.Of(host.Engine).post.Add(31);
        ReportList.Of(host.Engine).comment.Add("post", 88);
        if (frameFirst)
        {
            // The end of a frame starts the write on a worker: the file holds the change before the run ends.
            host.Step();
            // A clean store only means the change was handed to the writer, not that the file
            // exists yet, hence the wait that follows.
            Assert.False(store.IsDirty);
            WaitForFirstWrite();
            // The stored form is user id and nickname in turn, each closed by a semicolon.
            Assert.Equal("a1;Kim;b2;Mimi;", Open().GetString(BlockList.KEY));
        }
        Restart(frameFirst);
        Assert.True(BlockList.Of(host.Engine).IsBlocked("a1"));
        // The release happens in the second run and is checked in the third, so removing an entry
        // has to be persisted just like adding one.
        BlockList.Of(host.Engine).Release("a1");
        Restart(frameFirst);
        Assert.Equal(["b2"], BlockList.Of(host.Engine).GetList().Select(d => d.mid));
        Assert.True(ReportList.Of(host.Engine).post.IsReported(31));
        Assert.True(ReportList.Of(host.Engine).comment.IsReported("post", 88));
    }

    [Theory]
    // old store, new store -> new store afterwards, blocked (mid:nickname in order)
    [InlineData("a1;b2;", "", "a1;-;b2;-;", "a1:-,b2:-")]
    [InlineData("", "a1;Mimi;b2", "a1;Mimi;b2", "a1:Mimi")]
    [InlineData("", "a1;Kim;b2;-;", "a1;Kim;b2;-;", "a1:Kim,b2:-")]
    [InlineData("c3;a1;", "a1;Kim;", "a1;Kim;c3;-;", "a1:Kim,c3:-")]
    [InlineData("", "a1;;b2;x;", "a1;;b2;x;", "a1:,b2:x")]
    public void Block_store_texts_read_and_migrate(string old, string current, string after, string entries)
    {
        // Both texts go into the store before the list is first asked for, because that is when
        // they are read and migrated.
        store.SetString(BlockList.OLD_KEY, old);
        store.SetString(BlockList.KEY, current);
        var list = BlockList.Of(host.Engine);
        // With old "c3;a1;" and new "a1;Kim;", the new entries come first, a1 keeps its nickname
        // and is not doubled, and c3 is added with "-". An id without a nickname at the end, as in
        // "a1;Mimi;b2", is skipped while its stored text stays as it was.
        Assert.Equal(entries, string.Join(",", list.GetList().Select(d => $"{d.mid}:{d.nickname}")));
        host.Step();
        WaitForFirstWrite();
        var file = Open();
        Assert.Equal(after, file.GetString(BlockList.KEY));
        // The old key has to end up empty, or its entries would be merged again on the next start,
        // even those released since.
        Assert.Equal("", file.GetString(BlockList.OLD_KEY));
    }

    [Theory]
    [InlineData("semi;colon")]
    [InlineData("back\\slash;")]
    [InlineData(";")]
    [InlineData("\\")]
    public void A_nickname_with_separators_keeps_the_pairs_aligned(string nickname)
    {
        // The second entry is the real probe: an unescaped semicolon in the first nickname would
        // shift every later pair by one.
        BlockList.Of(host.Engine).Add("a1", nickname);
        BlockList.Of(host.Engine).Add("b2", "Kim");
        Restart();
        Assert.Equal([("a1", nickname), ("b2", "Kim")], BlockList.Of(host.Engine).GetList().Select(d => (d.mid, d.nickname)));
    }

    [Fact]
    public void Add_keeps_the_first_nickname_and_release_frees_only_local_entries()
    {
        var list = BlockList.Of(host.Engine);
        list.AddServerSideBlockList(["srv", "srv"]);
        list.Add("a1", "Mimi");
        list.Add("a1", "Other");
        // Blocking a1 again changes neither its nickname nor the number of entries.
        Assert.Equal("a1;Mimi;", store.GetString(BlockList.KEY));
        list.Release("srv");
        list.Release("a1");
        // Releasing "srv" has no effect because the server blocked it, while a1 is freed and the
        // stored text becomes empty.
        Assert.Equal(((string?)"", true, false), (store.GetString(BlockList.KEY), list.IsBlocked("srv"), list.IsBlocked("a1")));
        // "srv" is still blocked but is not listed: GetList returns local entries only.
        Assert.Empty(list.GetList());
        Assert.False(list.IsBlocked(null));
    }

    [Theory]
    [InlineData("12;abc;;12;", "12")]
    [InlineData("31;7;", "31,7")]
    [InlineData("", "")]
    [InlineData("-4;x1;9", "-4,9")]
    public void Reporter_store_keeps_decimal_ids_once(string text, string ids)
    {
        store.SetString("report.item", text);
        // Parts that are not whole numbers are skipped and repeats collapse, so "12;abc;;12;"
        // leaves just 12. Negative ids are kept.
        Assert.Equal(ids, string.Join(",", ReportList.Of(host.Engine).item.ids));
    }

    [Theory]
    [InlineData("post,5;bad;coordination,x;", "post:5|:0|coordination:0")]
    [InlineData("post,5;post,5;", "post:5|post:5")]
    [InlineData("a,b,1;", ":0")]
    public void Comment_report_store_reads_as_far_as_it_can(string text, string entries)
    {
        store.SetString("report.comment.2", text);
        // Damaged entries are kept with defaults, unlike in the id lists: "bad" has no comma and
        // gives an empty type with 0, "coordination,x" keeps its type with 0, and the three parts
        // of "a,b,1" give an empty type with 0. Repeats stay too.
        Assert.Equal(entries, string.Join("|", ReportList.Of(host.Engine).comment.datas.Select(d => $"{d.type}:{d.no}")));
    }

    [Theory]
    [InlineData("odd,type")]
    [InlineData("semi;type")]
    [InlineData("both,;\\")]
    public void A_comment_report_type_with_separators_survives_a_restart(string type)
    {
        ReportList.Of(host.Engine).comment.Add(type, 8);
        ReportList.Of(host.Engine).comment.Add("post", 9);
        Restart();
        Assert.True(ReportList.Of(host.Engine).comment.IsReported(type, 8));
        Assert.True(ReportList.Of(host.Engine).comment.IsReported("post", 9));
        // A separator taken literally would split the first entry into more or different ones;
        // exactly two must come back.
        Assert.Equal(2, ReportList.Of(host.Engine).comment.datas.Count);
    }

    static PostData Post(int id, string mid) => new() { contentId = id, writer = new Lumvex.App.Shell.Users.UserData { mid = mid } };

    [Fact]
    public void Lists_drop_blocked_writers_then_reported_entries_in_order()
    {
        BlockList.Of(host.Engine).Add("bad", "-");
        ReportList.Of(host.Engine).post.Add(3);
        var posts = new[] { Post(1, "ok"), Post(2, "bad"), Post(3, "ok"), Post(4, "me") }.ToList();
        // Post 2 falls to its blocked writer and post 3 to its reported id, which leaves 1 and 4.
        var kept = ReportList.Of(host.Engine).post.FilterContent(BlockList.Of(host.Engine).FilterContent(posts));
        Assert.Equal([1, 4], kept.Select(p => p.id));
        // The filters return new lists; the one passed in keeps its four posts.
        Assert.Equal(4, posts.Count);
        Assert.Empty(BlockList.Of(host.Engine).FilterContent(new List<PostData>()));
        Assert.Equal(["x"], BlockList.Of(host.Engine).FilterUser([new Lumvex.App.Shell.Users.UserData { mid = "bad" }, new Lumvex.App.Shell.Users.UserData { mid = "x" }]).Select(u => u.mid));
    }

    [Fact]
    public void Market_and_itemset_share_a_reporter_and_server_blocks_are_not_stored()
    {
        var reports = ReportList.Of(host.Engine);
        // 40 is reported locally and 41 comes from the server. Both kinds must find both ids,
        // since they share the item reporter.
        reports.item.Add(40);
        reports.item.AddServerSideBlockList([41]);
        foreach (var kind in new[] { "market", "itemset" })
        {
            Assert.True(reports.IsReported(new FakeContent(kind, 40)));
            Assert.True(reports.IsReported(new FakeContent(kind, 41)));
        }
        // The same number under gacha belongs to another reporter, and a kind without a reporter
        // counts as not reported.
        Assert.False(reports.IsReported(new FakeContent("gacha", 40)));
        Assert.False(reports.IsReported(new FakeContent("unknown", 40)));
        // Only the local 40 is written; 41 exists in memory alone.
        Assert.Equal("40;", store.GetString("report.item"));
    }

    /// <summary>
    /// Each reported id is paired with a case that must pass: coordination 2 stays although post 2
    /// is reported, and market 4 stays next to item 3. The kinds "room" and null are dropped
    /// although nothing was reported for them.
    /// </summary>
    [Theory]
    [InlineData("post", 1, true)]
    [InlineData("post", 2, false)]
    [InlineData("coordination", 2, true)]
    [InlineData("itemset", 3, false)]
    [InlineData("market", 3, false)]
    [InlineData("market", 4, true)]
    [InlineData("gacha", 5, false)]
    [InlineData("gacha", 6, true)]
    [InlineData("room", 1, false)]
    [InlineData(null, 1, false)]
    public void Timeline_filter_keeps_known_kinds_that_are_not_reported(string? kind, int id, bool kept)
    {
        var reports = ReportList.Of(host.Engine);
        reports.post.Add(2);
        reports.item.Add(3);
        reports.gacha.Add(5);
        var entry = new TimelineData { contentType = kind, contentId = id };
        Assert.Equal(kept, reports.FilterContent([entry]).Count == 1);
    }

    [Fact]
    public void A_comment_reported_under_one_kind_stays_under_another()
    {
        ReportList.Of(host.Engine).comment.Add("post", 88);
        var comments = new List<CommentData> { new() { commentId = 88 }, new() { commentId = 89 } };
        // A comment is identified by kind and number together, so 88 disappears under "post" only.
        Assert.Equal([89], ReportList.Of(host.Engine).comment.FilterContent("post", comments).Select(c => c.id));
        Assert.Equal([88, 89], ReportList.Of(host.Engine).comment.FilterContent("coordination", comments).Select(c => c.id));
    }

    [Fact]
    public void Records_without_an_owner_pass_the_filters_without_failing()
    {
        var block = new BlockData("m1");
        block.blocked = true;
        block.reported = true;
        // A block record that belongs to no list has nowhere to keep these flags, so both still
        // read false after being set. The missing nickname reads as "-".
        Assert.Equal(("-", false, false), (block.nickname, block.blocked, block.reported));
        var notices = new List<NoticeData> { new() { noticeId = 1 } };
        // An empty id in the server's list must not match content that has no writer, or every
        // notice would vanish.
        BlockList.Of(host.Engine).AddServerSideBlockList([""]);
        Assert.Single(BlockList.Of(host.Engine).FilterContent(notices));
        Assert.Single(BlockList.Of(host.Engine).FilterContent(new List<FakeContent> { new("post", 1) }));
    }
}
