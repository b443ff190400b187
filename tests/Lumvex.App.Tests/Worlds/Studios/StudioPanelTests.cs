/*
 * Opens a studio on the street rig and works its panels with a scripted finger, as touches on the
 * screen and not as direct calls to handlers. Open pushes the activity and waits until the loader
 * is gone, Tap presses a control it has proved reachable, and Asked picks the matching requests
 * out of what the server has seen. The tests check whose list each panel asks for, what a refused
 * list leaves behind, and how swipes move the panels and the filter menu.
 */
using System.Numerics;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Kit;
using Lumvex.App.Tests.Worlds.Streets;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Worlds.Studios;

/// <summary>The studio's panels as a finger meets them: each list is the studio owner's, and a swipe folds the filter menu.</summary>
public sealed class StudioPanelTests : IDisposable
{
    readonly StreetRig rig = new();
    readonly ScriptedInputSource finger;

    /// <summary>
    /// The finger is put on the rig's host, which already exists here because field initialisers
    /// run before the constructor's body.
    /// </summary>
    public StudioPanelTests() => finger = FingerDrag.Put(rig.H.Host);

    public void Dispose() => rig.Dispose();

    StudioActivity Open(string mid)
    {
        var owner = new User { mid = mid, nickname = "Hana", studio = new StudioData { studioId = 42, name = "Petal Works", signKind = "L" } };
        var s = (StudioActivity)ActivityManager.Push(StudioActivity.Key.Name, new Dictionary<string, object?> { ["user"] = owner })!;
        rig.Seconds(0.4f);
        rig.Until(() => !Loader.IsOn(rig.H.Host.Engine));
        return s;
    }

    void Tap(GameObject go)
    {
        // The finger must really reach the control at that point, so one that is covered fails
        // here with its path instead of leaving a later wait to time out.
        var at = FingerDrag.At(go);
        Assert.True(FingerDrag.Reaches(rig.H.Host, at, go), $"a finger at {at} does not reach {go.PathName}");
        finger.Click(at);
        rig.Step(3);
        rig.Seconds(0.3f);
    }

    /// <summary>
    /// The slash before and the space after make the whole path match, so a longer path that merely
    /// starts the same way is not counted.
    /// </summary>
    List<string> Asked(string path) => [.. rig.Server.Seen.Where(x => x.Contains("/" + path + " ", StringComparison.Ordinal))];

    /// <summary>
    /// The columns are the studio's owner, the tab to tap, the path and a piece of the request
    /// body. An empty tap means the panel the user lands on. The "me-0001" rows rely on that being
    /// the rig's signed-in user.
    /// </summary>
    public static TheoryData<string, string, string, string> Lists => new()
    {
        // A visitor lands on the sets on sale.
        { "other-7", "", "market/get_studio_sale_itemset_list", "\"host_mid\":\"other-7\"" },
        { "other-7", "gachas", "gacha/get_list_by_studio", "\"host_mid\":\"other-7\"" },
        { "other-7", "outfits", "coordination/get_list_by_customizer", "\"customizer_mid\":\"other-7\"" },
        // The owner lands on the orders, which are the signed-in user's own.
        { "me-0001", "on sale", "market/get_studio_sale_itemset_list", "\"host_mid\":\"me-0001\"" },
        { "me-0001", "outfits", "coordination/get_list_by_customizer", "\"customizer_mid\":\"me-0001\"" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_panel_asks_for_the_studio_owners_list_once_when_first_tapped_to(string owner, string tap, string path, string asked)
    {
        var s = Open(owner);
        var own = owner == StreetRig.Me;
        if (tap.Length > 0)
        {
            // Nothing may have been asked before the tap: a panel fetches its list when it is
            // first shown, not when the studio opens.
            Assert.Empty(Asked(path));
            // The outfits tab is third in the owner's row and second in the visitor's, while "on
            // sale" is tapped only by the owner, since a visitor is already there.
            Tap(tap switch
            {
                "gachas" => s.filterOnSale.Find("Gachas")!,
                "on sale" => s.myTabs[1].GameObject,
                _ => (own ? s.myTabs[2] : s.otherTabs[1]).GameObject,
            });
        }
        rig.Until(() => Asked(path).Count > 0 && !Loader.IsOn(rig.H.Host.Engine));
        var sent = Assert.Single(Asked(path));
        Assert.Contains(asked, sent);
    }

    [Theory]
    [InlineData("", "market/get_studio_sale_itemset_list")]
    [InlineData("gachas", "gacha/get_list_by_studio")]
    [InlineData("outfits", "coordination/get_list_by_customizer")]
    public void A_list_the_service_refuses_says_why_in_a_toast_and_shows_no_rows(string tap, string path)
    {
        // The refusal is scripted just ahead of the request it is meant for. The landing panel
        // asks while the studio opens, so its reply must be ready before Open; for the other
        // panels it waits until the landing list has been answered.
        if (tap.Length == 0) rig.Server.Reply("{\"code\":1099,\"status\":\"not now\"}");
        var s = Open("other-7");
        if (tap.Length > 0)
        {
            rig.Server.Reply("{\"code\":1099,\"status\":\"not now\"}");
            Tap(tap == "gachas" ? s.filterOnSale.Find("Gachas")! : s.otherTabs[1].GameObject);
        }
        rig.Until(() => ToastManager.Of(rig.H.Host.Engine).list.Count > 0 && !Loader.IsOn(rig.H.Host.Engine));
        Assert.Single(Asked(path));
        Assert.Equal("not now", ToastManager.Of(rig.H.Host.Engine).list.Single().text);
        var rows = tap switch
        {
            "gachas" => ((PanelStudioGacha)s.panelGacha).gachaScrollerController.datas.Count,
            "outfits" => ((PanelStudioCodi)s.panelCodi).codiGridScrollerController.datas.Count,
            _ => ((PanelOnSale)s.panelOnSale).salesItemScrollerController.datas.Count,
        };
        Assert.Equal(0, rows);
    }

    [Fact]
    public void A_swipe_up_over_the_header_raises_the_panels_and_folds_the_sale_filters_and_a_swipe_down_unfolds_them()
    {
        var s = Open("other-7");
        var menu = s.filterOnSale.GetComponent<CanvasGroup>()!;
        var from = FingerDrag.At(s.GameObject.Find("Header/Owner")!);
        Assert.Equal(1f, menu.Alpha);

        FingerDrag.Drag(rig.H.Host, finger, from, from + new Vector2(0, 120));
        rig.Seconds(0.4f);
        Assert.True(s.expand);
        // The raised position is an OffsetMax of 364 upwards, and the same value is expected after
        // the swipe down, which brings back only the menu.
        Assert.Equal(new Vector2(0, 364), s.panel.OffsetMax);
        Assert.Equal(0f, menu.Alpha);

        FingerDrag.Drag(rig.H.Host, finger, from, from - new Vector2(0, 60));
        rig.Seconds(0.4f);
        Assert.Equal(1f, menu.Alpha);
        // Only the arrow lowers the panels again.
        Assert.Equal(new Vector2(0, 364), s.panel.OffsetMax);
    }
}
