namespace Lumvex.App.Shell;

/// <summary>The app object as the shell knows it: the component of the layer above that runs the whole app.</summary>
public interface IAppObject
{
    /// <summary>The root canvas of "01 Logo", whose size the app object measures and follows.</summary>
    Canvas? Canvas { get; set; }
}

/// <summary>The scenes of the start-up road and the templates they are made of.</summary>
public static class ShellScenes
{
    public const string AppTemplate = "App";
    public const string LogoTemplate = "Logo Canvas";
    public const string Title = "Lumvex";

    /// <typeparam name="TApp">The app object's component, which the "App" template carries.</typeparam>
    public static void Register<TApp>(Engine.Engine engine) where TApp : Component, IAppObject, new()
    {
        engine.Templates.Register(AppTemplate, BuildApp<TApp>);
        engine.Templates.Register(LogoTemplate, BuildLogo);
        engine.Scenes.Register(SceneEnum.Logo, _ =>
        {
            var app = engine.Templates.Instantiate(AppTemplate);
            var logo = engine.Templates.Instantiate(LogoTemplate);
            app.GetComponent<TApp>()!.Canvas = logo.GetComponent<Canvas>();
        });
    }

    static GameObject BuildApp<TApp>() where TApp : Component, IAppObject, new()
    {
        var go = new GameObject("App");
        go.AddComponent<DontDestroy>();
        go.AddComponent<TApp>();
        go.AddComponent<CrashReportingInit>();
        go.AddComponent<AttributionSettings>();
        go.AddComponent<AttributionRunner>();
        new GameObject("NotificationManager", go).AddComponent<Notifications.NotificationManager>();
        return go;
    }

    /// <summary>The maker's logo over a soft gradient, and the backdrop that covers both at the end.</summary>
    static GameObject BuildLogo()
    {
        var root = Look.CanvasRoot("Canvas", 0);
        var logo = root.AddComponent<LogoScene>();

        var gradient = Look.Picture(Look.Fill(root, "Gradient"), PastelGradient());
        // Half a texel in from each end so the stretched edges do not sample past the texture.
        gradient.UvRect = new RectF(0, 0.5f / GradientHeight, 1, 1 - 1f / GradientHeight);
        gradient.RaycastTarget = false;

        var vantel = Look.Fill(root, "Vantel");
        var title = Look.RoleLabel(vantel, Title, TextStyle.Title, Look.Accent, "Title", TextAnchor.MiddleCenter);
        title.FontSize = 120;
        title.FontWeight = FontWeight.Medium;
        Look.Place(title.GameObject, Anchor.Centre, new Vector2(0, 40), new Vector2(700, 180));
        Look.Pill(Look.Node(vantel, "Underline", Anchor.Centre, new Vector2(0, -70), new Vector2(120, 10)), Look.Secondary);
        logo.vantel = vantel.AddComponent<CanvasGroup>(g => g.Alpha = 0);

        var backdrop = Look.Box(Look.Fill(root, "Backdrop"), Look.Background, touches: true);
        logo.bg = backdrop.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        return root;
    }

    internal const int GradientHeight = 256;

    /// <summary>Blush pink at the top to lavender at the bottom, the look's pastels.</summary>
    internal static Texture PastelGradient()
    {
        var top = Look.PastelPink;
        var middle = Look.PaleRose;
        var bottom = Look.PastelLilac;
        var tex = new Texture(2, GradientHeight) { Name = "Logo Gradient" };
        var pixels = new Color32[2 * GradientHeight];
        for (var y = 0; y < GradientHeight; y++)
        {
            // Rows run bottom first.
            var t = y / (GradientHeight - 1f);
            var c = t < 0.5f ? Color.Lerp(bottom, middle, t * 2) : Color.Lerp(middle, top, (t - 0.5f) * 2);
            pixels[y * 2] = pixels[y * 2 + 1] = c.ToColor32();
        }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }
}
