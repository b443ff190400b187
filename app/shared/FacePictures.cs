namespace Lumvex.App.Shared;

/// <summary>A user's face as the feeds and follow lists show it, for every feature that lists people.</summary>
public static class FacePictures
{
    /// <summary>A round picture inside a tinted disc.</summary>
    public static WebImage Round(GameObject parent, string name, Anchor anchor, Vector2 position, float size)
    {
        var disc = Look.Node(parent, name, anchor, position, new Vector2(size, size));
        Look.Box(disc, Look.SurfaceTint, size / 2);
        disc.AddComponent<Mask>();
        var pic = Look.Node(disc, "Picture", Anchor.Top, new Vector2(0, 6), new Vector2(size * 1.25f, size * 1.25f));
        pic.AddComponent<Image>().RaycastTarget = false;
        var web = pic.AddComponent<WebImage>();
        web.SetDefault();
        return web;
    }
}
