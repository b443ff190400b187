/*
 * Registers the screen template and scene, points the file picker at a pictures folder and drives
 * the grid of tops. When the scene starts, the director prepares the app, writes the sample
 * picture and pushes the screen before signing in, so a loading hint shows while requests run.
 * Chained callbacks then fetch the categories, the chosen model and nine item sets. The director
 * owns the list and the model, and the screen draws what Show is given. Register has to run before
 * the scene loads, because Start reads the picker folder and pushes the template set there.
 */
using Lumvex.App.Avatar.Editor;
using Lumvex.App.Avatar;
using Lumvex.App.Shell.Bridge.Picker;

namespace Lumvex.App.Demos;

/// <summary>
/// The item creator at a glance (option --demo-making): a guest's tops in a grid; a tap opens the creator's
/// choices, and a made item heads the grid. The file picker reads the data folder's "pictures", which the demo
/// fills with one drawn top the first time.
/// </summary>
public static class MakingDemo
{
    public const string Option = "--demo-making";
    public const string SceneName = "Making Demo";
    public static readonly ScreenKey Key = new("Making Demo");
    public const int Tops = 301;

    public static void Register(Engine.Engine engine, string dataDir)
    {
        engine.Templates.Register(Key.TemplatePath, MakingDemoScreen.Build);
        engine.Scenes.Register(SceneName, _ => new GameObject("Making Demo").AddComponent<MakingDemoDirector>());
        var pictures = Path.Combine(dataDir, "pictures");
        var folders = DesktopFilePicker.FoldersOf(engine);
        folders.PickFolder = () => pictures;
        folders.ExportFolder = () => Path.Combine(dataDir, "exports");
    }

    /// <summary>A pastel top of 2x pixels with a darker outline, for the picker's folder.</summary>
    public static byte[] SampleTop()
    {
        const int w = 300, h = 260;
        var fill = Color.Hex("#CFE8FF");
        var line = Color.Hex("#6E9BD6");
        var px = new Color32[w * h];
        // Signed distance from p to a rounded box: negative inside, zero on the edge, positive
        // outside. At the torso's centre, d is (-40, -70), so the result is 0 + (-40) - 40 = -80,
        // the distance to its nearer sides.
        static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
        {
            var d = Vector2.Abs(p - c) - (half - new Vector2(r));
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - r;
        }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The smallest of the three distances joins torso and sleeves into one outline,
                // with no line where they overlap. The sleeves sit 98 either side of the torso's
                // centre at x = 150.
                var d = MathF.Min(Box(p, new Vector2(150, 120), new Vector2(80, 110), 40),
                    MathF.Min(Box(p, new Vector2(52, 175), new Vector2(44, 58), 28), Box(p, new Vector2(248, 175), new Vector2(44, 58), 28)));
                // Softens the edge over one pixel: d = 0.5 gives 0, d = 0 gives one half and d =
                // -0.5 gives full cover.
                var cover = Math.Clamp(0.5f - d, 0, 1);
                if (cover <= 0) continue;
                // Stays the outline colour down to d = -4.5 and is pure fill from -5.5 inwards,
                // which makes the outline about five pixels wide.
                var c = Color.Lerp(line, fill, Math.Clamp(-4.5f - d, 0, 1));
                px[y * w + x] = new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(cover * 255));
            }
        var t = new Texture(w, h, TextureFormat.ARGB32);
        t.SetPixels32(px);
        return t.EncodeToPng();
    }
}

internal sealed class MakingDemoScreen : Activity
{
    public GameObject? grid;
    public Label? hint;

    public static GameObject Build()
    {
        var root = ScreenRoot(MakingDemo.Key.Name);
        Look.Box(Look.Fill(root, "Background"), Look.Background, touches: true);
        var bar = Look.Node(root, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface).Shadow = true;
        Look.Label(Look.Fill(bar, "Title"), "My tops", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var hintGo = Look.Node(root, "Hint", Anchor.StretchTop, new Vector2(0, -Look.TitleBarHeight - 24), new Vector2(-2 * Look.Margin, 44));
        var hint = Look.Label(hintGo, "Loading your wardrobe…", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var grid = Look.Fill(root, "Grid", Look.Margin, Look.Margin, Look.TitleBarHeight + 88, Look.Margin);
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            // Three columns leave two gaps between them, so both gaps come off the width before it
            // is divided: a width of 1000 with gaps of 20 gives cells of 320.
            g.CellSize = new Vector2((Look.ContentWidth - 2 * Look.Gap) / 3, 300);
            g.Spacing = new Vector2(Look.Gap, Look.Gap);
        });
        root.AddComponent<MakingDemoScreen>(s => { s.grid = grid; s.hint = hint; s.baseActivity = true; s.name = "My tops"; s.displayPoint = false; });
        return root;
    }

