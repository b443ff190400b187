/*
 * Drives the gacha wizard panel by panel against a fake service, a fake picture renderer and a
 * small set of items. The helpers build on one another: Open queues the replies and shows the
 * wizard, then ToList, ToType, ToPreview and ToPrice each go through the earlier panels and return
 * the one they reach. Panels change over several frames, so Reach waits for the wanted one before
 * a test touches it. Tests then read the panel, the wizard's requestInfo and the requests the
 * server received. The tests of rarity shares and long names skip the walk and build the dialog
 * straight from its template.
 */
using System.Text;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Kit;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Tasks;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The gacha wizard over a fake service, tapped through as a user goes: rule, model, sets, rarity, capsule, name, preview, price, release.</summary>
public sealed class MakeGachaTests : IDisposable
{
    /// <summary>
    /// Built into the rule reply and used again in the price checks, so the two can't drift apart.
    /// The minimum is a valid price, the maximum is not.
    /// </summary>
    const int MinPrice = 100, MaxPrice = 1000;
    /// <summary>
    /// Five or six sets are allowed, with shares of 0.2 for super rare and 0.3 for rare, which
    /// permits one of each at either count. The lowest capsule is 2, although the panel starts at
    /// 1.
    /// </summary>
    static readonly string Rule =
        "{\"code\":200,\"min_itemset_count\":5,\"max_itemset_count\":6,\"max_rare_percent\":0.3,\"max_super_percent\":0.2,\"normal_weight\":70," +
        "\"rare_weight\":25,\"super_weight\":5,\"min_price\":" + MinPrice + ",\"max_price\":" + MaxPrice + ",\"min_image_type\":2,\"max_image_type\":4}";
    const string Models = "{\"code\":200,\"page\":0,\"model_list\":[{\"model_id\":10001,\"name\":\"Mia\"},{\"model_id\":10002,\"name\":\"Leo\"}]}";

    // Seven kinds and a second top (7008) to show one set a kind.
    static readonly (int Id, int Sub)[] Sets = [(7001, 501), (7002, 301), (7003, 302), (7004, 101), (7005, 204), (7006, 401), (7007, 403), (7008, 301)];

    readonly ItemRig k = new();
    /// <summary>
    /// Each model handed to the fake renderer, in order. An empty list proves that a release never
    /// got as far as drawing.
    /// </summary>
    readonly List<Model> rendered = new();
    /// <summary>
    /// The bytes the fake renderer gives back. It reads the field at the time of each call, so a
    /// test can change the picture after the wizard is open.
    /// </summary>
    byte[]? picture = Encoding.ASCII.GetBytes("\x89PNG-whole-body");
    /// <summary>
    /// Counts calls of the callback given to Show, which is expected once after a successful
    /// release and not at all after a failure.
    /// </summary>
    int released;

    public MakeGachaTests()
    {
        SellingTemplates.Register(k.H.Host.Engine);
        AvatarTemplates.Register(k.H.Host.Engine);
        // Subcategory 202 is worn by the model but belongs to none of the sets, so it is added by
        // hand. A category number is the subcategory divided by 100, as 501 gives 5, and the
        // categories go in before their subcategories.
        var subs = Sets.Select(s => s.Sub).Append(202).Distinct().ToList();
        foreach (var category in subs.Select(s => s / 100).Distinct()) CategoryManager.Of(k.H.Host.Engine).Add(new CategoryData(category, "c" + category));
        foreach (var sub in subs)
            CategoryManager.Of(k.H.Host.Engine).AddSubCategory(new SubCategoryData { no = sub, categoryId = sub / 100 });
        // Calls done before returning, so in these tests the drawing takes no frames of its own.
        DialogMakeGacha.RendererOf(k.H.Host.Engine).Render = (model, done) =>
        {
            rendered.Add(model);
            done(picture);
            return null;
        };
        // These replies name model 10001 whichever model is asked for. A test that picks the other
        // model can check only the request, not the content of the answer.
        k.Server.On("inventory/get_item_layer", "{\"code\":200,\"model_id\":10001,\"item_layer_list\":[]}")
            .On("inventory/get_body_itemset", "{\"code\":200,\"model_id\":10001,\"body_itemset_list\":[]}")
            .On("market/get_sellable_itemset_list", "{\"code\":200,\"page\":0,\"count\":" + Sets.Length + ",\"sellable_itemset_list\":[" +
                string.Join(",", Sets.Select(s => "{\"itemset_id\":" + s.Id + ",\"model_id\":10001,\"name\":\"Set " + s.Id + "\",\"subcategory\":" + s.Sub + "}")) + "]}");
    }

