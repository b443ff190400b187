/*
 * Builds the pieces a posts screen is put together from, and keeps a chip's two looks in step with
 * its toggle. Categories calls Chip for each place in its grid, and Chip attaches a ChipLook that
 * swaps the two children; Modes gets its tabs from Controls.Tab instead. Callers pass a top offset
 * and add up ModeHeight, ChipHeight and ChipRowGap to find where the next block starts, so a
 * layout and its constants must change together. The builders only return their toggles: the
 * caller connects ValueChanged by array index.
 */
namespace Lumvex.App.Social.Board;

/// <summary>Shows its lit or unlit child by its toggle's state.</summary>
public sealed class ChipLook : Component
{
    [Wired] public Toggle toggle = null!;
    [Wired] public GameObject lit = null!, unlit = null!;
    /// <summary>
    /// The state last drawn, 0 for off and 1 for on. The starting -1 matches neither, so the first
    /// LateUpdate sets both children whatever was active before.
    /// </summary>
    [NonCloned] int shown = -1;

    protected override void LateUpdate()
    {
        // Polling the toggle instead of hearing its event also catches changes made with
        // SetIsOnWithoutNotify, as in PlazaView.Awake.
        var on = toggle.IsOn ? 1 : 0;
        if (on == shown) return;
        shown = on;
        lit.SetActive(on == 1);
        unlit.SetActive(on == 0);
    }
}

/// <summary>The board's parts shared with the profile's posts tab: mode tabs, category chips and the post list.</summary>
public static class BoardLook
{
    public const float ModeHeight = 88, ChipHeight = 60, ChipRowGap = 12;
    public const int CategoryCount = 6;

