using Lumvex.App.Shell.Screens;

namespace Lumvex.App.Economy;

/// <summary>Registers the wallet: the billing screen, the purchase and acorn dialogs and the gacha result dialogs.</summary>
public static class WalletTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(ActivityManager.ScreenPrefix + BillingActivity.ScreenName, BillingActivity.BuildTemplate);
        t.Register(DialogAgeCheck.TemplatePath, DialogAgeCheck.BuildTemplate);
        t.Register(DialogCompletePurchasing.TemplatePath, DialogCompletePurchasing.BuildTemplate);
    }
}
