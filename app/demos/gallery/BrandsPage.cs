/*
 * Builds the gallery page with the brand list and the shop cells. Build lays out two cards, then
 * puts a BrandsDirector on the page's parent and hands it the brand list. When that component
 * starts, it asks the gateway for the server addresses, sets them and only then fills the list,
 * because the shop fronts load their pictures from the image server. A failed request still fills
 * the list. The shop card does not wait for the director: its pictures are drawn in code by
 * ShopArt and kept per engine.
 */
using Lumvex.App.Economy;
using Lumvex.Engine.Json;

namespace Lumvex.App.Demos.Gallery;

/// <summary>
/// The gallery's brand page, the only host of the brand and shop lists: shop fronts of a built-in sample reply with
/// pictures from the image server the gateway names, and the three drawn shop cells.
/// </summary>
public static class BrandsPage
{
    public const string Name = "GalleryBrands";
    const float BrandCardHeight = 640, ShopCardHeight = 470;

    /// <summary>Three brands as the service's brand reply carries one.</summary>
    public const string SampleReply = """
        [{"brand_id":1,"name":"Lumvex Basics","folder_path":"brands/1/","street_no":1,"floor_no":2,"is_check_in":0,"creator_mid":"sample-00"},
         {"brand_id":2,"name":"Sora Select","folder_path":"brands/2/","street_no":2,"floor_no":1,"is_check_in":1,"creator_mid":"sample-01"},
         {"brand_id":3,"name":"Hana Garden","folder_path":"brands/3/","street_no":2,"floor_no":2,"is_check_in":0,"creator_mid":"sample-02"}]
        """;

    /// <summary>
    /// Parses the reply afresh on each call, so a caller gets its own list and its own BrandData
    /// objects. The sample must stay a JSON array, since its Items become the rows.
    /// </summary>
    public static List<BrandData> Sample() => JsonValue.Parse(SampleReply).Items.Select(n => new BrandData(n)).ToList();

    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    /// <summary>
    /// The cards are placed from the top by running sums, so the shop card starts one gap below the
    /// brand card's fixed height. Changing BrandCardHeight moves it along.
    /// </summary>
    public static void Build(Engine.Engine engine)
    {
        var page = GalleryScene.Page(engine, "Gallery Brands Canvas", "Brands · 브랜드 · ブランド");
        var top = Look.TitleBarHeight + Look.Gap;
        var brands = BrandCard(page, top);
        ShopCard(page, top + BrandCardHeight + Look.Gap);
        // The pictures come from the image server the gateway names; without it the fronts stay empty.
        var director = page.Parent!.AddComponent<BrandsDirector>();
        // The list has to be handed over before the gateway answers, because Fill gives up quietly
        // when this field is null.
        director.brands = brands;
    }

    static BrandScrollerController BrandCard(GameObject page, float top)
    {
        var card = GalleryScene.Card(page, top, BrandCardHeight, "Brand shops");
        var scroller = Controls.RecycledList(card, ListDirection.Vertical, name: "Brands");
        Look.Stretch(scroller.GameObject, Look.Inset, Look.Inset, 76, Look.Inset);
        // The template cell lives under an inactive parent, so it is not shown itself and serves
        // only as the pattern the scroller's cells are made from.
        var templates = new GameObject("Templates", card);
        templates.SetActive(false);
        var cell = BuildBrandCell(templates);
        var list = card.AddComponent<BrandScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewPrefab = cell;
        });
        list.OnClickCellEvent += b => Log.Info("brand: " + b.name);
        return list;
    }

    static BrandCellView BuildBrandCell(GameObject parent)
    {
        var go = Look.Node(parent, "Brand", Anchor.Centre, Vector2.Zero, new Vector2(Look.ContentWidth - 2 * Look.Inset, BrandScrollerController.RowHeight));
        Look.Box(Look.Node(go, "Ground", Anchor.StretchBottom, new Vector2(0, 24), new Vector2(-40, 10)), Look.Divider, 5);
        // The front is drawn at full size and shown at 0.3, so its parts are laid out three times larger.
        var front = Look.Node(go, "Shop", Anchor.Bottom.WithPivot(0.5f, 0), new Vector2(0, 30), new Vector2(1000, 1200));
        // Adds an empty picture that ignores touches, so a tap anywhere on the front reaches the
        // clear box behind the whole cell.
        WebImage Part(string name, Anchor anchor, Vector2 at)
        {
            var n = Look.Node(front, name, anchor, at, new Vector2(10, 10));
            n.AddComponent<Image>(i => i.RaycastTarget = false);
            return n.AddComponent<WebImage>();
        }
        var body = Part("Body", Anchor.Bottom.WithPivot(0.5f, 0), Vector2.Zero);
        var roof = Part("Roof", Anchor.Bottom.WithPivot(0.5f, 0), new Vector2(0, 440));
        var avatar = Part("Avatar", Anchor.Bottom.WithPivot(0.5f, 0), new Vector2(-640, 0));
        var sign = Look.Node(front, "Sign", Anchor.Bottom, new Vector2(0, 760), new Vector2(900, 150));
        Look.Box(sign, Look.Surface, 40);
        var name = Look.Label(Look.Fill(sign, "Name"), "", 96, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var shop = front.AddComponent<BrandShop>(s =>
        {
            s.body = body;
            s.roof = roof;
            s.avatar = avatar;
            s.brandName = name;
        });
        // These scales multiply with the 0.3 the front is shown at: body and roof come out at 3 ×
        // 0.3 = 0.9 of their own size, the avatar at 1.6 × 0.3 = 0.48.
        body.Rect.LocalScale = new Vector3(3, 3, 1);
        roof.Rect.LocalScale = new Vector3(3, 3, 1);
        avatar.Rect.LocalScale = new Vector3(1.6f, 1.6f, 1);
        // The button is made with an empty action because the view that handles the tap does not
        // exist yet; its handler is attached once the view has been added.
        var button = Look.Tappable(Look.Box(go, Color.Clear, touches: true).GameObject, () => { });
        var view = go.AddComponent<BrandCellView>(c => c.brandShop = shop);
        button.Clicked += view.OnClickCell;
        return view;
    }

    static void ShopCard(GameObject page, float top)
    {
        var card = GalleryScene.Card(page, top, ShopCardHeight, "Shop cells");
        var scroller = Controls.RecycledList(card, ListDirection.Vertical, name: "Shops");
        Look.Stretch(scroller.GameObject, Look.Inset, Look.Inset, 76, Look.Inset);
        var templates = new GameObject("Templates", card);
        templates.SetActive(false);
        var go = Look.Node(templates, "Shop", Anchor.Centre, Vector2.Zero, new Vector2(Look.ContentWidth - 2 * Look.Inset, ShopScrollerController.CellHeight));
        // The face is 14 units shorter than the cell and hangs from its top, which leaves a
        // 14-unit strip between one row and the next.
        var face = Look.Box(Look.Node(go, "Face", Anchor.StretchTop, Vector2.Zero, new Vector2(0, ShopScrollerController.CellHeight - 14)), Look.SurfaceTint, 28, touches: true);
        var picture = Look.Node(face.GameObject, "Thumbnail", Anchor.Left, new Vector2(Look.Inset, 0), new Vector2(240, 180));
        var thumbnail = picture.AddComponent<Image>(i => i.RaycastTarget = false);
        var cell = go.AddComponent<ShopCellView>(c =>
        {
            c.thumbnail = thumbnail;
            // The cell gets the whole set of sprites, not one picture, so that one template can
            // serve every row.
            c.sprites = ShopArt.Sprites(go.Engine);
        });
        Look.Tappable(face.GameObject, () => { }, Look.PressTint).Clicked += cell.OnClickCell;
        card.AddComponent<ShopScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewPrefab = cell;
        });
    }
}