    /// <summary>A pill toggle: tinted with a grey caption while off, filled with the accent and a white caption while on.</summary>
    public static Toggle Chip(GameObject parent, string name, string caption, float width, float height, ToggleGroup group, string? key = null,
        Vector2 position = default)
    {
        var go = Look.Node(parent, name, Anchor.TopLeft, position, new Vector2(width, height));
        // The clear box on the root is the one that asks for touches, so the tap area stays the
        // same whichever child is showing.
        Look.Box(go, Color.Clear, touches: true);
        var off = Look.Fill(go, "Off");
        Look.Box(off, Look.SurfaceTint, height / 2);
        var offText = Look.Label(Look.Fill(off, "Text", 8), caption, Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var on = Look.Fill(go, "On");
        Look.Box(on, Look.Accent, height / 2);
        var onText = Look.Label(Look.Fill(on, "Text", 8), caption, Look.CaptionSize, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // Both captions need the setter, because either may be the visible one when the text is
        // set. Without a key the caption stays as passed.
        if (key != null)
        {
            offText.GameObject.AddComponent<TextSetter>(t => t.key = key);
            onText.GameObject.AddComponent<TextSetter>(t => t.key = key);
        }
        on.SetActive(false);
        var toggle = go.AddComponent<Toggle>(t => { t.Transition = SelectionTransition.None; t.Group = group; });
        go.AddComponent<ChipLook>(c => { c.toggle = toggle; c.lit = on; c.unlit = off; });
        ButtonSound.AddTo(go);
        return toggle;
    }

    /// <summary>Three mode tabs side by side: all posts, my posts, bookmarks.</summary>
    public static Toggle[] Modes(GameObject parent, float top, float room = 0)
    {
        // Space is kept free at the right only: with a room of 100 the row is 100 narrower and its
        // centre moves 50 left, so the left edge stays at the margin.
        var row = Look.Node(parent, "Modes", Anchor.StretchTop, new Vector2(-room / 2, -top), new Vector2(-2 * Look.Margin - room, ModeHeight));
        var group = row.AddComponent<ToggleGroup>();
        string[] keys = ["PostView.001", "PostView.002", "PostView.003"];
        string[] names = ["All", "MyPost", "Bookmark"];
        var tabs = new Toggle[3];
        var w = (Look.ContentWidth - room) / 3f;
        for (var i = 0; i < 3; i++)
        {
            var tab = Controls.Tab(row, Look.T(row, keys[i]), group, w, "Mode" + names[i]);
            Look.Place(tab.GameObject, Anchor.Left, new Vector2(i * w, 0), tab.GameObject.Rect.SizeDelta);
            // This relies on the callback running inside AddComponent: the closures share one i,
            // which is 3, past the end of keys, once the loop is over.
            foreach (var l in tab.GameObject.GetComponentsInChildren<Label>()) l.GameObject.AddComponent<TextSetter>(t => t.key = keys[i]);
            tabs[i] = tab;
        }
        return tabs;
    }

    /// <summary>Six category chips in two rows of three, numbers 0 to 5, named by the category table.</summary>
    public static Toggle[] Categories(GameObject parent, float top)
    {
        var block = Look.Node(parent, "Categories", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-2 * Look.Margin, 2 * ChipHeight + ChipRowGap));
        var group = block.AddComponent<ToggleGroup>();
        var chips = new Toggle[CategoryCount];
        var w = (Look.ContentWidth - 2 * 12) / 3f;
        for (var i = 0; i < CategoryCount; i++)
        {
            var key = $"post_category.{i:000}";
            // Column is i % 3 and row is i / 3, with y going negative downwards: chip 4 lands in
            // column 1, row 1, at x = w + 12 and y = -72.
            var chip = Chip(block, "Category" + i, Look.T(block, key), w, ChipHeight, group, key,
                new Vector2(i % 3 * (w + 12), -(i / 3) * (ChipHeight + ChipRowGap)));
            chips[i] = chip;
        }
        return chips;
    }

    /// <summary>The post list from <paramref name="top"/> down to the bottom, with its cell template and empty hint.</summary>
    public static PostScrollerController List(GameObject parent, float top, GameObject templates, string name = "Posts")
    {
        var scroller = Controls.RecycledList(parent, ListDirection.Vertical, name: name);
        Look.Stretch(scroller.GameObject, top: top);
        scroller.PaddingStart = Look.Gap / 2;
        // Lets the last post scroll up away from the floating write button, which is 112 high and
        // sits Look.Margin + 16 above the bottom.
        scroller.PaddingEnd = 160;
        // The hint and the failure message both start 160 below the list's top, so they would
        // overlap if shown together.
        var empty = Look.Node(parent, "Empty", Anchor.Top, new Vector2(0, -top - 160), new Vector2(560, 220));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)), Icon.ChatBubble, 96, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)), Look.T(empty, "PostView.006"),
            Look.BodySize, Look.TextSecondary).GameObject.AddComponent<TextSetter>(t => t.key = "PostView.006");
        var failed = ListFailure.Build(parent, new Vector2(0, -top - 160));
        var cell = PostCellView.BuildTemplate(templates);
        var holder = new GameObject(name + " List", parent);
        return holder.AddComponent<PostScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });
    }

    /// <summary>A round tinted button with an icon, the look's touch size.</summary>
    public static Button RoundButton(GameObject parent, string name, Icon icon, Action onClick, Vector2 position = default)
    {
        var go = Look.Node(parent, name, Anchor.TopRight, position, new Vector2(Look.MinTouch, Look.MinTouch));
        Look.Box(go, Look.SurfaceTint, Look.MinTouch / 2, touches: true);
        Look.IconLabel(Look.Fill(go, "Icon"), icon, 44, Look.Text);
        return Look.Tappable(go, onClick, Look.PressTint);
    }

    /// <summary>The round write button at the bottom right.</summary>
    public static Button WriteButton(GameObject parent, Action onClick)
    {
        var go = Look.Node(parent, "Write", Anchor.BottomRight, new Vector2(-Look.Margin, Look.Margin + 16), new Vector2(112, 112));
        // The radius is half of the 112 side, which makes the box a circle; change both together.
        Look.Box(go, Look.Accent, 56, touches: true).Shadow = true;
        Look.IconLabel(Look.Fill(go, "Icon"), Icon.Edit, 52, Look.Surface);
        return Look.Tappable(go, onClick, Look.AccentPressed);
    }
}
