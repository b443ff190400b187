using Lumvex.App.Shared;

namespace Lumvex.App.Shared.Previews;

/// <summary>What the two previews share: the picture area, the user's avatar in it, the overlay and the post button's place.</summary>
public static class PreviewAvatar
{
    /// <summary>The picture area's size on the canvas, 5 : 6 like the uploaded picture.</summary>
    public static readonly Vector2 Frame = new(500, 600);
    public const float AvatarScale = 1.25f;
    public const float Top = 24;

    /// <summary>The signed-in user's avatar, face centred, as the avatar feature draws it.</summary>
    public static IStampAvatar Build(GameObject root, Component runner) =>
        (StampAvatarDoor.Of(runner.Engine).Make ?? throw new InvalidOperationException("no avatar drawer registered"))(root);

    /// <summary>The picture area under the title bar, and the avatar root in it (the face at its centre, lower third).</summary>
    public static RectTransform Screen(GameObject body, string name, out GameObject avatarRoot, float x)
    {
        var screen = Look.Node(body, name, Anchor.Top, new Vector2(0, -Top), Frame);
        Look.Box(screen, Look.SurfaceTint);
        var floor = Look.Node(screen, "Floor", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, Frame.Y * 0.3f));
        Look.Box(floor, Look.Divider);
        var stage = Look.Node(screen, "Stage", Anchor.Centre, new Vector2(x, -Frame.Y * 0.12f), new Vector2(10, 10));
        stage.Rect.LocalScale = new Vector3(AvatarScale, AvatarScale, 1);
        screen.AddComponent<RectMask>();
        avatarRoot = Look.Node(stage, "AvatarRoot", Anchor.Centre, Vector2.Zero, new Vector2(10, 10));
        return screen.Rect;
    }

    /// <summary>A frame and a caption over the picture area, hidden for the picture.</summary>
    public static GameObject Overlay(GameObject body, Vector2 size)
    {
        var go = Look.Node(body, "Preview", Anchor.Top, new Vector2(0, -Top + 8), size + new Vector2(16, 16));
        var frame = Look.Box(go, Color.Clear, 18);
        frame.OutlineWidth = 6;
        frame.OutlineColor = Look.Accent;
        var tag = Look.Node(go, "Tag", Anchor.BottomRight, new Vector2(-24, 24), new Vector2(170, 48));
        Look.Box(tag, Look.Accent, 24);
        var label = Look.Label(Look.Fill(tag, "Text"), Look.T(tag, "CommentPreview.003"), Look.CaptionSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        label.GameObject.AddComponent<TextSetter>(t => t.key = "CommentPreview.003");
        return go;
    }

    /// <summary>The post button between the avatar mode's two buttons.</summary>
    public static Button PostButton(StampEditor editor, string name, string key, Action onClick)
    {
        var b = Look.PillButton(editor.avatarModePanel, name, Look.T(editor.avatarModePanel, key), true, onClick, key);
        Look.Place(b.GameObject, Anchor.Centre, Vector2.Zero, new Vector2(StampEditor.ButtonWidth, b.Rect.SizeDelta.Y));
        return b;
    }
}
