/*
 * Shows stacked screens, a pop-up and a toast, with the pop-up picked by the word after the
 * option. Register stores that word in a part of the engine's AppState, and DemoDirector reads it
 * back through VariantOf when the scene starts. Two variants are handed to NoticesDemo at once;
 * for the others the director pushes the home and market screens, loads the string table and then
 * calls Open. DemoScreen builds both screens from one item list.
 */
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Demos;

/// <summary>
/// A scene that shows the shell's stacks at a glance (option --demo-overlays): a stacked screen with its title
/// bar over the base screen, a dialog with its cover, and a toast.
/// </summary>
public static class ShellDemo
{
    public const string Option = "--demo-overlays";
    public const string SceneName = "Overlay Demo";

    /// <summary>Which pop-up the demo opens: "sheet" (default), "ok", "weburl", "webview", "busy", "drawing", "notices", "world", "result-n", "result-r", "result-sr" or "acorns".</summary>
    public static string VariantOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ShellDemoChoice>().Variant;

    /// <summary>
    /// Kept as a part of the engine's state rather than in a static field, so the choice belongs to
    /// one engine.
    /// </summary>
    sealed class ShellDemoChoice
    {
        public string Variant = "sheet";
    }

    public static void Register(Engine.Engine engine, IReadOnlyList<string> extra)
    {
        var at = extra.ToList().IndexOf(Option);
        // The next word counts as the variant only if it exists and is not itself an option:
        // "--demo-overlays ok" selects "ok", while "--demo-overlays --other" leaves "sheet".
        if (at >= 0 && at + 1 < extra.Count && !extra[at + 1].StartsWith("--")) engine.GetSystem<AppState>().Part<ShellDemoChoice>().Variant = extra[at + 1];
        engine.Templates.Register(DemoScreen.Home.TemplatePath, () => DemoScreen.Build(DemoScreen.Home.Name, "Home", baseScreen: true));
        engine.Templates.Register(DemoScreen.Market.TemplatePath, () => DemoScreen.Build(DemoScreen.Market.Name, "Market", baseScreen: false));
        engine.Scenes.Register(SceneName, _ => new GameObject("Demo").AddComponent<DemoDirector>());
    }

    const string SamplePage = "<html><head><title>Spring Closet Event</title></head><body>" +
        "<h1>Spring Closet Event</h1><p>From March 1 to March 14, every outfit you post earns a bonus acorn.</p>" +
        "<p>Dress up in pastel colours, share your look on the timeline and collect likes from your friends.</p>" +
        "<ul><li>Post an outfit: +1 acorn</li><li>Get 10 likes: +5 acorns</li><li>Top 100 looks: a limited hair ribbon</li></ul>" +
        "<p>See you in the market!</p><a href='/notice/12/rules'>Event rules</a> <a href='https://lumvex.app/faq'>Questions and answers</a></body></html>";

    sealed class DemoDirector : Component
    {
        protected override void Start()
        {
            // Set before either load of the string table below, so the language delegate is in
            // place when loading starts.
            StringManager.Of(Engine).Language = () => Shell.AppState.Of(Engine).Language;
            ShellHooks.Of(Engine).Acorn = () => 12345;
            // These variants push or load their own screens, so this returns before the home and
            // market screens are added. The string table loads alongside them here instead of
            // being waited for.
            if (NoticesDemo.Handles(VariantOf(Engine)))
            {
                StartTask(StringManager.New(Engine).Load());
                NoticesDemo.Start(this, VariantOf(Engine));
                return;
            }
            // No app object runs here: the demo passes the back key itself.
            GameObject.AddComponent<BackKeyPass>();
            DemoScreen.Home.Push();
            DemoScreen.Market.Push();
            StartTask(LoadThenOpen());
        }

        // What opens writes its texts as it is built: the table must be read first, however slow the read.
        System.Collections.IEnumerator LoadThenOpen()
        {
            yield return StringManager.New(Engine).Load();
            yield return new Lumvex.Engine.Tasks.WaitForSeconds(0.5f);
            Open();
        }

