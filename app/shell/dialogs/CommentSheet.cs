namespace Lumvex.App.Shell.Dialogs;

/// <summary>
/// A menu sheet from the bottom edge: it slides open when shown; cancel and a downward swipe slide it closed,
/// the back key and the cover remove it at once.
/// </summary>
public abstract class CommentSheet : Dialog
{
    [Wired] public Slider slider = null!;
    [NonCloned] protected bool closing;
    [NonCloned] bool watching;

    public override void SetShow()
    {
        // The gesture layer's swipes, wherever they start: the sheet and the screen under it are all controls.
        ShellHooks.Of(Engine).Swiped += OnSwipe;
        watching = true;
        rectTransform.SetAnchoredPosition(slider.closeValue);
        rectTransform.SetLocalScale(Vector3.One);
        slider.SetOpen();
    }

    /// <summary>Back key and cover: gone at once.</summary>
    public override void SetClose()
    {
        if (removed) return;
        Unwatch();
        closing = true;
        RemoveSelf();
    }

    /// <summary>Slides closed, leaves the stack, then runs <paramref name="then"/>.</summary>
    public void SlideClose(Action? then = null)
    {
        if (closing || removed) return;
        closing = true;
        Unwatch();
        void Done()
        {
            RemoveSelf();
            then?.Invoke();
        }
        slider.SetClose(Done);
    }

    public void OnClickCancel() => SlideClose();

    /// <summary>A swipe down while the sheet is open closes it.</summary>
    public void OnSwipe(Vector2 move)
    {
        if (move.Y >= 0 || closing || removed) return;
        Log.Info($"{GameObject.Name}: swiped closed");
        SlideClose();
    }

    protected void Unwatch()
    {
        if (!watching) return;
        watching = false;
        ShellHooks.Of(Engine).Swiped -= OnSwipe;
    }

    protected override void OnDestroy() => Unwatch();

    // ---- the look shared by the sheets ----

    internal const float Width = Look.ContentWidth, Top = 120, Row = Look.ButtonHeight + 16;

    /// <summary>A card at the bottom with a handle and a title, and a column of rows below the title.</summary>
    internal static (GameObject root, GameObject column, Label title) Frame(string name, string titleKey, float height)
    {
        var root = Look.Node(null, name, Anchor.Bottom, Vector2.Zero, new Vector2(Width, height));
        Look.Card(root);
        var handle = Look.Node(root, "Handle", Anchor.Top, new Vector2(0, -20), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        var title = Look.Label(Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -44), new Vector2(-96, 56)),
            Look.T(root, titleKey), Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        title.GameObject.AddComponent<TextSetter>(t => t.key = titleKey);
        var col = Look.Edged(root, "Column", Anchor.Stretch.WithPivot(0.5f, 1), new Vector2(48, 40), new Vector2(-48, -Top));
        col.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 16;
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
        });
        return (root, col, title);
    }

    internal static Button Entry(GameObject column, string name, string key, bool main, bool keyed = true)
    {
        var b = Look.PillButton(column, name, Look.T(column, key), main, () => { }, keyed ? key : null);
        b.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
        return b;
    }

    internal static Slider Slider(GameObject root, float height) =>
        root.AddComponent<Slider>(s => { s.openValue = new Vector2(0, Look.Margin); s.closeValue = new Vector2(0, -height - 40); });
}
