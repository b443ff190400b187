namespace Lumvex.App.Shell.Dialogs;

/// <summary>
/// The stack of open dialogs, with a dimming cover kept directly below the top one. A tap on the cover or the
/// back key asks the top dialog to close.
/// </summary>
public sealed partial class DialogManager : Component
{
    public const string TemplatePath = "DialogManager";


    /// <summary>The parent of the dialogs and the cover.</summary>
    [Wired] public GameObject content = null!;
    [Wired] public GameObject cover = null!;
    public readonly List<Dialog> stack = new();

    /// <summary>The dialog stack of an engine's app, made from its template when there is none.</summary>
    public static DialogManager Of(Lumvex.Engine.Engine engine) => OneOf.Get<DialogManager>(engine, TemplatePath);

    /// <summary>Open dialogs in an engine's app (removed ones no longer count); none before its stack is made.</summary>
    public static int Count(Lumvex.Engine.Engine engine) => OneOf.Peek<DialogManager>(engine)?.stack.Count ?? 0;

    /// <summary>The top dialog in an engine's app, or none.</summary>
    public static Dialog? Top(Lumvex.Engine.Engine engine) =>
        OneOf.Peek<DialogManager>(engine) is { stack.Count: > 0 } m ? m.stack[^1] : null;

    protected override void Awake() => OneOf.Hold(this);

    public static void Add(Dialog dlg)
    {
        var m = Of(dlg.Engine);
        dlg.removed = false;
        dlg.GameObject.SetParent(m.content);
        dlg.GameObject.SetAsLastSibling();
        dlg.Init();
        dlg.SetShow();
        m.UpdateCover();
        m.stack.Add(dlg);
    }

    public static void Remove(Dialog dlg)
    {
        var m = Of(dlg.Engine);
        if (m.stack.Remove(dlg))
        {
            dlg.removed = true;
            GameObject.Destroy(dlg.GameObject);
        }
        m.UpdateCover();
    }

    /// <summary>The back key: asks the top dialog to close and reports the key used, whatever the dialog does.</summary>
    public static bool OnBackPressed(Lumvex.Engine.Engine engine)
    {
        var m = Of(engine);
        if (m.stack.Count > 0)
        {
            m.stack[^1].SetClose();
            return true;
        }
        m.UpdateCover();
        return false;
    }

    public static void OnClickCover()
    {
        var m = OneOf.Get<DialogManager>(TemplatePath);
        if (m.stack.Count > 0) m.stack[^1].SetClose();
    }

    void UpdateCover()
    {
        var n = 0;
        foreach (var d in content.GetComponentsInChildren<Dialog>())
            if (!d.removed) n++;
        if (n == 0)
        {
            cover.SetActive(false);
            return;
        }
        cover.SetActive(true);
        cover.SiblingIndex = n - 1;
    }
}
