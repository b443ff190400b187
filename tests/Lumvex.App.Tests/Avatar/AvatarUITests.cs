/*
 * Builds canvas avatars from small made-up sets and checks the nodes, the counters that hide
 * covered parts, the sticker and the centring. Each test gets its own service rig and render kit;
 * the kit supplies the layer table, the body and the wearing list that an avatar needs before
 * Build. Avatars come from one helper that records them, so that Dispose can step the host until
 * their loads end before the engine goes.
 */
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Demos;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Avatar;

/// <summary>The canvas avatar and room: node tree, covering, sticker, centring and bounds.</summary>
public class AvatarUITests : IDisposable
{
    readonly ServiceRig p = new();
    readonly RenderKit kit;


    public AvatarUITests()
    {
        // After the harness, which forgets the category tree.
        kit = new RenderKit(p.Host.Engine, pictures: false);
        EmojiArt.Register();
    }

    /// <summary>
    /// Every avatar made through the helper, including those never built, whose worker may still be
    /// null when Dispose looks.
    /// </summary>
    readonly List<AvatarUI> made = new();

    public void Dispose()
    {
        // Loads still running when the engine goes would finish on no frame thread.
        p.Host.StepUntilRealtime(() => made.All(a => a.worker == null || !a.worker.KeepWaiting), Lumvex.TestSupport.Waits.Limit);
        p.Dispose();
    }

    AvatarUI Avatar(WearingList wearing, GameObject? root = null)
    {
        var a = new AvatarUI(root ?? new GameObject("root")) { modelLayer = kit.Layers, modelBody = kit.Body, wearingList = wearing };
        made.Add(a);
        return a;
    }

    /// <summary>
    /// Finds the set's first item by id among the avatar's drawn items and reads whether its node
    /// is active. It throws when the set was never drawn, so it cannot tell "hidden" from "absent"
    /// and is only for sets expected to be there.
    /// </summary>
    static bool Shown(AvatarUI a, ItemSetData set) => a.items.First(i => i.item!.id == set.items[0].id).GameObject.ActiveSelf;

