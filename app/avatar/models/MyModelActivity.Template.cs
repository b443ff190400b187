/*
 * Builds the object tree of the model screen in code and wires it to its own component.
 * BuildTemplate lays out the stage with two avatar roots, then the empty state, the panel card and
 * the two control sets over it, and adds the MyModelActivity component last, handing it the
 * objects it switches on and off. Taps reach the screen through a captured local that is null
 * until that last step. The private helpers make one swatch, mark or badge each, and Keyed ties a
 * label to its text key.
 */
namespace Lumvex.App.Avatar.Models;

public sealed partial class MyModelActivity
{
    public const float HeaderHeight = 150, PanelHeight = 404, FigureHeight = 1040;
    public const float Swatch = 76;
    public static readonly Color[] SkinColors = ModelArt.SkinColors;

    /// <summary>
    /// The model on a lit stage between the arrows, its name and counts above, the skin swatches and the actions
    /// on a card below; the add panel waits off the right edge.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        // The order of creation matters: the stage comes before the panel, and the panel before
        // the two menus, so that the menus lie over the card.
        var root = ScreenRoot(Key.Name);
        var canvas = ShellHooks.CanvasSizeOf(root.Engine);
        // The tap handlers below capture this variable, not its value, so they find the component
        // assigned near the end; until then the null checks make a tap do nothing.
        MyModelActivity? screen = null;

        // The stage between the header and the panel.
        var stage = Look.Fill(root, "Stage", 0, 0, Look.TitleBarHeight + HeaderHeight, PanelHeight - 24);
        // Repeats the insets given to the stage above as a plain number, because the scale is
        // needed now. The two must change together.
        var stageHeight = canvas.Y - (PanelHeight - 24) - (Look.TitleBarHeight + HeaderHeight);
        // Shrinks the figure to the stage less 40 units and does not enlarge it: a stage 820 high
        // gives 780 / 1040 = 0.75, and one of 1080 or more gives 1.
        var scale = MathF.Min(1f, (stageHeight - 40) / FigureHeight);
        var spot = Look.Node(stage, "Spot", Anchor.Bottom, new Vector2(0, 40), new Vector2(520, 520));
        Look.Box(spot, Look.Spotlight, 260);
        var floor = Look.Node(stage, "Floor", Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(0, 44), new Vector2(220, 36));
        Look.Box(floor, Look.Text.WithAlpha(0.08f), 18);

        var roots = new List<GameObject>();
        for (var i = 0; i < 2; i++)
        {
            // The first root stands in the middle and the spare waits one slide to the right.
            // Dividing the width by the scale cancels the scaling: at 0.75 the root is 1000 wide
            // and shows as 750, exactly one slide.
            var r = Look.Node(stage, "Avatar " + (i + 1), Anchor.Bottom, new Vector2(i == 0 ? 0 : SlideDistance, 36), new Vector2(SlideDistance / scale, FigureHeight));
            r.Rect.LocalScale = new Vector3(scale, scale, 1);
            roots.Add(r);
        }

