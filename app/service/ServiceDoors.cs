using Lumvex.App.Shell.Notifications;

namespace Lumvex.App.Service;

/// <summary>Fills in the doors through which the shell reaches the service, for one app.</summary>
public static class ServiceDoors
{
    public static void Register(Engine.Engine engine)
    {
        var push = PushTokenSending.Of(engine);
        var address = NetworkManager.Of(engine);
        push.CanSend = () => address.HasUrl;
        push.Send = (token, done, failed) => new ReqSetPushToken { pushToken = token }.Post<ResSetPushToken>(_ => done(), failed);
    }
}
