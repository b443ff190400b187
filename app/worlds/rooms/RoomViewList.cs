/*
 * Shows users' rooms as a deck in which one room is current and a step animates to its neighbour.
 * The list keeps the views in order with an index; views before the index are parked out and later
 * ones prepared. A step starts the leaving view's animation, changes the index, then animates the
 * arriving view in; when the leaving avatar stops, Reorder puts the whole deck into its resting
 * state. Each view tweens its room and avatar separately, while a third sprite group on its root
 * serves fades of the view as a whole.
 */
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Worlds.Rooms;

/// <summary>
/// One user's room and avatar as scene sprites in a deck: the avatar rests at y -4.37 when current, waits below
/// (prepared) or above (out) and transparent otherwise, and the steps between animate the lift, fade and drop.
/// </summary>
public class RoomView : Component
{
    public const float AvatarRest = -4.37f;
    public const float PreparedY = -4.0f;
    public const float OutY = 4.0f;
    public const float FadeDelay = 0.1f;
    public const float RestoreTime = 0.3f;

    [NonCloned] public User? user;
    /// <summary>The drawings of the room and the avatar, made by whoever fills the view.</summary>
    [NonCloned] public WorkerBase? room;
    [Wired] public GameObject roomRoot = null!;
    [NonCloned] public WorkerBase? avatar;
    [Wired] public GameObject avatarRoot = null!;

    public bool isMyRoom => user is WorldUser;

    SpriteGroup? Own => GetComponent<SpriteGroup>();
    SpriteGroup? RoomGroup => roomRoot.GetComponent<SpriteGroup>();
    SpriteGroup? AvatarGroup => avatarRoot.GetComponent<SpriteGroup>();

    /// <summary>An empty view under <paramref name="root"/>: its room and avatar nodes, each with a sprite group, prepared.</summary>
    public static RoomView Create(User? user, GameObject root, bool show) => Create<RoomView>(user, root, show);

    /// <summary>
    /// Builds the nodes and wires them before SetPrepare, which reads both roots. The show flag
    /// sets only the root group's alpha; the avatar group starts transparent either way, until
    /// SetIn or DoIn brings it up.
    /// </summary>
    public static T Create<T>(User? user, GameObject root, bool show) where T : RoomView, new()
    {
        var go = new GameObject("RoomView", root) { Layer = root.Layer };
        var view = go.AddComponent<T>();
        go.AddComponent<SpriteGroup>(g => g._alpha = show ? 1 : 0);
        go.AddComponent<SortingGroup>();
        var roomGo = new GameObject("room", go) { Layer = root.Layer };
        roomGo.AddComponent<SpriteGroup>();
        var avatarGo = new GameObject("avatar", go) { Layer = root.Layer };
        avatarGo.Rect.LocalPosition = new Vector3(0, AvatarRest, 0);
        avatarGo.AddComponent<SpriteGroup>();
        view.roomRoot = roomGo;
        view.avatarRoot = avatarGo;
        view.user = user;
        view.SetPrepare(1);
        return view;
    }

    public void SetUser(User? user) => this.user = user;

    public void ResetUser()
    {
        // Empties both nodes but keeps them and their sprite groups, so the view can be filled
        // again. ToList takes a snapshot, so destroying a child cannot disturb the loop.
        foreach (var node in new[] { roomRoot, avatarRoot })
            foreach (var child in node.Children.ToList()) GameObject.Destroy(child);
    }

    public void Move(float delta)
    {
        var p = Rect.LocalPosition;
        Rect.LocalPosition = p with { Y = p.Y + delta };
    }

    public void SetPrepare(float t) => Blend(t, PreparedY);

    public void SetOut(float t) => Blend(t, OutY);

