using Lumvex.App.Shared;
using Lumvex.Engine.Input;

namespace Lumvex.App.Shared.Previews;

/// <summary>
/// Putting a stamp on the avatar's face and moving, scaling and turning it, with the picker sheet and the two
/// mode panels; one component both previews use. Only the post preview scales relative to the current scale.
/// </summary>
public sealed class StampEditor : Component
{
    public const float PanelOn = -118, PanelOff = 452, PanelTime = 0.3f, ButtonWidth = 212;

    [NonCloned] public IStampAvatar? avatar;
    [Wired] public GestureSelectable emojiController = null!;
    [Wired] public RectTransform emojiRect = null!;
    [Wired] public GameObject avatarModePanel = null!, emojiModePanel = null!, desc = null!;
    [Wired] public RectTransform panelEmoji = null!;
    [Wired] public Page page = null!;
    [Wired] public EmojiScrollerController emojiScrollerController = null!;
    public bool relativePinch;
    [NonCloned] public int mode;
    [NonCloned] public int currentEmojiSet;
    [NonCloned] public EmojiCondition? emojiCondition;
    [NonCloned] bool opened;

    List<EmojiSet> sets => EmojiManager.Of(Engine).list;

    GameObject? stamp => avatar?.GetEmoji();

    /// <summary>Page dots, set 0 in the picker, hint hidden, avatar mode.</summary>
    public void Open(IStampAvatar target)
    {
        avatar = target;
        currentEmojiSet = 0;
        if (!opened) page.Init(sets.Count);
        opened = true;
        emojiScrollerController.OnClickEmojiEvent -= OnClickEmoji;
        emojiScrollerController.OnClickEmojiEvent += OnClickEmoji;
        ShowSet();
        SetAvatarMode();
    }

    void ShowSet()
    {
        if (sets.Count == 0)
        {
            emojiScrollerController.Init([]);
            return;
        }
        page.SetPage(currentEmojiSet);
        emojiScrollerController.Init(sets[currentEmojiSet].list);
    }

    public void OnClickNextEmoji()
    {
        if (sets.Count == 0) return;
        currentEmojiSet = currentEmojiSet + 1 >= sets.Count ? 0 : currentEmojiSet + 1;
        ShowSet();
    }

    public void OnClickPrevEmoji()
    {
        if (sets.Count == 0) return;
        currentEmojiSet = currentEmojiSet - 1 < 0 ? sets.Count - 1 : currentEmojiSet - 1;
        ShowSet();
    }

    public void OnClickEmoji(EmojiData data)
    {
        if (avatar == null) return;
        // A new stamp replaces the one being edited, so its saved placement no longer applies.
        if (mode == 1) SetAvatarMode();
        avatar.SetEmoji(data);
        if (data.emojiId != 0 && stamp is { } go) AttachGestures(go);
    }

    /// <summary>Drag, pinch and twist on the stamp, each only while the handle is the gesture target, fingers over the UI too.</summary>
    public void AttachGestures(GameObject go)
    {
        var drag = go.AddComponent<DragTranslate>();
        var pinch = go.AddComponent<PinchScale>(p => p.Relative = relativePinch);
        var twist = go.AddComponent<TwistRotate>();
        foreach (var m in new FingerMover[] { drag, pinch, twist })
        {
            m.Use.RequiredSelectable = emojiController;
            m.Use.IgnoreStartedOverGui = false;
        }
    }

    public void OnClickEmojiMode()
    {
        if (stamp == null) return;
        if (mode == 1) SetAvatarMode();
        else SetEmojiMode();
    }

    public void SetEmojiMode()
    {
        mode = 1;
        emojiController.GameObject.SetActive(true);
        emojiRect.GameObject.SetActive(true);
        desc.SetActive(true);
        avatarModePanel.SetActive(false);
        emojiModePanel.SetActive(true);
        // The handle stays the gesture target for the whole mode, so the desktop's wheel pinch and twist reach it too.
        emojiController.Select();
        if (stamp != null) emojiCondition = new EmojiCondition(stamp);
        FollowStamp();
    }

