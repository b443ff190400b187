/*
 * Drives a deck of room views on a headless host, one sixtieth of a second per frame, and checks
 * positions, alphas and active states. Fill builds the deck and settles it through Reorder; a test
 * then steps or moves it and lets Step run the frames the animation needs. The small readers
 * AvatarY, AvatarAlpha and SpriteAlpha turn a view into the numbers compared. The host is made
 * before the deck, whose game object is created in the constructor, and is disposed after each
 * test.
 */
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Shell.Users;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Tests.Worlds.Rooms;

/// <summary>The room deck: its views' resting places, its end cases and how a step settles.</summary>
public sealed class RoomDeckTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly HeadlessHost host = new() { FrameTime = Frame };
    readonly RoomViewList deck;

    public RoomDeckTests() => deck = new GameObject("Deck").AddComponent<RoomViewList>();

    void Step(int frames = 1) => host.Step(frames);

    /// <summary>A deck of <paramref name="count"/> views, each root holding one sprite so alphas show.</summary>
    void Fill(int count, int current = 0)
    {
        // View i gets user "ui" and one sprite under each root, so a group's alpha has something
        // to act on. The index is set after the loop because it must point at an existing view,
        // and Reorder then puts every view in its resting state for that index.
        for (var i = 0; i < count; i++)
        {
            var view = deck.Add(new User { mid = "u" + i }, i == current);
            new GameObject("wall", view.roomRoot!).AddComponent<SpriteRenderer>();
            new GameObject("body", view.avatarRoot!).AddComponent<SpriteRenderer>();
        }
        deck.currentIndex = current;
        deck.Reorder();
    }

    static float AvatarY(RoomView v) => v.avatarRoot!.Rect.LocalPosition.Y;
    static float AvatarAlpha(RoomView v) => v.avatarRoot!.GetComponent<SpriteGroup>()!.alpha;
    static float SpriteAlpha(GameObject root) => root.GetComponentInChildren<SpriteRenderer>(true)!.Alpha;

    [Fact]
    public void A_new_view_has_its_nodes_and_groups_and_waits_prepared()
    {
        var shown = RoomView.Create(new WorldUser(), deck.GameObject, true);
        var hidden = RoomView.Create(new User(), deck.GameObject, false);
        // A view is made at run time, not from a template: its wiring is checked here.
        Assert.Empty(CloneAudit.Unwired(shown.GameObject));
        Assert.Equal("RoomView", shown.GameObject.Name);
        Assert.Equal(["room", "avatar"], shown.GameObject.Children.Select(c => c.Name));
        Assert.NotNull(shown.GetComponent<SortingGroup>());
        Assert.Equal((1f, 0f), (shown.GetComponent<SpriteGroup>()!.alpha, hidden.GetComponent<SpriteGroup>()!.alpha));
        Assert.Equal((RoomView.PreparedY, 0f), (AvatarY(shown), AvatarAlpha(shown)));
        Assert.Equal((true, false), (shown.isMyRoom, hidden.isMyRoom));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    public void Settling_puts_earlier_views_out_later_ones_prepared_and_shows_only_the_current(int count, int current)
    {
        Fill(count, current);
        for (var i = 0; i < count; i++)
        {
            var v = deck.rooms[i];
            // With three views and current 1, view 0 rests at OutY with alpha 0, view 1 at
            // AvatarRest with alpha 1, and view 2 at PreparedY with alpha 0; only view 1 is
            // active.
            var (y, alpha) = i < current ? (RoomView.OutY, 0f) : i > current ? (RoomView.PreparedY, 0f) : (RoomView.AvatarRest, 1f);
            Assert.Equal((y, alpha, i == current), (AvatarY(v), AvatarAlpha(v), v.GameObject.ActiveSelf));
        }
        Assert.Equal(1f, SpriteAlpha(deck.rooms[current].avatarRoot!));
        Assert.Same(deck.rooms[current], deck.GetCurrentView());
        Assert.Same(deck.rooms[^1], deck.GetLastView());
    }

    /// <summary>
    /// Columns are the view count, start index, direction, end index and the flag reported. From 1
    /// of 3, next ends on 2 and reports true; from 0 it ends on 1 and reports false. Steps back
    /// carry null, as their callback takes no argument.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, 1, false)]
    [InlineData(3, 1, true, 2, true)]
    [InlineData(3, 2, true, 2, true)]
    [InlineData(3, 2, false, 1, null)]
    [InlineData(3, 0, false, 0, null)]
    [InlineData(1, 0, true, 0, true)]
    [InlineData(1, 0, false, 0, null)]
    public void Stepping_moves_one_view_and_calls_back_with_whether_the_last_was_reached(int count, int start, bool next, int end, bool? last)
    {
        Fill(count, start);
        var calls = 0;
        bool? reported = null;
        if (next) deck.SetNext(l => { calls++; reported = l; });
        else deck.SetPrev(() => calls++);
        var atEnd = start == end;
        // At an end the view springs back and the callback comes at once.
        Assert.Equal(atEnd ? 1 : 0, calls);
        // The cast drops any fraction of a frame, so three extra frames carry the step past its
        // end; the count is checked again to catch a second callback.
        Step((int)(RoomViewList.duration / Frame) + 3);
        Assert.Equal(1, calls);
        if (next) Assert.Equal(last, reported);
        Assert.Equal(end, deck.currentIndex);
        Assert.Equal(1, deck.rooms.Count(v => v.GameObject.ActiveSelf));
        Assert.True(deck.GetCurrentView().GameObject.ActiveSelf);
        Assert.Equal((RoomView.AvatarRest, 1f), (AvatarY(deck.GetCurrentView()), AvatarAlpha(deck.GetCurrentView())));
    }

    [Fact]
    public void The_leaving_view_fades_only_after_a_tenth_of_a_second_and_both_views_show_during_a_step()
    {
        Fill(2);
        var leaving = deck.GetCurrentView();
        deck.SetNext(null);
        // Four frames are about 0.067 seconds, inside the tenth of a second before the fade, yet
        // the avatar has already moved.
        Step(4);
        Assert.Equal(1f, leaving.roomRoot!.GetComponent<SpriteGroup>()!.alpha);
        Assert.True(AvatarY(leaving) > RoomView.AvatarRest);
        Assert.True(leaving.GameObject.ActiveSelf && deck.rooms[1].GameObject.ActiveSelf);
        // Now 34 frames, about 0.57 seconds, have run: the fade is under way but unfinished, hence
        // a range that leaves out both 0 and 1.
        Step(30);
        Assert.InRange(leaving.roomRoot.GetComponent<SpriteGroup>()!.alpha, 0.01f, 0.99f);
        Assert.True(leaving.roomRoot.Rect.LocalScale.X > 1f);
    }

    [Fact]
    public void Moving_the_deck_moves_every_view_and_reset_user_empties_both_roots()
    {
        Fill(2);
        deck.Move(1.5f);
        Assert.All(deck.rooms, v => Assert.Equal(1.5f, v.Rect.LocalPosition.Y));
        var view = deck.rooms[0];
        view.ResetUser();
        // The roots are read one frame after the reset, so the test does not demand that they
        // empty within the call.
        Step();
        Assert.Empty(view.roomRoot!.Children);
        Assert.Empty(view.avatarRoot!.Children);
    }

    public void Dispose() => host.Dispose();
}