    /// <summary>
    /// Rebuilds the whole grid from the list on each call, so a caller that changes the list must
    /// call this again to see it.
    /// </summary>
    public void Show(IReadOnlyList<ItemSetData> sets, Action<ItemSetData> open)
    {
        if (grid == null) return;
        grid.Clear();
        if (hint != null) hint.Text = sets.Count == 0 ? "No tops yet." : "Tap a top to make your own version.";
        // Draws nine cards at most. Made items lengthen the list, so with ten entries the last
        // stays in the list but is not drawn.
        for (var i = 0; i < sets.Count && i < 9; i++)
        {
            // A local per pass gives each card's tap its own set; a lambda reading sets[i] would
            // see the loop variable's final value.
            var set = sets[i];
            var card = new GameObject("Set " + i.ToString(CultureInfo.InvariantCulture), grid);
            Look.Card(card);
            Look.Tappable(card, () => open(set));
            // The 70 left free at the bottom holds the name strip, which starts 14 up and is 44
            // high, ending at 58.
            var frame = Look.Fill(card, "Frame", 14, 14, 14, 70);
            Look.Box(frame, Look.SurfaceTint, 20);
            var pic = Look.Fill(frame, "Picture", 8);
            pic.AddComponent<Image>(im => { im.PreserveAspect = true; im.RaycastTarget = false; });
            var web = pic.AddComponent<WebImage>();
            web.path = set.thumbnail_2x ?? "";
            _ = web.Reload();
            var name = Look.Node(card, "Name", Anchor.StretchBottom, new Vector2(0, 14), new Vector2(-28, 44));
            Look.Label(name, set.name ?? "", Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            if (set.isCustomized)
            {
                var badge = Look.Node(card, "Mine", Anchor.TopLeft, new Vector2(20, -20), new Vector2(76, 34));
                Look.Box(badge, Look.Accent, 17);
                Look.Label(Look.Fill(badge, "Text"), "Mine", Look.BadgeSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            }
        }
    }
}

internal sealed class MakingDemoDirector : Component
{
    [NonCloned] Model? model;
    /// <summary>
    /// Changed in place and handed to the screen as it is; Refresh must follow a change.
    /// </summary>
    [NonCloned] readonly List<ItemSetData> sets = [];
    [NonCloned] MakingDemoScreen? screen;

    protected override void Start()
    {
        DemoSignIn.PrepareApp(this);
        // A zero size means none has been set yet; a size already there is kept.
        if (Shell.AppState.Of(Engine).canvasSize == Vector2.Zero) Shell.AppState.Of(Engine).canvasSize = Canvas.CanvasSizeFor(Engine.ScreenSize);
        Engine.Templates.Instantiate(Snapshot.TemplatePath);
        // Asks the same delegate the picker uses, so the sample lands in the folder the picker
        // will read. The folder is created first because writing a file into a missing one throws.
        var folder = DesktopFilePicker.FoldersOf(Engine).PickFolder();
        Directory.CreateDirectory(folder);
        var sample = Path.Combine(folder, "ribbon-top.png");
        if (!File.Exists(sample)) File.WriteAllBytes(sample, MakingDemo.SampleTop());
        screen = MakingDemo.Key.Push() as MakingDemoScreen;
        SignIn();
    }

    void Fail(string? error)
    {
        Log.Warning("making demo: " + error);
        ToastManager.MakeToast(error ?? "The service did not answer.");
    }

    /// <summary>
    /// The category reply itself is ignored here, but the model is requested only after it has
    /// arrived; either failure ends in Fail.
    /// </summary>
    void SignIn() => DemoSignIn.Run(this, null, () => StartTask(new ReqGetCategory().Post<ResGetCategory>(_ => LoadModel(), Fail)), Fail, "Maker");

    void LoadModel() => StartTask(new ReqGetChoiceModel().Post<ResGetChoiceModel>(res =>
    {
        World.Of(Engine).user.mid = Shell.AppState.Of(Engine).account.mid;
        World.Of(Engine).user.modelId = res.modelId;
        model = new Model(Shell.AppState.Of(Engine).account.mid, res.modelId);
        StartTask(model.Init(AppState.Of(Engine), ok =>
        {
            if (!ok) return;
            StartTask(new ReqGetMySubCategoryItemset { modelId = res.modelId, subcategory = MakingDemo.Tops, count = 9 }.Post<ResGetMySubCategoryItemset>(page =>
            {
                sets.Clear();
                // Keeps sets of one or two items; empty sets and larger outfits are dropped, so
                // fewer than nine may show.
                sets.AddRange(page.list.Where(s => s.items.Count is > 0 and <= 2));
                Refresh();
                Log.Info("making demo: tops " + sets.Count.ToString(CultureInfo.InvariantCulture));
            }, Fail));
        }, true));
    }, Fail));

    void Refresh() => screen?.Show(sets, Open);

    /// <summary>
    /// Puts the made item directly before the one it came from: made from index 2, it takes index 2
    /// and the source moves to 3. If the source is no longer listed, IndexOf gives -1 and Math.Max
    /// turns that into the head of the list. A null result changes nothing.
    /// </summary>
    void Added(ItemSetData? made, ItemSetData selected)
    {
        if (made == null) return;
        var at = sets.IndexOf(selected);
        sets.Insert(Math.Max(0, at), made);
        Refresh();
        Log.Info("making demo: made " + made.setId.ToString(CultureInfo.InvariantCulture));
    }

    void Open(ItemSetData set)
    {
        // Taps do nothing until the model exists and has a body.
        if (model?.body == null) return;
        var color = model.wearingList?.color ?? 1;
        DialogCustomize.Show(model.modelId,
            () =>
            {
                var face = model.body.GetFace(color);
                var upper = model.body.GetUpper(color);
                var lower = model.body.GetLower(color);
                // The editor is opened only with face, upper and lower all present for this
                // colour, which falls back to 1 without a wearing list.
                if (face == null || upper == null || lower == null) return;
                EditorActivity.Open(model, face, upper, lower, set, made => Added(made, set));
            },
            () =>
            {
                if (World.Of(Engine).user.isGuest) DialogCustomizeInfo.Show(() => DialogWebUrl.Show(), null);
                else DialogWebUrl.Show();
            },
            () => DialogRegisterItem.Show(set, made => Added(made, set)));
    }
}
