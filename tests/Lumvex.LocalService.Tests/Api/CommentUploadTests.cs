/*
 * Checks comments and posts sent with a picture, from the multipart upload to the bytes that the
 * image server hands back. The tests write through UploadAsync, find the new row again through the
 * list endpoints, and compare its text, flags and picture with what was sent. Refused writes are
 * followed by checks that nothing was stored. The last test only reads, and depends on the thread
 * that PostThreadSeed describes.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Seed;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>The pictures a comment and a post are written with, the answered user, changing a comment, and the long seeded thread.</summary>
public class CommentUploadTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Fetches over HTTP from the image server rather than from disk, so the stored path and the
    /// serving are both tested. GetByteArrayAsync throws on an error status, which fails the test
    /// if the picture is missing.
    /// </summary>
    async Task<byte[]> PictureAsync(string path)
    {
        using var http = new HttpClient();
        return await http.GetByteArrayAsync(service.ImageServerUrl.TrimEnd('/') + "/" + path);
    }

    /// <summary>
    /// Takes the last row of page 0, which is the newest comment only while the list runs oldest
    /// first and the viewer can see no more than 100 comments. An empty list makes Last throw.
    /// </summary>
    async Task<JsonNode> LastCommentAsync(SignedInUser viewer, int post)
    {
        var list = await service.PostAsync("comment/get_list", viewer, new { content_type = "post", content_id = post, page = 0, count = 100 });
        return list["comment_list"]!.AsArray().Last()!;
    }

    /// <summary>
    /// Relies on the list being newest first, so a page of one row holds the latest post. A user
    /// without posts makes the index fail.
    /// </summary>
    async Task<int> NewestPostAsync(SignedInUser user) =>
        (await service.PostAsync("post/get_list_by_mid", user, new { page = 0, count = 1, mid = user.Mid }))["post_list"]![0]!["post_id"]!.GetValue<int>();

    [Fact]
    public async Task A_comment_and_a_post_keep_the_uploaded_png_as_their_picture_and_an_unknown_answer_is_refused()
    {
        var writer = await service.CreateUserAsync();
        var reader = await service.CreateUserAsync();
        LocalServiceFixture.Expect200(await UploadAsync(service, writer, "post/write", new { language_code = "en", content = "with picture", category = 1, scope = 0 }));
        var post = await NewestPostAsync(writer);
        var postPicture = (await service.PostAsync("post/get", reader, new { post_id = post }))["post"]!["avatar_image_path"]!.GetValue<string>();
        Assert.Equal(TinyPng(), await PictureAsync(postPicture));

        LocalServiceFixture.Expect200(await UploadAsync(service, reader, "comment/write",
            new { content_type = "post", content_id = post, mention_mid = writer.Mid, comment = "answer", is_private = 0 }));
        var comment = await LastCommentAsync(reader, post);
        Assert.Equal((writer.Mid, "answer"), (comment["mention_mid"]!.GetValue<string>(), comment["comment"]!.GetValue<string>()));
        Assert.Equal(TinyPng(), await PictureAsync(comment["avatar_image_path"]!.GetValue<string>()));

        // A refused write leaves no picture behind in the served folder.
        var comments = Path.Combine(service.DataDir, "images", "comments");
        // GetFiles throws if the folder doesn't exist, so the count is taken after a comment
        // picture has been stored. Tests of one class run one after another in xUnit, so no other
        // test here adds files in between.
        int Files() => Directory.GetFiles(comments, "*", SearchOption.AllDirectories).Length;
        var kept = Files();
        AssertFailure(await UploadAsync(service, reader, "comment/write",
            new { content_type = "post", content_id = post, mention_mid = "nobody-here", comment = "to whom", is_private = 0 }), Lumvex.LocalService.Api.ApiCodes.NotFound);
        Assert.Equal(kept, Files());
        AssertFailure(await UploadAsync(service, reader, "comment/write",
            new { content_type = "post", content_id = post, comment = "no picture", is_private = 0 }, withImage: false), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        // Only "answer" counts: neither the unknown mention nor the comment without a picture may
        // have left a row.
        Assert.Equal(1, (await service.PostAsync("comment/get_count", reader, new { content_type = "post", content_id = post }))["comment_count"]!.GetValue<int>());
    }

    [Fact]
    public async Task Pictures_sent_at_once_are_each_kept_as_sent_beside_refused_ones()
    {
        // Noise, so most pictures outgrow a first read buffer; each user's of its own size and seed.
        static byte[] Noise(int side, int seed)
        {
            // Four bytes for a pixel. Random bytes hardly compress, so the PNG stays about as
            // large as its raw data.
            var rgba = new byte[side * side * 4];
            new Random(seed).NextBytes(rgba);
            return Lumvex.LocalService.Imaging.Png.Encode(side, side, rgba);
        }
        var users = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => service.CreateUserAsync()));
        // Sides run from 8 to 8 + 11 * 16 = 184 pixels. The largest has 184 * 184 * 4 = 135,424
        // raw bytes, which is how the last picture passes the 64 KiB checked below.
        var sent = users.Select((_, i) => Noise(8 + i * 16, i)).ToArray();
        var replies = await Task.WhenAll(users.Select((user, i) => Task.Run(async () =>
        {
            // A PNG ends with a 12-byte IEND chunk, so cutting 13 bytes removes that chunk and
            // damages the one before it, while the file still starts like a good picture.
            var broken = sent[i][..^13];
            var refused = await UploadAsync(service, user, "post/write", new { language_code = "en", content = "cut", category = 1, scope = 0 }, png: broken);
            var kept = await UploadAsync(service, user, "post/write", new { language_code = "en", content = "mine " + i, category = 1, scope = 0 }, png: sent[i]);
            return (refused, kept);
        })));
        Assert.All(replies, r => AssertFailure(r.refused, Lumvex.LocalService.Api.ApiCodes.UploadRefused));
        Assert.All(replies, r => LocalServiceFixture.Expect200(r.kept));
        Assert.True(sent[^1].Length > 64 * 1024);
        // Pictures differ in size and seed, so bytes mixed up between simultaneous uploads would
        // fail the comparison for at least one user.
        for (var i = 0; i < users.Length; i++)
        {
            var post = (await service.PostAsync("post/get", users[i], new { post_id = await NewestPostAsync(users[i]) }))["post"]!;
            Assert.Equal("mine " + i, post["content"]!.GetValue<string>());
            Assert.Equal(sent[i], await PictureAsync(post["avatar_image_path"]!.GetValue<string>()));
        }
    }

    /// <summary>
    /// The rows make an open comment private, open a private one, and send the value it already
    /// has. The text stays "same" throughout, so the last row changes nothing and must still
    /// succeed.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public async Task Modify_is_the_writers_and_takes_is_private_as_sent(int before, int sent)
    {
        var (owner, writer, other) = (await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync());
        LocalServiceFixture.Expect200(await UploadAsync(service, owner, "post/write", new { language_code = "en", content = "ask", category = 1, scope = 0 }));
        var post = await NewestPostAsync(owner);
        LocalServiceFixture.Expect200(await UploadAsync(service, writer, "comment/write", new { content_type = "post", content_id = post, comment = "same", is_private = before }));
        // The writer looks the comment up itself, because a private comment isn't listed for just
        // any reader.
        var id = (await LastCommentAsync(writer, post))["comment_id"]!.GetValue<int>();

        AssertFailure(await service.PostAsync("comment/modify", other, new { content_type = "post", comment_id = id, comment = "theirs", is_private = sent }),
            Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        LocalServiceFixture.Expect200(await service.PostAsync("comment/modify", writer, new { content_type = "post", comment_id = id, comment = "same", is_private = sent }));
        var changed = await LastCommentAsync(writer, post);
        Assert.Equal(("same", sent), (changed["comment"]!.GetValue<string>(), changed["is_private"]!.GetValue<int>()));
    }

    [Fact]
    public async Task The_seeded_thread_pages_past_thirty_with_answers_and_private_comments_for_their_readers()
    {
        var viewer = await service.CreateUserAsync();
        var first = await service.PostAsync("comment/get_list", viewer, new { content_type = "post", content_id = PostThreadSeed.PostId, page = 0, count = 30 });
        var second = await service.PostAsync("comment/get_list", viewer, new { content_type = "post", content_id = PostThreadSeed.PostId, page = 1, count = 30 });
        var shown = first["count"]!.GetValue<int>() + second["count"]!.GetValue<int>();
        Assert.Equal(30, first["count"]!.GetValue<int>());
        // The lower bound needs at least 10 rows on the second page. The upper bound is one less
        // than the seeded number, so at least one private comment must be hidden from this new
        // viewer.
        Assert.InRange(shown, 40, PostThreadSeed.Comments - 1);
        var rows = first["comment_list"]!.AsArray().Concat(second["comment_list"]!.AsArray()).ToList();
        Assert.Contains(rows, r => r!["mention_mid"]!.GetValue<string>().Length > 0);
        Assert.DoesNotContain(rows, r => r!["is_private"]!.GetValue<int>() == 1);
        // The post's own count must agree with the rows this viewer was given, so hidden comments
        // are left out of it and the two pages together hold all the visible ones.
        Assert.Equal(shown, (await service.PostAsync("post/get", viewer, new { post_id = PostThreadSeed.PostId }))["post"]!["comment_count"]!.GetValue<int>());
    }
}
