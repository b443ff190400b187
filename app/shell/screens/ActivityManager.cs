using Lumvex.Engine.SceneLoading;

namespace Lumvex.App.Shell.Screens;

/// <summary>
/// The stack of full-screen views and the title bar above them. The active screen is the top of the stack, or the
/// base screen when the stack is empty; the title bar shows exactly while the stack is not empty.
/// </summary>
public sealed partial class ActivityManager : Component, IRectSizeListener
{
    public const string TemplatePath = "Activity/Activity Manager";
    public const string ScreenPrefix = "Activity/";


    /// <summary>The screens' canvas (zooming screens read its scale).</summary>
    [Wired] public Lumvex.Engine.UI.Canvas canvas = null!;
    /// <summary>The parent of all screens.</summary>
    [Wired] public GameObject content = null!;
    [Wired] public GameObject topMenu = null!;
    [Wired] public GameObject backButton = null!;
    /// <summary>The title text's object.</summary>
    [Wired] public GameObject current = null!;
    [Wired] public AcornMenu pointMenu = null!;

    public Activity? __baseActivity;
    [NonCloned] Activity? pushing;
    public Activity? __activeActivity;
    public readonly List<Activity> activities = new();

    bool menuShown = true;
    string title = "";

    /// <summary>The screen stack of an engine's app, made from its template when there is none.</summary>
    public static ActivityManager Of(Lumvex.Engine.Engine engine) => OneOf.Get<ActivityManager>(engine, TemplatePath);

    /// <summary>The plain line logged as a screen is pushed: a story's wait-screen waits for it.</summary>
    public static string ShownLine(string name) => "screen shown: " + name;

    /// <summary>The title shown in the title bar.</summary>
    public string Title => title;

    protected override void Awake()
    {
        OneOf.Hold(this);
        UpdateTopMenu();
    }

    // ---- class-wide operations ----

    /// <summary>
    /// Opens the screen of template "Activity/" + <paramref name="name"/> with <paramref name="bundle"/> and returns
    /// it; with no such template nothing changes and none is returned.
    /// </summary>
    public static Activity? Push(string name, Dictionary<string, object?>? bundle = null)
    {
        var m = OneOf.Get<ActivityManager>(TemplatePath);
        var path = ScreenPrefix + name;
        GameObject go;
        try
        {
            go = m.Engine.Templates.Instantiate(path, m.content);
        }
        catch (TemplateNotFoundException)
        {
            Log.Error($"ActivityManager.Push: no screen template \"{path}\"");
            return null;
        }
        var screen = go.GetComponent<Activity>();
        if (screen == null)
        {
            Log.Error($"ActivityManager.Push: template \"{path}\" has no Activity on its root");
            GameObject.DestroyImmediate(go);
            return null;
        }

        Log.Info(ShownLine(name));
        screen.bundle = bundle;
        m.pushing = screen;
        try { screen.OnSetBundle(); }
        finally { m.pushing = null; }
        m.MakeActive(screen);
        if (screen.baseActivity) m.__baseActivity = screen;
        else m.activities.Add(screen);
        go.SetParent(m.content);
        go.SetAsLastSibling();
        go.Rect.SetLocalScale(System.Numerics.Vector3.One);
        screen.SetShow(() =>
        {
            if (m.IsAlive) m.UpdateTopMenu();
        });
        return m.__activeActivity;
    }

    /// <summary>A resized window changes the canvas' height: the open screens take the new height and lay out again.</summary>
    public void OnRectSizeChanged()
    {
        var h = Rect.Size.Y;
        if (h <= 0) return;
        foreach (var a in __baseActivity is { } b ? activities.Prepend(b) : activities)
            if (a.IsAlive) a.Rect.SizeDelta = new System.Numerics.Vector2(a.Rect.SizeDelta.X, h);
    }

    /// <summary>Closes the top stacked screen; <paramref name="next"/> runs once its hide has completed.</summary>
    public static void Pop(Action? next = null)
    {
        var m = OneOf.Get<ActivityManager>(TemplatePath);
        if (m.activities.Count == 0) return;
        var closing = m.activities[^1];
        m.activities.RemoveAt(m.activities.Count - 1);
        if (m.activities.Count > 0) m.MakeActive(m.activities[^1]);
        else
        {
            m.MakeActive(null);
            if (m.__baseActivity != null && m.__baseActivity.IsAlive) m.MakeActive(m.__baseActivity);
        }
        m.UpdateTopMenu();
        closing.SetHide(() =>
        {
            GameObject.Destroy(closing.GameObject);
            next?.Invoke();
        });
    }

