/*
 * Checks the lookups that dressing relies on: the category tree, the wearing list, the body's sets
 * and the layer table. The tree belongs to the rig's engine and starts without the categories a
 * test needs, so each test fills it before making sets, which take their sub-category record from
 * it. The wearing list then asks the same tree whether a set belongs to the avatar or to the room.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Json;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar;

/// <summary>The category tree's answers and the wearing list's operations.</summary>
public class CategoryAndWearingTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looked up through the engine on each use, so the tests and the code they call share one
    /// tree.
    /// </summary>
    CategoryManager Tree => CategoryManager.Of(h.Host.Engine);

    /// <summary>Categories 6, 3, 5 (5 a room), with 601; 301, 302; 501, 502 and 777 in both 3 and 5.</summary>
    void Fill()
    {
        Tree.Add(new CategoryData(JsonValue.Parse("{\"category\":6,\"name\":\"Special\",\"icon\":\"icn_6\",\"minimum_price\":30,\"display_in_inventory\":1}")));
        Tree.Add(new CategoryData(JsonValue.Parse("{\"category\":3,\"name\":\"Clothes\",\"icon\":\"icn_3\",\"market_icon\":\"m_3\",\"display_in_inventory\":0}")));
        Tree.Add(new CategoryData(JsonValue.Parse("{\"category\":5,\"name\":\"Room\",\"is_room\":1}")));
        // The order counts: 777 is added under 3 before 5, and the lookup by number depends on
        // that. Each category must already be in the tree when its sub-categories are added.
        foreach (var (c, no) in new[] { (6, 601), (3, 301), (3, 302), (5, 501), (5, 502), (3, 777), (5, 777) })
            Tree.AddSubCategory(new SubCategoryData { categoryId = c, no = no });
    }

    /// <summary>
    /// The inventory list gets the wearing entry, id 0, in front. Category 3 appears in it although
    /// its display_in_inventory is 0, so the list is not filtered by that value.
    /// </summary>
    [Theory]
    [InlineData("inventory", new[] { 0, 3, 5, 6 })]
    [InlineData("market", new[] { 3, 5, 6 })]
    [InlineData("", new[] { 3, 5, 6 })]
    public void Categories_come_sorted_by_id_with_wearing_first_only_in_the_inventory(string place, int[] ids)
    {
        Fill();
        var list = Tree.GetCategories(place);
        Assert.Equal(ids, list.Select(c => c.id));
        if (place == "inventory") Assert.Same(CategoryData.wearing, list[0]);
        // A new array each time: callers may filter it.
        Assert.NotSame(list, Tree.GetCategories(place));
    }

    [Theory]
    [InlineData(301, false, true)]
    [InlineData(501, true, false)]
    [InlineData(777, true, true)]
    [InlineData(999, false, false)]
    public void Sets_are_classified_by_sub_category_number_alone(int no, bool room, bool avatar)
    {
        Fill();
        Assert.Equal((room, avatar), (Tree.IsRoomCategory(no), Tree.IsAvatarCategory(no)));
        // For 777 the record found names category 3, yet the set must count as a room item too, so
        // the answer rests on the number and not on the record's category id. For 999 the record
        // is null and both answers are false.
        var set = new ItemSetData { subCategory = Tree.GetSubCategory(no) };
        Assert.Equal((room, avatar), (Tree.IsRoomItem(set), Tree.IsAvatarItem(set)));
    }

    [Fact]
    public void The_tree_answers_lookups_icons_and_prices_and_drops_what_it_cannot_hold()
    {
        Fill();
        // A second category with a used id is an error, and the first keeps its place. A
        // sub-category of an unknown category, below, is only logged and dropped.
        Assert.Throws<InvalidOperationException>(() => Tree.Add(new CategoryData(3, "again")));
        Assert.Equal("Clothes", Tree.GetCategoryData(3)!.key);

        Tree.AddSubCategory(new SubCategoryData { categoryId = 9, no = 901 });
        Assert.Contains(h.Logs, l => l.Message == "Invalid category id 9");
        Assert.Null(Tree.GetSubCategory(901));
        Assert.Empty(Tree.GetSubCategories(9));
        Assert.Equal([301, 302, 777], Tree.GetSubCategories(3).Select(s => s.no));
        // The first category added that holds the number answers.
        Assert.Equal(3, Tree.GetSubCategory(777)!.categoryId);
        // An unknown category has a minimum price of 0 instead of failing.
        Assert.Equal((30, 0), (Tree.GetMinimumPrice(6), Tree.GetMinimumPrice(9)));

        // The id -1 picks fixed icons, even over an icon set on the record itself.
        Assert.Equal(("icn_CateAll", "icn_Mkt_Cate_all"), (new CategoryData(-1, "x") { _icon = "own" }.icon, new CategoryData(-1, "x").icon_market));
        Assert.Equal(("icn_CateWearing", "icn_Mkt_Cate_Wearing"), (CategoryData.wearing.icon, CategoryData.wearing.icon_market));
        Assert.Equal(("icn_3", "m_3", 0), (Tree.GetCategoryData(3)!.icon, Tree.GetCategoryData(3)!.icon_market, Tree.GetCategoryData(3)!.display));
        Assert.Equal((0, "All", 1), (CategoryData.all.id, CategoryData.all.key, CategoryData.all.display));

        var sub = new SubCategoryData(JsonValue.Parse("{\"category\":3,\"subcategory\":303,\"mannequin\":20002,\"thumbnail_1x\":0.4,\"thumbnail_2x\":0.8}"));
        Assert.Equal((3, 303, 20002, 0.4f, 0.8f), (sub.categoryId, sub.no, sub.mannequin, sub.ratio_1x, sub.ratio_2x));
        // A record made without JSON has ratios of 0.5 and 1.
        Assert.Equal((0.5f, 1f), (new SubCategoryData().ratio_1x, new SubCategoryData().ratio_2x));
    }

    /// <summary>
    /// The content id is what the list reports as setId. A null sub, or a number the tree does not
    /// hold, gives a set without a sub-category, which stands for one outside the tree.
    /// </summary>
    ItemSetData Set(int id, int? sub) => new() { contentId = id, subCategory = sub is { } no ? Tree.GetSubCategory(no) : null };

    [Fact]
    public void A_wearing_list_adds_without_checks_and_splits_into_avatar_and_room_sets()
    {
        Fill();
        var list = new WearingList();
        Assert.Equal((1, 0), (list.color, list.modelId));
        Assert.Equal(1, new WearingList([Set(1, 301)]).color);

        var tee = Set(1, 301);
        list.Wear(tee);
        list.Add([Set(2, 502), Set(3, 501), Set(4, 302), Set(5, null)]);
        // Wearing the same set again is kept as a second entry. Taking off id 1 later removes only
        // the first of the two, so [1, 2, 3, 4, 5, 1] becomes [2, 3, 4, 5, 1], and an id that is
        // not worn changes nothing.
        list.Wear(tee);
        Assert.Equal([1, 2, 3, 4, 5, 1], list.ids);

        list.TakeOff(99);
        Assert.Equal(6, list.items.Count);
        list.TakeOff(1);
        Assert.Equal([2, 3, 4, 5, 1], list.ids);
        Assert.True(list.Contains(1));

        // The set outside the tree is in neither part and is logged, not fatal.
        Assert.Equal([4, 1], list.GetAvatarItems(Tree).Select(s => s.setId));
        Assert.Equal([2, 3], list.GetRoomItems(Tree).Select(s => s.setId));
        Assert.Contains(h.Logs, l => l.Message.Contains("item set 5"));
        // With two room sets worn the background answers.
        Assert.Equal(3, list.GetFirstRoomItem(Tree)!.setId);
        Assert.Null(new WearingList([Set(1, 301)]).GetFirstRoomItem(Tree));
        Assert.Equal(2, new WearingList([Set(1, 301), Set(2, 502)]).GetFirstRoomItem(Tree)!.setId);

        Assert.Equal([3], list.FindWithSubCategory(501).Select(s => s.setId));
        // The search by number sees every worn set, while FindItem looks past the room's: 501 is
        // worn and still gives null.
        Assert.Null(list.FindItem(501, Tree));
        Assert.Equal(4, list.FindItem(302, Tree)!.setId);
    }

    [Fact]
    public void Update_keeps_the_list_object_and_a_clone_shares_the_set_records_only()
    {
        Fill();
        var layer = new ModelLayer();
        var list = new WearingList([Set(1, 301), Set(2, 501)]) { modelId = 10002, color = 4, modelLayer = layer };
        var items = list.items;

        var clone = list.Clone();
        Assert.Equal((10002, 4, layer), (clone.modelId, clone.color, clone.modelLayer));
        clone.TakeOff(1);
        Assert.Equal([1, 2], list.ids);
        // The clone has its own list, so taking off set 1 leaves the source alone, but the set
        // records are shared and a change to one shows in both.
        clone.items[0].isOnSale = true;
        Assert.True(list.items[1].isOnSale);

        var other = new WearingList([Set(7, 302)]) { modelId = 1, color = 2 };
        list.Update(other);
        // Code that holds on to the items list must keep seeing the current content, so the update
        // refills that list. Model id, colour and layer table stay those of the receiver, not of
        // the source.
        Assert.Same(items, list.items);
        Assert.Equal([7], list.ids);
        Assert.Equal((10002, 4, layer), (list.modelId, list.color, list.modelLayer));

        // Updating from itself or from its own clone keeps the content.
        list.Update(list);
        list.Update(list.Clone());
        Assert.Equal([7], list.ids);
        var copy = list.ToItemSets();
        copy.Clear();
        Assert.Single(list.items);
    }

    [Fact]
    public void Body_queries_pick_by_colour_and_part_the_first_of_two_winning_and_mannequins_ignore_colour()
    {
        Tree.Add(new CategoryData(100, "Body"));
        Tree.Add(new CategoryData(Category.Mannequin, "Mannequin"));
        foreach (var no in new[] { Category.ModelFace, Category.ModelUpper, Category.ModelLower })
            Tree.AddSubCategory(new SubCategoryData { categoryId = 100, no = no });
        Tree.AddSubCategory(new SubCategoryData { categoryId = Category.Mannequin, no = Category.MannequinHead });
        Tree.AddSubCategory(new SubCategoryData { categoryId = Category.Mannequin, no = Category.MannequinBody });

        var body = new ModelBody();
        (int Id, int Color, int Sub)[] rows =
        [
            (1, 1, Category.ModelFace), (2, 1, Category.ModelUpper), (3, 1, Category.ModelFace), (4, 2, Category.ModelLower),
            (5, 1, Category.MannequinHead), (6, 2, Category.MannequinHead), (7, 1, Category.MannequinBody), (8, 1, 12345),
        ];
        foreach (var (id, color, sub) in rows)
            body.Add(new ItemSetData { contentId = id, color = color, subCategory = Tree.GetSubCategory(sub) });

        // Set 8 belongs to the body of colour 1 although it has no sub-category; only the lookup
        // by number, at the end, cannot find it.
        Assert.Equal([1, 2, 3, 5, 7, 8], body.GetBody(1).Select(s => s.setId));
        // Set 1 was added before set 3 and so is the face. A missing part or colour gives null.
        Assert.Equal((1, 2, (int?)null), (body.GetFace(1)!.setId, body.GetUpper(1)!.setId, body.GetLower(1)?.setId));
        Assert.Equal((4, (int?)null), (body.GetLower(2)!.setId, body.GetFace(3)?.setId));
        Assert.Equal([5, 6], body.GetMannequin(Category.MannequinHead).Select(s => s.setId));
        Assert.Equal([5, 6, 7], body.GetMannequin().Select(s => s.setId));
        Assert.Equal((4, (int?)null), (body.GetItem(Category.ModelLower)!.setId, body.GetItem(12345)?.setId));
    }

    [Fact]
    public void Layers_split_into_room_rows_in_table_order_and_avatar_rows_by_order()
    {
        var table = new ModelLayer();
        (int No, int Type, int Order)[] rows = [(1, 0, 5), (2, 1, 30), (3, 0, 1), (4, 1, 10), (5, 2, 0), (6, 1, 20)];
        foreach (var (no, type, order) in rows) table.Add(new LayerData { no = no, type = type, order = order });
        Assert.Equal([1, 3], table.GetRoomLayer().Select(l => l.no));
        Assert.Equal([4, 6, 2], table.GetAvatarLayer().Select(l => l.no));
        // Sorting orders the table itself by the order column, 0, 1, 5, 10, 20, 30. The room rows
        // follow the table's order, so they turn from [1, 3] to [3, 1]; the avatar rows were by
        // order already.
        table.Sort();
        Assert.Equal([5, 3, 1, 4, 6, 2], table.layers.Select(l => l.no));
        Assert.Equal([3, 1], table.GetRoomLayer().Select(l => l.no));
    }
}
