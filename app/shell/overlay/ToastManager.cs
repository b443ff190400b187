namespace Lumvex.App.Shell.Overlay;

/// <summary>Shows short messages for 3 s each; several at once share one place, the newest on top.</summary>
public sealed partial class ToastManager : Component
{
    public const string TemplatePath = "Toast Manager";
    public const string ToastTemplatePath = "toast";
    public const string PoolName = "toast";


    /// <summary>The parent of the shown toasts.</summary>
    [Wired] public GameObject content = null!;
    public Pool? pool;
    public readonly List<Toast> list = new();

    /// <summary>The toasts of an engine's app, made from its template when there is none.</summary>
    public static ToastManager Of(Lumvex.Engine.Engine engine) => OneOf.Get<ToastManager>(engine, TemplatePath);

    protected override void Awake()
    {
        OneOf.Hold(this);
        var template = Engine.Templates.Instantiate(ToastTemplatePath, GameObject);
        template.SetActive(false);
        template.Name = ToastTemplatePath;
        pool = PoolManager.Get(Engine, PoolName);
        pool.Init(template);
    }

    /// <summary>Shows <paramref name="msg"/> for the toast's life (3 s).</summary>
    public static Toast MakeToast(string msg) => OneOf.Get<ToastManager>(TemplatePath).Make(msg);

    /// <summary>Takes a shown toast off the screen at once; a toast that is not shown is left alone.</summary>
    public static void Release(Toast toast) => OneOf.Peek<ToastManager>(toast.Engine)?.ReleaseToast(toast);

    Toast Make(string msg)
    {
        PlaceContent();
        var obj = pool!.Get();
        var toast = obj.GetComponent<Toast>() ?? throw new InvalidOperationException("the toast template has no Toast");
        obj.SetParent(content);
        obj.SetAsLastSibling();
        obj.Rect.SetAnchoredPosition(Vector2.Zero);
        obj.Rect.SetLocalScale(Vector3.One);
        toast.time = 0;
        toast.text = msg;
        list.Add(toast);
        Log.Debug($"toast: {msg}");
        return toast;
    }

    partial void PlaceContent();

    void ReleaseToast(Toast toast)
    {
        if (!list.Remove(toast)) return;
        if (pool != null && pool.IsAlive) pool.Release(toast.GameObject);
        else GameObject.Destroy(toast.GameObject);
    }
}
