using System.Globalization;
using Lumvex.App.Shell.Bridge;
using Lumvex.Engine;

namespace Lumvex.App.Shell.Screens;

/// <summary>The acorn balance in the title bar, redrawn every frame from the signed-in user's balance.</summary>
public sealed partial class AcornMenu : Component
{
    public const string Format = "{0:#,0}";

    /// <summary>The balance as shown.</summary>
    public string point = "0";

    protected override void Update()
    {
        var text = string.Format(CultureInfo.InvariantCulture, Format, ShellHooks.Acorn());
        if (text == point) return;
        point = text;
        ShowPoint(text);
    }

    partial void ShowPoint(string text);

    /// <summary>A tap on the widget: the acorn purchase starts here once the shop exists.</summary>
    public void OnClick() => Log.Info("AcornMenu: the acorn purchase flow is not available yet");
}
