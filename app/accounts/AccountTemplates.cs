/*
 * Makes the account screens available by path, so that Show methods and the scene loader can
 * create them on demand. Register first passes any extra options to the gateway and terms
 * settings, then stores a build method for each dialog and for the scene. It has to run before any
 * of these dialogs is shown or the account scene is loaded. AccountScene.BuildTemplate supplies
 * the scene's root object.
 */
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Accounts;

/// <summary>Registers the account scene, its dialogs and the sign-up wizard, and reads the app's account options.</summary>
public static class AccountTemplates
{
    public static void Register(Engine.Engine engine, IReadOnlyList<string>? extraOptions = null)
    {
        // Without extra options both settings are left as they are, and the templates are still
        // registered.
        if (extraOptions != null)
        {
            GatewaySettings.Configure(engine, extraOptions);
            TermsPage.Configure(engine, extraOptions);
        }
        var t = engine.Templates;
        t.Register(DialogTerms.TemplatePath, DialogTerms.BuildTemplate);
        t.Register(DialogNickname.TemplatePath, DialogNickname.BuildTemplate);
        t.Register(DialogSignin.TemplatePath, DialogSignin.BuildTemplate);
        t.Register(DialogAccount.TemplatePath, DialogAccount.BuildTemplate);
        // Lets callers open the guest upgrade through the door without naming DialogAccount; the
        // dialog is made only when Show is called.
        GuestAccountDoor.Of(engine).Show = (next, cancel) => DialogAccount.Show(next, cancel);
        t.Register(DialogSignup.TemplatePath, DialogSignup.BuildTemplate);
        SignupWizardTemplates.Register(engine);
        t.Register(AccountScene.TemplatePath, AccountScene.BuildTemplate);
        engine.Scenes.Register(SceneEnum.Account, _ => engine.Templates.Instantiate(AccountScene.TemplatePath));
    }
}

public sealed partial class AccountScene
{
    public const string TemplatePath = "Account Canvas";

    /// <summary>The scene's picture behind the dialogs: the app's background with its name, as the logo left it.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = Look.CanvasRoot("Account Canvas", 0);
        Look.Box(Look.Fill(root, "Background"), Look.Background, touches: true);
        var title = Look.RoleLabel(root, "Lumvex", TextStyle.Title, Look.Accent, "Title", TextAnchor.MiddleCenter);
        title.FontSize = 120;
        // The label takes no touches; the background box is the one built to receive them.
        title.RaycastTarget = false;
        Look.Place(title.GameObject, Anchor.Centre, new System.Numerics.Vector2(0, 40), new System.Numerics.Vector2(700, 180));
        root.AddComponent<AccountScene>();
        return root;
    }
}
