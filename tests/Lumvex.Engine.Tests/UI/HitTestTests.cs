using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

public class HitTestTests
{
    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// A backdrop, a scroll-like viewport (mask 100..300 x 100..300) with content that spills past it and a
    /// nested mask (150..250 x 150..250) holding a small button, and a faded overlay group.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly UiRig F = new();
        public readonly Image Backdrop, Content, Inner, Button, Overlay;
        public readonly GameObject Viewport, InnerMask, OverlayObj;

        public Scene()
        {
            Backdrop = UiRig.Box("backdrop", F.CanvasObject, 0, 0, 750, 1334).AddComponent<Image>();
            Viewport = UiRig.Box("viewport", F.CanvasObject, 100, 100, 200, 200);
            Viewport.AddComponent<RectMask>();
            Content = UiRig.Box("content", Viewport, -100, -100, 600, 600).AddComponent<Image>();
            InnerMask = UiRig.Box("innerMask", Content.GameObject, 150, 150, 100, 100);
            InnerMask.AddComponent<Image>().Shape = ImageShape.RoundedRect;
            InnerMask.GetComponent<Image>()!.CornerRadius = 50; // a circle
            InnerMask.AddComponent<Mask>();
            Inner = UiRig.Box("inner", InnerMask, -1000, -1000, 3000, 3000).AddComponent<Image>();
            Button = UiRig.Box("button", InnerMask, 40, 40, 20, 20).AddComponent<Image>();
            OverlayObj = UiRig.Box("overlay", F.CanvasObject, 500, 500, 100, 100);
            Overlay = OverlayObj.AddComponent<Image>();
        }

        public Graphic? Hit(float x, float y) => F.Ui.Raycast(P(x, y));
        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(50, 50, "backdrop")]      // outside every mask
    [InlineData(110, 110, "content")]     // inside the viewport, outside the inner mask
    [InlineData(350, 350, "backdrop")]    // content spills here but the viewport clips it
    [InlineData(160, 160, "content")]     // inner mask's box but outside its round shape
    [InlineData(200, 170, "inner")]       // inside the circle
    [InlineData(200, 200, "button")]      // later sibling on top
    [InlineData(550, 550, "overlay")]
    public void Topmost_touchable_graphic_respects_nested_masks(float x, float y, string expected)
    {
        using var s = new Scene();
        Assert.Equal(expected, s.Hit(x, y)?.Name);
    }

    [Fact]
    public void Canvas_groups_inactive_objects_and_the_touch_flag_let_touches_through()
    {
        using var s = new Scene();
        s.Button.RaycastTarget = false;
        Assert.Equal("inner", s.Hit(200, 200)?.Name);

        var group = s.InnerMask.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal("content", s.Hit(200, 200)?.Name);

        // A group below that ignores its parents blocks again.
        var g2 = s.Inner.GameObject.AddComponent<CanvasGroup>();
        g2.IgnoreParentGroups = true;
        Assert.Equal("inner", s.Hit(200, 200)?.Name);

        s.Viewport.SetActive(false);
        Assert.Equal("backdrop", s.Hit(200, 200)?.Name);

        s.Backdrop.Enabled = false;
        Assert.Null(s.Hit(50, 50));
        Assert.False(s.F.Ui.IsPointerOverUi(P(50, 50)));
        // A transparent graphic still takes touches (a blocker).
        s.Overlay.Alpha = 0;
        Assert.Equal("overlay", s.Hit(550, 550)?.Name);
    }

    [Fact]
    public void Canvases_with_higher_sort_order_come_first_and_nested_overrides_take_their_own_place()
    {
        using var s = new Scene();
        var dialogObj = new GameObject("dialogCanvas");
        var dialog = dialogObj.AddComponent<Canvas>();
        dialog.SortOrder = 10;
        UiRig.Box("dialog", dialogObj, 0, 0, 300, 300).AddComponent<Image>();
        Assert.Equal("dialog", s.Hit(200, 200)?.Name);

        dialog.SortOrder = -1; // now under the main canvas
        Assert.Equal("button", s.Hit(200, 200)?.Name);

        // A nested canvas that overrides sorting jumps above its parent's other content.
        var popup = UiRig.Box("popupCanvas", s.Backdrop.GameObject, 0, 0, 750, 1334);
        var pc = popup.AddComponent<Canvas>();
        pc.OverrideSorting = true;
        pc.SortOrder = 5;
        UiRig.Box("popup", popup, 190, 190, 20, 20).AddComponent<Image>();
        Assert.Equal("popup", s.Hit(200, 200)?.Name);

        var all = new List<Graphic>();
        s.F.Ui.RaycastAll(P(200, 200), all);
        Assert.Equal(new[] { "popup", "button", "inner", "innerMask", "content", "backdrop", "dialog" }, all.Select(g => g.Name).ToArray());
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        using var s = new Scene();
        s.Viewport.AddComponent<CanvasGroup>().Alpha = 0.5f;
        s.InnerMask.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(s.Button.GameObject), 4);
        s.InnerMask.GetComponent<CanvasGroup>()!.Interactable = false;
        Assert.False(CanvasGroup.AllowsInteraction(s.Button.GameObject));
        Assert.True(CanvasGroup.AllowsInteraction(s.Content.GameObject));
    }
}
