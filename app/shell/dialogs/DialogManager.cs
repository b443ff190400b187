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

    public static DialogManager Instance => OneOf.Get<DialogManager>(TemplatePath);

    /// <summary>Open dialogs (removed ones no longer count).</summary>
    public static int Count => OneOf.Peek<DialogManager>()?.stack.Count ?? 0;

    /// <summary>The top dialog, or none.</summary>
    public static Dialog? Top => OneOf.Peek<DialogManager>() is { stack.Count: > 0 } m ? m.stack[^1] : null;

    protected override void Awake() => OneOf.Hold(this);

    public static void Add(Dialog dlg)
    {
        var m = Instance;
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
        var m = Instance;
        if (m.stack.Remove(dlg))
        {
            dlg.removed = true;
            GameObject.Destroy(dlg.GameObject);
        }
        m.UpdateCover();
    }

    /// <summary>The back key: asks the top dialog to close and reports the key used, whatever the dialog does.</summary>
    public static bool OnBackPressed()
    {
        var m = Instance;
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
        var m = Instance;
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