    public void SetAvatarMode()
    {
        mode = 0;
        emojiController.Deselect();
        emojiController.GameObject.SetActive(false);
        emojiRect.GameObject.SetActive(false);
        desc.SetActive(false);
        avatarModePanel.SetActive(true);
        emojiModePanel.SetActive(false);
    }

    public void OnClickEmojiOk() => SetAvatarMode();

    public void OnClickEmojiCancel()
    {
        if (emojiCondition != null && stamp != null) emojiCondition.Rollback(stamp);
        emojiCondition = null;
        SetAvatarMode();
    }

    /// <summary>The stamps button: the toggle's other state.</summary>
    public void OnClickStamps() => OnToggleEmojiPanel(!panelTucked);

    [NonCloned] bool panelTucked;

    public void OnToggleEmojiPanel(bool isOn)
    {
        panelTucked = isOn;
        var p = panelEmoji;
        p.MoveAnchored(new Vector2(p.AnchoredPosition.X, isOn ? PanelOn : PanelOff), PanelTime, MotionEase.Default, null);
    }

    protected override void LateUpdate()
    {
        if (mode == 1) FollowStamp();
    }

    /// <summary>The handle covers the stamp on screen: its pivot, size, world position and rotation, and its total scale.</summary>
    void FollowStamp()
    {
        if (stamp is not { } go || avatar == null) return;
        var s = go.Rect;
        emojiRect.Pivot = s.Pivot;
        emojiRect.SizeDelta = s.Size;
        var scale = avatar.GetEmojiScale();
        emojiRect.LocalScale = new Vector3(scale, scale, scale);
        emojiRect.LocalRotation = s.WorldRotation - (emojiRect.Parent?.WorldRotation ?? 0);
        emojiRect.Position = s.Position;
    }

