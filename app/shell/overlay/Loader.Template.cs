namespace Lumvex.App.Shell.Overlay;

public sealed partial class Loader
{
    public const float RingSize = 96;
    /// <summary>Turns a second of the spinner.</summary>
    public const float SpinSpeed = 300;

    /// <summary>The cover at 30% over everything, with a spinning accent ring in the middle.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = Look.CanvasRoot(TemplatePath, Look.VeilOrder);
        // The cover takes touches so nothing below reacts while the user waits.
        Look.Box(Look.Fill(root, "Cover"), Look.VeilCover, touches: true);
        var spinner = Look.Node(root, "Spinner", Anchor.Centre, Vector2.Zero, new Vector2(RingSize + 48, RingSize + 48));
        Look.Card(spinner).CornerRadius = Look.CardRadius;
        var ring = Look.Node(spinner, "Ring", Anchor.Centre, Vector2.Zero, new Vector2(RingSize, RingSize));
        var track = Look.Box(ring, Look.Accent.WithAlpha(0), RingSize / 2);
        track.OutlineWidth = 10;
        track.OutlineColor = Look.Accent.WithAlpha(0.22f);
        // The lit arc: dots along a quarter of the ring, fading towards its tail.
        const int dots = 7;
        for (var i = 0; i < dots; i++)
        {
            var a = MathF.PI / 2 - i * (MathF.PI / 2.4f) / (dots - 1);
            var r = (RingSize - 10) / 2;
            var dot = Look.Node(ring, "Arc" + i, Anchor.Centre, new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), new Vector2(10, 10));
            Look.Box(dot, Look.Accent.WithAlpha(1f - i * 0.11f), 5);
        }
        root.AddComponent<Loader>(l => { l.image = spinner; l.ring = ring; });
        // Hidden until the first On: a stray Off must not flash the veil.
        // Belongs to the scene, so an On whose owner went with the last scene cannot cover the next one.
        root.SetActive(false);
        return root;
    }

    /// <summary>The part of the spinner that turns.</summary>
    [Wired] public GameObject ring = null!;

    partial void SpinStep()
    {
        if (ring.ActiveInHierarchy) ring.Rect.LocalRotation -= SpinSpeed * Time.DeltaTime;
    }
}