    public void Dispose() => k.Dispose();

    int Toasts => ToastManager.Of(k.H.Host.Engine).list.Count;
    string LastToast => ToastManager.Of(k.H.Host.Engine).list[^1].text;

    // The face parts 202 and 204, and a top the gacha picture leaves off.
    const string Wearing = "{\"code\":200,\"model_id\":10001,\"model_color\":2,\"itemset_list\":[" +
        "{\"itemset_id\":90202,\"subcategory\":202},{\"itemset_id\":90204,\"subcategory\":204},{\"itemset_id\":90301,\"subcategory\":301}]}";

    /// <summary>
    /// An empty rule stands for the Rule field, which can't be a default value because it isn't a
    /// constant. Several wearing replies are queued in order, one per request; a reply queued alone
    /// also serves later requests for the same path.
    /// </summary>
    DialogMakeGacha Open(string rule = "", string models = Models, params string[] wearing)
    {
        k.Server.On("gacha/get_rule", rule == "" ? Rule : rule).On("inventory/get_my_model_list", models);
        foreach (var reply in wearing.Length == 0 ? [Wearing] : wearing) k.Server.On("inventory/get_wearing", reply);
        return DialogMakeGacha.Show(() => released++);
    }

    /// <summary>
    /// Waits for the panel's type, then runs three more frames before the test acts on it.
    /// </summary>
    T Reach<T>(DialogMakeGacha d) where T : PanelMakeGacha
    {
        k.Until(() => d.current is T, typeof(T).Name);
        k.Step(3);
        return (T)d.current!;
    }

    /// <summary>Taps a set's row in the list panel, scrolling it into view first.</summary>
    void Tap(PanelMakeGacha_List list, int id)
    {
        var s = list.sellableItemScroller!;
        var at = s.list.FindIndex(x => x.setId == id);
        Assert.True(at >= 0, $"set {id} listed");
        // Only rows in view have a cell, so the list jumps to the row and two frames pass before
        // the cell is looked up. The cell is matched by its data, since a cell's place says
        // nothing about the set it holds.
        s.scroller!.JumpToDataIndex(at);
        k.Step(2);
        var cell = s.scroller.ActiveCellViews.OfType<SellableItemCell>().Single(c => c.data?.setId == id && c.GameObject.ActiveInHierarchy);
        cell.OnClick();
        k.Step();
    }

    /// <summary>
    /// Goes on with the first model and waits until all eight sets have arrived, because Tap fails
    /// on a set that isn't listed yet.
    /// </summary>
    PanelMakeGacha_List ToList(DialogMakeGacha d)
    {
        Reach<PanelMakeGacha_Model>(d);
        d.OnNext();
        var list = Reach<PanelMakeGacha_List>(d);
        k.Until(() => list.sellableItemScroller!.list.Count == Sets.Length, "the sets listed");
        k.Step(3);
        return list;
    }

    /// <summary>
    /// Five sets of five different kinds, the fewest the rule accepts. 7001 is the background and
    /// 7005 fills subcategory 204, which the model's own face part 90204 also uses.
    /// </summary>
    static readonly int[] Five = [7001, 7002, 7003, 7004, 7005];

