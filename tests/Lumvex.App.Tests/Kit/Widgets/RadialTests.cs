/*
 * Checks a radial menu that sits in a vertical list: opening it makes its row taller and swings a
 * ring of items out around the left side. The tests open and close it through OnClickCenter,
 * Expand and Collapse, then step 0.35 s so that the animation has ended before they read angles,
 * positions and heights. The expand flag changes at once, while heights and positions need that
 * time. Scrolling and dragging are tested on a menu that is already open, because they turn the
 * ring as a whole.
 */
using System.Numerics;
using Lumvex.App.Kit.Widgets;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Kit.Widgets;

public sealed class RadialTests : TouchRig
{
    /// <summary>A host in a vertical list, with its ring of <paramref name="items"/> buttons under a group alpha.</summary>
    RadialMenu Menu(int items, RadialMenuGroup? group = null, string name = "Menu")
    {
        // The list is added only once, so a second menu in the same test becomes another row of
        // it. As the list controls the height of its children, the menu's own height follows the
        // preferred height of its LayoutElement.
        if (root.GetComponent<VerticalLayoutGroup>() == null)
            root.AddComponent<VerticalLayoutGroup>(v => { v.ChildControlHeight = true; v.ChildControlWidth = true; v.ChildForceExpandHeight = false; });
        var host = new GameObject(name, root);
        var element = host.AddComponent<LayoutElement>(e => e.PreferredWidth = 300);
        var ring = Box("Ring", host, Vector2.Zero, new Vector2(10, 10));
        var alpha = ring.AddComponent<CanvasGroup>();
        var layout = ring.AddComponent<RadialLayout>();
        for (var i = 0; i < items; i++) Box($"Item {i}", ring, Vector2.Zero, new Vector2(60, 60));
        return host.AddComponent<RadialMenu>(m =>
        {
            m.layoutElement = element;
            m.canvasGroup = alpha;
            m.radialLayout = layout;
            m.collapsedHeight = 100;
            m.expandHeight = 340;
            m.radialMenuGroup = group;
        });
    }

