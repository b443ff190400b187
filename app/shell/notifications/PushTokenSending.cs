using System.Collections;

namespace Lumvex.App.Shell.Notifications;

/// <summary>
/// How a push token reaches the service, kept per app; the service layer fills it in when it registers. Until
/// then there is nowhere to send to, and a token waits for the sign-in.
/// </summary>
public sealed class PushTokenSending
{
    /// <summary>True once the service has an address to send to.</summary>
    public Func<bool> CanSend { get; set; } = () => false;

    /// <summary>The send of a token as a frame-stepped task: done once the service took it, failed with its error.</summary>
    public Func<string, Action, Action<string?>, IEnumerator>? Send { get; set; }

    public static PushTokenSending Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<PushTokenSending>();
}
