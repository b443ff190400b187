namespace Lumvex.App.Service;

/// <summary>Fetches the service's blocked users once; calls back on success only.</summary>
public sealed class BlockListGetter
{
    public Component? runner;

    /// <summary><paramref name="failed"/> hears a failed call; without it a failure is silent.</summary>
    public void Call(Action? callback, Action<string?>? failed = null)
    {
        if (runner == null || !runner.IsAlive) return;
        runner.StartTask(new ReqGetBlockList().Post<ResGetBlockList>(res =>
        {
            BlockList.Of(runner.Engine).AddServerSideBlockList(res.list);
            callback?.Invoke();
        }, error => failed?.Invoke(error)));
    }
}
