/*
 * Drives a stamp picker and editor on a drawn avatar through a stepped test engine, then checks
 * the picture encoder and its read rectangle. The editor tests share one fixture: the constructor
 * fills the stamp catalogue, builds the avatar and the editor, and opens the editor on that
 * avatar. Opening reads the catalogue, so a test that changes the sets must call Open again before
 * looking at the picker. Tests then call the editor's click methods or play pointer gestures, step
 * the engine where a frame must pass, and compare the stamp, the handle and the picker. The
 * picture tests need no editor and build their own texture or headless host.
 */
using Lumvex.App.Shared.Previews;
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Tests.Avatar;
using Lumvex.App.Tests.Kit.Widgets;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Json;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Conversation;

/// <summary>The stamp picker and editor with a drawn avatar: rows, sets, modes, the handle and undo of a placement.</summary>
public sealed class StampEditorTests : TouchRig
{
    // Made in the constructor: its tables are the test engine's, which the base class makes first.
    readonly RenderKit kit;
    readonly StampEditor editor;
    readonly AvatarUI avatar;

    public StampEditorTests()
    {
        kit = new RenderKit(Engine, pictures: false);
        EmojiArt.Register();
        Catalogue(2);
        var stage = Box("Stage", root, new Vector2(0, 200), new Vector2(10, 10));
        avatar = new AvatarUI(Box("AvatarRoot", stage, Vector2.Zero, new Vector2(10, 10)))
        {
            modelLayer = kit.Layers, modelBody = kit.Body, wearingList = kit.Wearing(),
        };
        // Build comes after the initializer, so the layers, body and worn list are already set
        // when the avatar is drawn.
        avatar.Build();
        avatar.SetFaceToCenter();
        editor = StampEditor.Build(root, stage, false);
        Step();
        editor.Open(avatar);
        Step();
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>Sets of eight stamps each, as the start-up reply fills them.</summary>
    void Catalogue(int sets)
    {
        // Clearing first makes a second call replace the sets: Catalogue(3) after the
        // constructor's Catalogue(2) leaves three sets, not five.
        var m = EmojiManager.Of(Engine);
        m.Clear();
        for (var s = 1; s <= sets; s++)
        {
            // Ids run from 1 to 8 in each set and the eye points are identical, so only the set id
            // and stamp id tell two stamps apart.
            var emojis = string.Join(",", Enumerable.Range(1, 8).Select(e => "{\"emoji_id\":" + e + ",\"eye_a_x\":-22,\"eye_a_y\":8,\"eye_b_x\":22,\"eye_b_y\":8}"));
            m.list.Add(new EmojiSet(JsonValue.Parse("{\"emojiset_id\":" + s + ",\"emoji_list\":[" + emojis + "]}")));
        }
    }

    EmojiScrollerController Picker => editor.emojiScrollerController!;

    /// <summary>
    /// Sorted by data index so that a position in the list means a row from the top, whatever order
    /// the scroller holds its active views in.
    /// </summary>
    List<RowEmojiCellView> Rows() => Picker.scroller!.ActiveCellViews.Cast<RowEmojiCellView>().OrderBy(r => r.DataIndex).ToList();

    [Fact]
    public void Nine_entries_make_three_rows_the_last_with_one_cell_and_a_none_picture_first()
    {
        var rows = Rows();
        Assert.Equal(3, Picker.GetNumberOfCells(Picker.scroller!));
        Assert.Equal(3, rows.Count);
        Assert.Equal(EmojiScrollerController.RowHeight, Picker.GetCellViewSize(Picker.scroller!, 0));
        // A row keeps its unused cells as inactive objects, so only active ones count: one none
        // entry plus eight stamps gives 4 + 4 + 1.
        Assert.Equal([4, 4, 1], rows.Select(r => r.itemCellViews.Count(c => c.GameObject.ActiveSelf)));
        var first = rows[0].itemCellViews;
        Assert.Equal((true, false), (first[0].none!.ActiveSelf, first[0].emoji!.GameObject.ActiveSelf));
        Assert.Equal((false, true), (first[1].none!.ActiveSelf, first[1].emoji!.GameObject.ActiveSelf));
        Assert.NotNull(first[1].emoji!.Sprite);
        Assert.False(Picker.emptyMessage!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_copied_cell_raises_that_cells_stamp()
    {
        EmojiData? tapped = null;
        Picker.OnClickEmojiEvent += e => tapped = e;
        // Row 1, cell 2 is entry 1 × 4 + 2 = 6. Entry 0 is the none picture, so entry 6 is the
        // stamp with id 6, in set 1.
        var cell = Rows()[1].itemCellViews[2];
        cell.button!.Press();
        Assert.Equal((1, 6), (tapped!.emojiSetId, tapped.emojiId));
    }

    /// <summary>
    /// Steps start from index 0. With three sets, two steps back go 0, 2, 1, and three steps
    /// forward go 1, 2, 0.
    /// </summary>
    [Theory]
    [InlineData(2, "next", 1)]
    [InlineData(2, "next next", 0)]
    [InlineData(2, "prev", 1)]
    [InlineData(3, "prev prev", 1)]
    [InlineData(3, "next next next", 0)]
    public void Sets_wrap_both_ways_and_the_lit_dot_follows(int sets, string steps, int shown)
    {
        Catalogue(sets);
        editor.Open(avatar);
        foreach (var s in steps.Split(' '))
            if (s == "next") editor.OnClickNextEmoji();
            else editor.OnClickPrevEmoji();
        Step();
        Assert.Equal(shown, editor.currentEmojiSet);
        // Set ids start at 1 and the shown index at 0, hence the added one.
        Assert.Equal(shown + 1, Picker.data[0].emojiSetId);
        Assert.Equal(shown, editor.page!.dots.FindIndex(d => d.isOn));
    }

    [Fact]
    public void An_empty_catalogue_shows_the_message_and_next_and_previous_change_nothing()
    {
        // With no sets there is no index to wrap to, so both steps must leave the current index at
        // 0.
        EmojiManager.Of(Engine).Clear();
        editor.Open(avatar);
        editor.OnClickNextEmoji();
        editor.OnClickPrevEmoji();
        Step();
        Assert.Equal(0, editor.currentEmojiSet);
        Assert.Empty(Picker.data);
        Assert.True(Picker.emptyMessage!.ActiveSelf);
    }

    [Fact]
    public void None_after_a_stamp_restores_the_face_and_leaves_the_mode_button_inert()
    {
        editor.OnClickEmoji(EmojiManager.Of(Engine).list[0].list[3]);
        Assert.NotNull(avatar.emoji);
        Assert.NotNull(avatar.emoji!.GetComponent<TwistRotate>());
        // Index 0 of a set's list is the none entry; choosing it takes the stamp off the avatar.
        editor.OnClickEmoji(EmojiManager.Of(Engine).list[0].list[0]);
        Assert.Null(avatar.emoji);
        editor.OnClickEmojiMode();
        Assert.Equal(0, editor.mode);
        Assert.True(editor.avatarModePanel!.ActiveSelf);
        Assert.False(editor.emojiModePanel!.ActiveSelf);
    }

    /// <summary>A drag, a pinch and a twist of the stamp, through the desktop's mouse, Control and Shift.</summary>
    void MovePinchTwist()
    {
        // Read once, before the drag, so the pinch and the twist start at the stamp's old position
        // and not where the drag left it.
        var at = avatar.emoji!.Rect.Position;
        var p = new Vector2(at.X, at.Y);
        Press(p);
        MoveBy(new Vector2(40, -30), 3);
        Release();
        Pinch(p, 2);
        EndPinch();
        src.MoveTo(p);
        src.Modifiers = KeyModifiers.Control | KeyModifiers.Shift;
        Step();
        src.Scroll(3);
        Step();
        EndPinch();
    }

    [Fact]
    public void Cancel_after_a_move_pinch_and_twist_puts_the_stamp_back_exactly_and_ok_keeps_the_change()
    {
        editor.OnClickEmoji(EmojiManager.Of(Engine).list[0].list[2]);
        var rt = avatar.emoji!.Rect;
        // Holds the values from before emoji mode is entered; rt itself stays the live transform
        // that the gestures change.
        var before = (rt.Position, rt.LocalScale, rt.WorldRotation);

        editor.OnClickEmojiMode();
        MovePinchTwist();
        // These three checks prove that the gestures reached the stamp. Without them the
        // comparison after Cancel would also pass if nothing had moved.
        Assert.NotEqual(before.Position, rt.Position);
        Assert.NotEqual(before.LocalScale, rt.LocalScale);
        Assert.NotEqual(before.WorldRotation, rt.WorldRotation, 1);
        editor.OnClickEmojiCancel();
        Assert.Equal(0, editor.mode);
        Assert.Null(editor.emojiCondition);
        Assert.Equal(before.Position.X, rt.Position.X, 3);
        Assert.Equal(before.Position.Y, rt.Position.Y, 3);
        Assert.Equal(before.LocalScale, rt.LocalScale);
        Assert.Equal(before.WorldRotation, rt.WorldRotation, 3);

        // The second round starts from the restored placement and ends with OK, which must leave
        // the values exactly as the gestures set them.
        editor.OnClickEmojiMode();
        MovePinchTwist();
        var moved = (rt.Position, rt.LocalScale, rt.WorldRotation);
        editor.OnClickEmojiOk();
        Assert.Equal(moved, (rt.Position, rt.LocalScale, rt.WorldRotation));

        // Out of emoji mode the stamp stays where it is.
        MovePinchTwist();
        Assert.Equal(moved, (rt.Position, rt.LocalScale, rt.WorldRotation));
    }

    [Fact]
    public void The_handle_covers_the_stamp_in_emoji_mode_only()
    {
        editor.OnClickEmoji(EmojiManager.Of(Engine).list[0].list[1]);
        Assert.False(editor.emojiRect!.GameObject.ActiveSelf);
        editor.OnClickEmojiMode();
        // The stamp is changed directly, without a gesture, and the handle's bounds are read only
        // after a step, so this checks that the handle follows the stamp's own transform.
        avatar.emoji!.Rect.LocalScale = new Vector3(1.4f, 1.4f, 1);
        avatar.emoji.Rect.LocalRotation += 20;
        Step();
        var handle = editor.emojiRect!.WorldBounds;
        var stamp = avatar.emoji.Rect;
        Assert.True(editor.emojiRect.GameObject.ActiveSelf && editor.desc!.ActiveSelf && editor.emojiController!.IsSelected);
        Assert.Equal(stamp.Pivot, editor.emojiRect.Pivot);
        Assert.Equal(avatar.GetEmojiScale(), editor.emojiRect.LocalScale.X, 4);
        Assert.Equal(stamp.WorldRotation, editor.emojiRect.WorldRotation, 2);
        var sb = stamp.WorldBounds;
        Assert.Equal((sb.X, sb.Y, sb.Width, sb.Height), (handle.X, handle.Y, handle.Width, handle.Height), new Tolerance());
        editor.OnClickEmojiOk();
        Assert.False(editor.emojiRect.GameObject.ActiveSelf || editor.desc!.ActiveSelf || editor.emojiController!.IsSelected);
    }

    /// <summary>
    /// Compares two boxes side by side within 0.05 units, since the handle and the stamp reach
    /// their bounds through different rectangles and can differ by rounding.
    /// </summary>
    sealed class Tolerance : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.05f && MathF.Abs(a.Item2 - b.Item2) < 0.05f && MathF.Abs(a.Item3 - b.Item3) < 0.05f && MathF.Abs(a.Item4 - b.Item4) < 0.05f;

        /// <summary>
        /// Boxes that count as equal may differ slightly in their numbers, so a constant is the
        /// hash that keeps equal boxes on equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float, float) v) => 0;
    }
}

/// <summary>The preview picture: the read rectangle from the screen's corners, and any read size scaled to 750 × 900 RGB.</summary>
public sealed class PreviewPictureTests
{
    /// <summary>
    /// The first size is shrunk and the other two enlarged. 1080 × 1296 and 720 × 864 have the 5:6
    /// shape of the result; 333 × 401 is slightly off it.
    /// </summary>
    [Theory]
    [InlineData(1080, 1296)]
    [InlineData(720, 864)]
    [InlineData(333, 401)]
    public void Any_read_size_becomes_a_750_by_900_png_without_alpha_keeping_its_colours(int w, int h)
    {
        var frame = new Lumvex.Engine.Media.Texture(w, h);
        var px = new Color32[w * h];
        for (var i = 0; i < px.Length; i++)
        {
            var (x, y) = (i % w, i / w);
            // A stamp-blue disc in the middle of a pale ground, half see-through at the edge.
            var inside = (x - w / 2f) * (x - w / 2f) + (y - h / 2f) * (y - h / 2f) < (w / 5f) * (w / 5f);
            px[i] = inside ? new Color32(120, 170, 230, 255) : new Color32(246, 238, 244, 128);
        }
        frame.SetPixels32(px);
        var png = PreviewPicture.Encode(frame);
        var back = Lumvex.Engine.Media.Texture.FromImage(png);
        Assert.Equal((750, 900), (back.Width, back.Height));
        // Byte 25 follows the 8-byte signature, the chunk's length and type (8), width and height
        // (8) and the bit depth (1).
        Assert.Equal(2, png[25]);                        // colour type 2: RGB, no alpha channel
        // The disc's radius of a fifth of the width becomes about 150 pixels, so the centre lies
        // far from the blended edge and its colour can be compared exactly.
        var centre = back.GetPixel(375, 450);
        Assert.Equal((120, 170, 230), (centre.R, centre.G, centre.B));
        // This corner lies in the ground, which went in with alpha 128, so 255 shows that the
        // transparency was dropped.
        Assert.Equal(255, back.GetPixel(5, 5).A);
    }

    [Fact]
    public void The_read_rectangle_cuts_each_corner_toward_zero_before_subtracting()
    {
        using var host = new Lumvex.Engine.Hosts.HeadlessHost(screenSize: new Vector2(750, 1334));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Lumvex.Engine.UI.Canvas>();
        var screen = new GameObject("Screen", canvas);
        // Fractional size and position put corners between whole pixels, where the order of
        // cutting and subtracting matters. Edges at 12.7 and 20.2 give 20 - 12 = 8, while cutting
        // the difference 7.5 gives 7.
        screen.Rect.SizeDelta = new Vector2(500.7f, 600.6f);
        screen.Rect.AnchoredPosition = new Vector2(10.4f, 20.8f);
        host.Step();
        var c = screen.Rect.GetWorldCorners();
        var r = PreviewPicture.ReadRect(screen.Rect);
        Assert.Equal(((int)c[0].X, (int)c[0].Y), ((int)r.X, (int)r.Y));
        // Corner 0 is the bottom left, 1 the top left and 3 the bottom right, so width comes from
        // 3 and 0, height from 1 and 0.
        Assert.Equal((int)c[3].X - (int)c[0].X, (int)r.Width);
        Assert.Equal((int)c[1].Y - (int)c[0].Y, (int)r.Height);
    }
}
