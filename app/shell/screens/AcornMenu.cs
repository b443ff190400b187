namespace Lumvex.App.Shell.Screens;

/// <summary>The acorn balance widget: read every frame, its text set only when the balance changes.</summary>
public sealed partial class AcornMenu : Component
{
    public const string Format = "{0:#,0}";

    /// <summary>The balance as shown.</summary>
    public string point = "0";

    int? shown;

    protected override void Update()
    {
        var balance = ShellHooks.Of(Engine).Acorn();
        if (balance == shown) return;
        shown = balance;
        var text = string.Format(CultureInfo.InvariantCulture, Format, balance);
        if (text == point) return;
        point = text;
        ShowPoint(text);
    }

    partial void ShowPoint(string text);

    /// <summary>A tap on the widget, wherever it shows: the acorn purchase.</summary>
    public void OnClick() => AppState.Of(Engine).Part<AcornMenuDoor>().Open?.Invoke();
}

/// <summary>Where a tap on the balance widget leads (the acorn purchase), given by the economy when it registers.</summary>
public sealed class AcornMenuDoor
{
    public Action? Open;

    public static AcornMenuDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<AcornMenuDoor>();
}
