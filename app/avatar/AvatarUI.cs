/*
 * Draws an avatar as UI nodes: the inherited Build calls back into LayerNode and DrawItem, which
 * create the tree and start the picture loads. Sizes and bounds are known only once those loads
 * finish, so ResetBound belongs after the worker is done. Positions in the item data are
 * multiplied by 100 to become canvas units. The head and sticker methods work from the nodes
 * recorded in items, so they need a built avatar. AvatarBuilder loads a user's model first, hands
 * its tables to the view and then builds it.
 */
using System.Collections;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.Engine.Input;

namespace Lumvex.App.Avatar;

/// <summary>
/// Draws one avatar into a canvas node: a layer node per avatar layer at the root's bottom centre, a picture
/// node per item, body parts hidden while worn sets cover them, and an optional sticker on the face.
/// </summary>
public class AvatarUI : AvatarBase, IDressingView, IStampAvatar
{
    public const float RadToDeg = 57.29578f;
    public const string EmojiName = "emoji";
    public const string EyeLayerName = "Eye";

    public GameObject? emoji;
    RectF _bounds;

    public AvatarUI(GameObject root) : base(root) { }

    /// <summary>
    /// A box of four zeros counts as not measured yet, and the root's local rectangle is given
    /// instead.
    /// </summary>
    public RectF bounds
    {
        get => _bounds.Width != 0 || _bounds.Height != 0 || _bounds.X != 0 || _bounds.Y != 0 ? _bounds : _root.Rect.LocalRect;
        set => _bounds = value;
    }

    public GameObject? GetEmoji() => emoji;

    public void Reload()
    {
        Clear();
        Build();
        // The reloaded pictures still arrive by themselves, but a caller that checks worker finds
        // nothing to wait for; the next Wear starts a new one.
        worker = null;
    }

    /// <summary>Destroys every node under the root at once; the counters and bounds stay.</summary>
    public void Clear()
    {
        _root.Clear();
        // The sticker hung under a layer node and went with the root's children, so the reference
        // must go too.
        emoji = null;
        layers = new Dictionary<int, Layer>();
        items = new List<Item>();
    }

    protected override GameObject LayerNode(LayerData row)
    {
        var go = new GameObject(row.name ?? "", _root);
        var rt = go.Rect;
        Look.Place(go, Anchor.Bottom, Vector2.Zero, rt.SizeDelta);
        rt.LocalScale = Vector3.One;
        return go;
    }

    protected override void DrawItem(MstItemSet set, Layer layer, MstItem item)
    {
        var go = new GameObject(set.name ?? "", layer.GameObject);
        // A stored 1.25 becomes 125 canvas units, which matches sprites made at 100 pixels per
        // unit.
        go.Rect.AnchoredPosition = new Vector2(item.posX_1x * 100, item.posY_1x * 100);
        go.Rect.LocalScale = Vector3.One;
        go.AddComponent<Image>(i => i.RaycastTarget = false);
        var web = go.AddComponent<WebImage>();
        web.path = item.path_1x ?? "";
        var marker = go.AddComponent<Item>(m => m.item = item);
        (worker ??= new Worker()).Add(web.worker);
        items.Add(marker);
        _ = web.Reload(() =>
        {
            // The size must be set before measuring; until this runs the marker's bounds stay zero
            // and ResetBound passes over the item.
            web.SetNativeSize();
            marker.ResetBound();
        });
    }

