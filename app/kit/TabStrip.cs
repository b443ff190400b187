namespace Lumvex.App.Kit;

/// <summary>The look of a strip of pill tabs: its height, the inset of the tabs and the room between them.</summary>
public readonly record struct TabStripStyle(float Height, float Pad, float Gap, Color Back, bool Shadow, float TextSize)
{
    /// <summary>A white bar with a shadow, tabs edge to edge: the street's filters and the studio's tabs.</summary>
    public static TabStripStyle Bar => new(80, 8, 0, Look.Surface, true, Look.BodySize);
    /// <summary>A tinted bar with small captions: the home room's timeline filters.</summary>
    public static TabStripStyle Filter => new(72, 6, 12, Look.SurfaceTint, false, Look.CaptionSize + 2);
}

/// <summary>A strip of tabs of one group, each the engine's tab lit as an accent pill; captions are text keys.</summary>
public static class TabStrip
{
    public static Toggle[] Build(GameObject parent, string name, Anchor anchor, Vector2 position, float width, TabStripStyle style,
        params (string Name, string Key)[] tabs)
    {
        var bar = Look.Node(parent, name, anchor, position, new Vector2(width, style.Height));
        var back = Look.Box(bar, style.Back, style.Height / 2, touches: true);
        back.Shadow = style.Shadow;
        var group = bar.AddComponent<ToggleGroup>();
        var each = (width - 2 * style.Pad - (tabs.Length - 1) * style.Gap) / tabs.Length;
        var face = new TabFace(Look.Accent, style.Height - 2 * style.Pad, style.TextSize);
        var toggles = new Toggle[tabs.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            var (tabName, key) = tabs[i];
            var tab = Controls.Tab(bar, Look.T(bar, key), group, each, tabName, face);
            Anchor.Left.Place(tab.GameObject.Rect, new Vector2(style.Pad + i * (each + style.Gap), 0), tab.GameObject.Rect.SizeDelta);
            foreach (var label in tab.GameObject.GetComponentsInChildren<Label>(includeInactive: true))
                label.GameObject.AddComponent<TextSetter>(t => t.key = key);
            toggles[i] = tab;
        }
        return toggles;
    }

    /// <summary>A strip whose tabs are named by their text keys.</summary>
    public static Toggle[] Build(GameObject parent, string name, Anchor anchor, Vector2 position, float width, TabStripStyle style,
        params string[] keys) =>
        Build(parent, name, anchor, position, width, style, keys.Select(k => (k, k)).ToArray());
}
