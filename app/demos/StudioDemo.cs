/*
 * Waits in the world for a calm second, offers a studio to a user who has none, and shows the two
 * pictures made of it. Install creates an object that survives scene changes, and its Update does
 * the waiting and makes the offer once. The maker's callback stores the record in the world's user
 * and starts ShowPictures, which waits for the stage to finish before it opens
 * DialogStudioPictures. That dialog is filled from PNG bytes and built from the template made in
 * BuildTemplate.
 */
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Worlds;

namespace Lumvex.App.Demos;

/// <summary>
/// Option --demo-studio, until selling and the street lead to it: once the home room shows, a user without a
/// studio is offered one; the made studio's two pictures are shown when the stage has sent them.
/// </summary>
public sealed class StudioDemo : Component
{
    public const string Option = "--demo-studio";
    [NonCloned] bool offered;

    public static void Install()
    {
        new GameObject("Studio Demo").AddComponent<StudioDemo>().GameObject.DontDestroyOnLoad();
        Log.Info("studio demo: waiting for the world");
    }

    [NonCloned] float quiet;

    /// <summary>Waits until a screen of the world has been up for a second with no pop-up or veil over it.</summary>
    protected override void Update()
    {
        if (offered) return;
        var calm = Engine.Scenes.ActiveScene.Name == SceneEnum.World && ActivityManager.GetActivity() is { IsAlive: true }
            && DialogManager.Count(Engine) == 0 && !Loader.IsOn(Engine) && !(ActivityManager.GetActivity() is MyRoomActivity { IsRefreshing: true });
        // Counts calm time without a break: after 0.9 seconds, one frame with a dialog or loader
        // sets it back to 0 and a full second is needed again. Unscaled time keeps it independent
        // of the game's time scale.
        quiet = calm ? quiet + Time.UnscaledDeltaTime : 0;
        if (Time.FrameCount % 300 == 0)
            Log.Debug($"studio demo: scene {Engine.Scenes.ActiveScene.Name}, screen {ActivityManager.GetActivity()?.name}, dialogs {DialogManager.Count(Engine)} {DialogManager.Top(Engine)?.GetType().Name}, veil {Loader.IsOn(Engine)}");
        if (quiet < 1f) return;
        // Set before the studio check and the offer, so later frames return at once and the offer
        // is not repeated, however it ends.
        offered = true;
        if (World.Of(Engine).user.hasStudio)
        {
            Log.Info("studio demo: the user has a studio");
            return;
        }
        Log.Info("studio demo: offering a studio");
        new StudioMaker().Make(GameObject, record =>
        {
            World.Of(Engine).user.studio = record;
            Log.Info($"studio demo: studio {record.studioId} made");
            StartTask(ShowPictures());
        });
    }

    System.Collections.IEnumerator ShowPictures()
    {
        // The wait below also ends if the stage is destroyed, so its life is checked again before
        // the pictures are read. Both pictures are needed; if one is missing, the stage's last
        // error is logged and no dialog opens.
        var stage = StudioStage.Of(Engine);
        while (stage.IsAlive && stage.IsBusy) yield return null;
        if (!stage.IsAlive || stage.lastStudioPng == null || stage.lastBuildingPng == null)
        {
            Log.Warning("studio demo: no pictures (" + (stage.IsAlive ? stage.lastError : "no stage") + ")");
            yield break;
        }
        Log.Info("studio demo: pictures sent");
        DialogStudioPictures.Show(stage.lastStudioPng, stage.lastBuildingPng);
    }
}

/// <summary>The demo's look at the two pictures the stage sent: the studio before its backdrop and the building cut out.</summary>
public sealed class DialogStudioPictures : Dialog
{
    public const string TemplatePath = "Dialog/DialogStudioPictures";
    public Popper? popper;
    public Image? studio;
    public Image? building;
    public Label? sizes;
    public Button? okButton;
    /// <summary>
    /// Set by the first close, so a second tap during the closing animation does not start it
    /// again.
    /// </summary>
    [NonCloned] bool closing;

    /// <summary>
    /// Decodes both pictures and fills the images and the size text before the dialog is handed to
    /// DialogManager, so it is complete when it enters the stack.
    /// </summary>
    public static DialogStudioPictures Show(byte[] studioPng, byte[] buildingPng)
    {
        var d = Make.From<DialogStudioPictures>(TemplatePath);
        var a = Texture.FromImage(studioPng, "studio picture");
        var b = Texture.FromImage(buildingPng, "building picture");
        if (d.studio != null) d.studio.Sprite = Sprite.FromTexture(a);
        if (d.building != null) d.building.Sprite = Sprite.FromTexture(b);
        if (d.sizes != null) d.sizes.Text = $"{a.Width} × {a.Height}  ·  {b.Width} × {b.Height}";
        DialogManager.Add(d);
        return d;
    }

    protected override void Awake()
    {
        if (okButton != null) okButton.Clicked += SetClose;
    }

    public override void SetShow() => PopOpen(popper);

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogStudioPictures", Icon.Storefront, Look.Accent, "common.ok", 760);
        p.title.Text = "Your studio's pictures";
        // Makes a rounded box whose mask clips the picture inside it; the picture keeps its
        // proportions and sits 12 in from the edges.
        Image Frame(string name, float x, Color back)
        {
            var f = Look.Node(p.root, name + " Frame", Anchor.Top, new Vector2(x, -288), new Vector2(248, 248));
            Look.Box(f, back, 24);
            f.AddComponent<Mask>();
            var pic = Look.Fill(f, name, 12);
            return pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        }
        // Centres at -134 and 134 with a width of 248 put the inner edges at -10 and 10, a gap of
        // 20.
        var studio = Frame("Studio", -134, Look.SurfaceTint);
        var building = Frame("Building", 134, Color.Hex("#EFE7F7"));
        // The frames start 288 down and are 248 high, ending at 536; a top of 560 leaves 24 before
        // the sizes text.
        Look.MoveEdges(p.text.GameObject, right: 48, top: 560);
        p.root.AddComponent<DialogStudioPictures>(d =>
        {
            d.popper = p.popper;
            d.studio = studio;
            d.building = building;
            d.sizes = p.text;
            d.okButton = p.button;
        });
        return p.root;
    }
}
