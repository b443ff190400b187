namespace Lumvex.App.Kit;

public static partial class Look
{
    /// <summary>
    /// A round shadowed button with an accent icon at a side of its parent, 20 in from the left edge (side 0) or
    /// the right (side 1), halfway up; a tap runs <paramref name="onClick"/>.
    /// </summary>
    public static GameObject SideArrow(GameObject parent, string name, Icon icon, float side, Action onClick, float size = MinTouch)
    {
        var go = Node(parent, name, Anchor.At(new Vector2(side, 0.5f)), new Vector2(side == 0 ? 20 : -20, 0), new Vector2(size, size));
        var disc = Box(go, Surface, size / 2, touches: true);
        disc.Shadow = true;
        IconLabel(Fill(go, "Icon"), icon, size * 0.6f, Accent);
        Tappable(go, onClick, PressTint);
        return go;
    }
}