    /// <summary>Draws the layers of a set being registered; the target layer's node takes touches and drags.</summary>
    public RectTransform? Wear(NewItemInfo info)
    {
        // These are counts, not flags, so several worn sets can cover the same part. They must be
        // raised before ApplyCover below, and each further call with the same info raises them
        // again.
        if (info.ignoreFace) ignoreFace++;
        if (info.ignoreUpper) ignoreUpper++;
        if (info.ignoreLower) ignoreLower++;
        RectTransform? result = null;
        foreach (var l in info.layers)
        {
            if (!l.setted) continue;
            if (!layers.TryGetValue(l.layer, out var layer))
            {
                Log.Error(string.Format("Invalid layer {0}", l.layer));
                continue;
            }
            // This node gets no Item marker and does not enter items, so head lookup and
            // ResetBound do not see it.
            var go = new GameObject(info.name ?? "", layer.GameObject);
            go.Rect.AnchoredPosition = new Vector2(l.posX * 100, l.posY * 100);
            go.Rect.LocalScale = Vector3.One;
            var image = go.AddComponent<Image>(i => i.RaycastTarget = false);
            // A picked texture is shown at once; without one the path is loaded and the worker
            // tracks it.
            if (l.source_1x is { } tex)
            {
                image.Sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, tex.Name ?? "");
                image.SetNativeSize();
            }
            else
            {
                var web = go.AddComponent<WebImage>();
                web.path = l.path ?? "";
                (worker ??= new Worker()).Add(web.worker);
                _ = web.Reload(web.SetNativeSize);
            }
            if (l.target)
            {
                image.RaycastTarget = true;
                go.AddComponent<GestureSelectable>();
                var drag = go.AddComponent<DragTranslate>();
                // The drag begins on this very UI node, so touches that start over the GUI have to
                // count.
                drag.Use.IgnoreStartedOverGui = false;
                go.AddComponent<TouchSelect>();
                // With several target layers the last one is returned; with none the result is
                // null.
                result = go.Rect;
            }
        }
        ApplyCover();
        return result;
    }

    /// <summary>Shows or hides every worn avatar set; the body stays.</summary>
    public void ShowWearingList(bool show)
    {
        if (wearingList == null) return;
        foreach (var set in wearingList.GetAvatarItems(CategoryManager.Of(_root.Engine))) SetShow(set, show);
    }

    public void SetFaceToCenter() => ShiftBy(modelBody?.GetFace(color));

    public void SetUpperToCenter() => ShiftBy(modelBody?.GetUpper(color));

    /// <summary>
    /// The set only decides whether to move; the distance comes from the first drawn item. With
    /// that item at (10, 600), a root at (0, 0) goes to (-10, -600). The shift is relative, so a
    /// second call moves the root again.
    /// </summary>
    void ShiftBy(MstItemSet? guard)
    {
        if (guard == null || items.Count == 0) return;
        _root.Rect.AnchoredPosition -= items[0].rt.AnchoredPosition;
    }

    /// <summary>The picture node of the face set's first item, and that item.</summary>
    (Item node, MstItem item)? Head()
    {
        var face = modelBody?.GetFace(color);
        if (face == null || face.items.Count == 0) return null;
        var first = face.items[0];
        var node = FirstDrawn(first.id);
        return node == null ? null : (node, first);
    }

    GameObject? EyeLayer()
    {
        // Sibling order makes the choice definite: of several layers with this name, the one drawn
        // first wins.
        foreach (var layer in layers.Values.OrderBy(l => l.GameObject.SiblingIndex))
            if (layer.GameObject.Name == EyeLayerName) return layer.GameObject;
        return null;
    }

    /// <summary>Puts a sticker over the face (the face parts hidden), or takes it away for the id 0.</summary>
    public void SetEmoji(EmojiData data)
    {
        var show = data.emojiId == 0;
        if (wearingList != null)
            foreach (var set in wearingList.GetAvatarItems(CategoryManager.Of(_root.Engine)))
                if (set.subCategory?.no is >= Category.Eye and <= Category.Blusher) SetShow(set, show);
        if (emoji != null)
        {
            // Detaching takes the old sticker out of the tree now, as destruction may come later.
            emoji.SetParent(null);
            GameObject.Destroy(emoji);
            emoji = null;
        }
        if (show) return;
        var head = Head();
        var eyeLayer = EyeLayer();
        if (head == null || eyeLayer == null) return;
        var tex = Resources.LoadTexture(data.path);
        if (tex == null)
        {
            Log.Warning($"sticker {data.path} is missing");
            return;
        }
        var (node, item) = head.Value;
        var go = new GameObject(EmojiName, eyeLayer);
        var image = go.AddComponent<Image>(i => i.RaycastTarget = false);
        image.Sprite = Sprite.FromTexture(tex, 100, data.path);
        image.SetNativeSize();
        float w = tex.Width, h = tex.Height;
        var rt = go.Rect;
        // Puts the pivot on the sticker's left eye, given in pixels from the picture's centre: x =
        // -50 in a 200 wide picture gives 0.25. Scaling and turning then leave that eye in place.
        rt.Pivot = new Vector2(data.eyeL.X / w + 0.5f, data.eyeL.Y / h + 0.5f);
        rt.AnchoredPosition = node.rt.AnchoredPosition + item.eyeL;
        var stickerSpan = Vector2.Distance(data.eyeL, data.eyeR);
        // Eyes 120 apart on the face and 60 on the sticker give scale 2; a sticker with no eye
        // distance keeps 1 and avoids dividing by zero.
        var scale = stickerSpan > 0 ? Vector2.Distance(item.eyeL, item.eyeR) / stickerSpan : 1f;
        rt.LocalScale = new Vector3(scale, scale, 1);
        var d = item.eyeR - item.eyeL;
        var world = MathF.Atan2(d.Y, d.X) * RadToDeg;
        rt.LocalRotation = world - eyeLayer.Rect.WorldRotation;
        emoji = go;
    }

    /// <summary>The sticker's scale up to the root: 0 without a sticker.</summary>
    public float GetEmojiScale()
    {
        if (emoji == null) return 0;
        var scale = 1f;
        for (var n = emoji; n != null; n = n.Parent)
        {
            scale *= n.Rect.LocalScale.X;
            // Stops after the root's own scale is included, so scales above it do not count.
            if (n == _root) break;
        }
        return scale;
    }

    /// <summary>The face picture's box in world units (screen pixels on a screen canvas); none without a drawn face.</summary>
    public RectF? GetHeadBounds()
    {
        var head = Head();
        return head == null ? null : head.Value.node.rt.WorldBounds;
    }

    /// <summary>
    /// Without a drawn face both modes return the root's anchored position. Otherwise the local
    /// mode adds root, node and 100 units upwards: root (0, -650) and node (0, 600) give (0, 50).
    /// </summary>
    public Vector2 GetHeadPosition(bool worldPosition)
    {
        var head = Head();
        if (head == null) return _root.Rect.AnchoredPosition;
        var node = head.Value.node;
        if (worldPosition)
        {
            var p = node.rt.Position;
            return new Vector2(p.X, p.Y);
        }
        return _root.Rect.AnchoredPosition + node.rt.AnchoredPosition + new Vector2(0, 100);
    }

    /// <summary>The drawn area from the root and every loaded picture; pictures not yet in are left out.</summary>
    public void ResetBound()
    {
        // Starts from the root's current box, so growth from an earlier call carries over.
        _bounds = _root.Rect.GetBounds();
        foreach (var item in items)
        {
            if (!item.IsAlive || item.bounds.Width == 0 && item.bounds.Height == 0) continue;
            _bounds = RectExtension.RectUnion(bounds, item.bounds);
        }
        // Bounds are in world units but the size is local: 300 wide at scale 0.5 becomes 600. At a
        // scale of zero or less the root keeps its size, though the bounds are already updated.
        var s = _root.Rect.WorldScale.X;
        if (s <= 0) return;
        _root.Rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _bounds.Width / s);
        _root.Rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, _bounds.Height / s);
    }

    /// <summary>
    /// Degrees counter-clockwise from the positive X axis, between -180 and 180; from (0, 0) to (0,
    /// 5) is 90.
    /// </summary>
    public float GetAngle(Vector2 start, Vector2 end) => MathF.Atan2(end.Y - start.Y, end.X - start.X) * RadToDeg;
}

/// <summary>Loads a user's model and draws it into an avatar view.</summary>
public static class AvatarBuilder
{
    /// <summary>
    /// On a failed load the avatar is left untouched and the callback does not run. On success it
    /// runs once the nodes stand, without waiting for their pictures.
    /// </summary>
    public static IEnumerator Build(AppState state, User user, AvatarUI avatar, Action? callback)
    {
        var model = new Model(user.mid, user.modelId);
        var ok = false;
        yield return model.Init(state, r => ok = r, false);
        if (!ok) yield break;
        // Build reads these fields, so they must be set before it.
        avatar.modelLayer = model.layer;
        avatar.modelBody = model.body;
        avatar.wearingList = model.wearingList;
        avatar.Build();
        callback?.Invoke();
    }
}