/// <summary>Fetches the gateway for the image server, then fills the brand list with the sample.</summary>
internal sealed class BrandsDirector : Component
{
    public BrandScrollerController? brands;

    protected override void Start()
    {
        DemoSignIn.PrepareApp(this);
        StartTask(new GatewayChecker().Get<GatewayResponse>(gateway =>
        {
            // The addresses must be set before Fill, as filling the list is what makes the fronts
            // ask for their pictures.
            NetworkManager.Of(Engine).SetUrl(gateway.ap_server, gateway.image_server);
            Fill();
        }, error =>
        {
            Log.Warning("gallery brands: no gateway: " + error);
            Fill();
        }));
    }

    void Fill()
    {
        // The gateway answers at some later time, when the page may already be closed; a list that
        // is gone is left alone.
        if (brands == null || !brands.IsAlive) return;
        brands.Init(BrandsPage.Sample(), null);
        Log.Info("gallery brands: " + brands._data.Count + " brands");
    }
}

/// <summary>The three shop sprites: a bakery awning, a boutique and a toy stall, drawn in the look's palette.</summary>
public static class ShopArt
{
    // Per engine: a sprite's texture belongs to the renderer that uploaded it.
    sealed class ShopSprites
    {
        /// <summary>
        /// Drawn when the engine's ShopSprites part is created, then shared by the callers of
        /// Sprites, who receive this very array and should not change its entries.
        /// </summary>
        public readonly Sprite?[] Sprites = [Shop("ShopBakery", Color.Hex("#FFD27A"), Color.Hex("#FF8FB1")),
            Shop("ShopBoutique", Color.Hex("#A99BFF"), Color.Hex("#FF6F9C")), Shop("ShopToys", Color.Hex("#7FE0B8"), Color.Hex("#7C6CF2"))];
    }

    /// <summary>An app's three sprites, drawn once a run.</summary>
    public static Sprite?[] Sprites(Lumvex.Engine.Engine engine) => AppState.Of(engine).Part<ShopSprites>().Sprites;

    /// <summary>
    /// Paints from back to front on a 240 × 180 canvas whose y grows upwards. RoundRect takes a
    /// centre and half sizes, so the wall covers x 20 to 220 and y 4 to 120, and the awning covers
    /// y 114 to 158, overlapping the wall's top edge by 6 so no gap shows.
    /// </summary>
    static Sprite Shop(string name, Color wall, Color awning)
    {
        const int w = 240, h = 180;
        var a = new ArtCanvas(w, h);
        a.Fill(ArtCanvas.RoundRect(new Vector2(w / 2f, 62), new Vector2(100, 58), 12), a.Vertical(Color.Lerp(wall, Color.Black, 0.08f), wall));
        a.Fill(ArtCanvas.RoundRect(new Vector2(w / 2f, 136), new Vector2(112, 22), 10), awning);
        // Four stripes, each 24 wide, at 52-unit steps: their centres are x 42, 94, 146 and 198,
        // symmetrical about the middle at 120.
        for (var k = 0; k < 4; k++)
            a.Fill(ArtCanvas.RoundRect(new Vector2(42 + k * 52, 136), new Vector2(12, 20), 4), Color.White.WithAlpha(0.8f));
        a.Fill(ArtCanvas.RoundRect(new Vector2(w / 2f, 40), new Vector2(20, 36), 6), Color.White);
        a.Fill(ArtCanvas.RoundRect(new Vector2(66, 70), new Vector2(24, 20), 5), Color.Hex("#BFE3FF"));
        a.Fill(ArtCanvas.RoundRect(new Vector2(174, 70), new Vector2(24, 20), 5), Color.Hex("#BFE3FF"));
        return a.ToSprite(name);
    }
}
