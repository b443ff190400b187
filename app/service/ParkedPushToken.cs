using Lumvex.App.Service.Api;
using Lumvex.App.Shell;

namespace Lumvex.App.Service;

/// <summary>
/// Sends a push token that arrived before the device had a mid and a token. The notification bridge takes
/// this over once it installs its own handler on <see cref="App"/>; until then a parked token would sit in
/// <see cref="App.pushToken"/> for the whole run and never reach the service.
/// </summary>
public static class ParkedPushToken
{
    public const string StoredKey = "user.push_token";

    public static void Send()
    {
        if (AppState.Reading(nameof(ParkedPushToken)).Part<AppHooks>().CheckPushTokenHandler != null)
        {
            App.CheckPushToken();
            return;
        }
        var token = App.pushToken;
        if (string.IsNullOrEmpty(token)) return;
        App.pushToken = null;
        // On the app object: the account scene is about to give way to the loading scene.
        var runner = App.Instance;
        if (runner == null || !runner.IsAlive)
        {
            App.pushToken = token;
            return;
        }
        runner.StartTask(new ReqSetPushToken { pushToken = token }.Post<ResSetPushToken>(_ =>
        {
            Log.Info("success update push_token");
            AppSettings.Store.SetString(StoredKey, token);
            AppSettings.Store.Save();
        }, error => Log.Error(error ?? "push token not sent")));
    }
}