    /// <summary>To the capsule panel with <paramref name="ids"/> chosen: the second chosen set super rare, the third rare.</summary>
    PanelMakeGacha_Type ToType(DialogMakeGacha d, int[] ids)
    {
        var list = ToList(d);
        foreach (var id in ids) Tap(list, id);
        d.OnNext();
        var rate = Reach<PanelMakeGacha_Rate>(d);
        // The marks go by order of choice, not by id: index 1 becomes super rare and index 2 rare.
        // Both are needed, as the panel isn't valid without at least one of each.
        rate.OnClickSR(d.requestInfo.itemsetList[1]);
        rate.OnClickR(d.requestInfo.itemsetList[2]);
        k.Step(5);
        // Each row's name and rate (one line, cut with dots) end before its S switch.
        var cells = rate.GetComponentsInChildren<GachaItemSettingCell>().Where(c => c.data != null && c.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
        {
            var s = cell.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().First(b => b.GameObject.Name == "SR").Rect.WorldBounds;
            Assert.True(cell.rate!.Rect.WorldBounds.XMax <= s.X && cell.itemName!.Rect.WorldBounds.XMax <= s.X, "a text runs under the S switch");
            Assert.False(cell.itemName.Wrap);
        }
        d.OnNext();
        return Reach<PanelMakeGacha_Type>(d);
    }

    /// <summary>On to the preview: capsule 2, the name "Spring".</summary>
    PanelMakeGacha_Preview ToPreview(DialogMakeGacha d, int[] ids)
    {
        // The capsule panel starts at 1, so a single step gives the 2 that the release test later
        // expects as image_type.
        ToType(d, ids).OnClickNextType();
        d.OnNext();
        Reach<PanelMakeGacha_Name>(d).input.Text = "Spring";
        d.OnNext();
        return Reach<PanelMakeGacha_Preview>(d);
    }

    PanelMakeGacha_Price ToPrice(DialogMakeGacha d, int[]? ids = null)
    {
        ToPreview(d, ids ?? Five);
        d.OnNext();
        return Reach<PanelMakeGacha_Price>(d);
    }

    /// <summary>
    /// Each row holds a label, the rule reply, the model reply and how many times the model list is
    /// asked for. A refused rule stops the wizard before that request, hence 0.
    /// </summary>
    public static TheoryData<string, string, string, int> Failures => new()
    {
        { "rule refused", "{\"code\":1003,\"status\":\"No rule today\"}", Models, 0 },
        { "models refused", "", "{\"code\":1003,\"status\":\"No models today\"}", 1 },
        { "no model", "", "{\"code\":200,\"page\":0,\"model_list\":[]}", 1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_rule_or_model_list_toasts_and_closes_the_wizard(string why, string rule, string models, int modelAsks)
    {
        var d = Open(rule, models);
        k.Until(() => d.removed, why);
        Assert.Equal(1, Toasts);
        // A refusal shows the service's own status text. An empty model list is a successful
        // reply, so its message comes from the app's strings.
        Assert.Equal(why switch
        {
            "rule refused" => "No rule today",
            "models refused" => "No models today",
            _ => StringManager.GetString("DialogMakeGacha.no_model"),
        }, LastToast);
        Assert.Equal(modelAsks, k.Server.To("inventory/get_my_model_list").Count);
        if (modelAsks == 1) Assert.Equal("{\"page\":0,\"count\":10}", k.Server.To("inventory/get_my_model_list")[0].Text);
        k.Until(() => !Loader.IsOn(k.H.Host.Engine), "uncovered");
        Assert.Equal(0, released);
    }

    [Fact]
    public void The_back_key_and_the_cover_leave_the_wizard_open()
    {
        var d = Open();
        Reach<PanelMakeGacha_Model>(d);
        DialogManager.OnBackPressed(k.H.Host.Engine);
        DialogManager.OnClickCover();
        // Half a second's worth of frames gives a wrongly started close the time to finish and
        // show itself.
        k.Step(30);
        Assert.Same(d, DialogManager.Top(k.H.Host.Engine));
        d.OnClickClose();
        k.Until(() => d.removed, "closed by its own button");
    }

    [Fact]
    public void The_model_arrows_step_within_the_first_page_and_the_list_asks_for_the_chosen_model()
    {
        var d = Open();
        var model = Reach<PanelMakeGacha_Model>(d);
        // Each entry is the model shown, whether the previous arrow is visible and whether the
        // next one is. A tap past either end leaves the entry unchanged: 10001 stays on the first
        // tap back, 10002 on the second tap forward.
        var seen = new List<(int, bool, bool)>();
        void Look()
        {
            k.Step();
            seen.Add((model.modelImage.modelId, model.prev.ActiveSelf, model.next.ActiveSelf));
        }
        Look();
        model.OnClickPrev();
        Look();
        model.OnClickNextModel();
        Look();
        model.OnClickNextModel();
        Look();
        Assert.Equal([(10001, false, true), (10001, false, true), (10002, true, false), (10002, true, false)], seen);
        d.OnNext();
        Reach<PanelMakeGacha_List>(d);
        Assert.Equal(10002, d.requestInfo.model!.modelId);
        k.Until(() => k.Server.To("market/get_sellable_itemset_list").Count == 1, "asked");
        Assert.StartsWith("{\"model_id\":10002,", k.Server.To("market/get_sellable_itemset_list")[0].Text);
    }

    [Fact]
    public void One_set_a_kind_and_the_count_within_the_rule()
    {
        var d = Open();
        var list = ToList(d);
        // Category and subcategory 0 are sent while no filter is chosen, and the page size of 10
        // is enough for all eight sets.
        Assert.Equal("{\"model_id\":10001,\"category\":0,\"subcategory\":0,\"page\":0,\"count\":10,\"is_need_item_info\":1}",
            k.Server.To("market/get_sellable_itemset_list").Single().Text);
        foreach (var id in new[] { 7001, 7002, 7003, 7004 }) Tap(list, id);
        // Four of at least five: neither lit nor acting.
        Assert.False(list.button!.Interactable);
        // Called directly, past the unlit button, so the count has to be checked in the step
        // itself as well.
        d.OnNext();
        Assert.Same(list, d.current);

        // A second top is refused and left unmarked.
        Tap(list, 7008);
        var ok = Assert.IsType<DialogOk>(DialogManager.Top(k.H.Host.Engine));
        Assert.Equal(StringManager.GetString("DialogMakeGacha.017"), ok.message);
        var second = list.sellableItemScroller!.list.Single(s => s.setId == 7008);
        Assert.False(second.isSelect);
        // Both the record and its visible cell must stay unmarked. The refused set shares category
        // 3 with others, but only 7002 has the same subcategory, 301.
        Assert.False(list.sellableItemScroller.scroller.ActiveCellViews.OfType<SellableItemCell>().Single(c => c.data == second).isSelect);
        // The count tells how many the rule wants.
        Assert.Equal(StringManager.GetStringFormat("DialogMakeGacha.025", 4, 5, 6), list.count.Text);
        // The message lies over the wizard, so it is closed and waited out before the next taps.
        ok.OnClickOk();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) == d, "back on the wizard");

        Tap(list, 7005);
        Assert.True(list.button.Interactable);
        // The sixth set reaches the maximum and is still accepted; only the seventh puts the
        // button out. The tap itself isn't refused, so the user can go over the limit and take any
        // set out again.
        Tap(list, 7006);
        Assert.True(list.button.Interactable);
        Tap(list, 7007);
        // Seven of at most six.
        Assert.Equal(StringManager.GetStringFormat("DialogMakeGacha.025", 7, 5, 6), list.count.Text);
        Assert.False(list.button.Interactable);
        // Untapping takes the set out again.
        Tap(list, 7007);
        Assert.Equal([7001, 7002, 7003, 7004, 7005, 7006], list.itemsetList.Select(s => s.setId));
        d.OnNext();
        Reach<PanelMakeGacha_Rate>(d);
        // The request holds the panel's own list, not a copy, so rarities and rates set in the
        // next panel are written on these same records.
        Assert.Same(list.itemsetList, d.requestInfo.itemsetList);

        // Coming back reloads the page, the chosen sets marked.
        d.OnBack();
        Reach<PanelMakeGacha_List>(d);
        k.Until(() => k.Server.To("market/get_sellable_itemset_list").Count == 2 && list.sellableItemScroller.list.Count == Sets.Length, "reloaded");
        // The reload brings new records, so the marks have to be found again from the chosen sets.
        // The unchosen 7007 and 7008 stay unmarked.
        Assert.Equal([7001, 7002, 7003, 7004, 7005, 7006], list.sellableItemScroller.list.Where(s => s.isSelect).Select(s => s.setId));
    }

    [Fact]
    public void The_capsule_starts_at_1_below_the_rules_minimum_and_steps_within_it()
    {
        var d = Open();
        var type = ToType(d, Five);
        var seen = new List<(int, bool, bool, int)>();
        void Look() => seen.Add((type.type, type.prev.ActiveSelf, type.next.ActiveSelf, type.gachaImage.gachaType));
        Look();
        // Previous stays hidden at 1 and does nothing: the minimum is 2.
        type.OnClickPrev();
        k.Step();
        Look();
        // Four taps where three are enough to go from 1 to 4, so the last one must have no effect.
        for (var i = 0; i < 4; i++)
        {
            type.OnClickNextType();
            k.Step();
            Look();
        }
        type.OnClickPrev();
        k.Step();
        Look();
        // The entries hold the capsule, the two arrows and the picture's type. At 2 the previous
        // arrow is still hidden, since 2 is the rule's minimum, so once left, 1 can't be reached
        // again. At 4 the next arrow goes.
        Assert.Equal([(1, false, true, 1), (1, false, true, 1), (2, false, true, 2), (3, true, true, 3), (4, true, false, 4), (4, true, false, 4), (3, true, true, 3)], seen);
        d.OnNext();
        Assert.Equal(3, d.requestInfo.type);
    }

    [Fact]
    public void The_name_is_counted_in_utf16_units_and_blanks_count_as_text()
    {
        var d = Open();
        ToType(d, Five);
        d.OnNext();
        var name = Reach<PanelMakeGacha_Name>(d);
        Assert.Equal("0/20", name.limit.Text);
        Assert.False(name.button!.Interactable);
        // The flower emoji takes two UTF-16 units, so with the single unit before it the text
        // counts 3. One blank is enough to light the button, which only an empty name leaves off.
        foreach (var (text, shown) in new[] { (" ", "1/20"), ("花🌸", "3/20") })
        {
            name.input.Text = text;
            k.Step();
            Assert.Equal(shown, name.limit.Text);
            Assert.True(name.button.Interactable);
        }
    }

    [Fact]
    public void The_price_resets_on_each_show_and_stays_at_or_above_the_minimum_and_below_the_maximum()
    {
        var d = Open();
        var price = ToPrice(d);
        Assert.Equal(MinPrice.ToString(), price.price.Text);
        Assert.Equal(StringManager.GetStringFormat("DialogMakeGacha.015", MinPrice), price.text!.Text);
        // The edges are 100, which is accepted, and 1000, which is not. The last entry is one
        // above the largest 32-bit integer and must make the price invalid rather than throw or
        // wrap round.
        foreach (var (text, valid) in new[] { ("100", true), ("99", false), ("999", true), ("1000", false), ("", false), ("abc", false), ("-5", false), ("2147483648", false) })
        {
            price.price.Text = text;
            k.Step();
            Assert.True(valid == price.button!.Interactable, $"\"{text}\"");
            if (valid) continue;
            // Checked again on the tap.
            price.OnClickRelease();
            k.Step(3);
            // Drawing comes before the upload, so an empty list shows that the tap was stopped at
            // the start.
            Assert.Empty(rendered);
        }
        // A typed 500 is dropped by going back and forward again: the panel writes the minimum
        // each time it is shown.
        price.price.Text = "500";
        d.OnBack();
        Reach<PanelMakeGacha_Preview>(d);
        d.OnNext();
        Reach<PanelMakeGacha_Price>(d);
        Assert.Equal(MinPrice.ToString(), price.price.Text);
        Assert.Empty(k.Server.To("gacha/create"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_release_uploads_the_body_and_the_picture_of_the_model_with_its_face(bool background)
    {
        var d = Open();
        // Without a background: a hat (401) in its place.
        var price = ToPrice(d, background ? Five : [7006, 7002, 7003, 7004, 7005]);
        // Queued only now, just before the tap, as nothing earlier in the wizard calls it.
        k.Server.On("gacha/create", "{\"code\":200,\"gacha_id\":42}");
        price.price.Text = "250";
        price.OnClickRelease();
        k.Until(() => d.removed, "released and closed");
        Assert.Equal(1, released);

        var sent = k.Server.To("gacha/create").Single();
        // The request has two parts in a fixed order, the JSON first and the picture bytes second.
        var parts = Multipart.Parse(sent);
        Assert.Equal(["data", "image"], parts.Select(p => p.Name));
        var first = background ? 7001 : 7006;
        // The background is named in its own field and also stays in the list of sets. Without one
        // the field is 0. The S and R marks are those ToType gave to the second and third chosen
        // set.
        Assert.Equal("{\"model_id\":10001,\"name\":\"Spring\",\"price\":250,\"image_type\":2,\"background_itemset_id\":" + (background ? 7001 : 0) +
            ",\"itemset_list\":[{\"itemset_id\":" + first + ",\"rarity\":\"N\"},{\"itemset_id\":7002,\"rarity\":\"S\"},{\"itemset_id\":7003,\"rarity\":\"R\"}," +
            "{\"itemset_id\":7004,\"rarity\":\"N\"},{\"itemset_id\":7005,\"rarity\":\"N\"}]}", Encoding.UTF8.GetString(parts[0].Data));
        Assert.Equal(picture, parts[1].Data);

        // The picture's model: its own eyes and colour, the chosen mouth over its own, not the top it wears.
        var drawn = rendered.Single();
        Assert.Equal(2, drawn.wearingList!.color);
        // The model wears 90202, 90204 and 90301. The first is kept, the second gives way to 7005
        // of the same subcategory 204, and the top is left out; the five chosen sets follow in
        // order of choice.
        Assert.Equal([90202, first, 7002, 7003, 7004, 7005], drawn.wearingList.ids);
        // One request in the whole walk: the release uses the wearing list the preview has already
        // fetched.
        Assert.Equal("{\"host_mid\":\"me\",\"model_id\":10001}", k.Server.To("inventory/get_wearing").Single().Text);
    }

    [Fact]
    public void The_preview_wears_the_chosen_sets_over_the_models_face_parts()
    {
        var d = Open();
        // 7006 takes the place of 7005, so no chosen set has subcategory 204 and the model's own
        // 90204 stays, unlike in the release test.
        var preview = ToPreview(d, [7001, 7002, 7003, 7004, 7006]);
        k.Until(() => preview.model != null, "the preview built");
        Assert.Equal([90202, 90204, 7001, 7002, 7003, 7004, 7006], preview.model!.wearingList!.ids);
        // The request's model is the list's own, not dressed by the preview.
        Assert.DoesNotContain(7001, d.requestInfo.model!.wearingList!.ids);
        // Zooming swaps the room view for the zoom view and brings up the restore button;
        // restoring turns all three back.
        preview.OnClickZoom();
        Assert.Equal((true, false, true), (preview.restoreButton.ActiveSelf, preview.room.GameObject.ActiveSelf, preview.zoom.GameObject.ActiveSelf));
        preview.OnClickRestore();
        Assert.Equal((false, true, false), (preview.restoreButton.ActiveSelf, preview.room.GameObject.ActiveSelf, preview.zoom.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Each row gives the two shares, the rarities on arrival, the taps, the rarities afterwards
    /// and whether the panel is valid. A tap is the switch, S or R, then the set's index, with "!"
    /// where it must be refused. Limits round down: ten sets at 0.15 give 1.5, so one super rare,
    /// and six at 0.3 give 1.8, so one rare.
    /// </summary>
    [Theory]
    // Ten sets at 0.15 and 0.3: one super rare and three rare; a second of either refused.
    [InlineData(0.15f, 0.3f, "NNNNNNNNNN", "S0 S1! R2 R3 R4 R5!", "SNRRRNNNNN", true)]
    [InlineData(0.2f, 0.3f, "NNNNNN", "S0 R1 R2!", "SRNNNN", true)]
    // Rare to super rare leaves no rare set.
    [InlineData(0.2f, 0.3f, "NNNNNNNNNN", "R0 S0", "SNNNNNNNNN", false)]
    // A set that arrives super rare counts from the start; a second tap takes it back to normal.
    [InlineData(0.2f, 0.3f, "SNNNNN", "S1! R2", "SNRNNN", true)]
    [InlineData(0.2f, 0.3f, "SNNNNN", "S0 R2", "NNRNNN", false)]
    [InlineData(0.2f, 0.3f, "NNNNNN", "", "NNNNNN", false)]
    public void The_rarity_switches_keep_within_the_rules_shares(float sr, float r, string arriving, string taps, string after, bool valid)
    {
        // Built from the template without the service, so the rule and sets are put in by hand
        // before OnForeground, where the panel takes them up.
        var d = Make.From<DialogMakeGacha>(DialogMakeGacha.TemplatePath);
        d.rule = new GachaRule { maxSR = sr, maxR = r, weightN = 70, weightR = 25, weightSR = 5 };
        d.requestInfo.itemsetList = [.. arriving.Select((c, i) => new ItemSetData { contentId = 7100 + i, rarity = c.ToString() })];
        var rate = d.panels.OfType<PanelMakeGacha_Rate>().Single();
        // The wizard isn't running its panels here, so the test switches the panel on and brings
        // it to the front itself.
        rate.GameObject.SetActive(true);
        rate.OnForeground();
        var sets = d.requestInfo.itemsetList;
        Assert.Equal(StringManager.GetStringFormat("DialogMakeGacha.019", 1, rate.maxSR), rate.srInfo.Text);
        foreach (var tap in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var set = sets[tap[1] - '0'];
            if (tap[0] == 'S') rate.OnClickSR(set);
            else rate.OnClickR(set);
            var refused = DialogManager.Top(k.H.Host.Engine) as DialogOk;
            // The message must be there exactly when the tap is marked with "!". A refused tap
            // leaves the rarities as they were, which the comparison after the loop confirms.
            Assert.True(tap.EndsWith('!') == (refused != null), tap);
            if (refused == null) continue;
            Assert.Equal(StringManager.GetString(tap[0] == 'S' ? "DialogMakeGacha.021" : "DialogMakeGacha.022"), refused.message);
            refused.OnClickOk();
            k.Until(() => DialogManager.Top(k.H.Host.Engine) is not DialogOk, "the refusal closed");
        }
        Assert.Equal(after, string.Concat(sets.Select(s => s.rarity)));
        // Valid needs at least one super rare and one rare set. "SNNNNNNNNN" fails for want of a
        // rare one, "NNRNNN" for want of a super rare.
        Assert.Equal(valid, rate.CheckValidation());
        // The rates follow the marks: weights over their sum.
        var sum = sets.Sum(s => d.rule.GetWeight(s.rarity));
        // For "SRNNNN" the sum is 5 + 25 + 4 × 70 = 310, so the super rare set has 5/310, about
        // 0.016. The comparison is to five decimal places.
        Assert.All(sets, s => Assert.Equal(d.rule.GetWeight(s.rarity) / (float)sum, s.rate, 5));
        // This dialog was never given to DialogManager, so the test destroys it itself.
        Lumvex.Engine.Core.GameObject.Destroy(d.GameObject);
    }

    [Fact]
    public void A_long_name_is_cut_with_dots_to_its_box_and_a_short_one_shows_whole()
    {
        var d = Make.From<DialogMakeGacha>(DialogMakeGacha.TemplatePath);
        DialogManager.Add(d);
        d.rule = new GachaRule { maxSR = 0.2f, maxR = 0.3f, weightN = 70, weightR = 25, weightSR = 5 };
        // The lengths are mixed on purpose: "Cream sneakers" has to fit whole and at least one
        // other name has to be cut, or the last two checks fail.
        string[] names = ["Chestnut blunt fringe", "Pink pleated mini skirt", "Cream sneakers", "Berry beret", "Lilac floor-length gown"];
        d.requestInfo.itemsetList = [.. names.Select((n, i) => new ItemSetData { contentId = 7200 + i, name = n, rarity = "N" })];
        var rate = d.panels.OfType<PanelMakeGacha_Rate>().Single();
        rate.GameObject.SetActive(true);
        rate.OnForeground();
        k.Step(5);
        var cells = rate.GetComponentsInChildren<GachaItemSettingCell>().Where(c => c.data != null && c.GameObject.ActiveInHierarchy).ToList();
        // Rows outside the view have no active cell, so the test asks for at least three of the
        // five.
        Assert.True(cells.Count >= 3, $"{cells.Count} rows shown");
        foreach (var cell in cells)
        {
            var full = cell.data!.name!;
            var shown = cell.itemName!.Text;
            var box = cell.itemName.Rect.WorldBounds;
            var s = cell.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().First(b => b.GameObject.Name == "SR").Rect.WorldBounds;
            // What is drawn ends inside the name's box, and the box before the S switch.
            Assert.True(cell.itemName.GetPreferredWidth(shown) <= cell.itemName.Rect.Size.X, $"\"{shown}\" is wider than its box");
            Assert.True(box.XMax <= s.X, "the name's box runs under the S switch");
            // Dots are allowed only when the full name is wider than the box; a name that fits
            // must be shown unchanged.
            if (cell.itemName.GetPreferredWidth(full) <= cell.itemName.Rect.Size.X) Assert.Equal(full, shown);
            else
            {
                Assert.EndsWith("...", shown);
                Assert.StartsWith(shown[..^3], full);
                // Cut no shorter than it must be: one more letter (past a space the cut dropped) would not fit.
                var next = shown.Length - 3;
                while (full[next] == ' ') next++;
                // If "Pink pleated..." were shown, 12 letters were kept and the space after them
                // skipped, so "Pink pleated m..." is measured and must be too wide.
                Assert.True(cell.itemName.GetPreferredWidth(full[..(next + 1)] + "...") > cell.itemName.Rect.Size.X, $"\"{shown}\" is cut too short");
            }
        }
        Assert.Contains(cells, c => c.itemName!.Text.EndsWith("...", StringComparison.Ordinal));
        Assert.Contains(cells, c => c.itemName!.Text == "Cream sneakers");
    }

    [Fact]
    public void A_failed_wearing_list_leaves_the_preview_without_the_face_and_the_release_asks_again()
    {
        // The refusal answers the preview's request and the good reply waits for the release.
        var d = Open("", Models, "{\"code\":1003,\"status\":\"Wardrobe closed\"}", Wearing);
        var preview = ToPreview(d, Five);
        k.Until(() => preview.model != null, "the preview built");
        Assert.Equal("Wardrobe closed", LastToast);
        // Without a wearing list the preview still appears, dressed only in the chosen sets; the
        // failure costs a toast, not the wizard.
        Assert.Equal(Five, preview.model!.wearingList!.ids);
        d.OnNext();
        var price = Reach<PanelMakeGacha_Price>(d);
        k.Server.On("gacha/create", "{\"code\":200,\"gacha_id\":42}");
        price.OnClickRelease();
        k.Until(() => d.removed, "released");
        // A failed list isn't kept, so the release asks a second time. Its picture then has the
        // eyes 90202 again, while 7005 still replaces the model's own 90204.
        Assert.Equal(2, k.Server.To("inventory/get_wearing").Count);
        Assert.Equal([90202, .. Five], rendered.Single().wearingList!.ids);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("no picture")]
    public void A_failed_release_toasts_and_stays_on_the_price_to_be_tried_again(string how)
    {
        var d = Open();
        var price = ToPrice(d);
        // The refusal is queued first and the success second, so the same button fails once and
        // then works.
        if (how == "refused") k.Server.On("gacha/create", "{\"code\":1009,\"status\":\"That name is taken\"}").On("gacha/create", "{\"code\":200,\"gacha_id\":42}");
        else
        {
            // An empty array stands for a failed drawing. It stops the release before the upload,
            // so no create request is sent and the toast is the app's own text.
            picture = [];
            k.Server.On("gacha/create", "{\"code\":200,\"gacha_id\":42}");
        }
        price.OnClickRelease();
        k.Until(() => Toasts == 1, "told");
        // Ten more frames after the toast give a late close or callback the time to appear before
        // the checks.
        k.Step(10);
        Assert.Equal(how == "refused" ? "That name is taken" : StringManager.GetString("DialogMakeGacha.024"), LastToast);
        Assert.Equal(how == "refused" ? 1 : 0, k.Server.To("gacha/create").Count);
        Assert.Same(price, d.current);
        Assert.False(d.removed);
        k.Until(() => !Loader.IsOn(k.H.Host.Engine), "uncovered");
        Assert.Equal(0, released);

        // Gives the second try a usable picture. Both cases must succeed from the same open panel,
        // with nothing entered again, and the callback must have run only once in the end.
        picture = Encoding.ASCII.GetBytes("\x89PNG-again");
        price.OnClickRelease();
        k.Until(() => d.removed, "released on the second try");
        Assert.Equal(1, released);
    }
}
