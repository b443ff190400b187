using System.Collections;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Avatar;

/// <summary>
/// The backdrop many screens share: a room behind an avatar drawn from one model, with a touch marker and a
/// speech bubble above the avatar's head.
/// </summary>
public class RoomCanvas : CanvasFitter, Shared.IRoomScreenStage
{
    public const string TemplatePath = Shared.IRoomScreenStage.TemplatePath;
    /// <summary>The avatar's feet below the room's centre: where the off-screen pictures stand it.</summary>
    public const float FeetBelowCentre = Shared.IRoomScreenStage.FeetBelowCentre;
    public static readonly Vector2 TouchOffset = new(0, 30);
    public static readonly Vector2 CommentOffset = new(114, -100);

    [NonCloned] public Model? model;
    [NonCloned] public RoomUI? room;
    [Wired] public GameObject bgRoot = null!;
    [NonCloned] public AvatarUI? avatar;
    [Wired] public GameObject avatarRoot = null!;
    [Wired] public GameObject touch = null!;
    [Wired] public GameObject comment = null!;
    [Wired] public Label commentText = null!;

    /// <summary>A done flag to wait on.</summary>
    public sealed class Worker : CustomWait
    {
        public bool isDone;
        public override bool KeepWaiting => !isDone;
    }

    /// <summary>Loads what the model lacks, then builds both, whether the load succeeded or not.</summary>
    public void Init(Model model, Action? callback, bool update)
    {
        room = new RoomUI(bgRoot);
        avatar = new AvatarUI(avatarRoot);
        StartTask(InitTask(model, callback, update));
    }

    IEnumerator InitTask(Model model, Action? callback, bool update)
    {
        yield return model.Init(AppState.Of(Engine), _ => { }, update);
        Build(model, callback);
    }

    /// <summary>Builds a loaded model at once: the nodes stand when the callback runs, the pictures still load.</summary>
    public void Build(Model model, Action? callback)
    {
        room = new RoomUI(bgRoot) { modelLayer = model.layer, wearingList = model.wearingList };
        room.Build();
        avatar = new AvatarUI(avatarRoot) { modelLayer = model.layer, modelBody = model.body, wearingList = model.wearingList };
        StartTask(BuildAvatar(avatar));
        callback?.Invoke();
    }

    static IEnumerator BuildAvatar(AvatarUI avatar)
    {
        yield return avatar.Build();
        avatar.ResetBound();
    }

    public void Reset(Model? model)
    {
        if (model == null) return;
        this.model = model;
        Clear();
        Init(model, null, true);
    }

    public void Clear()
    {
        bgRoot.Clear();
        avatarRoot.Clear();
    }

    public GameObject Touch => touch;

    public void SetTouch(bool show) => touch.SetActive(show);

    public void UpdateTouch()
    {
        if (!touch.ActiveSelf || avatar == null) return;
        touch.Rect.AnchoredPosition = HeadOnCanvas() + TouchOffset;
    }

    public void SetComment(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        commentText.SetTextWithEllipsis(text, "...", 3);
        comment.SetActive(true);
    }

    public void UpdateComment()
    {
        if (!comment.ActiveSelf || avatar == null) return;
        comment.Rect.AnchoredPosition = HeadOnCanvas() + CommentOffset;
    }

    public void ShowComment(bool show)
    {
        comment.SetActive(show && !string.IsNullOrEmpty(commentText.Text));
    }

    /// <summary>The head in this canvas's own units (marker, bubble and avatar root share the centre anchor).</summary>
    Vector2 HeadOnCanvas()
    {
        return avatar!.GetHeadPosition(false);
    }

    /// <summary>The backdrop: room centred on the canvas, the avatar standing in it, marker and bubble hidden.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject("RoomCanvas");
        Look.Stretch(go);
        var bg = Look.Node(go, "bgRoot", Anchor.Centre, Vector2.Zero, new Vector2(100, 100));
        var avatarRoot = Look.Node(go, "avatarRoot", Anchor.Centre.WithPivot(0.5f, 0), new Vector2(0, -FeetBelowCentre - 50), new Vector2(100, 100));

        var touch = Look.Node(go, "touch", Anchor.Centre.WithPivot(0.5f, 0), Vector2.Zero, new Vector2(88, 88));
        Look.Box(touch, Look.Surface, 44);
        Look.IconLabel(Look.Fill(touch, "Icon", 14), Icon.Favorite, 56, Look.Accent);
        touch.SetActive(false);

        var bubble = Look.Node(go, "comment", Anchor.Centre.WithPivot(0, 0), Vector2.Zero, new Vector2(300, 96));
        Look.Box(bubble, Look.Surface, 28, touches: true);
        var text = Look.Label(Look.Fill(bubble, "commentText", 18), "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft);
        // The owner's own words: held, they are copied and shown in the reader's language.
        bubble.AddComponent<Copy>(c => c.target = text);
        bubble.SetActive(false);

        go.AddComponent<RoomCanvas>(c =>
        {
            c.bgRoot = bg;
            c.avatarRoot = avatarRoot;
            c.touch = touch;
            c.comment = bubble;
            c.commentText = text;
        });
        return go;
    }
}
