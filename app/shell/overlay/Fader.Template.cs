namespace Lumvex.App.Shell.Overlay;

public sealed partial class Fader
{
    /// <summary>The cover whose opacity the fader moves.</summary>
    [Wired] public Image image = null!;

    /// <summary>A full-screen cover in the app's background colour, above everything.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = Look.CanvasRoot(TemplatePath, Look.FaderOrder);
        var cover = Look.Box(Look.Fill(root, "Cover"), Look.Background.WithAlpha(0), touches: true);
        root.AddComponent<Fader>(f => f.image = cover);
        // Belongs to the scene: the next scene makes its own, clear, on first use.
        root.SetActive(false);
        return root;
    }

    partial void ShowAlpha(float value)
    {
        image.Color = image.Color.WithAlpha(value);
    }
}