        /// <summary>
        /// Opens one pop-up and then the toast above it. The drawing and wallet variants return
        /// early and so show no toast.
        /// </summary>
        void Open()
        {
            switch (VariantOf(Engine))
            {
                case "ok":
                    DialogOk.Show("Your outfit was saved to the closet.", null, Look.T(Engine, "common.ok"));
                    break;
                case "weburl":
                    DialogWebUrl.Show();
                    break;
                case "webview":
                    // Replaces the page fetcher before the dialog opens, so the web view gets the
                    // sample page with status 200 whatever address is asked for.
                    WebPageView.FetcherOf(Engine).Fetch = (_, _) => Task.FromResult((200, SamplePage, (string?)"text/html", (string?)null));
                    DialogWebview.Show("https://lumvex.app/notice/12");
                    break;
                case "busy":
                    DialogOffScreen.Show();
                    break;
                case "drawing":
                    DrawingDemo.Open();
                    return;
                case var v when WalletDemo.Handles(v):
                    WalletDemo.Open(v);
                    return;
                // Takes "sheet" and also any unknown word, so a mistyped variant still shows a
                // dialog.
                default:
                    DialogOkCancel.Show("Buy the Strawberry Cardigan for 320 acorns?\nIt goes straight to your closet.",
                        () => ToastManager.MakeToast(Engine, "Bought!"), null, "Buy", Look.T(Engine, "common.cancel"));
                    break;
            }
            ToastManager.MakeToast(Engine, "3 new items arrived in the market");
        }
    }
}

/// <summary>A plain screen of the demo: a grid of item cards.</summary>
internal sealed class DemoScreen : Activity
{
    public static readonly ScreenKey Home = new("Demo Home"), Market = new("Demo Market");

    static readonly (string Name, string Colour, int Price)[] Items =
    [
        ("Strawberry Cardigan", "#FFC6D9", 320), ("Lilac Pleated Skirt", "#D9D2FF", 280),
        ("Mint Bucket Hat", "#C7F0DF", 150), ("Peach Sneakers", "#FFD9C2", 410),
        ("Cloud Hoodie", "#E4ECFF", 360), ("Lemon Tote Bag", "#FFF0B8", 190),
    ];

    /// <summary>
    /// Builds either screen. The base screen has no title bar, so its grid starts at the top margin
    /// and holds the first two items; the stacked one leaves room for the bar and shows the full
    /// list.
    /// </summary>
    public static GameObject Build(string objectName, string title, bool baseScreen)
    {
        var root = ScreenRoot(objectName);
        var top = baseScreen ? 0 : Look.TitleBarHeight;
        var grid = Look.Fill(root, "Grid", Look.Margin, Look.Margin, top + Look.Margin, Look.Margin);
        var g = grid.AddComponent<GridLayoutGroup>();
        // Two columns share the width less one gap: 1000 with a gap of 20 gives 490 each.
        g.CellSize = new Vector2((Look.ContentWidth - Look.Gap) / 2, 400);
        g.Spacing = new Vector2(Look.Gap, Look.Gap);
        foreach (var (name, colour, price) in baseScreen ? Items[..2] : Items)
        {
            var card = new GameObject(name, grid);
            Look.Card(card);
            // The 120 kept free below holds two strips: the price from 20 to 60 and the name from
            // 62 to 106.
            var swatch = Look.Fill(card, "Picture", 20, 20, 20, 120);
            Look.Box(swatch, Color.Hex(colour), 24);
            var shirt = Look.Node(swatch, "Shape", Anchor.Centre, Vector2.Zero, new Vector2(120, 140));
            Look.Box(shirt, Look.Surface.WithAlpha(0.65f), 36);
            var label = Look.Node(card, "Name", Anchor.StretchBottom, new Vector2(0, 62), new Vector2(-40, 44));
            Look.Label(label, name, Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            var cost = Look.Node(card, "Price", Anchor.StretchBottom, new Vector2(0, 20), new Vector2(-40, 40));
            var acorn = Look.AcornIcon(cost, "Acorn", 32);
            Look.Place(acorn, Anchor.Left, Vector2.Zero, acorn.Rect.SizeDelta);
            // Starts 42 from the left: the 32 wide acorn plus a space of 10.
            var p = Look.Fill(cost, "Value", 42, 0, 0, 0);
            // Groups thousands with a comma whatever the system's culture: 1250 reads "1,250" and
            // 320 stays "320".
            Look.Label(p, price.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), Look.CaptionSize, Look.Acorn, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        }
        root.AddComponent<DemoScreen>(s =>
        {
            s.name = title;
            s.baseActivity = baseScreen;
            s.displayPoint = true;
        });
        return root;
    }
}
