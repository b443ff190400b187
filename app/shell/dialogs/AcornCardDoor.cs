namespace Lumvex.App.Shell.Dialogs;

/// <summary>
/// The cards that tell of acorns given to or taken from another user (the amount and the other's nickname), given
/// by the feature that owns the acorns when it registers, so the people lists show them without knowing it.
/// </summary>
public sealed class AcornCardDoor
{
    public Action<int, string>? Sent;
    public Action<int, string>? Received;

    public static AcornCardDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<AcornCardDoor>();

    public static void ShowSent(Engine.Engine engine, int count, string nickname) => Given(Of(engine).Sent)(count, nickname);

    public static void ShowReceived(Engine.Engine engine, int count, string nickname) => Given(Of(engine).Received)(count, nickname);

    static Action<int, string> Given(Action<int, string>? card) =>
        card ?? throw new InvalidOperationException("no acorn cards registered");
}