    /// <summary>
    /// Sets a pose without a tween: t = 0 is the opaque avatar at rest, t = 1 the transparent one
    /// at endY, and t outside 0 to 1 is clamped. SetPrepare(0.5) gives alpha 0.5 and y = -4.37 +
    /// 0.5 * 0.37 = -4.185. The x slides towards the room's x.
    /// </summary>
    void Blend(float t, float endY)
    {
        t = Math.Clamp(t, 0, 1);
        SetAlpha(AvatarGroup, 1 - t);
        var from = avatarRoot.Rect.LocalPosition with { Y = AvatarRest };
        var to = new Vector3(roomRoot.Rect.LocalPosition.X, endY, 0);
        avatarRoot.Rect.LocalPosition = Vector3.Lerp(from, to, t);
    }

    /// <summary>
    /// Puts the view in the current pose at once; room and avatar alpha go through SetAlpha, which
    /// ends fades still running on them.
    /// </summary>
    public void SetIn()
    {
        SetAlpha(RoomGroup, 1);
        roomRoot.Rect.LocalPosition = roomRoot.Rect.LocalPosition with { Y = 0 };
        SetAlpha(AvatarGroup, 1);
        avatarRoot.Rect.LocalPosition = avatarRoot.Rect.LocalPosition with { Y = AvatarRest };
    }

    public void DoPrepare(float duration, Action? callback) => Leave(duration, -3, callback);

    public void DoOut(float duration, Action? callback) => Leave(duration, 3, callback);

    /// <summary>
    /// The lift is relative to where the avatar stands, so from rest DoPrepare ends at -7.37 and
    /// DoOut at -1.37. The callback hangs on this move and not on the fades, which start FadeDelay
    /// later and so finish after it.
    /// </summary>
    void Leave(float duration, float lift, Action? callback)
    {
        FadeOut(duration, RoomGroup);
        Scale(roomRoot, 1.1f, duration, Easing.Default);
        FadeOut(duration, AvatarGroup);
        MoveY(avatarRoot, avatarRoot.Rect.LocalPosition.Y + lift, duration, Ease.InQuad, callback);
    }

    /// <summary>
    /// Heads for fixed values, so it works from either parked pose and also undoes the 1.1 scale
    /// that Leave gives the room.
    /// </summary>
    public void DoIn(float duration, Action? callback)
    {
        FadeIn(duration, RoomGroup);
        Scale(roomRoot, 1f, duration, Easing.Default);
        FadeIn(duration, AvatarGroup);
        MoveY(avatarRoot, AvatarRest, duration, Ease.OutQuart, callback);
    }

    public void Restore()
    {
        MoveY(roomRoot, 0, RestoreTime, Easing.Default, null);
        MoveY(avatarRoot, AvatarRest, RestoreTime, Easing.Default, null);
        FadeIn(RestoreTime, AvatarGroup);
    }

    public void FadeOut(float duration) => FadeOut(duration, Own);

    public void FadeIn(float duration) => FadeIn(duration, Own);

    public static void FadeOut(float duration, SpriteGroup? group)
    {
        if (group == null) return;
        Tween.To(group, "alpha", () => group.alpha, a => group.alpha = a, 0f, duration).SetDelay(FadeDelay);
    }

    public static void FadeIn(float duration, SpriteGroup? group)
    {
        if (group == null) return;
        Tween.To(group, "alpha", () => group.alpha, a => group.alpha = a, 1f, duration);
    }

    static void SetAlpha(SpriteGroup? group, float alpha)
    {
        if (group == null) return;
        // The kill comes first, because a fade still running would overwrite the alpha set here on
        // its next step.
        Tween.Kill(group, "alpha");
        group.alpha = alpha;
    }

    static void MoveY(GameObject go, float y, float duration, Ease ease, Action? done)
    {
        var rt = go.Rect;
        // Tweens y alone and rereads the position at each step, so x and z keep changes made
        // meanwhile.
        var t = Tween.To(rt, "y", () => rt.LocalPosition.Y, v => rt.LocalPosition = rt.LocalPosition with { Y = v }, y, duration).SetEase(ease);
        if (done != null) t.OnComplete(done);
    }

