/*
 * Draws a bar along the bottom of a gallery page with one equal tab for each entry in Pages. A
 * page calls Add with its root and its own index; that tab is lit and takes no clicks, while the
 * others load their scene through the root's engine.
 */
using System.Numerics;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Shell.Gallery;

/// <summary>The gallery's bottom menu: one tab a page, the shown one lit in the accent.</summary>
internal static class GalleryTabs
{
    public const float Height = 140;
    const float IconSize = 64;
    /// <summary>The icon font's "touch_app".</summary>
    const Icon TouchIcon = (Icon)0xE913;

    /// <summary>
    /// The order here is the order on screen, and Add's shown argument is an index into it, so
    /// moving an entry means changing the index its page passes.
    /// </summary>
    static readonly (string Caption, Icon Icon, string Scene)[] Pages =
    {
        ("Widgets", Icon.Home, GalleryScene.Name),
        ("Touch", TouchIcon, TouchPage.Name),
    };

    public static void Add(GameObject root, int shown)
    {
        var bar = new GameObject("Tab Bar", root);
        bar.Rect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.Rect.Pivot = new Vector2(0.5f, 0);
        bar.Rect.OffsetMin = Vector2.Zero;
        bar.Rect.OffsetMax = new Vector2(0, Height);
        var bg = bar.AddComponent<Image>();
        bg.Color = Theme.Surface;
        var line = Ui.Divider(bar);
        line.Rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        line.Rect.Pivot = new Vector2(0.5f, 1);
        line.Rect.OffsetMin = new Vector2(0, -2);
        line.Rect.OffsetMax = Vector2.Zero;

        for (var i = 0; i < Pages.Length; i++)
        {
            var (caption, icon, scene) = Pages[i];
            var lit = i == shown;
            var colour = lit ? Theme.Accent : Theme.TextSecondary;
            var tab = new GameObject("Tab " + caption, bar);
            // Anchors are fractions of the bar: with two pages, tab 0 spans 0 to 0.5 and tab 1
            // spans 0.5 to 1. Without the float cast, integer division would turn the inner edges
            // into 0.
            tab.Rect.SetAnchors(new Vector2(i / (float)Pages.Length, 0), new Vector2((i + 1) / (float)Pages.Length, 1));
            tab.Rect.OffsetMin = tab.Rect.OffsetMax = Vector2.Zero;
            var hit = tab.AddComponent<Image>();
            // Clear, yet it catches the touches for the whole tab; the icon and caption are taken
            // out of raycasts.
            hit.Color = Color.Clear;
            var glyph = Ui.Label(tab, icon.Text(), TextStyle.Body, colour, "Icon", TextAnchor.MiddleCenter);
            glyph.Font = UiFonts.Icons;
            glyph.FontSize = IconSize;
            glyph.LineSpacing = 1;
            glyph.Wrap = false;
            glyph.RaycastTarget = false;
            Ui.Place(glyph.GameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(IconSize, IconSize));
            var text = Ui.Label(tab, caption, TextStyle.Caption, colour, "Caption", TextAnchor.MiddleCenter);
            text.Wrap = false;
            text.RaycastTarget = false;
            if (lit) text.FontWeight = FontWeight.Medium;
            Ui.Place(text.GameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(240, 32));
            // The shown tab gets no button, so tapping it cannot reload the current scene.
            if (lit) continue;
            var button = tab.AddComponent<Button>(b => { b.TargetGraphic = hit; b.Transition = SelectionTransition.None; });
            button.Clicked += () => root.Engine.Scenes.Load(scene);
        }
    }
}
