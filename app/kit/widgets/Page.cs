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
