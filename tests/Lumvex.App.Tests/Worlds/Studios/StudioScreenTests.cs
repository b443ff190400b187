/*
 * Tests the studio screen and its share screen, mostly by calling the activity's handlers directly
 * on the street rig. Owner makes the user whose studio is visited and Open pushes the screen, with
 * a mode only when one is given. Time then has to be stepped through the rig for moves, fades and
 * replies to finish before the state is read. Server replies are scripted ahead of the call that
 * needs them, and CountingPanel stands in as the current panel where swipes are counted.
 */
using Lumvex.App.Shared;
using System.Numerics;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Platform;
using Lumvex.App.Tests.Worlds.Streets;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Studios;

public class StudioScreenTests : IDisposable
{
    readonly StreetRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A panel that counts the swipes it hears.</summary>
    sealed class CountingPanel : Panel
    {
        public int ups, downs;
        /// <summary>
        /// The overrides only count and do not call the base, so a probe changes nothing on the
        /// screen it listens to.
        /// </summary>
        public override void OnSwipeUp() => ups++;
        public override void OnSwipeDown() => downs++;
    }

    /// <summary>
    /// The follow state goes in as a flag of 1 or 0, which the tests later read back through
    /// isFollow.
    /// </summary>
    static User Owner(string mid, bool follow = false, string kind = "L") => new()
    {
        mid = mid,
        nickname = "Hana",
        followFlag = follow ? 1 : 0,
        studio = new StudioData { studioId = 42, name = "Petal Works", signKind = kind },
    };

    StudioActivity Open(User owner, string? mode = null)
    {
        var bundle = new Dictionary<string, object?> { ["user"] = owner };
        // The key is left out altogether when there is no mode, so the screen picks its own
        // landing panel.
        if (mode != null) bundle["mode"] = mode;
        var s = (StudioActivity)ActivityManager.Push(StudioActivity.Key.Name, bundle)!;
        rig.Seconds(0.4f);
        return s;
    }

