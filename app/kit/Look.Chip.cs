namespace Lumvex.App.Kit;

public static partial class Look
{
    /// <summary>A white round shadowed chip with an icon, the touch size unless told; a tap runs <paramref name="onClick"/>.</summary>
    public static Button Chip(GameObject parent, string name, Icon icon, Action onClick, float size = MinTouch)
    {
        var go = Node(parent, name, Anchor.Centre, Vector2.Zero, new Vector2(size, size));
        var disc = Box(go, Surface.WithAlpha(0.96f), size / 2, touches: true);
        disc.Shadow = true;
        IconLabel(Fill(go, "Icon"), icon, size * 0.52f, Text);
        return Tappable(go, onClick, PressTint);
    }
}
