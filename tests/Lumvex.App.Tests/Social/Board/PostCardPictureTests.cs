/*
 * Loads a picture of a known pixel size through a real board card and checks the size at which it
 * is laid out. The local service serves the picture, a card cloned from its template is given a
 * post with that path, and the host is stepped until the sprite arrives.
 */
using System.Numerics;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Social.Board;

/// <summary>A board card's picture as it comes from the image server: whole inside its frame, as the post's screen shows it.</summary>
public class PostCardPictureTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly PictureRig p;

    public PostCardPictureTests(LocalServiceFixture service) => p = new PictureRig(service);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// A picture too large is scaled by the smaller of the two ratios: 750 x 450 gives 638/750
    /// against 440/450, so the width decides and the height becomes 382.8. At 300 x 200 it fits
    /// already and is not enlarged.
    /// </summary>
    public static TheoryData<int, int, float, float> Pictures => new()
    {
        // picture width, height; shown width, height inside the card's frame of 638 x 440
        { 375, 750, 220, 440 },
        { 750, 450, 638, 382.8f },
        { 300, 200, 300, 200 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_posts_picture_is_shown_whole_inside_the_cards_frame(int w, int h, float shownW, float shownH)
    {
        var path = $"posts/{Guid.NewGuid():N}.png";
        p.Serve(path, w, h);
        var templates = new GameObject("Templates");
        var cell = GameObject.Instantiate(PostCellView.BuildTemplate(templates).GameObject, new GameObject("Row")).GetComponent<PostCellView>()!;
        var post = new PostData { contentId = 7, postImagePath = path };

        cell.SetData(post);
        var picture = cell.type1_image!;
        // The sprite's width is compared with the served one, so another sprite in the image does
        // not end the wait.
        p.StepUntil(() => picture.image!.Sprite?.Rect.Width == w, "the post's picture did not load");
        p.Host.Step();

        var frame = picture.GameObject.Parent!.Rect.Size;
        Assert.Equal(new Vector2(638, 440), frame);
        var shown = picture.rt.SizeDelta;
        Assert.Equal(new Vector2(shownW, shownH), new Vector2(MathF.Round(shown.X, 1), MathF.Round(shown.Y, 1)));
        Assert.True(shown.X <= frame.X && shown.Y <= frame.Y, $"{shown} is cut by its frame {frame}");
    }
}
