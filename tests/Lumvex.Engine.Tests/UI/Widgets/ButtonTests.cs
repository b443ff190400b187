/*
 * Drives buttons, toggles and a slider through scripted touches and checks their events, looks and
 * state. The tests build widgets under the root of a WidgetRig, place them at fixed screen
 * rectangles, press or drag there, and step frames before asserting. xUnit makes a new instance of
 * the class for every test and disposes it afterwards, so the rig and its widgets are not shared
 * between tests. The shared collection name keeps these tests from running in parallel with the
 * others in it.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI.Widgets;

[Collection("text")]
public class ButtonTests : IDisposable
{
    readonly WidgetRig rig = new();
    public void Dispose() => rig.Dispose();

    Button MakeButton(string name, float x, float y, GameObject? parent = null)
    {
        // The name also serves as the label text, so a tap near the middle lands on the label and
        // has to reach the button through it.
        var b = Controls.Button(parent ?? rig.Root, name, name: name);
        Ui.Place(b.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(300, 88));
        return b;
    }

    [Fact]
    public void A_tap_clicks_the_topmost_button_through_its_label_and_not_when_refused()
    {
        // "under" covers x 100 to 400 and y 100 to 188, "over" x 200 to 500 and y 120 to 208, so
        // (250, 150) is in both and (120, 110) in the first alone.
        var under = MakeButton("under", 100, 100);
        var over = MakeButton("over", 200, 120);
        var clicks = new List<string>();
        under.Clicked += () => clicks.Add("under");
        over.Clicked += () => clicks.Add("over");

        rig.Click(new Vector2(250, 150)); // overlap, on the label of "over"
        rig.Click(new Vector2(120, 110)); // only "under"
        Assert.Equal(new[] { "over", "under" }, clicks);

        over.Interactable = false;
        rig.Click(new Vector2(250, 150));
        Assert.Equal(2, clicks.Count); // a refused button still takes the touch, so "under" gets nothing either

        var group = under.GetComponent<CanvasGroup>()!;
        group.Interactable = false;
        rig.Click(new Vector2(120, 110));
        Assert.Equal(2, clicks.Count);
        // Restored first, so that the next refusal can come from BlocksRaycasts alone.
        group.Interactable = true;
        group.BlocksRaycasts = false; // touches pass through to nothing below
        rig.Click(new Vector2(120, 110));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Pressed_and_disabled_looks_follow_the_state()
    {
        var b = MakeButton("b", 100, 100);
        var img = b.GetComponent<Image>()!;
        var normal = img.Color;
        rig.Src.Press(WidgetRig.Center(b.GameObject));
        rig.Step();
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        Assert.Equal(Theme.AccentPressed.R, img.Color.R, 2);
        rig.Src.Release();
        rig.Step();
        Assert.Equal(normal, img.Color);
        // No frame is stepped from here on: the alpha has to change within the setter.
        b.Interactable = false;
        Assert.Equal(Theme.DisabledAlpha, b.GetComponent<CanvasGroup>()!.Alpha, 3);
        b.Interactable = true;
        Assert.Equal(1f, b.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_press_released_outside_the_button_does_not_click()
    {
        var b = MakeButton("b", 100, 100);
        var n = 0;
        b.Clicked += () => n++;
        rig.Src.Press(new Vector2(110, 110));
        rig.Step();
        // The move gets its own frame, so the button sees the pointer leave before the release
        // comes.
        rig.Src.MoveTo(new Vector2(600, 600));
        rig.Step();
        rig.Src.Release();
        rig.Step();
        Assert.Equal(0, n);
        Assert.False(b.IsPointerDown);
    }

    [Fact]
    public void Toggles_flip_on_tap_keep_one_on_in_a_group_and_can_change_silently()
    {
        var groupGo = new GameObject("Tabs", rig.Root);
        var group = groupGo.AddComponent<ToggleGroup>();
        var a = Controls.Tab(groupGo, "A", group, name: "A");
        var b = Controls.Tab(groupGo, "B", group, name: "B");
        Ui.Place(a.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(200, 88));
        Ui.Place(b.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(300, 0), new Vector2(200, 88));
        var events = new List<string>();
        a.ValueChanged += v => events.Add($"a={v}");
        b.ValueChanged += v => events.Add($"b={v}");
        // The group turns A off before B reports itself on, which fixes the order "a=False",
        // "b=True" in the list below.
        a.IsOn = true;
        rig.Click(b.GameObject);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        rig.Click(b.GameObject); // the last one on stays on
        Assert.True(b.IsOn);
        // The group still turns B off, but neither toggle reports it, so the list stays at three
        // entries.
        a.SetIsOnWithoutNotify(true);
        Assert.False(b.IsOn);
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, events);

        var sw = Controls.Switch(rig.Root);
        Ui.Place(sw.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(0, 300), new Vector2(96, 56));
        rig.Click(sw.GameObject);
        Assert.True(sw.IsOn);
        Assert.True(sw.Graphic!.Enabled);
    }

    [Fact]
    public void Slider_takes_the_value_under_a_tap_and_follows_a_drag()
    {
        var s = Controls.Slider(rig.Root, 0.1f, 548);
        Ui.Place(s.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(548, 88));
        var values = new List<float>();
        s.ValueChanged += values.Add;
        // The bar spans 500 units from x = 124.
        rig.Click(new Vector2(124 + 375, 144));
        Assert.Equal(0.75f, s.Value, 2);
        rig.Drag(new Vector2(124 + 375, 144), new Vector2(-250, 0), 5);
        Assert.Equal(0.25f, s.Value, 2);
        Assert.Equal(0.75f, values[0], 2);
        Assert.Equal(0.25f, s.HandleRect!.AnchorMin.X, 2);
        // The silent setter clamps 2 to 1 and raises no event, so the last reported value is still
        // the 0.25 of the drag.
        s.SetValueWithoutNotify(2f);
        Assert.Equal(1f, s.Value);
        Assert.Equal(0.25f, values[^1], 2);
    }
}
