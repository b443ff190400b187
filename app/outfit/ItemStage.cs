using System.Collections;

namespace Lumvex.App.Outfit;

/// <summary>
/// An item set's share picture: its 2x thumbnail, no higher than 500, on the 1024 x 1024 stage, uploaded for
/// the set. Part of the world scene; nothing makes one on demand.
/// </summary>
public sealed class ItemStage : ShareStage<ItemStage>
{
    public const string TemplatePath = "ItemStage";
    public const string BackdropName = "ItemStageBackdrop";
    public const float MaxHeight = 500;

    [Wired] public WebImage front = null!;

    /// <summary>The thumbnail's size on the stage: a taller picture goes to 500 high, aspect kept; a lower one leaves the image as it is.</summary>
    public static Vector2 FrontSize(Vector2 picture, Vector2 current) =>
        picture.Y > MaxHeight ? picture * (MaxHeight / picture.Y) : current;

    /// <summary>Renders and uploads the share picture of an item set that has just gone on sale.</summary>
    public static void SetItem(ItemSetData? set)
    {
        if (set == null) return;
        var stage = manager;
        if (stage == null)
        {
            Log.Warning($"no item stage in this scene: item set {set.setId} gets no share picture");
            return;
        }
        var id = set.setId;
        var path = set.thumbnail_2x ?? "";
        stage.Render(() => stage.Load(path), png =>
            new SocialItemImageUploader { runner = stage, itemsetId = id, image = png }.Call(stage.Uploaded));
    }

    IEnumerator Load(string path)
    {
        front.rt.SizeDelta = new Vector2(MaxHeight, MaxHeight);
        front.path = path;
        _ = front.Reload();
        while (!front.worker.isDone) yield return null;
        if (front.image?.Sprite is { } s) front.rt.SizeDelta = FrontSize(s.Rect.Size, front.rt.SizeDelta);
        front.preserveAspect = true;
    }

    public static GameObject BuildTemplate()
    {
        var (root, screen) = Frame("ItemStage", BackdropName);
        var frontGo = Look.Node(screen.GameObject, "front", Anchor.Centre, Vector2.Zero, new Vector2(MaxHeight, MaxHeight));
        frontGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var front = frontGo.AddComponent<WebImage>();
        root.AddComponent<ItemStage>(s =>
        {
            s.screen = screen;
            s.front = front;
        });
        return root;
    }
}