    static void Scale(GameObject go, float scale, float duration, Ease ease)
    {
        var rt = go.Rect;
        Tween.To(rt, "scale", () => rt.LocalScale, s => rt.LocalScale = s, new Vector3(scale, scale, scale), duration).SetEase(ease);
    }
}

/// <summary>The deck view of the signed-in user's room.</summary>
public sealed class MyRoomView : RoomView { }

/// <summary>The deck view of another user's room.</summary>
public sealed class OtherRoomView : RoomView { }

/// <summary>A deck of rooms stacked at one place, one of them current; stepping animates from one to the next.</summary>
public sealed class RoomViewList : Component
{
    public const float duration = 1.0f;
    [NonCloned] public int currentIndex;
    [NonCloned] public List<RoomView> rooms = new();

    /// <summary>
    /// Appends the view without touching the index or the other views; Reorder is what shows or
    /// hides it by its place.
    /// </summary>
    public RoomView Add(User? user, bool show)
    {
        // The signed-in user's room is a view of its own kind.
        RoomView view = user is WorldUser ? RoomView.Create<MyRoomView>(user, GameObject, show) : RoomView.Create<OtherRoomView>(user, GameObject, show);
        rooms.Add(view);
        return view;
    }

    /// <summary>
    /// Needs at least one room: on an empty list the indexer throws, and so do the steps and
    /// Restore, which come through here.
    /// </summary>
    public RoomView GetCurrentView() => rooms[currentIndex];

    public RoomView GetLastView() => rooms[^1];

    /// <summary>
    /// Steps forward, or on the last room settles the current view and calls back with true
    /// straight away. After an animated step the flag tells whether the new current room is the
    /// last: with 3 rooms, going from 0 to 1 compares 3 with 2 and gives false, from 1 to 2 gives
    /// true.
    /// </summary>
    public void SetNext(Action<bool>? callback)
    {
        if (currentIndex < rooms.Count - 1)
        {
            // Must come before the index changes, since GetCurrentView still has to return the
            // leaving view. The lambda runs at the end of the move and so reads the index after
            // the change.
            GetCurrentView().DoOut(duration, () =>
            {
                Reorder();
                callback?.Invoke(rooms.Count == currentIndex + 1);
            });
            currentIndex++;
            var next = GetCurrentView();
            // Reorder leaves views other than the current one inactive, so the arriving view is
            // switched on before its tweens start.
            next.GameObject.SetActive(true);
            next.DoIn(duration, null);
            return;
        }
        GetCurrentView().Restore();
        callback?.Invoke(true);
    }

    /// <summary>
    /// The mirror of SetNext: the current view leaves downwards to the prepared side and the one
    /// before it comes in from the out side. On the first room it only settles the view and calls
    /// back at once.
    /// </summary>
    public void SetPrev(Action? callback)
    {
        if (currentIndex > 0)
        {
            GetCurrentView().DoPrepare(duration, () =>
            {
                Reorder();
                callback?.Invoke();
            });
            currentIndex--;
            var prev = GetCurrentView();
            prev.GameObject.SetActive(true);
            prev.DoIn(duration, null);
            return;
        }
        GetCurrentView().Restore();
        callback?.Invoke();
    }

    public void Restore(Action? callback) => GetCurrentView().Restore();

    /// <summary>
    /// Derives every view's state from the index alone and clears the offsets that Move added. With
    /// index 1 of 3, view 0 is out, view 1 is shown and active, and view 2 is prepared.
    /// </summary>
    public void Reorder()
    {
        Rect.LocalPosition = Vector3.Zero;
        for (var i = 0; i < rooms.Count; i++)
        {
            var view = rooms[i];
            view.Rect.LocalPosition = Vector3.Zero;
            view.GameObject.SetActive(i == currentIndex);
            if (i < currentIndex) view.SetOut(1);
            else if (i == currentIndex) view.SetIn();
            else view.SetPrepare(1);
        }
    }

    public void Move(float delta)
    {
        foreach (var view in rooms) view.Move(delta);
    }
}
