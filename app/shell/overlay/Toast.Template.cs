/*
 * Builds the toast pill and the manager's canvas. ShowText measures a message and sizes the pill
 * around it. PlaceContent lifts the content node clear of an open sheet.
 */
namespace Lumvex.App.Shell.Overlay;

public sealed partial class Toast
{
    const float PadX = 40, PadY = 22;
    const float MaxTextWidth = Look.ContentWidth - 2 * PadX;

    /// <summary>A dark pill with white text; its size follows the message.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = Look.Node(null, ToastManager.ToastTemplatePath, Anchor.Bottom, Vector2.Zero, new Vector2(200, Look.ButtonHeight));
        Look.Box(root, Look.ToastFill, Look.ButtonHeight / 2);
        var text = Look.Fill(root, "Text", PadX, PadX, PadY, PadY);
        Look.Label(text, "", Look.BodySize, Look.Surface);
        root.AddComponent<Toast>();
        return root;
    }

    partial void ShowText(string value)
    {
        var label = GetComponentInChildren<Label>(includeInactive: true);
        if (label == null) return;
        label.Text = value;
        // The width is capped first, so the height below is measured with the wrapping the pill
        // will really have.
        var width = MathF.Min(MathF.Ceiling(label.GetPreferredWidth(value)) + 2, MaxTextWidth);
        var height = MathF.Max(label.GetPreferredHeight(value, width), Look.BodySize * 1.3f);
        // A text 50 wide becomes 52, then 132 with padding, and is raised to the 160 minimum.
        var pill = new Vector2(MathF.Max(width + 2 * PadX, 160), MathF.Max(height + 2 * PadY, Look.ButtonHeight));
        Rect.SizeDelta = pill;
        // Capping at half a button height keeps a tall pill of several lines from getting overly
        // round ends.
        GetComponent<Image>()!.CornerRadius = MathF.Min(pill.Y / 2, Look.ButtonHeight / 2);
    }
}

public sealed partial class ToastManager
{
    /// <summary>Toasts sit near the bottom, above the bottom menus.</summary>
    public const float ToastBottom = 200;

    internal static GameObject BuildTemplate()
    {
        var root = Look.CanvasRoot(TemplatePath, Look.ToastOrder);
        var content = Look.Node(root, "Content", Anchor.Bottom, new Vector2(0, ToastBottom), new Vector2(Look.ContentWidth, 0));
        root.AddComponent<ToastManager>(m => m.content = content);
        return root;
    }

    // A bottom sheet that is open would hide the message: the toast then sits just above it.
    partial void PlaceContent()
    {
        var y = ToastBottom;
        // Uses the sheet's open position, so one still sliding counts as fully open: y 0 and
        // height 500 give 500 plus the gap.
        if (Dialogs.DialogManager.Top(Engine) is { } top && top.GetComponent<Slider>() is { } sheet)
            y = MathF.Max(y, sheet.openValue.Y + top.Rect.SizeDelta.Y + Look.Gap);
        content.Rect.AnchoredPosition = new Vector2(0, y);
    }
}
