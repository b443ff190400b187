namespace Lumvex.App.Worlds.Studios;

/// <summary>Asks the service for the signed-in user's point balance, with the busy veil.</summary>
public sealed class PointsGetter(Component runner)
{
    public readonly Component runner = runner;

    /// <summary><paramref name="success"/> hears the balance; a failure is toasted and calls nothing.</summary>
    public void Call(Action<int> success)
    {
        if (!runner.IsAlive) return;
        Loader.On(runner.Engine);
        runner.StartTask(new ReqGetPoints().Post<ResGetPoints>(res =>
        {
            Loader.Off(runner.Engine);
            success(res.points);
        }, error =>
        {
            Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, error ?? "");
        }));
    }
}
