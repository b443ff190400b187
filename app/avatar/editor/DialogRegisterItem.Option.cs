/*
 * Offers three switches that say whether the new item ignores the face, upper and lower parts. The
 * switches are working copies: OnForeground loads them from the item data and Apply writes them
 * back, and Request later sends the stored flags.
 */
namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
    static PanelRegisterItem Option(GameObject card)
    {
        var panel = Panel(card, "Option", 2, "register.option.title", "register.option.hint");
        var content = Content(panel);
        const float rowHeight = 112;
        Toggle Row(string key, Icon icon, int index)
        {
            // Rows run downwards with one gap above each, so y is negative. Row 0 starts one gap
            // down, and row 2 starts three gaps plus 224 down.
            var y = -Look.Gap - index * (rowHeight + Look.Gap);
            var row = Look.Node(content, key, Anchor.StretchTop, new Vector2(0, y), new Vector2(-24, rowHeight));
            Look.Box(row, Look.SurfaceTint, 28);
            var disc = Look.Node(row, "Icon", Anchor.Left, new Vector2(20, 0), new Vector2(72, 72));
            Look.Box(disc, Look.Secondary.WithAlpha(0.14f), 36);
            Look.IconLabel(Look.Fill(disc, "Glyph"), icon, 40, Look.Secondary);
            var text = Look.Fill(row, "Caption", 112, 140, 0, 0);
            Look.Label(text, Look.T(text, key), Look.BodySize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
            var toggle = Controls.Switch(row, false, "Switch");
            Look.Place(toggle.GameObject, Anchor.Right, new Vector2(-24, 0), toggle.GameObject.Rect.SizeDelta);
            return toggle;
        }
        var face = Row("register.option.face", Icon.Person, 0);
        var upper = Row("register.option.upper", Icon.Checkroom, 1);
        var lower = Row("register.option.lower", Icon.Checkroom, 2);
        var p = panel.AddComponent<PanelRegisterItem_Option>(x => { x.ignoreFace = face; x.ignoreUpper = upper; x.ignoreLower = lower; });
        return Buttons(panel, p, true, "register.next");
    }
}

public sealed class PanelRegisterItem_Option : PanelRegisterItem
{
    [Wired] public Toggle ignoreFace = null!;
    [Wired] public Toggle ignoreUpper = null!;
    [Wired] public Toggle ignoreLower = null!;

    /// <summary>
    /// Runs each time the panel comes forward, so the switches show the stored flags even after
    /// unsaved changes. Setting them without notice keeps this loading from being reported as a
    /// change by the user.
    /// </summary>
    public override void OnForeground()
    {
        base.OnForeground();
        ignoreFace.SetIsOnWithoutNotify(info.ignoreFace);
        ignoreUpper.SetIsOnWithoutNotify(info.ignoreUpper);
        ignoreLower.SetIsOnWithoutNotify(info.ignoreLower);
    }

    public override void Apply()
    {
        info.ignoreFace = ignoreFace.IsOn;
        info.ignoreUpper = ignoreUpper.IsOn;
        info.ignoreLower = ignoreLower.IsOn;
    }
}
