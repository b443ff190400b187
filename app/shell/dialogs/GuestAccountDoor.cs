namespace Lumvex.App.Shell.Dialogs;

/// <summary>Shows the dialog that turns the signed-in guest into a registered account (next, cancel); the account flow gives it when it registers.</summary>
public sealed class GuestAccountDoor
{
    public Action<Action?, Action?>? Show;

    public static GuestAccountDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<GuestAccountDoor>();
}
