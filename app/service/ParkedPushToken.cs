namespace Lumvex.App.Service;

/// <summary>
/// Sends a push token that arrived before the device had a mid and a token. The notification bridge takes
/// this over once it installs its own handler in <see cref="AppHooks"/>; until then a parked token would sit in
/// <see cref="AppFacts.pushToken"/> for the whole run and never reach the service.
/// </summary>
public static class ParkedPushToken
{
    public const string StoredKey = "user.push_token";

    public static void Send(Engine.Engine engine)
    {
        var state = AppState.Of(engine);
        if (state.Part<AppHooks>().CheckPushTokenHandler is { } check)
        {
            check();
            return;
        }
        var facts = state.Part<AppFacts>();
        var token = facts.pushToken;
        if (string.IsNullOrEmpty(token)) return;
        facts.pushToken = null;
        // On the app object: the account scene is about to give way to the loading scene.
        var runner = state.AppObject;
        if (runner == null || !runner.IsAlive)
        {
            facts.pushToken = token;
            return;
        }
        runner.StartTask(new ReqSetPushToken { pushToken = token }.Post<ResSetPushToken>(_ =>
        {
            Log.Info("success update push_token");
            state.Settings.SetString(StoredKey, token);
            state.Settings.Save();
        }, error => Log.Error(error ?? "push token not sent")));
    }
}
