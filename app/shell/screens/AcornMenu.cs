using System.Globalization;

namespace Lumvex.App.Shell.Screens;

/// <summary>The acorn balance in the title bar: its text is set when the signed-in user's balance changes.</summary>
public sealed partial class AcornMenu : Component
{
    public const string Format = "{0:#,0}";

    /// <summary>The balance as shown.</summary>
    public string point = "0";

    int? shown;

    protected override void Update()
    {
        var balance = ShellHooks.Acorn();
        if (balance == shown) return;
        shown = balance;
        var text = string.Format(CultureInfo.InvariantCulture, Format, balance);
        if (text == point) return;
        point = text;
        ShowPoint(text);
    }

    partial void ShowPoint(string text);

    /// <summary>A tap on the widget: the acorn purchase starts here once the shop exists.</summary>
    public void OnClick() => Log.Info("AcornMenu: the acorn purchase flow is not available yet");
}
