/*
 * Runs the street screen and its floors against canned service replies: ranks and medals, paging,
 * scrolling, opening a studio and the random ladders. Most tests queue a reply, act on the screen,
 * wait with Until for the answer to show in the screen's state, then let Seconds play out the
 * movement before comparing. Replies are taken in the order they were queued, and a post that
 * finds none gets a bare success, so each must be queued before the action that asks for it.
 */
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Streets;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Worlds;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Worlds.Studios;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Streets;

public class StreetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own engine, reply
    /// queue and list of seen requests.
    /// </summary>
    readonly StreetRig rig = new();

    public void Dispose() => rig.Dispose();

    static List<Floor> FloorsOf(StreetActivity s, int building = 0) => s.street!.Buildings[building].Floors.ToList();

    /// <summary>
    /// Ranks 1 to 3 take pictures 0 to 2 and hide the number. Ranks 4 to 99 share picture 3, so the
    /// number is what tells them apart.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(4, 3, true)]
    [InlineData(12, 3, true)]
    [InlineData(99, 3, true)]
    public void Ranks_below_100_wear_their_medal_and_numbers_show_from_4(int rank, int picture, bool number)
    {
        var floor = rig.NewFloor(new StudioWithUserData { rank = rank });
        floor.ShowRank();
        var medal = floor.medal!;
        Assert.True(medal.GameObject.ActiveSelf);
        Assert.Same(medal.sprites[picture], medal.image!.Sprite);
        Assert.Equal(number, medal.text!.GameObject.ActiveSelf);
        if (number) Assert.Equal(rank.ToString(), medal.text.Text);
    }

    [Fact]
    public void Rank_100_and_beyond_has_no_medal_and_a_short_picture_list_holds_the_last()
    {
        var floor = rig.NewFloor(new StudioWithUserData { rank = 100 });
        floor.ShowRank();
        Assert.False(floor.medal!.GameObject.ActiveSelf);
        // The index is held within the list: with two pictures, -3 gives 0, while 7 and 2 both
        // give 1, the last.
        Assert.Equal((0, 1, 1), (Medal.SpriteIndex(-3, 2), Medal.SpriteIndex(7, 2), Medal.SpriteIndex(2, 2)));
    }

    [Theory]
    [InlineData(86399, true)]
    [InlineData(86400, false)]
    [InlineData(0, true)]
    public void The_new_tag_shows_for_a_day_after_the_latest_submission(int ago, bool shown)
    {
        var entry = new StudioWithUserData();
        // The rig's clock stands at 2,000,000, so an age of 86,399 gives 1,913,601 and still shows
        // the tag, while 86,400 gives 1,913,600 and does not: a full day is already too old.
        entry.studio.lastUpdated = (int)(Floor.ClockOf(rig.H.Host.Engine).Now() - ago);
        var floor = rig.NewFloor(entry);
        Assert.Equal(shown, floor.newTag!.ActiveSelf);
    }

    [Fact]
    public void The_hot_list_numbers_its_pages_and_hands_out_medals_while_new_shows_none()
    {
        var s = rig.OpenStreet(StreetRig.Page(0, 8));
        var floors = FloorsOf(s);
        // The first entry is the highest floor: right under the building's top.
        Assert.Equal(Enumerable.Range(1, 8), floors.Select(f => f.data!.rank));
        Assert.Equal(1, floors[0].GameObject.SiblingIndex);
        Assert.True(floors[0].roof!.ActiveSelf);
        Assert.All(floors.Skip(1), f => Assert.False(f.roof!.ActiveSelf));
        Assert.All(floors, f => Assert.True(f.medal!.GameObject.ActiveSelf));

        rig.Server.Reply(StreetRig.Page(0, 8, 30));
        s.OnChangeNew(true);
        // A request is recorded before its answer is applied, so the count alone would end the
        // wait too early. Studio number 30 occurs only in the second reply and proves that the new
        // list is in place.
        rig.Until(() => rig.Server.Seen.Count == 2 && s.streetList.Count == 1 && s.streetList[0].studioList[0].studio.studioId == 30);
        Assert.Contains("\"page\":0", rig.LastBody);
        Assert.Contains("\"type\":\"new\"", rig.LastBody);
        Assert.Single(s.street!.Buildings);
        Assert.Equal(1, s.streetNo);
        Assert.All(FloorsOf(s), f => Assert.False(f.medal!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_full_page_brings_the_next_page_and_a_short_one_an_empty_stretch()
    {
        var s = rig.OpenStreet(StreetRig.Page(0, 8));
        rig.Server.Reply(StreetRig.Page(1, 7, 9));
        s.OnClickNext();
        rig.Until(() => s.streetList.Count == 2);
        rig.Seconds(0.6f);
        Assert.Contains("\"page\":1", rig.LastBody);
        Assert.Equal(2, s.streetNo);
        // The reply carries no rank; numbering goes on from the eight entries of the first page,
        // so these seven are 9 to 15.
        Assert.Equal(Enumerable.Range(9, 7), FloorsOf(s, 1).Select(f => f.data!.rank));
        // One unit of scrollX is one building, 750 canvas units wide, and moving on shifts the
        // buildings left.
        Assert.Equal((1f, -750f), (s.street!.scrollX, s.street.buildings!.AnchoredPosition.X));

        // The second reply was short: further steps go on to a stretch without a building, asking nothing.
        s.OnClickNext();
        rig.Seconds(0.6f);
        Assert.Equal(2, rig.Server.Seen.Count);
        Assert.Equal((3, 2f, -1500f), (s.streetNo, s.street.scrollX, s.street.buildings.AnchoredPosition.X));
        Assert.Equal(2, s.street.Buildings.Count);

        s.OnClickPrevious();
        rig.Seconds(0.6f);
        s.OnClickPrevious();
        rig.Seconds(0.6f);
        // The first two steps back go from 3 to 1; this third one is made at the start and must
        // change nothing.
        s.OnClickPrevious();
        rig.Seconds(0.6f);
        Assert.Equal((1, 0f, 0f), (s.streetNo, s.street.scrollX, s.street.buildings.AnchoredPosition.X));
    }

    [Fact]
    public void A_failed_step_leaves_the_street_where_it_was()
    {
        var s = rig.OpenStreet(StreetRig.Page(0, 8));
        rig.Server.Reply("{\"code\":1099,\"status\":\"broken\"}");
        s.OnClickNext();
        rig.Until(() => rig.Server.Seen.Count == 2);
        // The request has been seen, but its failure may still be on the way; this also gives a
        // wrongly started slide time to show.
        rig.Seconds(0.6f);
        Assert.Equal((1, 0f, 1), (s.streetNo, s.street!.scrollX, s.streetList.Count));
    }

    [Fact]
    public void A_failed_first_page_shows_the_error_and_a_retry_on_a_screen_that_fades_in()
    {
        var s = rig.OpenStreet("{\"code\":1099,\"status\":\"broken\"}");
        Assert.True(s.errorView!.ActiveSelf);
        Assert.Equal(-750f, s.Rect.AnchoredPosition.X);
        rig.Seconds(0.4f);
        Assert.Equal(0f, Fader.Of(rig.H.Host.Engine).Alpha, 3);

        rig.Server.Reply(StreetRig.Page(0, 3));
        s.OnClickRetry();
        rig.Until(() => s.streetList.Count == 1);
        Assert.False(s.errorView.ActiveSelf);
    }

    [Fact]
    public void The_layers_move_at_a_fifth_a_half_and_the_full_street_speed()
    {
        var s = rig.OpenStreet(StreetRig.Page(0, 2));
        var street = s.street!;
        // At 1.5 the layers should stand at 1.5 × 0.2 = 0.3, 1.5 × 0.5 = 0.75, and 1.5 for the
        // last two. Rounding to four places absorbs float error.
        street.scrollX = 1.5f;
        rig.Step();
        Assert.Equal(new[] { 0.3f, 0.75f, 1.5f, 1.5f },
            new[] { street.layer_0!, street.layer_1!, street.layer_2!, street.layer_3! }.Select(l => MathF.Round(l.image!.Offset, 4)));
    }

    [Fact]
    public void A_far_floor_comes_to_the_middle_and_a_near_one_opens_its_studio_and_keeps_its_follow_state()
    {
        var s = rig.OpenStreet(StreetRig.Page(0, 8));
        var floors = FloorsOf(s);
        var scale = 1f;
        // Gives a floor's distance below the middle in canvas units, dividing by the canvas scale
        // so it can be compared with AnchoredPosition. The lambda-like function reads scale when
        // called, so it must not be used before the next line sets it.
        float Dy(Floor f) => (s.street!.center!.Position.Y - f.Rect.Position.Y) / scale;
        scale = Lumvex.Engine.UI.Canvas.Of(s.GameObject)!.RootCanvas.ScaleFactor;
        // The third floor lies below the middle, within the reach of the scroll view.
        var far = floors[2];
        var before = s.street!.buildings!.AnchoredPosition.Y;
        var dy = Dy(far);
        Assert.True(MathF.Abs(dy) > 100);
        far.OnClick();
        rig.Seconds(0.4f);
        // The buildings moved by just the distance the floor was off, and the street is still the
        // top screen: a click more than 100 units away only centres.
        Assert.Equal(before + dy, s.street.buildings.AnchoredPosition.Y, 1);
        Assert.Same(s, ActivityManager.GetActivity());

        rig.Step(2);
        Assert.True(MathF.Abs(Dy(far)) <= 100);
        far.OnClickMe();
        rig.Seconds(0.8f);
        var studio = Assert.IsType<StudioActivity>(ActivityManager.GetActivity());
        Assert.Equal(far.data!.owner.mid, studio.user!.mid);
        Assert.Equal(far.data.studio.studioId, studio.studio!.studioId);

        // The flag is set on the studio screen's user; after the pop it must be found on the
        // floor's entry, where it is kept as the number 1.
        studio.user.isFollow = true;
        ActivityManager.Pop();
        rig.Seconds(0.8f);
        Assert.Equal(1, far.data.owner.isFollow);
    }

    [Fact]
    public void Changing_ones_own_studio_from_its_floor_changes_the_signed_in_users_record_and_the_floor()
    {
        // The rig has the studio's drawing already; the making wizard and its picture stage come on top.
        StudioWizardLook.Register(rig.Engine);
        rig.Engine.Templates.Register(StudioStage.TemplatePath, StudioStage.BuildTemplate);
        var mine = new StudioData { studioId = 1, name = "Studio 1", topNo = 1, bodyNo = 1, signKind = "L" };
        World.Of(rig.H.Host.Engine).user.studio = mine;
        var s = rig.OpenStreet(StreetRig.Page(0, 8));
        // The third floor lies within the scroll view's reach.
        var floor = FloorsOf(s)[2];
        // The floor becomes the user's own by taking the signed-in id as owner, and the user's
        // record takes the floor's studio id, 3 here, so both name the same studio.
        floor.data!.owner.mid = StreetRig.Me;
        mine.studioId = floor.data.studio.studioId;
        floor.OnClick();
        rig.Seconds(0.4f);
        rig.Step(2);
        // The first click brought the floor to the middle; only this second one opens the studio.
        floor.OnClick();
        rig.Seconds(0.8f);
        var studio = Assert.IsType<StudioActivity>(ActivityManager.GetActivity());
        studio.OnClickSetting();
        rig.Step(2);
        var d = Assert.IsType<DialogModifyStudio>(Lumvex.App.Shell.Dialogs.DialogManager.Top(rig.H.Host.Engine));
        d.OnClickNext();
        d.OnClickNext();
        d.OnClickNext();
        // The answer holds body 3 where the record had 1, so the checks below can tell the saved
        // studio from the old one.
        rig.Server.Reply(StudioRig.StudioJson(mine.studioId, "Studio 1", body: 3));
        d.OnClickMake();
        rig.Until(() => d.currentContent == StudioWizard.ResultPanel);
        d.OnClickComplete();
        rig.Seconds(0.5f);
        Assert.Equal(3, World.Of(rig.H.Host.Engine).user.studio!.bodyNo);

        ActivityManager.Pop();
        rig.Seconds(0.8f);
        Assert.Equal(3, floor.data!.studio.bodyNo);
        Assert.Equal("Studio/body_3_1", floor.studio!.body!.Sprite!.Name);
    }

    [Fact]
    public void Ladders_never_hang_on_two_neighbouring_floors()
    {
        var s = rig.OpenStreet(StreetRig.Page(0, 8));
        var data = s.streetList[0];
        var withLadders = 0;
        for (var seed = 0; seed < 60; seed++)
        {
            // The lambda captures the loop variable, but it is replaced on each pass and used by
            // NewBuilding in the same pass, so each building is drawn from its own seed and a
            // failure can be repeated from the seed in the message.
            Building.DiceOf(rig.H.Host.Engine).Dice = () => new Random(seed);
            var building = s.street!.NewBuilding(data);
            var lit = building.Floors.Select(f => f.Ladders.Any(l => l.ActiveSelf)).ToList();
            Assert.Equal(8, lit.Count);
            for (var i = 1; i < lit.Count; i++) Assert.False(lit[i - 1] && lit[i], $"seed {seed}: floors {i} and {i + 1}");
            withLadders += lit.Count(x => x);
            Assert.Single(building.lobbys, l => l.ActiveSelf);
        }
        // At least 60 floors with ladders over 60 buildings means one per building on average, so
        // the neighbour rule cannot pass merely because no ladders were hung.
        Assert.InRange(withLadders, 60, 60 * 5);
    }
}