    /// <summary>
    /// The picker sheet (set arrows, page dots and the grid) at the bottom of <paramref name="parent"/>, the handle
    /// and its rectangle in <paramref name="stage"/> (the avatar root's parent), and the two mode panels above the sheet.
    /// </summary>
    public static StampEditor Build(GameObject parent, GameObject stage, bool relative)
    {
        StampEditor? editor = null;
        // The handle: a see-through target with an outline, above the avatar.
        var rectGo = Look.Node(stage, "EmojiRect", Anchor.Centre, Vector2.Zero, new Vector2(100, 100));
        var outline = rectGo.AddComponent<Image>(i => { i.Color = Look.Accent.WithAlpha(0.18f); i.RaycastTarget = false; });
        _ = outline;
        var handle = Look.Fill(rectGo, "EmojiController");
        Look.Box(handle, Color.Clear, touches: true);
        var selectable = handle.AddComponent<GestureSelectable>();

        // Mode panels: in avatar mode the stamps toggle and the mode button; in emoji mode cancel and OK.
        var bar = Look.Node(parent, "Mode Bar", Anchor.StretchBottom, new Vector2(0, PanelOff + 8), new Vector2(-2 * Look.Margin, 96));
        var avatarPanel = Look.Fill(bar, "AvatarModePanel");
        // On tucks the sheet away, off shows it: the sheet starts shown.
        var stamps = Look.PillButton(avatarPanel, "Stamps", Look.T(avatarPanel, "StampEditor.001"), false, () => editor?.OnClickStamps(), "StampEditor.001");
        Side(stamps.Rect, 0, ButtonWidth);
        var modeButton = Look.PillButton(avatarPanel, "EmojiMode", Look.T(avatarPanel, "StampEditor.002"), false, () => editor?.OnClickEmojiMode(), "StampEditor.002");
        Side(modeButton.Rect, 1, ButtonWidth);
        var emojiPanel = Look.Fill(bar, "EmojiModePanel");
        var cancel = Look.PillButton(emojiPanel, "EmojiCancel", Look.T(emojiPanel, "common.cancel"), false, () => editor?.OnClickEmojiCancel(), "common.cancel");
        Side(cancel.Rect, 0, 300);
        var ok = Look.PillButton(emojiPanel, "EmojiOk", Look.T(emojiPanel, "common.ok"), true, () => editor?.OnClickEmojiOk(), "common.ok");
        Side(ok.Rect, 1, 300);
        var hint = Look.Node(parent, "Desc", Anchor.StretchBottom, new Vector2(0, PanelOff + 112), new Vector2(-2 * Look.Margin, 56));
        Look.Box(hint, Look.Text.WithAlpha(0.72f), 28);
        var hintText = Look.Label(Look.Fill(hint, "Text"), Look.T(hint, "StampEditor.003"), Look.CaptionSize, Color.White, TextAnchor.MiddleCenter, wrap: false);
        hintText.GameObject.AddComponent<TextSetter>(t => t.key = "StampEditor.003");

        // The sheet: its top edge at the anchored y, so 452 shows it whole and -118 takes it below the screen.
        var sheet = Look.Node(parent, "PanelEmoji", Anchor.StretchBottom.WithPivot(0.5f, 1), new Vector2(0, PanelOff), new Vector2(0, PanelOff));
        var sheetBox = Look.Box(sheet, Look.Surface, Look.CardRadius, touches: true);
        sheetBox.Shadow = true;
        var head = Look.Node(sheet, "Head", Anchor.StretchTop, new Vector2(0, -12), new Vector2(-2 * Look.Margin, Look.MinTouch));
        var prev = Look.IconButton(head, "PrevEmoji", Icon.ChevronLeft, Look.TextSecondary, () => editor?.OnClickPrevEmoji());
        Side(prev.Rect, 0, Look.MinTouch);
        var next = Look.IconButton(head, "NextEmoji", Icon.ChevronRight, Look.TextSecondary, () => editor?.OnClickNextEmoji());
        Side(next.Rect, 1, Look.MinTouch);
        var dots = Look.Node(head, "Page", Anchor.Centre, Vector2.Zero, new Vector2(400, 40));
        dots.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 14; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildForceExpandWidth = false; h.ChildForceExpandHeight = false; });
        var dot = Look.Node(dots, "Dot", Anchor.Centre, Vector2.Zero, new Vector2(18, 18));
        dot.AddComponent<LayoutElement>(l => { l.PreferredWidth = 18; l.PreferredHeight = 18; });
        var dotOff = Look.Box(dot, Look.Divider, 9);
        var dotOnGo = Look.Fill(dot, "On");
        var dotOn = Look.Box(dotOnGo, Look.Accent, 9);
        var dotToggle = dot.AddComponent<ToggleImage>(t => { t.off = dotOff; t.on = dotOn; });
        var pageDots = dots.AddComponent<Page>(p => p.dotSample = dotToggle);

        var gridArea = Look.Fill(sheet, "Grid", Look.Margin, Look.Margin, 108, 16);
        var list = Controls.RecycledList(gridArea, ListDirection.Vertical, name: "Emojis");
        Look.Stretch(list.GameObject);
        var templates = new GameObject("Templates", gridArea);
        templates.SetActive(false);
        var row = EmojiScrollerController.BuildRow(templates, Look.ContentWidth);
        var empty = Look.Label(Look.Node(gridArea, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(560, 120)),
            Look.T(gridArea, "StampEditor.004"), Look.BodySize, Look.TextSecondary);
        empty.GameObject.AddComponent<TextSetter>(t => t.key = "StampEditor.004");
        var picker = gridArea.AddComponent<EmojiScrollerController>(c =>
        {
            c.scroller = list;
            c.cellViewPrefab = row;
            c.emptyMessage = empty.GameObject;
        });

        editor = parent.AddComponent<StampEditor>(e =>
        {
            e.emojiController = selectable;
            e.emojiRect = rectGo.Rect;
            e.avatarModePanel = avatarPanel;
            e.emojiModePanel = emojiPanel;
            e.desc = hint;
            e.panelEmoji = sheet.Rect;
            e.page = pageDots;
            e.emojiScrollerController = picker;
            e.relativePinch = relative;
        });
        return editor;
    }

    /// <summary>Puts a control at the left (0) or right (1) end of its parent, centred up and down.</summary>
    static void Side(RectTransform r, float x, float width) =>
        Look.Place(r.GameObject, Anchor.At(x, 0.5f), Vector2.Zero, new Vector2(width, r.SizeDelta.Y));
}
