using Lumvex.Engine.Core;
using Lumvex.App.Avatar;
using Lumvex.App.Tests.Stories;
using Lumvex.Engine.Media;
using Lumvex.LocalService;

namespace Lumvex.App.Tests.Conversation;

/// <summary>
/// The comment and post pictures as the real window reads them, from two window sizes: 750 × 900 RGB, the stamp's
/// colour on the face, and no pixel of the balloon or of the preview's frame and tag. Each run plays on an X server
/// of its own, else on the display the run was given, one run at a time.
/// </summary>
public abstract class PreviewPictureWindowTests
{
    static string StoriesDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lumvex.sln"))) return Path.Combine(d.FullName, "tests", "stories");
        throw new DirectoryNotFoundException("no Lumvex.sln above the test folder");
    }

    // From the end of the first start into the home room, past the start notices.
    const string Arrival = """
        timeout 90
        wait-scene 05 World
        wait-text Welcome to Lumvex
        tap-text Next
        wait-text Spring outfit event
        tap-text Close
        wait-text Gift box

        """;

    const string Road = Arrival + """
        wait-still
        tap-text OK
        wait-still
        tap-name Handle
        wait-text Got it
        tap-text Got it
        wait-still
        tap-text Post
        wait-log Comment View: post
        wait-still
        tap-name Write
        wait-still
        tap-name Comment
        type A picture of me
        tap-text Preview
        wait-still
        tap-name Emoji1
        wait-still
        tap-name PostComment
        wait-log comment/write
        wait-still
        quit
        """;

    // The post preview as the write screen opens it; the demo opens it once the home room is calm.
    const string PostRoad = "#! args --demo-post-preview\n" + Arrival + """
        tap-text OK
        wait-log post preview demo: preview open
        tap-name Emoji1
        tap-name PostPost
        wait-log post preview: posted
        quit
        """;

    // Two stories on one display would press through each other's pointer.
    static readonly SemaphoreSlim sharedDisplay = new(1, 1);

    sealed class SharedDisplayTurn : IDisposable
    {
        public void Dispose() => sharedDisplay.Release();
    }

    /// <summary>The X display to play on: a new Xvfb, else the run's own once no other run plays there; none when neither is there.</summary>
    static async Task<(string Name, IDisposable Own)?> Display()
    {
        if (XDisplay.Available())
        {
            var own = await XDisplay.StartAsync();
            return (own.Name, own);
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } given) return null;
        await sharedDisplay.WaitAsync();
        return (given, new SharedDisplayTurn());
    }

    protected static async Task Check(string kind, string window)
    {
        if (await Display() is not { } display) return; // Xvfb comes with scripts/setup.sh
        using var own = display.Own;
        var work = Path.Combine(Path.GetTempPath(), "lumvex-tests", "picture-" + Guid.NewGuid().ToString("N"));
        try
        {
            var story = Path.Combine(work, "picture.story");
            Directory.CreateDirectory(work);
            File.WriteAllText(story, $"#! window {window}\n" + (kind == "post" ? PostRoad : Road));
            var (app, data) = (Path.Combine(work, "app"), Path.Combine(work, "service"));
            var posts = Path.Combine(data, "images", "posts");
            string[] before;
            await using (var service = await LocalServiceHost.StartAsync(StoryWindowTests.ServiceOptions(data)))
            {
                var first = await StoryWindowTests.RunApp(Path.Combine(StoriesDir(), "first-start.story"), app, Path.Combine(work, "shots"), service.GatewayUrl, display.Name);
                Assert.True(first.Code == 0, first.Output[^Math.Min(2000, first.Output.Length)..]);
                before = Directory.Exists(posts) ? Directory.GetFiles(posts, "*.png", SearchOption.AllDirectories) : [];
                var run = await StoryWindowTests.RunApp(story, app, Path.Combine(work, "shots"), service.GatewayUrl, display.Name);
                Assert.True(run.Code == 0 && run.Output.Contains("story passed"), run.Output[^Math.Min(2000, run.Output.Length)..]);
            }
            var file = kind == "post"
                ? Directory.GetFiles(posts, "*.png", SearchOption.AllDirectories).Except(before).Single()
                : Directory.GetFiles(Path.Combine(data, "images", "comments"), "*.png", SearchOption.AllDirectories).Single();
            var png = File.ReadAllBytes(file);
            Assert.Equal(2, png[25]);                               // RGB, no alpha
            var pic = Texture.FromImage(png);
            Assert.Equal((750, 900), (pic.Width, pic.Height));

            // Rows from the top: the picture is stored bottom row first.
            Color32 At(int x, int top) => pic.GetPixel(x, pic.Height - 1 - top);
            static bool Near(Color32 a, Color32 b, int d) => Math.Abs(a.R - b.R) <= d && Math.Abs(a.G - b.G) <= d && Math.Abs(a.B - b.B) <= d;

            // The tapped cell is one of the first set's; its face colour (the middle of its picture) covers the avatar's face.
            var fills = Enumerable.Range(1, 8).Select(id => EmojiArt.Draw(1, id)).Select(t => t.GetPixel(t.Width / 2, t.Height / 2)).ToList();
            var onFace = fills.Max(fill =>
            {
                var n = 0;
                for (var y = 300; y < 750; y += 2)
                    for (var x = 150; x < 600; x += 2)
                        if (Near(At(x, y), fill, 10)) n++;
                return n;
            });
            Assert.True(onFace > 400, $"the stamp's colour on {onFace} sampled pixels of the face");

            var white = new Color32(255, 255, 255, 255);
            for (var y = 0; y < 120; y++)
                for (var x = 0; x < 750; x++)
                    Assert.False(Near(At(x, y), white, 2), $"a balloon pixel at {x}, {y}");
            var accent = new Color32(0xFF, 0x6F, 0x9C, 255);
            for (var y = 0; y < 900; y++)
                foreach (var x in new[] { 0, 1, 2, 747, 748, 749 })
                    Assert.False(Near(At(x, y), accent, 12), $"a frame pixel at {x}, {y}");
            for (var y = 780; y < 880; y++)
                for (var x = 470; x < 720; x++)
                    Assert.False(Near(At(x, y), accent, 12), $"a tag pixel at {x}, {y}");
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
    }
}

/// <summary>The comment's picture; a class of its own, so it plays beside the post's.</summary>
public sealed class CommentPictureWindowTests : PreviewPictureWindowTests
{
    [Theory]
    [InlineData("450x800")]
    [InlineData("600x1000")]
    public Task The_uploaded_picture_is_750_by_900_with_the_stamp_and_without_the_balloon_or_the_frame(string window) =>
        Check("comment", window);
}

/// <summary>The post's picture; a class of its own, so it plays beside the comment's.</summary>
public sealed class PostPictureWindowTests : PreviewPictureWindowTests
{
    [Theory]
    [InlineData("450x800")]
    [InlineData("600x1000")]
    public Task The_uploaded_picture_is_750_by_900_with_the_stamp_and_without_the_balloon_or_the_frame(string window) =>
        Check("post", window);
}
