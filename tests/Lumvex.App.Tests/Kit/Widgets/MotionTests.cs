/*
 * Steps small motion components through frames of chosen length and checks the sprite, position,
 * alpha or lifetime they leave behind. A test builds objects under the inherited root, sets a
 * component's fields in the callback given to AddComponent, advances time with host.Step(count,
 * seconds), Step or StepSeconds, and reads the state back. The number and length of the steps are
 * therefore part of the expected results. Checks placed before a step pin down what a call does at
 * once, and later stages of a test often start from the state that earlier ones left.
 */
using System.Numerics;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Kit;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Kit.Widgets;

public sealed class MotionTests : TouchRig
{
    /// <summary>Sprites of widths 10, 20, 30, ... so the image's native size names the frame shown.</summary>
    static List<Sprite> Frames(int n)
    {
        var list = new List<Sprite>();
        // Frame i is named f{i} and is 10 * (i + 1) wide, so three frames are f0, f1 and f2 with
        // widths 10, 20 and 30. Shown relies on the name, the looping test also on the width.
        for (var i = 0; i < n; i++) list.Add(Sprite.FromTexture(new Texture(10 * (i + 1), 8), 100, $"f{i}"));
        return list;
    }

    /// <summary>
    /// The default fps of 10 makes a frame last 0.1 s, which the step lengths in the tests rely on.
    /// </summary>
    ImageAnimator Animator(int frames, bool loop = false, bool playOnStart = false, int fps = 10)
    {
        var go = Box("Animation", root, Vector2.Zero, new Vector2(1, 1));
        go.AddComponent<Image>();
        return go.AddComponent<ImageAnimator>(a => { a.sprites = Frames(frames); a.loop = loop; a.playOnStart = playOnStart; a.fps = fps; });
    }

    /// <summary>
    /// Reads the index out of the sprite's name, so f2 gives 2, and returns -1 when the image has
    /// no sprite. This is what the image holds, whereas a.current is the animator's own index.
    /// </summary>
    static int Shown(ImageAnimator a) => a.image!.Sprite is { } s ? int.Parse(s.Name[1..]) : -1;

