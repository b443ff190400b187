using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.UI;

/// <summary>
/// A drawing surface for UI objects. A root canvas (none above it) spans the screen: 750 units wide, as high
/// as the window's aspect makes it, and its world space is screen pixels (y up). A nested canvas draws with
/// its parent unless it overrides sorting, which gives it its own place in the drawing order.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 750f;

    int sortOrder;
    bool overrideSorting;
    RenderTarget? target;
    internal int registration;

    /// <summary>
    /// For a root canvas: draw into this target instead of the screen (cleared to transparent each frame), with
    /// the target's pixels as its world space; it takes no touches. Null draws on the screen.
    /// </summary>
    public RenderTarget? Target
    {
        get => target;
        set
        {
            target = value;
            Place(Engine.ScreenSize);
        }
    }

    /// <summary>What this canvas fills: its target's size, else the screen's.</summary>
    Vector2 SurfaceFor(Vector2 screen) => target != null ? new Vector2(target.Width, target.Height) : screen;

    /// <summary>Higher draws later (on top) and takes touches first: dialogs over screens over scene sprites.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>For a nested canvas: draw in its own place by <see cref="SortOrder"/> rather than in hierarchy order.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var o = GameObject.Parent; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>True when this canvas is drawn as its own batch (a root, or a nested canvas that overrides sorting).</summary>
    public bool IsBatchRoot => IsRootCanvas || overrideSorting;

    /// <summary>The sort order in force: a nested canvas without an override shares its parent's.</summary>
    public int EffectiveSortOrder => IsBatchRoot ? sortOrder : ParentCanvas!.EffectiveSortOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFactorFor(RootCanvas.SurfaceFor(Engine.ScreenSize));

    /// <summary>The root canvas's size in canvas units.</summary>
    public Vector2 CanvasSize => CanvasSizeFor(RootCanvas.SurfaceFor(Engine.ScreenSize));

    public static float ScaleFactorFor(Vector2 screen) => screen.X > 0 ? screen.X / ReferenceWidth : 1f;

    public static Vector2 CanvasSizeFor(Vector2 screen) =>
        screen.X > 0 ? new Vector2(ReferenceWidth, ReferenceWidth * screen.Y / screen.X) : new Vector2(ReferenceWidth, ReferenceWidth);

    protected override void Awake()
    {
        RectTransform.HierarchyChanged();
        UiSystem.For(Engine);
        Place(Engine.ScreenSize);
    }

    protected override void OnEnable()
    {
        RectTransform.HierarchyChanged();
        UiSystem.For(Engine).Register(this);
        Place(Engine.ScreenSize);
    }

    protected override void OnDisable()
    {
        RectTransform.HierarchyChanged();
        Engine.FindSystem<UiSystem>()?.Unregister(this);
        Rect.IsRootCanvasRect = false;
    }

    /// <summary>A root canvas spans the screen; a nested one keeps the placement its rect gives it.</summary>
    internal void Place(Vector2 screen)
    {
        if (!IsRootCanvas)
        {
            Rect.IsRootCanvasRect = false;
            return;
        }
        var surface = SurfaceFor(screen);
        Rect.SetRootCanvasPlacement(CanvasSizeFor(surface), surface, ScaleFactorFor(surface));
    }

    /// <summary>The nearest canvas on the object or above it.</summary>
    public static Canvas? Of(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }
}