    /// <summary>Destroys a stacked screen at once, leaving the active screen and the title bar alone.</summary>
    public static void Remove(Activity? screen)
    {
        if (screen == null) return;
        var m = Of(screen.Engine);
        m.activities.Remove(screen);
        GameObject.Destroy(screen.GameObject);
    }

    /// <summary>Closes every stacked screen and goes back to the base screen.</summary>
    public static void Exit()
    {
        var m = OneOf.Get<ActivityManager>(TemplatePath);
        var active = m.__activeActivity;
        foreach (var a in m.activities)
            if (a != active) GameObject.Destroy(a.GameObject);
        m.activities.Clear();
        m.UpdateTopMenu();
        // With only the base screen showing there is nothing to leave.
        if (active == null || !active.IsAlive || active == m.__baseActivity) return;
        active.SetHide(() =>
        {
            GameObject.Destroy(active.GameObject);
            if (!m.IsAlive) return;
            if (m.__activeActivity == active)
                m.MakeActive(m.__baseActivity != null && m.__baseActivity.IsAlive ? m.__baseActivity : null);
        });
    }

    /// <summary>Destroys every stacked screen and the base screen; afterwards no screen is active.</summary>
    public static void Clear()
    {
        var m = OneOf.Get<ActivityManager>(TemplatePath);
        foreach (var a in m.activities) GameObject.Destroy(a.GameObject);
        m.activities.Clear();
        if (m.__baseActivity != null) GameObject.Destroy(m.__baseActivity.GameObject);
        m.__baseActivity = null;
        m.MakeActive(null);
    }

    /// <summary>Redoes the table texts below every screen (after a language change), the base screen last.</summary>
    public static void Reload()
    {
        var m = OneOf.Get<ActivityManager>(TemplatePath);
        var seams = ShellHooks.Of(m.Engine);
        foreach (var a in m.activities) seams.EnableTextSetters(a.GameObject);
        if (m.__baseActivity != null) seams.EnableTextSetters(m.__baseActivity.GameObject);
    }

    public static void SetActive(bool show) => OneOf.Get<ActivityManager>(TemplatePath).GameObject.SetActive(show);

    /// <summary>Hides the title bar and acorn widget, or lets them follow the stack again.</summary>
    public static void SetMenu(bool show)
    {
        var m = OneOf.Get<ActivityManager>(TemplatePath);
        m.menuShown = show;
        if (show)
        {
            m.UpdateTopMenu();
            m.UpdatePoint();
        }
        else
        {
            m.topMenu.SetActive(false);
            m.pointMenu.GameObject.SetActive(false);
        }
    }

    public static Activity? GetActivity()
    {
        var a = OneOf.Get<ActivityManager>(TemplatePath).__activeActivity;
        return a != null && a.IsAlive ? a : null;
    }

    /// <summary>The screen being opened in an engine's app (from its bundle on), else the active one; none without a screen manager.</summary>
    public static Activity? Opening(Lumvex.Engine.Engine engine) => OneOf.Peek<ActivityManager>(engine) is { } m
        ? m.pushing ?? (m.__activeActivity is { IsAlive: true } a ? a : null)
        : null;

    public static bool IsBaseActivity()
    {
        var a = GetActivity();
        return a != null && a.baseActivity;
    }

    /// <summary>The screens stacked over the base screen in an engine's app.</summary>
    public static int Count(Lumvex.Engine.Engine engine) => Of(engine).activities.Count;


    /// <summary>The title bar's back button: the screen may first ask the user, then it is popped.</summary>
    public void OnClickBack()
    {
        var screen = __activeActivity;
        if (screen == null || !screen.IsAlive) return;
        screen.CheckExit(() =>
        {
            // The answer may come late; pop only while the asking screen is still the active one (a base screen
            // pushed over the stack is active without being on it).
            if (IsAlive && __activeActivity == screen && screen.IsAlive) Pop();
        });
    }

    // ---- steps ----

    void MakeActive(Activity? next)
    {
        var previous = __activeActivity;
        if (previous != null && previous.IsAlive) previous.OnBackground(next);
        __activeActivity = next;
        next?.OnForeground();
        backButton.SetActive(next != null && next.displayBack);
        if (next != null && next.displayName)
        {
            current.SetActive(true);
            title = next.barTitle ?? next.name;
            ShowTitle(title);
        }
        else current.SetActive(false);
        UpdatePoint();
    }

    void UpdatePoint()
    {
        var a = __activeActivity;
        pointMenu.GameObject.SetActive(menuShown && a != null && a.IsAlive && a.displayPoint);
    }

    void UpdateTopMenu()
    {
        if (!menuShown) return;
        topMenu.SetActive(activities.Count > 0);
    }

    partial void ShowTitle(string text);

    internal bool MenuShown => menuShown;
}
