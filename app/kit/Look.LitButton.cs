using Lumvex.App.Kit.Widgets;

namespace Lumvex.App.Kit;

/// <summary>The button a form lights once it can go on.</summary>
public static partial class Look
{
    /// <summary>A filled pill whose lit face shows only while <see cref="ToggleImage.isOn"/>; unlit it reads as unusable.</summary>
    public static (Button Button, ToggleImage Toggle) LitButton(GameObject parent, string name, string caption, Action onClick)
    {
        var go = Node(parent, name, Anchor.Centre, Vector2.Zero, new Vector2(300, ButtonHeight));
        var off = Box(go, Accent.WithAlpha(0.4f), ButtonHeight / 2, touches: true);
        var onGo = Fill(go, "On");
        var on = Box(onGo, Accent, ButtonHeight / 2);
        on.RaycastTarget = false;
        var label = Label(Fill(go, "Caption"), caption, BodySize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        label.RaycastTarget = false;
        var toggle = go.AddComponent<ToggleImage>(t => { t.off = off; t.on = on; });
        toggle.isOn = false;
        var button = go.AddComponent<Button>(b => b.TargetGraphic = off);
        button.Clicked += onClick;
        return (button, toggle);
    }
}
