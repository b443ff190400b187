namespace Lumvex.App.Avatar.Models;

/// <summary>What the one-shot workers of the models screen share: the veil around a request, a toast on failure.</summary>
internal static class VeiledRequest
{
    /// <summary>Runs the send on <paramref name="runner"/> under the busy veil; false when there is nothing to run it on.</summary>
    public static bool Run(Component? runner, System.Collections.IEnumerator send, string what)
    {
        if (runner == null || !runner.IsAlive)
        {
            Log.Error(what + ": no object to run the request on");
            return false;
        }
        Loader.On(runner.Engine, true);
        runner.StartTask(send);
        return true;
    }

    public static Action<string?> Failed(Action? then) => error =>
    {
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        then?.Invoke();
    };
}

/// <summary>Asks which models the user can still add; the callback gets them (possibly none) on success only.</summary>
public sealed class NewModelListGetter
{
    public Component? runner;
    /// <summary>Told after a failure's toast, so a caller can end what it started.</summary>
    public Action? failed;

    public void Call(Action<List<NewModelData>>? callback) =>
        VeiledRequest.Run(runner, new ReqGetNewModelList { page = 0, count = 10 }.Post<ResGetNewModelList>(res =>
        {
            Loader.Off();
            callback?.Invoke(res.list);
        }, VeiledRequest.Failed(failed)), "new model list");
}

/// <summary>Receives one model on offer; the callback runs on success only.</summary>
public sealed class ModelMaker
{
    public Component? runner;
    public int modelId;
    /// <summary>Told after a failure's toast, so a caller can end what it started.</summary>
    public Action? failed;

    public void Call(Action? callback) =>
        VeiledRequest.Run(runner, new ReqRecvNewModel { modelId = modelId }.Post<ResRecvNewModel>(_ =>
        {
            Loader.Off();
            callback?.Invoke();
        }, VeiledRequest.Failed(failed)), "receive model");
}

/// <summary>Asks the item sets waiting for one model; the callback gets them on success only.</summary>
public sealed class NewItemListGetter
{
    public Component? runner;
    public int modelId;
    /// <summary>Told after a failure's toast, so a caller can end what it started.</summary>
    public Action? failed;

    public void Call(Action<List<ItemSetData>>? callback) =>
        VeiledRequest.Run(runner, new ReqGetNewItemsetList { modelId = modelId }.Post<ResGetNewItemsetList>(res =>
        {
            Loader.Off();
            callback?.Invoke(res.list);
        }, VeiledRequest.Failed(failed)), "new item list");
}

/// <summary>Receives every item set waiting for one model; the callback gets them on success only.</summary>
public sealed class NewItemListReceiver
{
    public Component? runner;
    public int modelId;
    /// <summary>Told after a failure's toast, so a caller can end what it started.</summary>
    public Action? failed;

    public void Call(Action<List<ItemSetData>>? callback) =>
        VeiledRequest.Run(runner, new ReqRecvNewItemsetList { modelId = modelId }.Post<ResRecvNewItemsetList>(res =>
        {
            Loader.Off();
            callback?.Invoke(res.list);
        }, VeiledRequest.Failed(failed)), "receive new items");
}

/// <summary>
/// The new item sets of every model asked about this run, so the service is asked once per model; an entry
/// emptied by a receipt stays, and the model then counts as having none until the app starts again.
/// </summary>
public sealed class NewItemManager
{
    public readonly Dictionary<int, List<ItemSetData>> dicItems = new();

    NewItemManager() { }

    /// <summary>The running app's one.</summary>
    public static NewItemManager Of(Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static NewItemManager Of(AppState state) => state.Part(static () => new NewItemManager());

    public void CheckNewItemList(Component? runner, int modelId, Action<int>? callback)
    {
        if (dicItems.TryGetValue(modelId, out var stored))
        {
            callback?.Invoke(stored.Count);
            return;
        }
        new NewItemListGetter { runner = runner, modelId = modelId }.Call(list =>
        {
            dicItems[modelId] = list;
            callback?.Invoke(list.Count);
        });
    }

    /// <summary>The stored list itself, or a new empty one that is not stored.</summary>
    public List<ItemSetData> GetNewItems(int modelId) => dicItems.TryGetValue(modelId, out var list) ? list : new List<ItemSetData>();

    public void ClearNewItems(int modelId)
    {
        if (dicItems.TryGetValue(modelId, out var list)) list.Clear();
    }
}