    /// <summary>
    /// The time adds up as 0.05, 0.11 (frame 1, 0.01 left), 0.36 (frame 2, 0.26 left), 0.27 (back
    /// to frame 0, 0.17 left), 0.18 (frame 1, 0.08 left), 0.09 (no change) and 0.19 (frame 2). The
    /// short steps still advance because they work off the long frame's surplus.
    /// </summary>
    [Fact]
    public void A_looping_animation_advances_one_frame_per_update_and_keeps_the_leftover_time()
    {
        var a = Animator(3, loop: true, playOnStart: true);
        var shown = new List<int>();
        // 0.1 s a frame; a long frame of 0.35 s still advances by one.
        foreach (var dt in new[] { 0.05f, 0.06f, 0.35f, 0.01f, 0.01f, 0.01f, 0.1f })
        {
            host.Step(1, dt);
            shown.Add(a.current);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 1, 2 }, shown);
        Assert.Equal(FrameAnimator.Status.Play, a.status);
        Assert.Equal(30f, a.image!.Rect.Size.X, 3);   // resized to the sprite shown
    }

    /// <summary>
    /// The order of the stages matters: Play runs from frame 0 to 3, Rewind from 3 to 0, and the
    /// last stage starts on the frame 0 that the rewind left.
    /// </summary>
    [Fact]
    public void Play_ends_on_the_last_frame_rewind_on_the_first_and_pause_keeps_the_direction()
    {
        var a = Animator(4);
        Step();
        Assert.Equal(FrameAnimator.Status.End, a.status);
        Assert.Equal(0, Shown(a));                    // the first frame is put in without playing
        a.Play();
        var seen = new List<int>();
        for (var i = 0; i < 5; i++) { host.Step(1, 0.1f); seen.Add(Shown(a)); }
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, seen);
        Assert.Equal(FrameAnimator.Status.End, a.status);

        a.Rewind();
        Assert.Equal(3, Shown(a));
        host.Step(1, 0.1f);
        a.Pause();
        // Half a second would be enough to finish the rewind, so frame 2 still showing proves that
        // the pause holds.
        host.Step(5, 0.1f);
        Assert.Equal(2, Shown(a));
        a.Resume();
        // This step reaches frame 1 with the status Rewind, which shows that Resume restored the
        // direction; the next step reaches frame 0 and ends.
        host.Step(1, 0.1f);
        Assert.Equal(FrameAnimator.Status.Rewind, a.status);
        host.Step(1, 0.1f);
        Assert.Equal(0, Shown(a));
        Assert.Equal(FrameAnimator.Status.End, a.status);
        a.Resume();                                   // not paused: nothing
        Assert.Equal(FrameAnimator.Status.End, a.status);

        a.Play();
        a.Pause();
        a.Pause();                                    // the second pause remembers the pause
        // Resume restores the remembered status, which is now Pause itself, so the animator stays
        // paused until Stop ends it.
        a.Resume();
        Assert.Equal(FrameAnimator.Status.Pause, a.status);
        a.Stop();
        Assert.Equal(FrameAnimator.Status.End, a.status);
        Assert.Equal(0, Shown(a));                    // the shown frame stays
    }

    /// <summary>
    /// An empty list must leave no sprite at all (-1 here, null on the renderer), and a single
    /// sprite must leave f0. In both cases current has to stay 0 however much time passes.
    /// </summary>
    [Theory]
    [InlineData(0, false, "play", -1)]
    [InlineData(0, false, "rewind", -1)]
    [InlineData(0, true, "play", -1)]
    [InlineData(1, false, "play", 0)]
    [InlineData(1, false, "rewind", 0)]
    [InlineData(1, true, "play", 0)]
    public void Animators_with_fewer_than_two_sprites_never_read_outside_their_list(int count, bool loop, string op, int shown)
    {
        var a = Animator(count, loop, playOnStart: true);
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        var s = renderer.GameObject.AddComponent<SpriteAnimator>(x => x.sprites = Frames(count));
        Step();
        foreach (var anim in new FrameAnimator[] { a, s })
        {
            if (op == "play") anim.Play(); else anim.Rewind();
            host.Step(3, 0.2f);
            // Only the image animator gets the loop flag, and looping over one sprite keeps it in
            // Play. With an empty list even a looping animator ends.
            var expected = loop && count > 0 && anim == a ? FrameAnimator.Status.Play : FrameAnimator.Status.End;
            Assert.Equal(expected, anim.status);
            Assert.Equal(0, anim.current);
        }
        Assert.Equal(shown, Shown(a));
        Assert.Equal(shown < 0 ? null : "f0", renderer.Sprite?.Name);
    }

    /// <summary>
    /// Five steps of a frame's length pass before Play, so f0 and End show that the call is what
    /// starts the run. After it, one step gives f1, the second f2, and further steps change
    /// nothing.
    /// </summary>
    [Fact]
    public void A_sprite_animator_waits_for_play_and_never_loops()
    {
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        var s = renderer.GameObject.AddComponent<SpriteAnimator>(x => { x.sprites = Frames(3); x.fps = 10; });
        host.Step(5, 0.1f);
        Assert.Equal(FrameAnimator.Status.End, s.status);
        Assert.Equal("f0", renderer.Sprite?.Name);
        s.Play();
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            host.Step(1, 0.1f);
            seen.Add(renderer.Sprite?.Name);
        }
        Assert.Equal(["f1", "f2", "f2", "f2"], seen);
        Assert.Equal(FrameAnimator.Status.End, s.status);
        s.Rewind();
        Assert.Equal("f2", renderer.Sprite?.Name);
        host.Step(2, 0.1f);
        Assert.Equal("f0", renderer.Sprite?.Name);
        Assert.Equal(FrameAnimator.Status.End, s.status);
    }

    /// <summary>
    /// The status Play survives disabling, so enabling again needs no new Play call: the next step
    /// goes from frame 1 to frame 2.
    /// </summary>
    [Fact]
    public void A_disabled_animator_does_not_advance_and_keeps_its_status()
    {
        var a = Animator(3, loop: true, playOnStart: true);
        host.Step(1, 0.1f);
        a.Enabled = false;
        host.Step(3, 0.1f);
        a.Enabled = true;
        Assert.Equal(1, a.current);
        host.Step(1, 0.1f);
        Assert.Equal(2, a.current);
    }

    /// <summary>
    /// Expected values are totals since the start. With ratio 0.5 the target's Y offset goes to 10,
    /// 20 and -20, so the follower stands at 5, 10 and -10. The target also shifts 33 sideways each
    /// round, while the follower's X must stay 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 10f, 10f, -40f }, new[] { 5f, 10f, -10f })]
    [InlineData(1f, new[] { 10f, 10f, -40f }, new[] { 10f, 20f, -20f })]
    public void A_follower_moves_by_its_ratio_of_the_target_move(float ratio, float[] moves, float[] expected)
    {
        var target = Box("Target", root, new Vector2(0, 100), new Vector2(10, 10));
        var follower = Box("Follower", root, new Vector2(50, 0), new Vector2(10, 10));
        follower.AddComponent<Follow>(f => { f.target = target.Rect; f.ratio = ratio; });
        Step();
        for (var i = 0; i < moves.Length; i++)
        {
            target.Rect.AnchoredPosition += new Vector2(33, moves[i]);
            Step();
            Assert.Equal(new Vector2(50, expected[i]), follower.Rect.AnchoredPosition);
        }
    }

    /// <summary>
    /// The band runs from 100 to 300. A target at 150 is (150 - 100) / 200 = 0.25 of the way, which
    /// gives a quarter of (100, 40), or (25, 10). Outside the band the marker stays at the nearer
    /// end.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f)]     // exactly at the lower bound
    [InlineData(50f, 0f, 0f)]
    [InlineData(300f, 100f, 40f)]  // exactly at the upper bound
    [InlineData(900f, 100f, 40f)]
    [InlineData(150f, 25f, 10f)]
    public void A_relative_position_follows_where_its_target_sits_in_the_band(float y, float x, float expectedY)
    {
        // The range is the normalized one times the canvas height: 0.1 and 0.3 of 1000 give 100
        // and 300, where the width of 750 would give 75 and 225. The size must be set before
        // targetRange is read.
        Lumvex.App.Shell.AppState.Of(Engine).canvasSize = new Vector2(750, 1000);
        var target = Box("Target", root, new Vector2(0, y), new Vector2(10, 10));
        var go = Box("Marker", root, new Vector2(7, 7), new Vector2(10, 10));
        var rp = go.AddComponent<RelativePosition>(r =>
        {
            r.target = target.Rect;
            r.normalizedTargetRange = new Vector2(0.1f, 0.3f);
            r.minPosition = Vector2.Zero;
            r.maxPosition = new Vector2(100, 40);
        });
        Assert.Equal(new Vector2(100, 300), rp.targetRange);
        Step();
        Assert.Equal(x, go.Rect.AnchoredPosition.X, 3);
        Assert.Equal(expectedY, go.Rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// A move takes 0.5 s, so the first has ended at 110 when the second starts, and that one ends
    /// at 210. The second SetOpen passes no callback, and done staying at 1 shows that the first
    /// callback is not run again.
    /// </summary>
    [Fact]
    public void Move_up_starts_from_where_it_is_so_two_in_a_row_move_twice_as_far()
    {
        var go = Box("Heart", root, new Vector2(0, 10), new Vector2(10, 10));
        var m = go.AddComponent<Moveup>(x => x.up = 100);
        var done = 0;
        m.SetOpen(() => done++);
        StepSeconds(0.25f);
        Assert.Equal(10 + 100 * 0.125f, go.Rect.AnchoredPosition.Y, 0);  // cubic ease-in: an eighth at half time
        StepSeconds(0.3f);
        m.SetOpen();
        StepSeconds(0.6f);
        Assert.Equal(210f, go.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Fades_spins_slides_and_self_destruction_keep_their_times()
    {
        var faded = Box("Fader", root, Vector2.Zero, new Vector2(10, 10));
        var fader = faded.AddComponent<ImageFader>();
        var closed = false;
        fader.SetOpen(() => closed = true);
        var group = faded.GetComponent<CanvasGroup>()!;
        // Half of the 0.5 s fade with a cubic ease-in gives 0.5 * 0.5 * 0.5 = 0.125, so alpha has
        // only dropped to about 0.875.
        StepSeconds(0.25f);
        Assert.Equal(1 - 0.125f, group.Alpha, 1);
        StepSeconds(0.3f);
        Assert.True(closed);
        Assert.Equal(0f, group.Alpha);

        var spinner = Box("Spinner", root, Vector2.Zero, new Vector2(10, 10)).AddComponent<AutoRotator>(r => r.speed = 3);
        host.Step(1, 0.5f);
        host.Step(1, 0.01f);
        Assert.Equal(6f, spinner.Rect.LocalRotation);         // per frame, not per second

        var fading = Box("Fading", root, Vector2.Zero, new Vector2(10, 10));
        // The object is inactive while its components are added, so the fade starts on activation,
        // with canvas already set. Alpha drops to 0 at once, before any step.
        fading.SetActive(false);
        var g = fading.AddComponent<CanvasGroup>();
        var auto = fading.AddComponent<AutoFade>(f => f.canvas = g);
        fading.SetActive(true);
        Assert.Equal(0f, g.Alpha);
        StepSeconds(0.55f);
        Assert.Equal(1f, g.Alpha);
        auto.SetHide();
        StepSeconds(0.55f);
        Assert.Equal(0f, g.Alpha);

        var mover = Box("Mover", root, Vector2.Zero, new Vector2(10, 10));
        mover.SetActive(false);
        var mt = mover.AddComponent<MoveTarget>(t => t.target = new Vector2(200, 100));
        mover.SetActive(true);
        StepSeconds(0.55f);
        Assert.Equal(new Vector2(200, 100), mover.Rect.AnchoredPosition);
        // Hiding runs the move back to the start at (0, 0) and then deactivates the object.
        mt.SetHide();
        StepSeconds(0.55f);
        Assert.Equal(Vector2.Zero, mover.Rect.AnchoredPosition);
        Assert.False(mover.ActiveSelf);

        var shortLived = Box("Mark", root, Vector2.Zero, new Vector2(10, 10));
        shortLived.AddComponent<AutoDestroy>(d => d.life = 0.5f);
        var instant = Box("Instant", root, Vector2.Zero, new Vector2(10, 10));
        instant.AddComponent<AutoDestroy>();
        Step();
        Assert.False(instant.IsAlive);                            // life 0: gone on its first frame
        Assert.True(shortLived.IsAlive);
        StepSeconds(0.5f);
        Assert.False(shortLived.IsAlive);

        // A stamp that lives 1.6 s outlasts one frame stalled for 5 s, and still goes once 1.6 s of frames have run.
        var stamp = Box("Stamp", root, Vector2.Zero, new Vector2(10, 10));
        stamp.AddComponent<AutoDestroy>(d => d.life = 1.6f);
        // The stamp is still alive 1.3 s after the stalled frame, so that frame used up less than
        // about 0.3 s of the 1.6 s life.
        host.Step(1, 5f);
        Assert.True(stamp.IsAlive);
        StepSeconds(1.3f);
        Assert.True(stamp.IsAlive);
        StepSeconds(0.3f);
        Assert.False(stamp.IsAlive);

        var hidden = Box("Hidden", root, Vector2.Zero, new Vector2(10, 10));
        hidden.AddComponent<AutoDeactivate>();
        Assert.False(hidden.ActiveSelf);
        hidden.SetActive(true);
        Step();
        Assert.True(hidden.ActiveSelf);                           // acts once only
    }

    /// <summary>
    /// Only the alpha is replaced, so red and green keep their colour channels. The group reaches
    /// the sprite on its own object as well as the child's, while the child deactivated beforehand
    /// keeps its alpha of 1.
    /// </summary>
    [Fact]
    public void A_sprite_group_sets_the_alpha_of_its_active_sprites_only()
    {
        var top = new GameObject("Group");
        var a = top.AddComponent<SpriteRenderer>(r => r.Color = new Color(1, 0, 0, 1));
        var b = new GameObject("Child", top).AddComponent<SpriteRenderer>(r => r.Color = new Color(0, 1, 0, 1));
        var off = new GameObject("Off", top);
        var c = off.AddComponent<SpriteRenderer>();
        off.SetActive(false);
        top.AddComponent<SpriteGroup>().alpha = 0.25f;
        Assert.Equal(new Color(1, 0, 0, 0.25f), a.Color);
        Assert.Equal(new Color(0, 1, 0, 0.25f), b.Color);
        Assert.Equal(1f, c.Color.A);
    }
}
