/*
 * Lays out the board screen from top to bottom and connects it to its PostActivity component. The
 * running offset top grows by each row's height and gap, so rows must be built in the order they
 * appear. The component is added after the nodes because its fields point at them, and the toggle
 * and search field events are connected once it exists.
 */
namespace Lumvex.App.Social.Board;

public sealed partial class PostActivity
{
    public const string SearchButtonName = "Search";
    public const string CategoryButtonName = "CategoryButton";
    public const string ScopeButtonName = "ScopeButton";

    /// <summary>
    /// Under the title bar: the mode tabs with the search button, the category chips, the category and scope
    /// buttons, then the posts; the write button floats at the bottom right; the search bar lies over the tabs.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        // Stays null until the component is added below; the button lambdas capture the variable,
        // not its present value, and do nothing while it is null.
        PostActivity? screen = null;
        var top = Look.TitleBarHeight;

        // Keeps a touch size plus 12 free at the right, where the search button sits at the same
        // height.
        var modes = BoardLook.Modes(root, top, Look.MinTouch + 12);
        BoardLook.RoundButton(root, SearchButtonName, Icon.Search, () => screen?.OnClickSearch(), new Vector2(-Look.Margin, -top));
        top += BoardLook.ModeHeight + 12;

        var chips = BoardLook.Categories(root, top);
        top += 2 * BoardLook.ChipHeight + BoardLook.ChipRowGap + 16;

        // The category and scope buttons: what is chosen, tapped to choose again.
        Label Picker(string name, float x, float width, Icon icon, Action onClick)
        {
            // Reads the captured top at the time of the call, so both pickers must be made before
            // top moves on, or they would not share a row.
            var go = Look.Node(root, name, Anchor.TopLeft, new Vector2(x, -top), new Vector2(width, 64));
            Look.Box(go, Look.Surface, 32, touches: true).Shadow = true;
            Look.IconLabel(Look.Node(go, "Icon", Anchor.Left, new Vector2(14, 0), new Vector2(40, 40)), icon, 32, Look.Secondary);
            // Text starts at 60, past the icon's right edge at 14 + 40 = 54, and stops 52 short of
            // the right side, clear of the arrow, which takes 10 + 40 = 50.
            var label = Look.Label(Look.Node(go, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(60, 0), new Vector2(-60 - 52, 0)),
                "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            Look.IconLabel(Look.Node(go, "More", Anchor.Right, new Vector2(-10, 0), new Vector2(40, 40)), Icon.ExpandMore, 36, Look.TextSecondary);
            Look.Tappable(go, onClick, Look.PressTint);
            return label;
        }
        var categoryLabel = Picker(CategoryButtonName, Look.Margin, 330, Icon.Menu, () => screen?.OnClickCategory());
        // Takes the width left after the first button and the gap of 16, so the pair fills the
        // content width exactly.
        var scopeLabel = Picker(ScopeButtonName, Look.Margin + 330 + 16, Look.ContentWidth - 330 - 16, Icon.Visibility, () => screen?.OnClickPublicSetting());
        top += 64 + 8;

        var templates = new GameObject("Templates", root);
        templates.SetActive(false);
        var list = BoardLook.List(root, top, templates);
        BoardLook.WriteButton(root, () => screen?.OnClickWrite());

        // Reaches from the screen's top through the title bar and tabs, ending where the category
        // chips begin.
        var panel = Look.Node(root, "SearchPanel", Anchor.StretchTop, Vector2.Zero, new Vector2(0, BoardLook.ModeHeight + Look.TitleBarHeight + 12));
        Look.Box(panel, Look.Background, touches: true);
        var field = Controls.InputField(panel, Look.T(panel, "PostView.004"), false, Look.ContentWidth, 0, "SearchField");
        Look.Place(field.GameObject, Anchor.Bottom, new Vector2(0, 6), field.GameObject.Rect.SizeDelta);
        field.CharacterLimit = 100;
        field.Placeholder?.GameObject.AddComponent<TextSetter>(t => t.key = "PostView.004");
        panel.SetActive(false);

        screen = root.AddComponent<PostActivity>(s =>
        {
            s.postScrollerController = list;
            s.categories = chips;
            s.modeAll = modes[0];
            s.modeMyPost = modes[1];
            s.modeBookmark = modes[2];
            s.category = categoryLabel;
            s.scope = scopeLabel;
            s.searchPanel = panel;
            s.searchWnd = field;
        });
        modes[0].ValueChanged += screen.OnChangeAll;
        modes[1].ValueChanged += screen.OnChangeMyPost;
        modes[2].ValueChanged += screen.OnChangeBookmark;
        Action<bool>[] handlers =
            [screen.OnChangeCategory0, screen.OnChangeCategory1, screen.OnChangeCategory2, screen.OnChangeCategory3, screen.OnChangeCategory4, screen.OnChangeCategory5];
        // Chips and handlers are matched by position, so handler i must be the one that passes
        // category i.
        for (var i = 0; i < chips.Length; i++) chips[i].ValueChanged += handlers[i];
        field.Submitted += screen.OnSearchSubmit;
        field.EndEdit += screen.OnEndEdit;
        return root;
    }
}
