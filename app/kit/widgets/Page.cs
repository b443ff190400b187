namespace Lumvex.App.Kit.Widgets;

/// <summary>The dots of a paged view: one copy of <see cref="dotSample"/> a page, the current one lit.</summary>
public sealed class Page : Component
{
    public RectTransform? _rt;
    [Wired] public ToggleImage dotSample = null!;
    public int maxPage;
    public List<ToggleImage> dots = new();

    RectTransform rt => _rt ??= Rect;

    protected override void Awake() => dotSample.GameObject.SetActive(false);

    /// <summary>The look's page dots on <paramref name="row"/>, laid in a centred line: a faint dot a page, the
    /// current one a wider dot in the accent.</summary>
    public static Page Build(GameObject row)
    {
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.ChildAlignment = TextAnchor.MiddleCenter;
        h.Spacing = 12;
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        var sample = Look.Node(row, "Dot", Anchor.Centre, Vector2.Zero, new Vector2(28, 16));
        var off = Look.Box(Look.Node(sample, "Off", Anchor.Centre, Vector2.Zero, new Vector2(14, 14)), Look.TextSecondary.WithAlpha(0.35f), 7);
        var on = Look.Box(Look.Node(sample, "On", Anchor.Centre, Vector2.Zero, new Vector2(28, 14)), Look.Accent, 7);
        var dot = sample.AddComponent<ToggleImage>(t => { t.off = off; t.on = on; });
        return row.AddComponent<Page>(p => p.dotSample = dot);
    }

    /// <summary>Adds <paramref name="maxPage"/> dots, all unlit, after any made before.</summary>
    public void Init(int maxPage)
    {
        this.maxPage = maxPage;
        for (var i = 0; i < maxPage; i++)
        {
            var copy = GameObject.Instantiate(dotSample.GameObject, rt.GameObject);
            copy.SetActive(true);
            var dot = copy.GetComponent<ToggleImage>()!;
            dot.isOn = false;
            dots.Add(dot);
        }
    }

    public void SetPage(int page)
    {
        if (page < 0 || page >= maxPage)
        {
            Log.Error(string.Format("invalide page number {0}", page));
            return;
        }
        foreach (var d in dots) d.isOn = false;
        // A second Init adds a second set; the index still names a dot of the list.
        if (page < dots.Count) dots[page].isOn = true;
    }
}
