using System.Collections;

namespace Lumvex.App.Outfit;

/// <summary>
/// The outfit's share picture: the last snapshot's avatar over the outfit's background, 576 wide, on the
/// 1024 x 1024 stage, uploaded for the new outfit. Part of the world scene; nothing makes one on demand.
/// </summary>
public sealed class CodiStage : ShareStage<CodiStage>
{
    public const string TemplatePath = "CodiStage";
    public const string BackdropName = "CodiStageBackdrop";
    public const float BackWidth = 576;

    [Wired] public WebImage back = null!;
    [Wired] public Image front = null!;

    /// <summary>The background's size on the stage: 576 wide, the height keeping the picture's aspect.</summary>
    public static Vector2 BackSize(Vector2 picture) => picture.X <= 0 ? picture : picture * (BackWidth / picture.X);

    /// <summary>Renders and uploads the share picture of a just-posted outfit; <paramref name="bg"/> may be none.</summary>
    public static void SetCodi(int codiId, MstItem? bg)
    {
        var stage = manager;
        if (stage == null)
        {
            Log.Warning($"no outfit stage in this scene: outfit {codiId} gets no share picture");
            return;
        }
        stage.Render(() => stage.Load(bg), png =>
            new SocialCodiImageUploader { runner = stage, codiId = codiId, image = png }.Call(stage.Uploaded));
    }

    IEnumerator Load(MstItem? bg)
    {
        var frontDone = false;
        CachedPicture.Show(front, SnapshotDoor.Current.PathOf(User.WholeBodyFile), _ => frontDone = true);
        back.GameObject.SetActive(bg != null);
        if (bg != null)
        {
            back.path = bg.path_1x ?? "";
            _ = back.Reload();
            while (!back.worker.isDone) yield return null;
            if (back.image?.Sprite is { } s) back.rt.SizeDelta = BackSize(s.Rect.Size);
            back.preserveAspect = true;
        }
        while (!frontDone) yield return null;
    }

    public static GameObject BuildTemplate()
    {
        var (root, screen) = Frame("CodiStage", BackdropName);
        var backGo = Look.Node(screen.GameObject, "back", Anchor.Centre, Vector2.Zero, new Vector2(BackWidth, 900));
        backGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var back = backGo.AddComponent<WebImage>();
        var frontGo = Look.Node(screen.GameObject, "front", Anchor.Centre, new Vector2(0, -10), new Vector2(600, 720));
        var front = frontGo.AddComponent<Image>(i =>
        {
            i.RaycastTarget = false;
            i.Color = Color.Clear;
        });
        root.AddComponent<CodiStage>(s =>
        {
            s.screen = screen;
            s.back = back;
            s.front = front;
        });
        return root;
    }
}