        // Starts one slide to the right, out of view, until ShowAddPanel moves it to 0.
        var adder = Look.Node(stage, "Adder", Anchor.Centre, new Vector2(SlideDistance, 0), new Vector2(520, MathF.Min(560, stageHeight - 40)));
        Look.Card(adder);
        var plus = Look.Node(adder, "Plus", Anchor.Centre, new Vector2(0, 84), new Vector2(200, 200));
        Look.Box(plus, Look.Accent.WithAlpha(0.14f), 100);
        Look.IconLabel(Look.Fill(plus, "Icon"), Icon.PersonAdd, 116, Look.Accent);
        Keyed(Look.Label(Look.Node(adder, "Hint", Anchor.StretchMiddle.WithPivot(0.5f, 1), new Vector2(0, -46), new Vector2(-72, 170)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.UpperCenter), "MyModelView.007");

        var left = DialogAddModel.Arrow(stage, "Left", Icon.ChevronLeft, 0, () => screen?.OnClickPrev(), 96);
        var right = DialogAddModel.Arrow(stage, "Right", Icon.ChevronRight, 1, () => screen?.OnClickNext(), 96);
        // As a child of the right arrow the badge disappears with it, whatever its own state.
        var newModel = Badge(right, "New Model", Look.T(right, "MyModelView.008"));

        var newItem = Look.Node(stage, "New Items", Anchor.TopRight, new Vector2(-Look.Margin, -16), new Vector2(112, 150));
        var gift = Look.Node(newItem, "New Items Button", Anchor.Top, Vector2.Zero, new Vector2(104, 104));
        var giftDisc = Look.Box(gift, Look.Accent, 52, touches: true);
        giftDisc.Shadow = true;
        Look.IconLabel(Look.Fill(gift, "Icon"), Icon.Redeem, 60, Color.White);
        Look.Tappable(gift, () => screen?.OnClickNewItems(), Look.PressTint);
        Keyed(Look.Label(Look.Node(newItem, "Caption", Anchor.StretchBottom, Vector2.Zero, new Vector2(40, 40)),
            "", Look.CaptionSize, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "MyModelView.004");
        // Hidden until Reload's check for new items reports a count above zero.
        newItem.SetActive(false);

        var empty = Look.Node(root, "Empty", Anchor.Centre, new Vector2(0, 60), new Vector2(600, 260));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)),
            Icon.Checkroom, 96, Look.Divider);
        Keyed(Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 120)),
            "", Look.BodySize, Look.TextSecondary), "MyModelView.010");
        // A child of the empty state, hung below its bottom edge, so it shows and hides together
        // with the message.
        var retry = Look.PillButton(empty, "Retry", Look.T(empty, "common.retry"), true, () => screen?.OnClickRetry(), "common.retry");
        Look.Place(retry.GameObject, Anchor.Bottom.WithPivot(0.5f, 1), new Vector2(0, -16), new Vector2(260, Look.ButtonHeight));
        empty.SetActive(false);

        // The panel's card; the two control sets lie over it and the header.
        var panel = Look.Node(root, "Panel", Anchor.StretchBottom, new Vector2(0, -40), new Vector2(0, PanelHeight + 40));
        Look.Card(panel);

        var avatarMenu = Look.Fill(root, "Avatar Menu");
        var name = Look.Label(Look.Node(avatarMenu, "Name", Anchor.StretchTop, new Vector2(0, -(Look.TitleBarHeight + 28)), new Vector2(-2 * Look.Margin, 60)),
            "", Look.TitleSize + 4, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var countPill = Look.Node(avatarMenu, "Counts", Anchor.Top, new Vector2(0, -(Look.TitleBarHeight + 96)), new Vector2(420, 48));
        Look.Box(countPill, Look.SurfaceTint, 24);
        var itemInfo = Look.Label(Look.Fill(countPill, "Text"), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);

        Keyed(Look.Label(Look.Node(avatarMenu, "Skin Caption", Anchor.StretchBottom, new Vector2(0, PanelHeight - 64), new Vector2(-2 * Look.Margin, 40)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "MyModelView.001");
        var swatches = Look.Node(avatarMenu, "Skins", Anchor.Bottom, new Vector2(0, PanelHeight - 176), new Vector2(560, 100));
        // Switching off is allowed so that no swatch need be lit before a model is drawn;
        // SkinSelector relights a lit swatch that is tapped again.
        var group = swatches.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var toggles = new Toggle[SkinColors.Length];
        for (var i = 0; i < SkinColors.Length; i++) toggles[i] = SkinToggle(swatches, group, i);
        // The toggles must be in place before Hook, which walks the array and subscribes to each
        // one. Position decides the colour number: index 0 reports colour 1.
        var selector = swatches.AddComponent<SkinSelector>(s => s.skins = toggles);
        selector.Hook();

        var row = Look.Node(avatarMenu, "Actions", Anchor.Bottom, new Vector2(0, 56), new Vector2(Look.ContentWidth, Look.ButtonHeight));
        row.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 16; h.ChildControlWidth = true; h.ChildForceExpandWidth = true; h.ChildAlignment = TextAnchor.MiddleCenter; });
        var dress = Look.PillButton(row, "Dress", Look.T(row, "MyModelView.002"), true, () => screen?.OnClickAvatar(), "MyModelView.002");
        var closet = Look.PillButton(row, "Closet", Look.T(row, "MyModelView.003"), false, () => screen?.OnClickCloset(), "MyModelView.003");
        var display = Look.PillButton(row, "Display", Look.T(row, "MyModelView.011"), false, () => screen?.OnClickDisplayAvatar(), "MyModelView.011");
        // Stands in the row beside the display button. UpdateDisplayBrand keeps just one of the
        // two active, so three equal pills share the width at a time.
        var choice = ChoiceMark(row);
        // The mark brings its own LayoutElement; a pill without one gets it here, so that all four
        // follow the same sharing rule.
        foreach (var pill in new[] { dress.GameObject, closet.GameObject, display.GameObject, choice })
            (pill.GetComponent<LayoutElement>() ?? pill.AddComponent<LayoutElement>()).SetShares();

        var addMenu = Look.Fill(root, "Add Menu");
        Keyed(Look.Label(Look.Node(addMenu, "Heading", Anchor.StretchTop, new Vector2(0, -(Look.TitleBarHeight + 28)), new Vector2(-2 * Look.Margin, 60)),
            "", Look.TitleSize + 4, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "MyModelView.006");
        Keyed(Look.Label(Look.Node(addMenu, "Hint", Anchor.StretchBottom, new Vector2(0, PanelHeight - 150), new Vector2(-2 * Look.Margin, 90)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter), "MyModelView.012");
        var add = Look.PillButton(addMenu, "Add", Look.T(addMenu, "MyModelView.013"), true, () => screen?.OnClickAddModel(), "MyModelView.013");
        Look.Place(add.GameObject, Anchor.Bottom, new Vector2(0, 56), new Vector2(Look.ContentWidth, Look.ButtonHeight));
        addMenu.SetActive(false);

        // From this assignment on the captured variable is set and the tap handlers work. A new
        // wired field of the component needs its line in this list.
        screen = root.AddComponent<MyModelActivity>(s =>
        {
            s.avatarRootList = roots;
            s.displayModel = display.GameObject;
            s.choiceModel = choice;
            s.itemInfo = itemInfo;
            s.modelName = name;
            s.skinSelector = selector;
            s.leftArrow = left;
            s.rightArrow = right;
            s.newItem = newItem;
            s.newModel = newModel;
            s.avatarMenu = avatarMenu;
            s.addMenu = addMenu;
            s.adder = adder;
            s.closet = closet.GameObject;
            s.emptyState = empty;
        });
        // Has to follow the creation of the component, since the handler is bound to that
        // instance.
        selector.OnSkinChanged += screen.OnChangeSkin;
        // Both arrows stay hidden until Reload knows the position in the list.
        left.SetActive(false);
        right.SetActive(false);
        return root;
    }

    /// <summary>A round swatch of a skin colour, ringed in the accent while lit.</summary>
    static Toggle SkinToggle(GameObject parent, ToggleGroup group, int index)
    {
        // The step is 76 + 26 = 102 and index 2 sits at 0, so five swatches stand at -204, -102,
        // 0, 102 and 204. Each is 96 wide, which leaves 6 between neighbours; another number of
        // colours would be off centre.
        var step = Swatch + 26;
        var go = Look.Node(parent, "Skin " + (index + 1), Anchor.Centre, new Vector2((index - 2) * step, 0), new Vector2(Swatch + 20, Swatch + 20));
        // This larger disc takes the touch, so the target is 96 wide while the coloured disc is
        // 76. Half the width as radius makes it round.
        var hit = Look.Box(go, Look.Surface, (Swatch + 20) / 2, touches: true);
        // The fill is clear, so just the outline shows; as the toggle's graphic it marks the lit
        // state.
        var ring = Look.Box(Look.Fill(go, "Ring"), Color.Clear, (Swatch + 20) / 2);
        ring.OutlineColor = Look.Accent;
        ring.OutlineWidth = 5;
        var disc = Look.Node(go, "Colour", Anchor.Centre, Vector2.Zero, new Vector2(Swatch, Swatch));
        var fill = Look.Box(disc, SkinColors[index], Swatch / 2);
        fill.OutlineColor = Look.Divider;
        fill.OutlineWidth = 2;
        var t = go.AddComponent<Toggle>(x =>
        {
            x.TargetGraphic = hit;
            x.Graphic = ring;
        });
        t.Group = group;
        // Matches the toggle's unlit start, so no ring shows before a colour is chosen.
        ring.Enabled = false;
        return t;
    }

    /// <summary>The mark that the shown model is the displayed one: a lit, untappable pill with a star.</summary>
    static GameObject ChoiceMark(GameObject row)
    {
        var go = new GameObject("Choice", row);
        go.AddComponent<LayoutElement>();
        Look.Box(go, Look.Accent.WithAlpha(0.14f), Look.ButtonHeight / 2);
        var star = Look.IconLabel(Look.Node(go, "Star", Anchor.Left, new Vector2(22, 0), new Vector2(40, 40)),
            Icon.Star, 34, Look.Accent);
        _ = star;
        // Narrowed by 64 and shifted right by 18, which leaves room for the star on the left.
        Keyed(Look.Label(Look.Node(go, "Text", Anchor.Stretch, new Vector2(18, 0), new Vector2(-64, 0)),
            "", Look.CaptionSize, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "MyModelView.014");
        return go;
    }

    /// <summary>A small accent badge at the top right of a control.</summary>
    static GameObject Badge(GameObject parent, string name, string text)
    {
        // With the pivot on its lower edge, the badge sits 8 units above the middle of the
        // parent's top edge.
        var go = Look.Node(parent, name, Anchor.Top.WithPivot(0.5f, 0), new Vector2(0, 8), new Vector2(72, 34));
        Look.Box(go, Look.Accent, 17);
        Look.Label(Look.Fill(go, "Text"), text, Look.BadgeSize * 0.8f, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        return go;
    }

    /// <summary>
    /// Sets the text at once and leaves the key on the object in a TextSetter; the empty strings
    /// passed to the labels above are replaced here.
    /// </summary>
    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}

internal static class ShareOfRow
{
    /// <summary>An equal share of a row's width, whatever the caption's length.</summary>
    public static void SetShares(this LayoutElement e)
    {
        // The fixed preferred width replaces the one a caption would ask for. With equal preferred
        // and flexible widths the pills come out equal, and a minimum of 0 lets them shrink in a
        // narrow row.
        e.PreferredWidth = 100;
        e.MinWidth = 0;
        e.FlexibleWidth = 1;
        e.PreferredHeight = Look.ButtonHeight;
    }
}
