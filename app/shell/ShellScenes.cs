using Lumvex.Engine;

namespace Lumvex.App.Shell;

/// <summary>The scenes of the start-up road and the templates they are made of.</summary>
public static class ShellScenes
{
    public const string AppTemplate = "App";
    public const string LogoTemplate = "Logo Canvas";
    public const string NamedSceneTemplate = "Scene Canvas";

    /// <summary>Scenes that are plain until their own controllers come: each shows its name.</summary>
    public static readonly string[] PlainScenes = [SceneNames.Account, SceneNames.Loading, SceneNames.World];

    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(AppTemplate, BuildApp);
        engine.Templates.Register(LogoTemplate, BuildLogo);
        engine.Scenes.Register(SceneNames.Logo, _ =>
        {
            var app = engine.Templates.Instantiate(AppTemplate);
            var logo = engine.Templates.Instantiate(LogoTemplate);
            app.GetComponent<App>()!.canvas = logo;
        });
        foreach (var name in PlainScenes)
        {
            var sceneName = name;
            engine.Scenes.Register(sceneName, _ =>
            {
                var go = new GameObject(sceneName);
                go.AddComponent<NamedScene>(c => c.sceneName = sceneName);
            });
        }
    }

    static GameObject BuildApp()
    {
        var go = new GameObject("App");
        go.AddComponent<DontDestroy>();
        go.AddComponent<App>();
        go.AddComponent<CrashReportingInit>();
        go.AddComponent<AttributionSettings>();
        go.AddComponent<AttributionRunner>();
        return go;
    }

    static GameObject BuildLogo()
    {
        var canvas = new GameObject("Canvas");
        var logo = canvas.AddComponent<LogoScene>();
        var vantel = new GameObject("Vantel", canvas).AddComponent<FadeGroup>();
        var bg = new GameObject("Backdrop", canvas).AddComponent<FadeGroup>();
        logo.vantel = vantel;
        logo.bg = bg;
        canvas.AddComponent<LogoPainter>(p =>
        {
            p.vantel = vantel;
            p.bg = bg;
        });
        return canvas;
    }
}

/// <summary>A scene that has no controller of its own yet: it checks for the app object and shows its name.</summary>
public sealed class NamedScene : Scene
{
    public string sceneName = "";

    protected override void Awake() => CheckApp();
}

/// <summary>A canvas group's opacity, until the toolkit's group takes over.</summary>
public sealed class FadeGroup : Component, IFadeGroup
{
    public float alpha { get; set; }
}

/// <summary>Draws the logo scene with plain rectangles until the toolkit draws it.</summary>
public sealed class LogoPainter : Component
{
    public FadeGroup? vantel;
    public FadeGroup? bg;

    protected override void Awake() => Engine.GetSystem<LogoPaintSystem>().painters.Add(this);
    protected override void OnDestroy() => Engine.FindSystem<LogoPaintSystem>()?.painters.Remove(this);

    internal sealed class LogoPaintSystem : EngineSystem
    {
        public readonly List<LogoPainter> painters = new();
        static readonly Color Background = Color.Hex("#FFF6FA");
        static readonly Color Top = Color.Hex("#FFD9E6");
        static readonly Color Bottom = Color.Hex("#E3DCFF");
        static readonly Color Accent = Color.Hex("#FF6F9C");

        public override void Render(IRenderer r)
        {
            foreach (var p in painters)
            {
                if (!p.IsActiveAndEnabled) continue;
                var s = r.ScreenSize;
                r.Clear(Background);
                var a = p.vantel?.alpha ?? 0;
                r.FillRect(new RectF(s.X * 0.3f, s.Y * 0.48f, s.X * 0.4f, s.Y * 0.04f), Accent.WithAlpha(a));
                var b = p.bg?.alpha ?? 0;
                const int bands = 32;
                for (var i = 0; i < bands; i++)
                {
                    var c = Color.Lerp(Bottom, Top, i / (bands - 1f));
                    r.FillRect(new RectF(0, s.Y * i / bands, s.X, s.Y / bands + 1), c.WithAlpha(b));
                }
            }
        }
    }
}