    /// <summary>
    /// Targets lie 45 degrees apart and are centred on 180, so the first is 180 - 45 * (n - 1) / 2.
    /// For five items that is 180 - 90 = 90, and the last is 270.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 180f })]
    [InlineData(3, new[] { 135f, 180f, 225f })]
    [InlineData(5, new[] { 90f, 135f, 180f, 225f, 270f })]
    public void Opening_swings_the_items_to_their_places_around_the_left(int n, float[] angles)
    {
        var menu = Menu(n);
        Step(2);
        Assert.Equal(100f, menu.layoutElement!.PreferredHeight);
        Assert.Equal(0f, menu.canvasGroup!.Alpha);
        menu.OnClickCenter();
        Assert.True(menu.expand);
        Assert.Equal(1f, menu.canvasGroup.Alpha);
        StepSeconds(0.35f);
        var items = menu.radialLayout!.items;
        Assert.Equal(angles, items.Select(i => i.target));
        for (var i = 0; i < n; i++)
        {
            var a = angles[i] * MathF.PI / 180;
            Assert.Equal(angles[i] - 360, items[i].angle, 3);   // it swung clockwise to get there
            Assert.Equal(MathF.Cos(a) * 120, items[i].Rect.LocalPosition.X, 2);
            Assert.Equal(MathF.Sin(a) * 120, items[i].Rect.LocalPosition.Y, 2);
        }
        Assert.Equal(340f, menu.layoutElement.PreferredHeight, 3);
        Assert.Equal(340f, menu.Rect.Size.Y, 3);

        // The same click closes an open menu. The ring's object is switched off only at the end of
        // the close.
        menu.OnClickCenter();
        StepSeconds(0.35f);
        Assert.False(menu.expand);
        Assert.All(items, i => Assert.Equal(Vector3.Zero, i.Rect.LocalPosition));   // spiralled into the centre
        Assert.Equal(100f, menu.layoutElement.PreferredHeight, 3);
        Assert.False(menu.canvasGroup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The height stays at 100 instead of growing to 340, but the ring's object is still switched
    /// on and opaque.
    /// </summary>
    [Fact]
    public void Without_items_opening_keeps_the_collapsed_height_and_shows_an_empty_ring()
    {
        var menu = Menu(0);
        Step(2);
        menu.Expand();
        StepSeconds(0.35f);
        Assert.Equal(100f, menu.layoutElement!.PreferredHeight);
        Assert.True(menu.canvasGroup!.GameObject.ActiveSelf);
        Assert.Equal(1f, menu.canvasGroup.Alpha);
    }

    [Fact]
    public void Reopening_during_the_close_ends_open_at_full_radius()
    {
        var menu = Menu(3);
        Step(2);
        menu.Expand();
        StepSeconds(0.35f);
        menu.Collapse();
        StepSeconds(0.1f);
        menu.Expand();
        // This is longer than a close takes, so a close that was still running would by now have
        // hidden the ring or pulled the items to the centre.
        StepSeconds(0.5f);
        Assert.True(menu.canvasGroup!.GameObject.ActiveSelf);
        Assert.Equal(1f, menu.canvasGroup.Alpha);
        Assert.All(menu.radialLayout!.items, i => Assert.Equal(120f, new Vector2(i.Rect.LocalPosition.X, i.Rect.LocalPosition.Y).Length(), 2));
    }

    /// <summary>
    /// The limits are exclusive and a value beyond them is not clamped: with five items 19 is
    /// taken, while 20 leaves the position at 0 rather than at the limit.
    /// </summary>
    [Theory]
    [InlineData(3, 30f, 0f)]
    [InlineData(3, -30f, 0f)]
    [InlineData(3, 1f, 0f)]     // three items never turn
    [InlineData(5, 19f, 19f)]
    [InlineData(5, -19f, -19f)]
    [InlineData(5, 20f, 0f)]    // five turn within ±20°
    [InlineData(5, -20f, 0f)]
    [InlineData(7, 60f, 60f)]
    public void Scrolling_turns_the_ring_only_within_its_range_and_keeps_the_items_upright(int n, float scroll, float expected)
    {
        var menu = Menu(n);
        Step(2);
        menu.Expand();
        StepSeconds(0.35f);
        var layout = menu.radialLayout!;
        layout.ScrollPosition = scroll;
        Assert.Equal(expected, layout.ScrollPosition);
        Assert.Equal(expected, layout.Rect.LocalRotation);
        // Each item turns by the opposite angle, which cancels the ring's rotation and keeps it
        // upright.
        Assert.All(layout.GameObject.Children, c => Assert.Equal(-expected, c.Rect.LocalRotation));
    }

    /// <summary>
    /// The direction and number of events count, not their length. Three upward events at
    /// sensitivity 2 give -6, though they are 15 and 40 long; one sideways event adds 2 and gives
    /// -4.
    /// </summary>
    [Fact]
    public void A_drag_on_the_menu_turns_the_ring_a_step_per_event()
    {
        var menu = Menu(5);
        menu.GameObject.AddComponent<Image>().Color = Color.White;
        Step(2);
        menu.Expand();
        StepSeconds(0.35f);
        menu.sensitivity = 2;
        Press(Centre(menu.GameObject));
        MoveBy(new Vector2(0, 15));       // begins the drag and turns once
        MoveBy(new Vector2(0, 40), 2);    // upward: clockwise
        Assert.Equal(-6f, menu.radialLayout!.ScrollPosition);
        MoveBy(new Vector2(30, 0));       // sideways counts as downward
        Assert.Equal(-4f, menu.radialLayout.ScrollPosition);
        Release();
    }

    [Fact]
    public void Opening_a_menu_of_a_group_closes_the_other()
    {
        var group = new GameObject("Group").AddComponent<RadialMenuGroup>();
        var a = Menu(3, group, "A");
        var b = Menu(3, group, "B");
        // Menus join the group as they are added, in that order and before any step.
        Assert.Equal(new[] { a, b }, group.menus);
        Step(2);
        a.Expand();
        StepSeconds(0.35f);
        b.Expand();
        // No step has run yet, so b.Expand collapses the other menu within the call; hiding its
        // ring and shrinking its row take the animation that follows.
        Assert.False(a.expand);
        StepSeconds(0.35f);
        Assert.False(a.canvasGroup!.GameObject.ActiveSelf);
        Assert.Equal(100f, a.layoutElement!.PreferredHeight, 3);
        Assert.True(b.expand);
        Assert.True(b.canvasGroup!.GameObject.ActiveSelf);
        Assert.Equal(340f, b.layoutElement!.PreferredHeight, 3);
    }
}
