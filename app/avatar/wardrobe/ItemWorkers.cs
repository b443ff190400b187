namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>
/// Renames one of the user's own item sets on the service. The callback hears success only; a failure is a
/// toast, and the caller keeps its state.
/// </summary>
public sealed class ItemRenamer
{
    public Component? host;
    public int itemsetId;
    public string? newName;

    public void Call(Action? callback) =>
        ItemWork.Run(host, "a rename", new ReqRenameItem { itemsetId = itemsetId, newName = newName }
            .Post<ResRenameItem>(_ => ItemWork.Done(callback), ItemWork.Failed));
}

/// <summary>Deletes one of the user's own item sets on the service; success only reaches the callback.</summary>
public sealed class ItemDeleter
{
    public Component? host;
    public int itemsetId;

    public void Call(Action? callback) =>
        ItemWork.Run(host, "a delete", new ReqDeleteItem { itemsetId = itemsetId }
            .Post<ResDeleteItem>(_ => ItemWork.Done(callback), ItemWork.Failed));
}

/// <summary>The one-shot workers' common round: the veil with its spinner, the send, the veil off.</summary>
internal static class ItemWork
{
    public static void Run(Component? host, string what, System.Collections.IEnumerator send)
    {
        if (host == null || !host.IsAlive)
        {
            Log.Error($"{what} could not be sent: no object to run it on");
            return;
        }
        Loader.On(host.Engine, true);
        host.StartTask(send);
    }

    public static void Done(Action? callback)
    {
        Loader.Off();
        callback?.Invoke();
    }

    public static void Failed(string? error)
    {
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
    }
}
