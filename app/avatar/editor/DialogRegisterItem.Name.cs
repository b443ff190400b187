/*
 * Asks for the new item's name, showing the sample item's picture beside the input. OnFirst fills
 * the input from the item data, CheckValidation tests the text as it stands, and Apply copies it
 * back into the item data. Until Apply runs, typed text lives in the input field alone.
 */
namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
    static PanelRegisterItem NamePanel(GameObject card)
    {
        var panel = Panel(card, "Name", 1, "register.name.title", "register.name.hint");
        var content = Content(panel);
        var input = MakingLook.Input(content, "Input", Look.T(content, "editor.name.hint"), Look.ContentWidth - 96, 30);
        Look.Place(input.GameObject, Anchor.Top, new Vector2(0, -40), input.GameObject.Rect.SizeDelta);
        var rule = Look.Node(content, "Rule", Anchor.StretchTop, new Vector2(0, -148), new Vector2(-48, 80));
        Look.Label(rule, Look.T(rule, "register.name.rule"), Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperCenter);
        var frame = Look.Node(content, "Sample", Anchor.Top, new Vector2(0, -250), new Vector2(320, 320));
        Look.Box(frame, Look.SurfaceTint, 32);
        var pic = Look.Node(frame, "Picture", Anchor.Centre, Vector2.Zero, new Vector2(280, 280));
        pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var sample = pic.AddComponent<WebImage>();
        var caption = Look.Node(content, "Caption", Anchor.Top, new Vector2(0, -586), new Vector2(560, 40));
        Look.Label(caption, Look.T(caption, "register.name.sample"), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var p = panel.AddComponent<PanelRegisterItem_Name>(x => { x.inputField = input; x.sampleImage = sample; });
        return Buttons(panel, p, false, "register.next");
    }
}

public sealed class PanelRegisterItem_Name : PanelRegisterItem
{
    [Wired] public InputField inputField = null!;
    [Wired] public WebImage sampleImage = null!;

    public override void OnFirst()
    {
        base.OnFirst();
        // Without a sample or its thumbnail the picture is simply not loaded; the name can still
        // be entered.
        if (dialog.sample?.thumbnail_2x is { } thumb)
        {
            sampleImage.path = thumb;
            _ = sampleImage.Reload();
        }
        inputField.Text = info.name ?? "";
        inputField.ActivateInputField();
    }

    /// <summary>
    /// Needs at least three characters and a name other than the sample's: "ab" fails and "abc"
    /// passes. The comparison is ordinal, so a change of case alone counts as a different name.
    /// With a null sample name only the length decides.
    /// </summary>
    public static bool IsValid(string? text, string? sampleName) =>
        text != null && !string.Equals(text, sampleName, StringComparison.Ordinal) && text.Length > 2;

    public override bool CheckValidation() => IsValid(inputField.Text, dialog.sample?.name);

    public override void Apply()
    {
        info.name = inputField.Text;
    }
}
