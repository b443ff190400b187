/*
 * Draws a few people's rooms and avatars into a deck and lets two buttons step through it. Start
 * makes the app object, a camera, the deck and the overlay, then signs in and runs Load as a
 * coroutine, which adds one view per person and finishes with Reorder and the caption. Next and
 * Prev share the stepping flag, so one step must end before another begins. The deck holds the
 * current index, and ShowCaption reads it for both labels.
 */
using System.Collections;
using Lumvex.App.Avatar;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Demos;

/// <summary>
/// The room deck at a glance (option --demo-room-deck): signs a guest in, draws three sample people's rooms and
/// avatars as scene sprites into a deck and steps through them with the two buttons.
/// </summary>
internal sealed class RoomDeckDemoDirector : Component
{
    public static readonly string[] People = ["sample-01", "sample-02", "sample-03"];
    const float BarHeight = 168;

    [NonCloned] RoomViewList? deck;
    [NonCloned] Label? caption, position;
    /// <summary>
    /// True from a button press until the deck's callback; presses in between are ignored.
    /// </summary>
    [NonCloned] bool stepping;

    protected override void Start()
    {
        Engine.Templates.Instantiate(ShellScenes.AppTemplate);
        var camGo = new GameObject("Main Camera");
        camGo.Rect.LocalPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 6.67f;
            c.BackgroundColor = Look.Background;
            c.ClearFlags = CameraClearFlags.SolidColor;
            // Inverting the mask lets the camera draw all groups except the one Snapshot renders
            // in, keeping snapshot objects out of the view.
            c.CullingMask = ~Camera.MaskOf(Snapshot.RenderGroup);
        });
        deck = new GameObject("Room Deck").AddComponent<RoomViewList>();
        BuildOverlay();
        DemoSignIn.Run(this, "room deck", () => StartTask(Load()), Fail);
    }

    void BuildOverlay()
    {
        var root = Look.CanvasRoot("Room Deck Canvas", Look.ScreensOrder);
        var bar = Look.Node(root, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface.WithAlpha(0.92f));
        caption = Look.Label(Look.Fill(bar, "Title"), "Neighbours", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var counter = Look.Node(bar, "Counter", Anchor.Right, new Vector2(-Look.Margin, 0), new Vector2(120, 56));
        Look.Box(counter, Look.SurfaceTint, 28);
        position = Look.Label(Look.Fill(counter, "Text"), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var actions = Look.Node(root, "Actions", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, BarHeight));
        Look.Box(actions, Look.Surface, 36).Shadow = true;
        var row = Look.Node(actions, "Row", Anchor.Centre, new Vector2(0, 8), new Vector2(Look.ContentWidth, Look.ButtonHeight));
        row.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 18; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildControlWidth = true; h.ChildForceExpandWidth = true; });
        Look.PillButton(row, "Previous", "Previous", false, Prev);
        Look.PillButton(row, "Next", "Next", true, Next);
    }

    /// <summary>
    /// Handles one person at a time: profile, model, then room and avatar. Any failure ends the
    /// routine, so Reorder and the final caption are skipped while views already added stay in the
    /// deck.
    /// </summary>
    IEnumerator Load()
    {
        // A callback cannot break out of the iterator, so it sets this flag and the code after the
        // yield checks it.
        var failed = false;
        yield return new ReqGetCategory().Post<ResGetCategory>(_ => { }, e => { failed = true; Fail(e); });
        if (failed) yield break;
        for (var i = 0; i < People.Length; i++)
        {
            User? user = null;
            yield return new ReqGetProfile { hostMid = People[i] }.Post<ResGetProfile>(res => user = new User(res.user, res.studio), e => { failed = true; Fail(e); });
            if (failed || user == null) yield break;
            var model = new Model(user.mid, user.modelId);
            var ok = false;
            yield return model.Init(AppState.Of(Engine), r => ok = r, true);
            if (!ok) yield break;
            // The deck is told which view is the first; that is the one at i = 0.
            var view = deck!.Add(user, i == 0);
            // Room and avatar are built from the same initialised model, so they share its layer
            // and wearing list; Init must have succeeded before this point.
            var drawnRoom = new Room(view.roomRoot!) { modelLayer = model.layer, wearingList = model.wearingList };
            var drawnAvatar = new Lumvex.App.Avatar.Avatar(view.avatarRoot!) { modelLayer = model.layer, modelBody = model.body, wearingList = model.wearingList };
            (view.room, view.avatar) = (drawnRoom, drawnAvatar);
            var room = drawnRoom.Build();
            var avatar = drawnAvatar.Build();
            // Waits for both drawings, so the next person's profile is not requested until this
            // view is finished.
            yield return room;
            yield return avatar;
        }
        deck!.Reorder();
        ShowCaption();
        Log.Info("room deck: rooms drawn");
    }

    /// <summary>
    /// Does nothing while the deck is empty. The index counts from zero, so index 0 of three rooms
    /// reads "1 / 3".
    /// </summary>
    void ShowCaption()
    {
        if (deck == null || deck.rooms.Count == 0 || caption == null) return;
        caption.Text = deck.GetCurrentView().user?.nickname ?? "";
        if (position != null) position.Text = $"{deck.currentIndex + 1} / {deck.rooms.Count}";
    }

    void Next()
    {
        if (deck == null || deck.rooms.Count == 0 || stepping) return;
        stepping = true;
        deck.SetNext(last =>
        {
            stepping = false;
            ShowCaption();
            Log.Info($"room deck: at {deck.currentIndex}{(last ? " (last)" : "")}");
        });
        // The caption is set here as well as in the callback, so it matches the deck's index both
        // just after the step starts and once it has ended.
        ShowCaption();
    }

    void Prev()
    {
        if (deck == null || deck.rooms.Count == 0 || stepping) return;
        stepping = true;
        deck.SetPrev(() =>
        {
            stepping = false;
            ShowCaption();
            Log.Info($"room deck: at {deck.currentIndex}");
        });
        ShowCaption();
    }

    void Fail(string? error)
    {
        Log.Warning("room deck: " + error);
        ToastManager.MakeToast(error ?? "The service did not answer.");
    }
}
