/*
 * Wraps two controls of the shared kit for the item creator and builds the editor screen's object
 * tree. BuildTemplate works from the outside in: a background, a card, a framed picture, a name
 * line and a status line. It then adds the EditorActivity to the root and hands it the parts just
 * made. Both labels start empty, so their text has to come from code that runs later.
 */
using Lumvex.App.Shell.Bridge;

namespace Lumvex.App.Avatar.Editor;

/// <summary>The item creator's shared pieces of look: text inputs, lit next buttons, placing.</summary>
internal static class MakingLook
{
    /// <summary>The kit's single-line input field.</summary>
    public static InputField Input(GameObject parent, string name, string hint, float width, int limit) =>
        Controls.InputField(parent, hint, width: width, name: name, limit: limit);

    /// <summary>The kit's lit button: unlit, it reads as unusable.</summary>
    public static (Button Button, ToggleImage Toggle) LitButton(GameObject parent, string name, string caption, Action onClick) =>
        Look.LitButton(parent, name, caption, onClick);
}

public sealed partial class EditorActivity
{
    internal static GameObject BuildTemplate()
    {
        var root = Activity.ScreenRoot(Key.Name);
        Look.Box(Look.Fill(root, "Background"), Look.Background, touches: true);
        var card = Look.Node(root, "Card", Anchor.Centre, new Vector2(0, 40), new Vector2(Look.ContentWidth, 720));
        Look.Card(card);
        // The frame is 420 square and the picture 380, which leaves a tinted border of 20 on every
        // side.
        var frame = Look.Node(card, "Frame", Anchor.Top, new Vector2(0, -Look.Inset - 16), new Vector2(420, 420));
        Look.Box(frame, Look.SurfaceTint, 28);
        var pic = Look.Node(frame, "Preview", Anchor.Centre, Vector2.Zero, new Vector2(380, 380));
        // A picture of any shape keeps its proportions inside the square, and touches pass through
        // it.
        pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var web = pic.AddComponent<WebImage>();
        var name = Look.Node(card, "Name", Anchor.StretchBottom, new Vector2(0, 176), new Vector2(-96, 50));
        var nameLabel = Look.Label(name, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var state = Look.Node(card, "Status", Anchor.StretchBottom, new Vector2(0, 72), new Vector2(-96, 80));
        var stateLabel = Look.Label(state, "", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter);
        var plugin = new GameObject(AndroidPlugin.ObjectName, root).AddComponent<AndroidPlugin>();
        // Added last, because its setup assigns parts that must exist by then.
        root.AddComponent<EditorActivity>(s =>
        {
            s.androidPlugin = plugin;
            s.status = stateLabel;
            s.preview = web;
            s.itemName = nameLabel;
            s.displayPoint = false;
        });
        return root;
    }
}
