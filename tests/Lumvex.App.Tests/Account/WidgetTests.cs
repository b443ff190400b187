/*
 * Checks the behaviour of UI widgets: category tabs, state buttons, exclusive selection,
 * distance-based looks and keyboard submit. Each case gets its own instance from xUnit, hence its
 * own headless host, and builds its objects in code. Where a widget reacts over frames, the test
 * advances them with host.Step before asserting. The current selection is static in SelectgGroup
 * and outlives an instance, so Dispose resets it after each case.
 */
using Lumvex.App.Shell.Widgets;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.AccountFlow;

[Collection(AccountCollection.Name)]
public sealed class WidgetTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        SelectgGroup.Reset();
        host.Dispose();
    }

    static Image Img(GameObject parent, string name) => new GameObject(name, parent).AddComponent<Image>();

    /// <summary>
    /// With three siblings, index 1 counts as first and index 2 as last; with two, index 1 is both
    /// and must light onFirst.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "on")]      // index 0 is not the first tab
    [InlineData(1, 3, "onFirst")]
    [InlineData(1, 2, "onFirst")] // first wins over last
    [InlineData(2, 3, "onLast")]
    public void Category_tab_lights_by_its_place(int index, int siblings, string lit)
    {
        var row = new GameObject("Row");
        GameObject? tab = null;
        // The row is filled before the widget is added, so its place and the sibling count are
        // already final.
        for (var i = 0; i < siblings; i++)
        {
            var go = new GameObject($"Tab {i}", row);
            if (i == index) tab = go;
        }
        var t = tab!.AddComponent<ToggleImageForCategory>();
        t.off = Img(tab, "off");
        t.onFirst = Img(tab, "onFirst");
        t.on = Img(tab, "on");
        t.onLast = Img(tab, "onLast");
        // All three start hidden, so any that is active later was lit by the isOn setter.
        foreach (var i in new[] { t.onFirst, t.on, t.onLast }) i.GameObject.SetActive(false);

        t.isOn = true;
        Assert.Equal([lit], new[] { t.onFirst, t.on, t.onLast }.Where(i => i.GameObject.ActiveSelf).Select(i => i.GameObject.Name));
        t.isOn = false;
        Assert.DoesNotContain(new[] { t.onFirst, t.on, t.onLast }, i => i.GameObject.ActiveSelf);
        Assert.True(t.off.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A click adds one, and a result at or past the state count becomes 0. This is not a
    /// remainder: two states from 2 reach 3 and expect 0, where 3 % 2 would give 1. Negative
    /// indexes just climb, -3 to -2 to -1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, new[] { 1, 0, 1 })]
    [InlineData(true, 0, new[] { 1, 2, 0, 1 })]
    [InlineData(true, 5, new[] { 0 })]
    [InlineData(true, -3, new[] { -2, -1 })]
    [InlineData(false, 2, new[] { 0 })]
    public void State_buttons_step_and_raise_the_new_index(bool three, int start, int[] clicks)
    {
        var go = new GameObject("Button");
        StateButton b;
        Image[] states;
        if (three)
        {
            var t = go.AddComponent<ThreeStateButton>();
            states = [t.firstState = Img(go, "1"), t.secondState = Img(go, "2"), t.thirdState = Img(go, "3")];
            b = t;
        }
        else
        {
            var t = go.AddComponent<TwoStateButton>();
            states = [t.firstState = Img(go, "1"), t.secondState = Img(go, "2")];
            b = t;
        }
        host.Step(); // first frame shows state 0
        Assert.True(states[0].GameObject.ActiveSelf);
        var raised = new List<int>();
        // Subscribed before index is assigned, to prove that setting it from code raises nothing
        // and only clicks do.
        b.onSwitchEvent += raised.Add;
        b.index = start;
        Assert.Empty(raised);
        // An out-of-range start such as 5 or -3 shows no image at all.
        Assert.Equal(start >= 0 && start < states.Length ? 1 : 0, states.Count(s => s.GameObject.ActiveSelf));
        foreach (var _ in clicks) b.OnClick();
        Assert.Equal(clicks, raised);
        var last = clicks[^1];
        // When the last index is negative, as in the -3 case ending at -1, every image must be
        // hidden.
        for (var i = 0; i < states.Length; i++) Assert.Equal(i == last, states[i].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Counts redraws, so the test can tell a real change of state from a repeated assignment.
    /// </summary>
    sealed class Counting : ISelect
    {
        public int changes;
        public override void ChangeState() => changes++;
    }

    [Fact]
    public void One_selection_for_the_app()
    {
        var a = new GameObject("a").AddComponent<Counting>();
        var b = new GameObject("b").AddComponent<Counting>();
        a.isOn = true;
        b.isOn = true;
        // Turning b on switches a off, so a has changed twice (on, off) and b once.
        Assert.Equal((false, true, 2, 1), (a.isOn, b.isOn, a.changes, b.changes));
        Assert.Same(b, SelectgGroup.active);
        b.isOn = true; // no change: no redraw, group untouched
        Assert.Equal(1, b.changes);
        // Switching the selected item off does not clear the group; active still points at b.
        b.isOn = false;
        Assert.Same(b, SelectgGroup.active);
        // Destroyed while still the active one, so the next selection has to cope with a dead
        // predecessor.
        GameObject.DestroyImmediate(b.GameObject);
        a.isOn = true; // a destroyed previous is skipped
        Assert.Same(a, SelectgGroup.active);
    }

    [Fact]
    public void Selector_looks_follow_the_distance()
    {
        var s = new GameObject("s").AddComponent<Selector>();
        s.canvasGroup = s.GameObject.AddComponent<CanvasGroup>();
        s.onSize = new(200, 200);
        s.offSize = new(100, 100);
        s.onScale = 1f;
        s.offScale = 0.5f;
        s.distance = 200;
        Assert.Equal(0.85f, s.canvasGroup.Alpha, 3);
        // At distance 200 the size and scale are midway between off and on: 150 lies between 100
        // and 200, 0.75 between 0.5 and 1.
        Assert.Equal(new System.Numerics.Vector2(150, 150), s.Rect.SizeDelta);
        Assert.Equal(new System.Numerics.Vector3(0.75f, 0.75f, 0), s.Rect.LocalScale);
        s.distance = 50;
        Assert.Equal(1f, s.canvasGroup.Alpha, 3);
    }

    [Fact]
    public void Submit_fires_once_per_done_key()
    {
        var canvas = Ui.Canvas();
        var go = new GameObject("Field", canvas.GameObject);
        var field = go.AddComponent<InputField>();
        var keys = new ScriptedInputSource();
        // Replaces the engine's key source, so the taps below are the input it reads.
        host.Engine.GetSystem<InputSystem>().Source = keys;
        var submit = go.AddComponent<Submit>(s => s.input = field);
        var texts = new List<string>();
        submit.onSubmit += texts.Add;
        host.Step();
        field.Text = "hello";
        field.ActivateInputField();
        // A frame must pass after activation before the status is checked and Enter is tapped.
        host.Step();
        Assert.Equal(KeyboardStatus.Visible, submit.status);
        keys.Tap(Key.Enter);
        // Three frames rather than one, so a submit that fired again on a later frame would add a
        // second "hello".
        host.Step(3);
        Assert.Equal(["hello"], texts);
        // The field is activated again before the second Enter; its text is kept, so the same
        // string is submitted twice.
        field.ActivateInputField();
        host.Step();
        keys.Tap(Key.Enter);
        host.Step(3);
        Assert.Equal(["hello", "hello"], texts);
    }
}
