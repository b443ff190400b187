namespace Lumvex.App.Shell.Dialogs;

/// <summary>Shows the card of acorns just received; the economy gives it when it registers.</summary>
public sealed class ReceivedAcornsDoor
{
    public Action<int>? Show;

    public static ReceivedAcornsDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ReceivedAcornsDoor>();
}
