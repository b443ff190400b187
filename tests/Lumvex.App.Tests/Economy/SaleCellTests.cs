using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>What a sale card shows for each kind of record, and where its gift controls appear.</summary>
public sealed class SaleCellTests : IDisposable
{
    /// <summary>
    /// Seconds since 1970, kept below the int limit of 2,147,483,647 because saleStartedAt is cast
    /// to int.
    /// </summary>
    const long Now = 1_800_000_000;
    readonly ItemRig k = new();
    readonly RowSalesItemCellView row;

    public SaleCellTests()
    {
        ScreenStandIns.Register(k.H.Host.Engine, "Studio View", "Home View");
        SalesItemCellView.ClockOf(k.H.Host.Engine).Now = () => Now;
        var templates = new GameObject("Templates");
        row = SalesItemScrollerController.BuildRow(templates, gift: true);
    }

    public void Dispose()
    {
        k.Dispose();
    }

    /// <summary>
    /// The start of the sale is given as an age: 100 puts saleStartedAt at 1,799,999,900. By
    /// default the set belongs to another seller and is neither blocked nor reported.
    /// </summary>
    static SalesItemData Sale(string seller = "seller-1", long age = 100, int option = SalesItemData.PlainSale, int id = 6000020) => new()
    {
        contentType = "itemset",
        contentId = id,
        name = "Star tee",
        sellerMid = seller,
        studioName = "Petal Works",
        price = 1200,
        saleStartedAt = (int)(Now - age),
        saleOption = option,
        canGiveGift = true,
        maxGiftCount = 3,
    };

    SalesItemCellView Show(SalesItemData record)
    {
        var cell = row.cellViews[0];
        cell.SetData(record);
        return cell;
    }

    public static TheoryData<string, SalesItemData, bool, bool, bool> Records => new()
    {
        // name, record, data shown, empty panel shown, block shown
        { "placeholder", new SalesItemData { contentId = 0 }, false, true, false },
        { "blocked seller", Sale(seller: "bad"), true, false, true },
        { "reported set", Sale(id: 6000099), true, false, true },
        { "plain", Sale(), true, false, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_card_shows_the_placeholder_the_hidden_cover_or_the_sale(string name, SalesItemData record, bool data, bool empty, bool blocked)
    {
        BlockList.Of(k.H.Host.Engine).Add("bad", "Bad");
        ReportList.Of(k.H.Host.Engine).item.Add(6000099);
        var cell = Show(record);
        Assert.True(cell.GameObject.ActiveSelf, name);
        Assert.Equal((data, empty), (cell.dataPanel!.ActiveSelf, cell.emptyPanel!.ActiveSelf));
        // Exactly one of block and normal is on, even for the placeholder, whose data panel is off
        // while normal stays on.
        Assert.Equal((blocked, !blocked), (cell.block!.ActiveSelf, cell.normal!.ActiveSelf));
        if (data && !blocked) Assert.Equal("1200", cell.price!.Text);
    }

    [Fact]
    public void No_record_hides_the_card()
    {
        // One record for a row of more cells: the second cell gets none and must be switched off.
        row.SetData([Sale()], 0);
        Assert.True(row.cellViews[0].GameObject.ActiveSelf);
        Assert.False(row.cellViews[1].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The limit is 86400 seconds: a sale 86399 seconds old is still new, one of exactly 86400 is
    /// not. The acorn-only tag depends on the option alone, so it is tried on both sides of the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(86399, SalesItemData.PlainSale, true, true)]
    [InlineData(86400, SalesItemData.PlainSale, false, true)]
    [InlineData(0, SalesItemData.CouponSale, true, false)]
    [InlineData(90000, SalesItemData.CouponSale, false, false)]
    public void The_new_tag_lasts_a_day_by_the_device_clock_and_the_acorn_only_tag_marks_option_1(long age, int option, bool fresh, bool acornOnly)
    {
        var cell = Show(Sale(age: age, option: option));
        Assert.Equal(fresh, cell.newTag!.ActiveSelf);
        Assert.Equal(acornOnly, cell.premiumTag!.ActiveSelf);
        Assert.False(cell.bonusTag!.ActiveSelf);
    }

    [Theory]
    [InlineData("Studio View", true, true)]
    [InlineData("Studio View", false, false)]
    [InlineData("Home View", true, false)]
    [InlineData("Home View", false, false)]
    public void Gift_controls_show_only_on_ones_own_sets_in_the_studio(string screen, bool own, bool shown)
    {
        ActivityManager.Push(k.H.Host.Engine, screen);
        k.Step(5);
        // Ownership is a match between the record's sellerMid and the current user's mid.
        var cell = Show(Sale(seller: own ? World.Of(k.H.Host.Engine).user.mid ?? "" : "seller-1"));
        Assert.Equal(shown, cell.giftButton!.ActiveSelf);
        Assert.Equal(shown, cell.giftOn!.ActiveSelf);
        Assert.Equal(shown, cell.giftTag!.ActiveSelf);
        // The 3 is the record's maxGiftCount; without gift controls the count text is empty.
        Assert.Equal(shown ? Lumvex.App.Shell.Text.StringManager.GetStringFormat("social.023", 3) : "", cell.giftCount!.Text);
    }
}
