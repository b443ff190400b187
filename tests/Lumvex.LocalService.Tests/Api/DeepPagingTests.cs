/*
 * Checks that paged lists neither skip nor repeat rows. The follow tests write people straight
 * into the service's database with chosen times and work out the expected order themselves, then
 * compare it with the pages that Walk collects over HTTP. The comment test lets a row arrive in
 * mid-walk, and the last test reads while another connection holds the write lock.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using Microsoft.Data.Sqlite;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>
/// Lists walked page after page as the app walks them ("page" the last page + 1): every row once and in order, ties
/// within a second kept apart, the same rows as a page asked out of turn, and a follower list read beside a writer.
/// </summary>
public class DeepPagingTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Makes a new Database on the running service's own folder at each use, so rows written
    /// through it are seen by the requests that follow.
    /// </summary>
    Database Db => new(service.Host.DataDir);

    /// <summary>People who follow <paramref name="host"/> and whom it follows, three to a second; gives their mids, newest follow first.</summary>
    List<string> People(string host, int count, string tag) => Db.Write(sql =>
    {
        var mids = new List<string>();
        for (var i = 0; i < count; i++)
        {
            // The number is padded to three digits so that ordinal text order equals numeric
            // order, as the tie-break below needs.
            var mid = $"{tag}{i:D3}";
            sql.Execute("INSERT INTO users (mid, nickname, nickname_key, created_at) VALUES ($mid, $mid, $mid, 1)", ("$mid", mid));
            // Integer division puts people 0 to 2 at 1000, 3 to 5 at 1001 and so on. Of 23 people,
            // 012 to 014 share a second, and with five to a page they are split between the second
            // and third page.
            sql.Execute("INSERT INTO follows (mid, target_mid, created_at) VALUES ($mid, $host, $at)", ("$mid", mid), ("$host", host), ("$at", 1000 + i / 3));
            sql.Execute("INSERT INTO follows (mid, target_mid, created_at) VALUES ($host, $mid, $at)", ("$mid", mid), ("$host", host), ("$at", 1000 + i / 3));
            mids.Add(mid);
        }
        // Newest follow first; within a second by mid.
        return mids.Select((m, i) => (m, At: 1000 + i / 3)).OrderByDescending(x => x.At).ThenBy(x => x.m, StringComparer.Ordinal).Select(x => x.m).ToList();
    });

    /// <summary>
    /// Asks for page 0, 1, 2 and on until one comes back empty, which isn't returned. It would not
    /// end if the service kept repeating rows for pages past the end.
    /// </summary>
    async Task<List<JsonArray>> Walk(SignedInUser user, string path, string key, Func<int, object> body)
    {
        var pages = new List<JsonArray>();
        for (var page = 0; ; page++)
        {
            var reply = await service.PostAsync(path, user, body(page));
            Assert.Equal(200, Code(reply));
            Assert.Equal(page, reply["page"]!.GetValue<int>());
            var rows = reply[key]!.AsArray();
            Assert.Equal(rows.Count, reply["count"]!.GetValue<int>());
            if (rows.Count == 0) return pages;
            pages.Add(rows);
        }
    }

    [Theory]
    [InlineData("follower/get_follower_list", "follower_list", "follower_count")]
    [InlineData("follower/get_following_list", "following_list", "following_count")]
    public async Task A_follow_list_walked_page_by_page_lists_everyone_once_newest_first_as_a_jump_to_a_page_does(string path, string key, string total)
    {
        var host = await service.CreateUserAsync();
        // Part of the host's mid goes into the tag, to keep the people of the two theory rows
        // apart in the shared database.
        var expected = People(host.Mid, 23, "f" + host.Mid[..4]);
        object Body(int page) => new { host_mid = host.Mid, page, count = 5, sort = 0 };

        var pages = await Walk(host, path, key, Body);

        Assert.Equal(expected, pages.SelectMany(p => p).Select(r => r!["mid"]!.GetValue<string>()));
        Assert.Equal([5, 5, 5, 5, 3], pages.Select(p => p.Count));
        // A new user asks for page 3 directly, without having walked pages 0 to 2. At five rows a
        // page that is rows 15 to 19.
        var jumped = (await service.PostAsync(path, await service.CreateUserAsync(), Body(3)))[key]!.AsArray();
        Assert.Equal(expected[15..20], jumped.Select(r => r!["mid"]!.GetValue<string>()));
        Assert.Equal(23, (await service.PostAsync(path, host, Body(4)))[total]!.GetValue<int>());
    }

    [Fact]
    public async Task A_comment_list_walked_page_by_page_holds_every_comment_once_in_order_and_a_new_one_at_its_end()
    {
        var writer = await service.CreateUserAsync();
        var post = (await service.PostAsync("post/get_list", writer, new { page = 0, count = 1, language_code = "", category = 0, scope = 0 }))["post_list"]![0]!["post_id"]!.GetValue<int>();
        // The post may already have seeded comments, so their ids are collected first and expected
        // ahead of the new ones.
        var before = (await Walk(writer, "comment/get_list", "comment_list", p => new { content_type = "post", content_id = post, page = p, count = 4 }))
            .SelectMany(p => p).Select(c => c!["comment_id"]!.GetValue<int>()).ToList();
        var ids = Enumerable.Range(0, 10).Select(i => service.AddComment("post", post, writer.Mid, "Deep " + i)).ToList();
        object Body(int page) => new { content_type = "post", content_id = post, page, count = 4 };

        var walked = new List<int>();
        var total = before.Count + ids.Count;
        // The bound is worked out again after each page, so the late comment is covered. With no
        // earlier comments, 10 rows become 11 and pages 0, 1 and 2 are read.
        for (var page = 0; page * 4 < total; page++)
        {
            // One more comment arrives while the list is walked: it shows once, at the end.
            if (page == 1) ids.Add(service.AddComment("post", post, writer.Mid, "Late"));
            walked.AddRange((await service.PostAsync("comment/get_list", writer, Body(page)))["comment_list"]!.AsArray().Select(c => c!["comment_id"]!.GetValue<int>()));
            total = before.Count + ids.Count;
        }

        Assert.Equal([.. before, .. ids], walked);
    }

    [Fact]
    public async Task The_follower_list_answers_while_another_writer_holds_the_database()
    {
        var host = await service.CreateUserAsync();
        var expected = People(host.Mid, 4, "w" + host.Mid[..4]);
        // This connection stays open until the test ends. Disposing it without a commit rolls the
        // transaction back, and without pooling it really closes, which frees the lock for later
        // tests.
        using var connection = new SqliteConnection($"Data Source={service.Host.DatabasePath};Pooling=False");
        connection.Open();
        using (var begin = connection.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, before any statement. The user
            // and the follows must therefore be written earlier.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        var reply = await service.PostAsync("follower/get_follower_list", host, new { host_mid = host.Mid, page = 0, count = 30, sort = 0 });

        Assert.Equal(200, Code(reply));
        Assert.Equal(expected, reply["follower_list"]!.AsArray().Select(r => r!["mid"]!.GetValue<string>()));
    }
}