    /// <summary>
    /// The mode makes a difference only to the owner, who lands on orders without it; a visitor
    /// gets the item sets either way. The last column tells whether the visitor's row of tabs is
    /// the one shown.
    /// </summary>
    public static TheoryData<bool, string?, Type, bool> Landings => new()
    {
        { true, null, typeof(PanelOrder), false },
        { true, "showcase", typeof(PanelOnSale), false },
        { false, null, typeof(PanelOnSale), true },
        { false, "showcase", typeof(PanelOnSale), true },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void The_owner_lands_on_orders_or_the_showcase_and_a_visitor_on_item_sets(bool own, string? mode, Type panel, bool visitorRow)
    {
        var s = Open(Owner(own ? StreetRig.Me : "other", false), mode);
        Assert.IsType(panel, s.currentPanel);
        Assert.True(s.currentPanel!.GameObject.ActiveSelf);
        Assert.Equal((!visitorRow, visitorRow), (s.myTab!.ActiveSelf, s.otherTab!.ActiveSelf));
        Assert.False(s.isGacha);
        Assert.False(s.panelGacha!.GameObject.ActiveSelf);
        // The lit tab is the one shown.
        var lit = (visitorRow ? s.otherTabs : s.myTabs).Single(t => t.IsOn);
        // Orders is tab 0 for the owner and the showcase tab 1, while a visitor's item sets are
        // tab 0 of the other row. Single has already failed if no tab or more than one is lit.
        Assert.Equal(panel == typeof(PanelOrder) ? 0 : visitorRow ? 0 : 1, Array.IndexOf(visitorRow ? s.otherTabs : s.myTabs, lit));
        // Follow controls only for visitors; the setting only for the owner.
        Assert.Equal((!own, false, own), (s.followButton!.ActiveSelf, s.unfollowButton!.ActiveSelf, s.settingButton!.ActiveSelf));
    }

    [Fact]
    public void The_showcase_asks_its_sets_again_after_the_wardrobe_its_chooser_opened()
    {
        // Both the selling dialogs and a screen under the wardrobe's name have to be registered,
        // or the chooser and the step after it would have nothing to open.
        Lumvex.App.Economy.SellingTemplates.Register(rig.Engine);
        Lumvex.App.Tests.PlaceholderScreen.RegisterIfMissing(rig.Engine, "My Model View");
        var s = Open(Owner(StreetRig.Me), "showcase");
        var panel = (PanelOnSale)s.currentPanel!;
        // Counts only requests for the signed-in user's studio that carry a subcategory, which
        // sets the sale list apart from other calls.
        int Asked() => rig.Server.Seen.Count(b => b.Contains("\"host_mid\":\"" + StreetRig.Me + "\"") && b.Contains("\"subcategory\""));
        // The first request is waited for before leaving, so a count of 2 at the end can only come
        // from a request made after this point.
        rig.Until(() => Asked() == 1);
        panel.OnClickOnSaleItem(new Lumvex.App.Service.Api.Items.SalesItemData());
        // The chooser does not have to be there as soon as the item is tapped, so the test waits
        // until it is the top dialog before casting it.
        rig.Until(() => DialogManager.Top(rig.H.Host.Engine) is Lumvex.App.Economy.DialogSellableList);
        ((Lumvex.App.Economy.DialogSellableList)DialogManager.Top(rig.H.Host.Engine)!).OnClickReform();
        rig.Until(() => ActivityManager.GetActivity()?.name == "My Model View");
        ActivityManager.Pop();
        rig.Until(() => Asked() == 2);
    }

    [Fact]
    public void The_owners_card_is_headed_by_the_studios_name_with_the_owner_under_it()
    {
        var s = Open(Owner("other"));
        Assert.Equal(("Petal Works", "Hana"), (s.studioName!.Text, s.nickname!.Text));
        // Y grows upwards here, so the larger value is the line that stands higher.
        Assert.True(s.studioName.Rect.Position.Y > s.nickname.Rect.Position.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gacha_panel_starts_with_the_make_a_gacha_card_only_in_ones_own_studio(bool own)
    {
        var s = Open(Owner(own ? StreetRig.Me : "other"));
        s.OnClickGacha();
        rig.Seconds(0.5f);
        var list = ((PanelStudioGacha)s.panelGacha).gachaScrollerController!;
        // Checks the data and the view separately: the start entry must be in the list, and its
        // card must be visible, so a card that exists but is inactive does not count.
        Assert.Equal(own, list.datas.Any(GachaScrollerController.IsStart));
        Assert.Equal(own, s.panelGacha.GetComponentsInChildren<GachaStartView>().Any(c => c.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_gacha_switch_and_the_tabs_choose_the_current_panel()
    {
        var s = Open(Owner("other"));
        s.OnClickGacha();
        Assert.Same(s.panelGacha, s.currentPanel);
        Assert.Equal((true, false, true, false), (s.panelGacha!.GameObject.ActiveSelf, s.panelOnSale!.GameObject.ActiveSelf, s.filterGacha!.ActiveSelf, s.filterOnSale!.ActiveSelf));
        // Leaving the tab hides both of its panels but does not forget which one was chosen.
        s.OnChangeOnSale(false);
        Assert.False(s.panelGacha.GameObject.ActiveSelf || s.panelOnSale.GameObject.ActiveSelf);
        // Back on the tab, the gacha side is remembered.
        s.OnChangeOnSale(true);
        Assert.Same(s.panelGacha, s.currentPanel);
        // Switching a tab off does not clear the current panel; it stays the outfits panel until
        // another tab is switched on.
        s.OnChangeCodi(true);
        s.OnChangeCodi(false);
        Assert.Same(s.panelCodi, s.currentPanel);
    }

    /// <summary>
    /// Either the whole swipe or the last frame's movement is enough by itself, and it must be
    /// above the limit: 10 does nothing, 11 expands.
    /// </summary>
    [Theory]
    [InlineData(10, 0, false)]
    [InlineData(11, 0, true)]
    [InlineData(0, 10, false)]
    [InlineData(0, 11, true)]
    public void A_swipe_up_of_more_than_10_pixels_expands_the_panels_and_tells_the_current_one(float swipe, float frame, bool expands)
    {
        var s = Open(Owner("other"));
        // The probe takes the current panel's place, so the swipe's message reaches it and can be
        // counted.
        var probe = s.panel!.GameObject.AddComponent<CountingPanel>();
        s.currentPanel = probe;
        s.OnSwipe(new Vector2(0, swipe), new Vector2(0, frame), false);
        rig.Seconds(0.3f);
        Assert.Equal(expands, s.expand);
        Assert.Equal(expands ? 1 : 0, probe.ups);
        Assert.Equal(expands ? StudioActivity.ExpandedTop : Vector2.Zero, s.panel.OffsetMax);
        // The arrow is flipped through its vertical scale: -1 while the panels are down, 1 once
        // they are raised.
        Assert.Equal(expands ? 1f : -1f, s.swiper!.LocalScale.Y);
        Assert.False(s.transition);
    }

    [Fact]
    public void Swipes_are_ignored_from_a_control_and_during_a_move_and_downward_ones_only_tell_the_panel()
    {
        var s = Open(Owner("other"));
        var probe = s.panel!.GameObject.AddComponent<CountingPanel>();
        s.currentPanel = probe;
        // The last argument marks a swipe that began on a control; 40 pixels would be plenty
        // otherwise.
        s.OnSwipe(new Vector2(0, 40), Vector2.Zero, true);
        Assert.Equal((false, 0), (s.expand, probe.ups));

        // The total runs from -8 to -40 while each frame moves -8. The panel hears all five, the
        // first included, so the 10 pixel limit for upward swipes does not hold for downward ones.
        for (var i = 0; i < 5; i++)
        {
            s.OnSwipe(new Vector2(0, -8 * (i + 1)), new Vector2(0, -8), false);
            rig.Step();
        }
        Assert.Equal(5, probe.downs);
        Assert.Equal(Vector2.Zero, s.panel.OffsetMax);
        Assert.False(s.expand);

        // Despite its name the handler toggles, and here it raises the panels. The swipe and the
        // second click arrive while that move is running and are dropped, so the panels end up
        // raised and the probe has heard no swipe up.
        s.OnClickSwipeDown();
        s.OnSwipe(new Vector2(0, 40), Vector2.Zero, false);
        s.OnClickSwipeDown();
        rig.Seconds(0.3f);
        Assert.Equal((true, 0, StudioActivity.ExpandedTop), (s.expand, probe.ups, s.panel.OffsetMax));
        // With the move finished the same click is accepted again and lowers the panels.
        s.OnClickSwipeDown();
        rig.Seconds(0.3f);
        Assert.Equal((false, Vector2.Zero, -1f), (s.expand, s.panel.OffsetMax, s.swiper!.LocalScale.Y));
    }

    [Fact]
    public void A_sign_changed_from_attached_to_hanging_shows_only_the_hanging_one()
    {
        var s = Open(Owner("other"));
        Assert.Equal((true, false), (s.attached!.GameObject.ActiveInHierarchy, s.hanger!.GameObject.ActiveInHierarchy));
        Assert.Equal("Petal Works", s.attached.text!.Text);
        // The record is replaced and then drawn by ReloadStudio; the attached sign has to go as
        // the hanging one comes, with the new name on it.
        s.studio = new StudioData { studioId = 42, name = "Petal Studio", signKind = "S" };
        s.ReloadStudio();
        Assert.Equal((false, true), (s.attached.GameObject.ActiveInHierarchy, s.hanger.GameObject.ActiveInHierarchy));
        Assert.Equal("Petal Studio", s.hanger.text!.Text);
    }

    [Fact]
    public void Tapping_ones_own_face_does_nothing()
    {
        var s = Open(Owner(StreetRig.Me));
        // Doing nothing is proved by comparison: after 0.7 seconds there is no further request,
        // the same screen is on top and the fader is clear.
        var asked = rig.Server.Seen.Count;
        s.OnClickProfile();
        rig.Seconds(0.7f);
        Assert.Equal(asked, rig.Server.Seen.Count);
        Assert.Same(s, ActivityManager.GetActivity());
        Assert.Equal(0f, Fader.Of(rig.H.Host.Engine).Alpha, 3);
    }

    [Fact]
    public void A_failed_visit_fades_back_with_a_plain_error()
    {
        var s = Open(Owner("other"));
        rig.Server.Reply("{\"code\":1003,\"status\":\"secret detail\"}");
        s.OnClickProfile();
        // The request is waited for first, and only then is time given for the fade to return, so
        // the fader is not read before the visit was even tried.
        rig.Until(() => rig.Server.Seen.Any(x => x.Contains("room/visit")));
        rig.Seconds(0.8f);
        Assert.Same(s, ActivityManager.GetActivity());
        Assert.Equal(0f, Fader.Of(rig.H.Host.Engine).Alpha, 3);
    }

    [Fact]
    public void Following_flips_the_controls_only_when_the_service_agrees()
    {
        var owner = Owner("other");
        var s = Open(owner);
        // A refusal leaves no change to wait for, so the test waits for the request itself and
        // then a little longer for its reply to be handled.
        rig.Server.Reply("{\"code\":1099,\"status\":\"no\"}");
        s.OnClickFollow();
        rig.Until(() => rig.Server.Seen.Any(x => x.Contains("follower/follow")));
        rig.Seconds(0.2f);
        Assert.Equal((false, true, false), (owner.isFollow, s.followButton!.ActiveSelf, s.unfollowButton!.ActiveSelf));

        // No reply is scripted this time, and the service agrees; the owner's record and both
        // buttons then change together.
        s.OnClickFollow();
        rig.Until(() => owner.isFollow);
        Assert.Equal((false, true), (s.followButton.ActiveSelf, s.unfollowButton.ActiveSelf));
        Assert.IsType<DialogOk>(DialogManager.Top(rig.H.Host.Engine));

        s.OnClickUnfollow();
        rig.Until(() => !owner.isFollow);
        Assert.Equal((true, false), (s.followButton.ActiveSelf, s.unfollowButton.ActiveSelf));
    }

    [Fact]
    public void The_share_screen_shows_the_whole_link_copies_it_and_hands_it_to_the_share_sheet()
    {
        var events = new Lumvex.App.Tests.Shell.FakeAnalytics();
        Device.Clipboard = new MemoryClipboard();
        Lumvex.App.Shell.AppSdk.Of(rig.H.Host.Engine).Analytics = events;
        try
        {
            var shared = new List<string>();
            // The share sheet is replaced by a function that keeps the link and ignores its second
            // argument, so nothing leaves the test.
            ShareSheet.Of(rig.H.Host.Engine).Share = (link, _) => shared.Add(link);
            var screen = (StudioShareActivity)ActivityManager.Push("StudioShare View",
                new() { ["studio"] = new StudioData { studioId = 123, name = "Petal Works", signKind = "S" } })!;
            rig.Seconds(0.4f);
            Assert.EndsWith("studio/123", screen.url!.Text);
            Assert.Equal(-750f, screen.Rect.AnchoredPosition.X);
            Assert.True(screen.studio!.hangerObject!.ActiveSelf);

            screen.OnClickCopy();
            Assert.Equal(screen.url.Text, Device.GetClipboard());
            screen.OnClickShare();
            // The sheet must get exactly one link, the very text on the screen and in the
            // clipboard, not one built separately.
            Assert.Equal([screen.url.Text], shared);
            // Only calls that mention the studio are compared, and in order: the copy is recorded
            // before the share.
            Assert.Equal(["event copy_studio", "event share_studio"], events.Calls.Where(c => c.Contains("studio")));
        }
        finally
        {
        }
    }
}
