/*
 * Wires the wallet into one engine: each template path is paired with a builder, and three hooks
 * owned by other areas receive callbacks into billing and purchasing. Nothing is built, opened or
 * started by the pairings themselves, which only store delegates.
 */
namespace Lumvex.App.Economy;

/// <summary>Registers the wallet: the billing and point screens, the purchase and acorn dialogs and the gacha result dialogs.</summary>
public static class WalletTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        GachaArt.Prepare();
        t.Register(BillingActivity.Key.TemplatePath, BillingActivity.BuildTemplate);
        // Each callback is stored by plain assignment, so a later one on the same door replaces
        // it. Billing starts only when Open is invoked, on the engine captured here.
        AcornMenuDoor.Of(engine).Open = () => BillingProcess.Start(engine);
        Shell.Dialogs.ReceivedAcornsDoor.Of(engine).Show = acorns => DialogGetAcorn.Show(acorns);
        Shell.Loading.WorldStarters.Of(engine).Start = () => PurchaseManager.StartStore(engine);
        t.Register(PointActivity.Key.TemplatePath, PointActivity.BuildTemplate);
        t.Register(DialogAgeCheck.TemplatePath, DialogAgeCheck.BuildTemplate);
        t.Register(DialogCompletePurchasing.TemplatePath, DialogCompletePurchasing.BuildTemplate);
        t.Register(DialogInsufficientAcorn.TemplatePath, DialogInsufficientAcorn.BuildTemplate);
        t.Register(DialogGetAcorn.TemplatePath, DialogGetAcorn.BuildTemplate);
        t.Register(DialogSendAcorn.TemplatePath, DialogSendAcorn.BuildTemplate);
        t.Register(DialogReceiveAcorn.TemplatePath, DialogReceiveAcorn.BuildTemplate);
        AcornCards.Register(engine);
        // The three result dialogs share one builder, told apart by component type, name and
        // index.
        t.Register(DialogNGet.TemplatePath, () => GachaResultLook.Build<DialogNGet>("DialogNGet", 0));
        t.Register(DialogRGet.TemplatePath, () => GachaResultLook.Build<DialogRGet>("DialogRGet", 1));
        t.Register(DialogSRGet.TemplatePath, () => GachaResultLook.Build<DialogSRGet>("DialogSRGet", 2));
    }
}
