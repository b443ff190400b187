/*
 * Checks the feed's card on its own, by handing it made-up records instead of loading a feed. Card
 * builds the view from its template and Codi builds the record; SetData joins the two, and the
 * tests read back heights, child counts and which panels are active. The static size and text
 * helpers are tested directly, with no card at all.
 */
using Lumvex.App.Conversation;
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Social.Profiles;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI.Widgets;
using Xunit;
using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Outfit;

/// <summary>The outfit feed's card: its height, comment strip, note and hidden states.</summary>
public class OOTDCardTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The template is built under its own parent and then moved below the feed root, so the card
    /// under test does not stay among the templates.
    /// </summary>
    OOTDCellView Card()
    {
        var root = new GameObject("Feed");
        var templates = new GameObject("Templates", root);
        var card = OOTDCellView.BuildTemplate(templates);
        card.GameObject.SetParent(root);
        return card;
    }

    /// <summary>
    /// The comment count and the previews held are set apart, because a record can report more
    /// comments than it carries: Codi(5, 3) says 5 but holds c0, c1 and c2. A negative held gives
    /// no preview list at all, while 0 gives an empty one. A mention goes on the first comment
    /// alone.
    /// </summary>
    static CodiData Codi(int comments, int held, string text = "Short", string owner = "owner", string? mention = null) => new()
    {
        contentId = 7, commentCount = comments, content = text, owner = new UserData { mid = owner, nickname = "Owner" },
        commentHeader = held < 0 ? null : Enumerable.Range(0, held).Select(i => new CommentData
        {
            commentId = i, content = "c" + i, writer = new UserData { mid = "w" + i, nickname = "W" + i, profilePath = "w" + i + "/" },
            mentionNickname = i == 0 ? mention : null,
        }).ToList(),
    };

    /// <summary>
    /// The strip adds 88 to the height, 828 to 916, whether it holds one comment or several. The
    /// last row shows that the limits differ: three held previews give three faces but two text
    /// lines.
    /// </summary>
    public static TheoryData<int, int, float, int, int> Strips => new()
    {
        // comment count, previews held, card height, pictures, lines
        { 0, 0, 828, 0, 0 },
        { 1, 1, 916, 1, 1 },
        { 5, 3, 916, 3, 2 },
    };

    [Theory, MemberData(nameof(Strips))]
    public void A_card_sizes_itself_and_draws_its_first_commenters(int comments, int held, float height, int pictures, int lines)
    {
        var card = Card();
        var codi = Codi(comments, held);
        card.SetData(codi);
        // One frame is stepped before the sizes and children are read, so that work left for the
        // next frame is done.
        h.Host.Step(1);
        Assert.Equal(height, codi.GetSize());
        Assert.Equal(height, card.Rect.SizeDelta.Y);
        Assert.Equal(comments > 0, card.commentPanel!.ActiveSelf);
        Assert.Equal(pictures, card.profiles!.Children.Count(c => c.GetComponent<ProfileImage>() != null));
        Assert.Equal(lines, card.comments!.Children.Count(c => c.GetComponent<CommentSample>() != null));
        if (pictures == 3)
            // The last writer's face comes first.
            Assert.Equal("w2/face.png", card.profiles.Children.First().GetComponent<ProfileImage>()!.image!.path);
    }

    [Fact]
    public void The_owner_line_holds_the_owners_face_and_nickname()
    {
        var card = Card();
        var codi = Codi(0, 0);
        // The face path is the owner's profile path with the file name added, so "o/" must become
        // "o/face.png".
        codi.owner.profilePath = "o/";
        card.SetData(codi);
        h.Host.Step(1);
        var owner = card.GameObject.GetComponentsInChildren<UserMenu>().Single();
        Assert.Equal(("o/face.png", "Owner"), (owner.profileImage!.image.path, owner.nickname!.Text));
    }

    /// <summary>
    /// 49 is the height of one line and the boundary case: a preferred height of 49 still fits, 50
    /// already takes the two-line height of 80, and 200 goes no higher. The frame grows by the same
    /// difference, 80 - 49 = 31, which takes 916 to 947.
    /// </summary>
    [Theory]
    [InlineData(10, 49)]
    [InlineData(49, 49)]
    [InlineData(50, 80)]
    [InlineData(200, 80)]
    public void The_note_takes_one_or_two_lines(float preferred, float note)
    {
        Assert.Equal(note, OOTDCellView.NoteHeight(preferred));
        Assert.Equal(note == 49 ? 916 : 947, OOTDCellView.FrameHeight(note, 916));
    }

    [Theory]
    [InlineData(null, "hello")]
    [InlineData("Mimi", "@Mimi hello")]
    public void A_comment_line_puts_the_mention_first(string? mention, string text) =>
        Assert.Equal(text, CommentSample.Text(new CommentData { content = "hello", mentionNickname = mention }));

    [Theory]
    [InlineData("blocked")]
    [InlineData("reported")]
    public void A_blocked_owners_or_reported_outfits_card_shows_only_the_block_view_also_after_a_redraw(string why)
    {
        // The block or report is entered before the card gets its data, because SetData picks the
        // view. The reported id 7 is the content id that Codi gives its records.
        if (why == "blocked") BlockList.Of(h.Host.Engine).Add("spam", "Spam");
        else ReportList.Of(h.Host.Engine).codi.Add(7);
        var card = Card();
        card.SetData(Codi(1, 1, owner: why == "blocked" ? "spam" : "owner"));
        Assert.True(card.block!.ActiveSelf);
        Assert.False(card.normal!.ActiveSelf);
        // A redraw chooses the view again from the same lists, so it must not bring the normal
        // view back.
        card.RefreshCellView();
        Assert.True(card.block.ActiveSelf);
        Assert.False(card.normal.ActiveSelf);
    }

    [Fact]
    public void A_redraw_asks_the_previews_again_only_when_the_count_differs()
    {
        var card = Card();
        var codi = Codi(2, 2);
        card.SetData(codi);
        // The list object itself is compared, not its contents: a redraw with the count still at 2
        // must keep this very list. Once the count is 3 the held previews are out of date, so the
        // list is replaced and a load is started.
        var held = codi.commentHeader;
        card.RefreshCellView();
        Assert.Same(held, codi.commentHeader);
        codi.commentCount = 3;
        card.RefreshCellView();
        Assert.NotSame(held, codi.commentHeader);
        Assert.NotNull(card.previewLoad);
    }
}
