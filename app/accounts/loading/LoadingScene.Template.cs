/*
 * Builds the loading scene's object tree and paints its progress. Register ties the template path
 * to BuildTemplate and the Loading scene to an instance of that template. BuildTemplate hands its
 * dots to the LoadingScene component, whose Step calls ShowProgress each time a step ends.
 */
namespace Lumvex.App.Accounts.Loading;

/// <summary>Registers the loading scene in place of its plain stand-in.</summary>
public static class LoadingTemplates
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(LoadingScene.TemplatePath, LoadingScene.BuildTemplate);
        engine.Scenes.Register(SceneEnum.Loading, _ => engine.Templates.Instantiate(LoadingScene.TemplatePath));
    }
}

public sealed partial class LoadingScene
{
    public const string TemplatePath = "Loading Canvas";
    /// <summary>
    /// DotStep runs from centre to centre, which leaves 16 between dots 18 wide.
    /// </summary>
    const float DotSize = 18, DotStep = 34;

    /// <summary>One dot a step, lit in the accent once the step has passed.</summary>
    [NonCloned] public Image[] dots = [];

    /// <summary>The logo's pastel backdrop, a hanger badge, the name, a row of step dots and a caption.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = Look.CanvasRoot("Loading Canvas", 0);

        var gradient = Look.Picture(Look.Fill(root, "Backdrop"), ShellScenes.PastelGradient());
        // Trims half a texel off the top and bottom so that sampling stays between the outermost
        // texel centres. For a height of 4, the range would be 0.125 to 0.875.
        gradient.UvRect = new RectF(0, 0.5f / ShellScenes.GradientHeight, 1, 1 - 1f / ShellScenes.GradientHeight);
        gradient.RaycastTarget = false;

        var centre = new Vector2(0.5f, 0.5f);
        var badge = Look.Node(root, "Badge", Anchor.At(centre), new Vector2(0, 150), new Vector2(200, 200));
        var disc = Look.Box(badge, Look.Surface, 100);
        disc.Shadow = true;
        Look.IconLabel(Look.Fill(badge, "Hanger"), Icon.Checkroom, 112, Look.Accent);

        var name = Look.Node(root, "Title", Anchor.At(centre), new Vector2(0, -12), new Vector2(600, 100));
        Look.Label(name, ShellScenes.Title, 72, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        var row = Look.Node(root, "Progress", Anchor.At(centre), new Vector2(0, -110), new Vector2(DotStep * StepCount, DotSize));
        var dots = new Image[StepCount];
        for (var i = 0; i < StepCount; i++)
        {
            // Centres the row on 0: with 8 dots, x runs from -3.5 * 34 = -119 to 119. Dividing by
            // 2f matters, since whole-number division would give 3 and shift the row by 17.
            var x = (i - (StepCount - 1) / 2f) * DotStep;
            var dot = Look.Node(row, $"Dot {i + 1}", Anchor.At(centre), new Vector2(x, 0), new Vector2(DotSize, DotSize));
            dots[i] = Look.Box(dot, Look.Divider, DotSize / 2);
        }

        var caption = Look.Node(root, "Caption", Anchor.At(centre), new Vector2(0, -170), new Vector2(640, 48));
        Look.Label(caption, StringManager.Of(caption.Engine).Get("loading.message"), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        caption.AddComponent<TextSetter>(t => t.key = "loading.message");

        root.AddComponent<LoadingScene>(s => s.dots = dots);
        return root;
    }

    /// <summary>
    /// Repaints the whole row from the passed count, so repeated calls do no harm: with passed at
    /// 3, dots 0 to 2 are lit. Steps that do not count leave the picture as it was, and missing or
    /// destroyed dots are skipped.
    /// </summary>
    partial void ShowProgress()
    {
        for (var i = 0; i < dots.Length; i++)
            if (dots[i] != null && dots[i].IsAlive) dots[i].Color = i < passed ? Look.Accent : Look.Divider;
    }
}
