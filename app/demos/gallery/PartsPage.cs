using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Worlds.Portal;
using Lumvex.Engine.Json;

namespace Lumvex.App.Demos.Gallery;

/// <summary>
/// The gallery's page of feature parts no screen places: the plain sub-category text tabs, the two world menu
/// cells and the plain banner carousel, whose cells are hidden copies of its template (only its dots show).
/// </summary>
public static class PartsPage
{
    public const string Name = "GalleryParts";
    /// <summary>The category the tab strip shows; its sub-categories are the sample's.</summary>
    public const int SampleCategory = 3;
    const float CardTop = 24 + 32 + 20, RowGap = 12;
    const float TabsCardHeight = CardTop + SubCategoryTabs.TabHeight + 24;
    const float MenuCardHeight = CardTop + 3 * (WorldMenuCell.RowHeight + RowGap) + CreatorActivityWorldMenuCell.RowHeight + 24;
    const float BannerScale = 0.3f;

    /// <summary>Three worlds as the service's world lists carry them.</summary>
    public const string SampleWorlds = """
        [{"world_id":1,"name":"Marshmallow Bay","member_count":12,"profile_path":""},
         {"world_id":2,"name":"Clover Cove","member_count":1,"profile_path":""},
         {"world_id":3,"name":"Lantern Hill","member_count":40,"profile_path":""}]
        """;

    public static List<WorldData> Worlds() => JsonValue.Parse(SampleWorlds).Items.Select(n => new WorldData(n)).ToList();

    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    public static void Build(Engine.Engine engine)
    {
        var page = GalleryScene.Page(engine, "Gallery Parts Canvas", "Parts · 부품 · パーツ");
        var top = Look.TitleBarHeight + Look.Gap;
        TabsCard(page, top);
        top += TabsCardHeight + Look.Gap;
        MenuCard(page, top);
        top += MenuCardHeight + Look.Gap;
        BannerCard(page, top);
    }

    /// <summary>Puts the sample category and its sub-categories in the app's table, once.</summary>
    static void SampleCategories(GameObject page)
    {
        var table = CategoryManager.Of(page.Engine);
        if (table.GetCategoryData(SampleCategory) != null) return;
        table.Add(new CategoryData(SampleCategory, "category.clothes"));
        var no = 301;
        foreach (var key in new[] { "subcategory.tops", "subcategory.bottoms", "subcategory.dress", "subcategory.outer" })
            table.AddSubCategory(new SubCategoryData { categoryId = SampleCategory, no = no++, _key = key });
    }

    static void TabsCard(GameObject page, float top)
    {
        var card = GalleryScene.Card(page, top, TabsCardHeight, "Sub-category tabs");
        var tabs = SubCategoryTabs.BuildStrip(card, "Sub Tabs", Look.ContentWidth - 2 * Look.Inset);
        GalleryScene.At(tabs.GameObject, Look.Inset, CardTop, Look.ContentWidth - 2 * Look.Inset, SubCategoryTabs.TabHeight);
        tabs.onChagneCategory += sub => Log.Info("gallery: sub-category " + sub.no);
        SampleCategories(page);
        card.AddComponent<PartsTabsFill>(f => f.tabs = tabs);
    }

    static void MenuCard(GameObject page, float top)
    {
        var card = GalleryScene.Card(page, top, MenuCardHeight, "World menu");
        var width = Look.ContentWidth - 2 * Look.Inset;
        var worlds = Worlds();
        var y = CardTop;
        foreach (var world in worlds)
        {
            var cell = PortalTemplates.BuildWorldMenuCell(card, width);
            // The rows sit on a card of the surface's own colour.
            cell.GetComponent<Image>()!.Color = Look.SurfaceTint;
            GalleryScene.At(cell.GameObject, Look.Inset, y, width, WorldMenuCell.RowHeight);
            cell.data = world;
            cell.OnClickCell = w => Log.Info("gallery: world " + w.name);
            y += WorldMenuCell.RowHeight + RowGap;
        }
        var creator = PortalTemplates.BuildCreatorWorldCell(card, width);
        GalleryScene.At(creator.GameObject, Look.Inset, y, width, CreatorActivityWorldMenuCell.RowHeight);
        creator.data = worlds[1];
        creator.OnClickCell = w => Log.Info("gallery: creator's world " + w.name);
    }

    static void BannerCard(GameObject page, float top)
    {
        const float scale = BannerScale, height = CardTop + 622 * scale + 12 + 36 + 24;
        var card = GalleryScene.Card(page, top, height, "Plain banner");
        // The controller becomes the delegate on its first frame, so it is made before the strip it serves.
        var controller = card.AddComponent<BannerController>();
        var frame = Look.Node(card, "Banner Frame", Anchor.Top, new Vector2(0, -CardTop), new Vector2(750 * scale, 622 * scale));
        Look.Box(frame, Look.SurfaceTint, Look.CardRadius);
        var bannerGo = Look.Node(frame, "Banner", Anchor.Centre, Vector2.Zero, BannerController.CellSize);
        bannerGo.Rect.LocalScale = new Vector3(scale, scale, 1);
        Look.Box(bannerGo, Color.Clear, touches: true);
        bannerGo.AddComponent<Mask>();
        var content = Look.Fill(bannerGo, "Content");
        var dots = Look.Node(card, "Dots", Anchor.Top, new Vector2(0, -CardTop - 622 * scale - 12), new Vector2(300, 36));
        var pageDots = Page.Build(dots);
        var banner = bannerGo.AddComponent<Banner>(b => { b.content = content.Rect; b.page = pageDots; });
        var cellGo = Look.Node(frame, "Banner Cell", Anchor.Centre, Vector2.Zero, BannerController.CellSize);
        Look.Box(cellGo, Look.Accent.WithAlpha(0.3f), Look.CardRadius / scale);
        controller.banner = banner;
        controller.cellSample = cellGo.AddComponent<BannerCell>();
        controller.datas = [new BannerData(), new BannerData(), new BannerData()];
        card.AddComponent<PartsBannerWatch>(w => w.banner = banner);
    }

}

/// <summary>Logs the plain carousel's centre banner whenever it changes: its cells are hidden, so only this and the dots tell.</summary>
public sealed class PartsBannerWatch : Component
{
    [Wired] public Banner banner = null!;
    [NonCloned] int shown;

    protected override void Update()
    {
        if (banner.current == shown) return;
        shown = banner.current;
        Log.Info("gallery: banner " + shown);
    }
}

/// <summary>Fills the tab strip once the text table has loaded, so the tabs show the sub-categories' names.</summary>
public sealed class PartsTabsFill : Component
{
    [Wired] public SubCategoryTabs tabs = null!;

    protected override void Start()
    {
        if (StringManager.Of(Engine).Texts.Count > 0) tabs.Reload(PartsPage.SampleCategory);
        else StartTask(StringManager.New(Engine).Load(callback: () => tabs.Reload(PartsPage.SampleCategory)));
    }
}