    [Fact]
    public void Build_makes_layers_in_order_at_the_bottom_centre_and_pictures_at_their_offsets()
    {
        // Each picture row starts with the layer number and the x and y offsets. Layer 999 is not
        // in the table, so the set has one picture that can be placed and one that cannot.
        var tops = kit.Set(1, "tee", 301, 1, (301, 1.2f, -2, 0, 0), (999, 0, 0, 0, 0));
        var a = Avatar(kit.Wearing(tops));

        a.Build();

        var layers = a.root.Children.ToList();
        Assert.Equal(["Lower", "Upper", "Tops", "Dress", "Face", "Eye", "Special"], layers.Select(l => l.Name));
        Assert.All(layers, l =>
        {
            Assert.Equal((new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)), (l.Rect.Pivot, l.Rect.AnchorMin, l.Rect.AnchorMax));
            Assert.Equal((Vector2.Zero, new Vector2(100, 100)), (l.Rect.AnchoredPosition, l.Rect.Size));
        });
        var tee = a.layers[301].GameObject.Children.Single();
        Assert.Equal("tee", tee.Name);
        // The offsets 1.2 and -2 given above come out as 60 and -100, which is 50 canvas units for
        // each unit passed to the helper.
        Assert.Equal(60f, tee.Rect.AnchoredPosition.X, 3);
        Assert.Equal(-100f, tee.Rect.AnchoredPosition.Y, 3);
        Assert.False(tee.GetComponent<Image>()!.RaycastTarget);
        // The body's sets are drawn before the worn ones, and the picture on the unknown layer is
        // left out and logged without stopping the build.
        Assert.Equal(["face", "upper", "lower", "tee"], a.items.Select(i => i.GameObject.Name));
        Assert.Contains(p.Logs, l => l.Level == LogLevel.Error && l.Message == "Invalid layer 999");
        // An empty path shows the loader's default and counts as loaded at once.
        var own = tee.GetComponent<Lumvex.App.Service.WebImage>()!.worker;
        Assert.False(own.KeepWaiting);
        // The avatar's own wait holds the very wait object of each picture, so waiting on the
        // avatar covers them.
        Assert.Contains(a.worker!.Waits, w => ReferenceEquals(w, own));
    }

    public static TheoryData<string, int, bool, int> Covers => new()
    {
        // worn sets (f = face-covering, n = covering with no drawn picture), how many taken off, face shown, counter
        { "f f", 0, false, 2 },
        { "f f", 1, false, 1 },
        { "f f", 2, true, 0 },
        { "n", 0, false, 1 },
        { "n", 1, true, 0 },
        { "", 0, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_face_stays_hidden_while_any_worn_set_covers_it(string worn, int takenOff, bool faceShown, int counter)
    {
        var id = 10;
        // Ids count up from 10 so that two masks are distinct sets. The flag is put on before the
        // avatar is built, because Build is what counts the covering sets.
        var sets = worn.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k =>
        {
            var set = k == "f" ? kit.Set(id++, "mask", 601, 1, (601, 0, 4, 0, 0)) : kit.Set(id++, "ghost", 601, 1, (777, 0, 0, 0, 0));
            set.ignoreFace = true;
            return set;
        }).ToList();
        var a = Avatar(kit.Wearing([.. sets]));
        a.Build();

        // Each removal lowers the counter by one and the face returns only at zero: with "f f",
        // taking off one leaves 1 and a hidden face, taking off both leaves 0 and a shown one.
        foreach (var set in sets.Take(takenOff)) a.TakeOff(set);

        Assert.Equal((faceShown, counter), (Shown(a, kit.FaceSet), a.ignoreFace));
        Assert.True(Shown(a, kit.UpperSet));
    }

    [Fact]
    public void A_colour_without_a_body_draws_only_the_worn_sets_and_leaves_the_root_in_place()
    {
        // The set's own colour matches the list's, but the kit's body has no sets for colour 2, so
        // there is no face to centre on or to carry a sticker.
        var tee = kit.Set(1, "tee", 301, 2, (301, 0, 0, 0, 0));
        var a = Avatar(new WearingList([tee]) { color = 2 });
        a.root.Rect.AnchoredPosition = new Vector2(5, 5);

        a.Build();
        a.SetFaceToCenter();
        a.SetEmoji(AvatarDemo.Sticker);

        Assert.Equal(["tee"], a.items.Select(i => i.GameObject.Name));
        // Without a face the centring leaves the root where it was, and the head position falls
        // back to the root's position.
        Assert.Equal((new Vector2(5, 5), new Vector2(5, 5)), (a.root.Rect.AnchoredPosition, a.GetHeadPosition(false)));
        Assert.Null(a.emoji);
    }

    [Fact]
    public void Face_to_centre_and_the_head_position_need_no_pictures()
    {
        var a = Avatar(kit.Wearing());
        a.root.Rect.AnchoredPosition = new Vector2(10, 20);
        a.Build();

        a.SetFaceToCenter();

        // The face sits at 2 units up: 200 canvas units from its layer's centre.
        Assert.Equal(new Vector2(10, -180), a.root.Rect.AnchoredPosition);
        // The head point is the moved root plus the face's 200 and a further 100 upwards, here
        // (10, 120).
        Assert.Equal(new Vector2(10, -180) + new Vector2(0, 200) + new Vector2(0, 100), a.GetHeadPosition(false));
    }

    [Fact]
    public void The_sticker_sits_on_the_left_eye_scaled_to_the_eyes_and_turned_along_them()
    {
        var eyes = kit.Set(30, "eyes", 202, 1, (202, 0, 4, 0, 0));
        var a = Avatar(kit.Wearing(eyes));
        // The root is turned on purpose: the world rotation expected below comes from the eyes
        // alone, so the root's 10 degrees must not be added to it.
        a.root.Rect.LocalRotation = 10;
        a.Build();

        a.SetEmoji(AvatarDemo.Sticker);

        var e = a.emoji!;
        Assert.Equal((AvatarUI.EmojiName, a.layers[202].GameObject), (e.Name, e.Parent));
        // The pivot is the sticker's left eye as a fraction of its 128 pixel picture: (-22, 8)
        // from the centre gives about (0.328, 0.563). Scaling and turning then happen around that
        // eye.
        Assert.Equal(new Vector2(-22f / 128 + 0.5f, 8f / 128 + 0.5f), e.Rect.Pivot);
        // Head eyes in 1x pixels: (-20, 0) and (20, 10) from the face at (0, 200).
        Assert.Equal(new Vector2(-20, 200), e.Rect.AnchoredPosition);
        // The head's eyes lie 40 across and 10 up from each other, about 41.23 apart, against 44
        // on the sticker, so the scale is about 0.937 and the angle about 14.04 degrees.
        Assert.Equal(MathF.Sqrt(40 * 40 + 10 * 10) / 44f, e.Rect.LocalScale.X, 4);
        Assert.Equal(MathF.Atan2(10, 40) * 57.29578f, e.Rect.WorldRotation, 2);
        Assert.Equal(new Vector2(128, 128), e.Rect.Size);
        // The worn eyes are hidden while the sticker replaces them, and come back when it is
        // cleared.
        Assert.False(Shown(a, eyes));

        a.SetEmoji(new EmojiData(1));
        Assert.Equal((null, true), (a.emoji, Shown(a, eyes)));
        // A removed node may still be listed among the children, so one that is dead or has no
        // parent counts as gone.
        Assert.DoesNotContain(a.layers[202].GameObject.Children, c => c.Name == AvatarUI.EmojiName && c.IsAlive && c.Parent != null);
    }

    [Fact]
    public void The_sticker_scale_multiplies_every_scale_up_to_the_root()
    {
        var a = Avatar(kit.Wearing());
        a.Build();
        // With no sticker on, the scale is zero, not one.
        Assert.Equal(0f, a.GetEmojiScale());
        a.SetEmoji(AvatarDemo.Sticker);
        a.emoji!.Rect.LocalScale = new Vector3(1.2f, 1.2f, 1);
        // The layers between keep a scale of 1, so the result is 1.2 x 0.5 = 0.6.
        a.root.Rect.LocalScale = new Vector3(0.5f, 0.5f, 1);

        Assert.Equal(0.6f, a.GetEmojiScale(), 5);
    }

    [Fact]
    public void Wear_and_take_off_keep_the_counters_and_the_pictures()
    {
        var dress = kit.Set(50, "dress", 303, 1, (303, 0, 0, 0, 0));
        dress.ignoreUpper = true;
        var a = Avatar(kit.Wearing());
        a.Build();

        // Wearing after Build must update the counters and pictures by itself, as no second Build
        // follows.
        a.Wear(dress);
        Assert.Equal((1, false), (a.ignoreUpper, Shown(a, kit.UpperSet)));
        Assert.Single(a.layers[303].GameObject.Children);

        a.TakeOff(dress);
        Assert.Equal((0, true), (a.ignoreUpper, Shown(a, kit.UpperSet)));
        Assert.Empty(a.layers[303].GameObject.Children);
        // The item records must go along with the nodes; a leftover one would still be found by
        // code that walks the items.
        Assert.DoesNotContain(a.items, i => i.item!.setId == 50);
    }

    [Fact]
    public void A_model_without_its_table_builds_nothing_and_its_wait_ends()
    {
        // The avatar lacks only its layer table, while the room has neither table nor body. Both
        // must return a wait that is already over, or a caller waiting on it would hang.
        var a = new AvatarUI(new GameObject("root")) { modelBody = kit.Body, wearingList = kit.Wearing() };
        var room = new RoomUI(new GameObject("room")) { wearingList = kit.Wearing() };

        Assert.False(a.Build().KeepWaiting);
        Assert.False(room.Build().KeepWaiting);
        Assert.Equal((0, 0), (a.root.ChildCount, room.root.ChildCount));
    }
}
