/*
 * Checks the small stateful widgets: toggles and their mirrors, tabs, state buttons, selectors,
 * text submit and button feedback. Some tests set properties and read the result at once; others
 * go through the pointer, where Finger installs a scripted source in the input system, Tap clicks
 * the centre of an object, and the host runs frames to deliver it. Those build their canvas and
 * widgets first, then install the finger and step before they look. All of them work on the one
 * host, which xUnit creates anew for a test case and disposes after it.
 */
using System.Numerics;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Kit;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;
using Lumvex.Engine.Media;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;
using Lumvex.App.Tests.Accounts;

namespace Lumvex.App.Tests.Kit.Widgets;

public sealed class WidgetTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static Image Img(GameObject parent, string name) => new GameObject(name, parent).AddComponent<Image>();

    /// <summary>
    /// The place is the tab's sibling index in its row. Of three siblings, 1 lights onFirst, 2
    /// lights onLast and 0 falls through to the plain on. Of two, index 1 is both first and last.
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
        for (var i = 0; i < siblings; i++)
        {
            var go = new GameObject($"Tab {i}", row);
            if (i == index) tab = go;
        }
        // Added once the row is full, so the sibling count is final. The images go under the tab,
        // not the row, and do not change it.
        var t = tab!.AddComponent<ToggleImageForCategory>();
        t.off = Img(tab, "off");
        t.onFirst = Img(tab, "onFirst");
        t.on = Img(tab, "on");
        t.onLast = Img(tab, "onLast");
        // New objects are active, so the three lit images are switched off by hand; otherwise the
        // check below could not tell which one the toggle lit.
        foreach (var i in new[] { t.onFirst, t.on, t.onLast }) i.GameObject.SetActive(false);

        t.isOn = true;
        // Compares the whole list of active images, so a second lit one fails as well as a wrong
        // one.
        Assert.Equal([lit], new[] { t.onFirst, t.on, t.onLast }.Where(i => i.GameObject.ActiveSelf).Select(i => i.GameObject.Name));
        t.isOn = false;
        Assert.DoesNotContain(new[] { t.onFirst, t.on, t.onLast }, i => i.GameObject.ActiveSelf);
        Assert.True(t.off.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A tap adds one to the index and goes back to 0 on reaching the number of states. With three
    /// states, 0 gives 1, 2, 0, 1, and a start of 5 gives 0. Negative values just count up: -3
    /// gives -2, then -1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, new[] { 1, 0, 1 })]
    [InlineData(true, 0, new[] { 1, 2, 0, 1 })]
    [InlineData(true, 5, new[] { 0 })]
    [InlineData(true, -3, new[] { -2, -1 })]
    [InlineData(false, 2, new[] { 0 })]
    public void State_buttons_step_on_taps_and_raise_the_new_index(bool three, int start, int[] clicks)
    {
        var canvas = Ui.Canvas();
        var go = new GameObject("Button", canvas.GameObject);
        go.Rect.SizeDelta = new Vector2(200, 88);
        var hit = go.AddComponent<Image>();
        ToggleText Text(string name)
        {
            // The labels lie over the button, so they must not catch the pointer.
            var label = new GameObject(name, go).AddComponent<Label>(l => l.RaycastTarget = false);
            return label.GameObject.AddComponent<ToggleText>(t => { t.text = label; t.on = name + ".on"; t.off = name + ".off"; });
        }
        StateButton b;
        Image[] states;
        ToggleText[] texts;
        if (three)
        {
            var t = go.AddComponent<ThreeStateButton>();
            states = [t.firstState = Img(go, "1"), t.secondState = Img(go, "2"), t.thirdState = Img(go, "3")];
            texts = [t.firstText = Text("hot"), t.secondText = Text("new"), t.thirdText = Text("pick")];
            b = t;
        }
        else
        {
            var t = go.AddComponent<TwoStateButton>();
            states = [t.firstState = Img(go, "1"), t.secondState = Img(go, "2")];
            texts = [t.firstText = Text("follow"), t.secondText = Text("following")];
            b = t;
        }
        // These images lie over the button too. With their raycasts off, the tap reaches hit, the
        // graphic of the button itself.
        foreach (var s in states) s.RaycastTarget = false;
        // The state button does not listen for clicks by itself here: this line connects the
        // Button to its OnClick.
        go.AddComponent<Button>(x => x.TargetGraphic = hit).Clicked += b.OnClick;
        var finger = Finger();
        host.Step(); // the first frame shows state 0
        Assert.Equal(0, b.index);
        Assert.True(states[0].GameObject.ActiveSelf);
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, states.Length - 1)), texts.Select(t => t.isOn));
        var raised = new List<int>();
        b.onSwitchEvent += raised.Add;
        // Assigning the index redraws but raises nothing; the event belongs to taps. An index
        // outside the states, such as 5 or -3, shows no image.
        b.index = start;
        Assert.Empty(raised);
        Assert.Equal(start >= 0 && start < states.Length ? 1 : 0, states.Count(s => s.GameObject.ActiveSelf));
        // Only the length of clicks matters here, one tap per entry; its values are the indexes
        // expected from the event.
        foreach (var _ in clicks) Tap(finger, go);
        Assert.Equal(clicks, raised);
        var last = clicks[^1];
        for (var i = 0; i < states.Length; i++)
        {
            // When the last index is still negative, as in the row that ends at -1, no i matches
            // it: the images must all be hidden and the texts all off.
            Assert.Equal(i == last, states[i].GameObject.ActiveSelf);
            Assert.Equal(i == last, texts[i].isOn);
            Assert.Equal(texts[i].isOn ? texts[i].on : texts[i].off, texts[i].text.Text);
        }
    }

    /// <summary>
    /// Counts the redraws, which shows when the base class decides that a state has changed.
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
        // Turning b on turns a off through the group, so a has changed twice, on and off, and b
        // once.
        Assert.Equal((false, true, 2, 1), (a.isOn, b.isOn, a.changes, b.changes));
        Assert.Same(b, SelectgGroup.Of(host.Engine).active);
        b.isOn = true; // no change: no redraw, group untouched
        Assert.Equal(1, b.changes);
        // Turning the selected one off does not clear the group, so b is still its active entry
        // when it is destroyed below.
        b.isOn = false;
        Assert.Same(b, SelectgGroup.Of(host.Engine).active);
        GameObject.DestroyImmediate(b.GameObject);
        a.isOn = true; // a destroyed previous is skipped
        Assert.Same(a, SelectgGroup.Of(host.Engine).active);
    }

    /// <summary>
    /// A distance of 200 lies halfway between the two looks: size 150 between 100 and 200, scale
    /// 0.75 between 0.5 and 1, alpha 0.85 between 0.7 and 1. At 50 it is already fully on. The
    /// setter applies this at once, so no frame is run.
    /// </summary>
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
        // Has to be in place before the keys are tapped, since the engine reads them from this
        // source.
        host.Engine.GetSystem<InputSystem>().Source = keys;
        var submit = go.AddComponent<Submit>(s => s.input = field);
        var texts = new List<string>();
        submit.onSubmit += texts.Add;
        host.Step();
        field.Text = "hello";
        field.ActivateInputField();
        // Submit follows the field from frame to frame, so it needs this one to report the
        // keyboard as visible.
        host.Step();
        Assert.Equal(KeyboardStatus.Visible, submit.status);
        keys.Tap(Key.Enter);
        // Runs on for three frames after one Enter, so a submit repeated while the status stays
        // done would add a second entry.
        host.Step(3);
        Assert.Equal(["hello"], texts);
        // The field is activated again for a second round. Its text has not changed, and the same
        // text must still be submitted.
        field.ActivateInputField();
        host.Step();
        keys.Tap(Key.Enter);
        host.Step(3);
        Assert.Equal(["hello", "hello"], texts);
    }

    // ---- through the pointer, as a finger would ----

    ScriptedInputSource Finger()
    {
        var finger = new ScriptedInputSource();
        host.Engine.GetSystem<InputSystem>().Source = finger;
        return finger;
    }

    void Tap(ScriptedInputSource finger, GameObject go)
    {
        // The bounds are read at the time of the tap, so an object that has moved or changed size
        // is still hit at its centre. The click puts down and up between two frames, and the three
        // frames after it let widgets that follow one frame later catch up.
        var b = go.Rect.WorldBounds;
        finger.Click(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        host.Step(3);
    }

    [Theory]
    [InlineData("ToggleText")]
    [InlineData("AutoToggleText")]
    [InlineData("AutoToggle")]
    [InlineData("SwitchObject")]
    public void Mirrors_follow_a_toggle_the_user_flips(string kind)
    {
        var canvas = Ui.Canvas();
        var control = Controls.Switch(canvas.GameObject);
        // Set by the chosen case and called three times below, so it reads the mirror's state at
        // that moment rather than when it was built.
        Func<bool> shown;
        switch (kind)
        {
            case "ToggleText":
            {
                var label = new GameObject("Label", canvas.GameObject).AddComponent<Label>(l => l.RaycastTarget = false);
                var t = label.GameObject.AddComponent<ToggleText>(x => { x.text = label; x.on = "k.on"; x.off = "k.off"; x.toggle = control; });
                shown = () => label.Text == "k.on" && label.Color == t.onColor;
                break;
            }
            case "AutoToggleText":
            {
                // The nearest toggle on its element or above it.
                var label = new GameObject("Label", control.GameObject).AddComponent<Label>(l => l.RaycastTarget = false);
                // Unlike the case above, no toggle is assigned: the label sits under the control
                // and the widget has to find it there.
                var t = label.GameObject.AddComponent<AutoToggleText>(x => { x.text = label; x.on = "k.on"; x.off = "k.off"; });
                shown = () => label.Text == "k.on" && label.Color == t.onColor;
                break;
            }
            case "AutoToggle":
            {
                var other = Controls.Switch(canvas.GameObject, name: "Other");
                // Moved 300 away so that the tap on control cannot land on this switch: it may
                // only turn on by following its parent.
                other.Rect.AnchoredPosition = new Vector2(0, -300);
                control.GameObject.AddComponent<AutoToggle>(x => { x.parent = control; x.toggle = other; });
                shown = () => other.IsOn;
                break;
            }
            default:
            {
                var on = new GameObject("on", canvas.GameObject);
                var off = new GameObject("off", canvas.GameObject);
                canvas.GameObject.AddComponent<SwitchObject>(x => { x.on = on; x.off = off; x.toggle = control; });
                shown = () => on.ActiveSelf && !off.ActiveSelf;
                break;
            }
        }
        var finger = Finger();
        // The mirrors must show the off state by themselves before any tap; the first check would
        // otherwise pass or fail on leftover defaults.
        host.Step(3);
        Assert.False(shown());
        Tap(finger, control.GameObject);
        Assert.True(control.IsOn);
        Assert.True(shown());
        Tap(finger, control.GameObject);
        Assert.False(shown());
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(2f, false)] // equal counts as below
    [InlineData(1f, false)]
    public void Up_down_button_lights_above_its_height_on_the_fixed_step(float height, bool lit)
    {
        var go = new GameObject("Arrow");
        go.AddComponent<Image>();
        // Two separate sprites, since the check below compares by reference.
        var sprites = (on: Sprite.FromTexture(new Texture(1, 1), name: "up"), off: Sprite.FromTexture(new Texture(1, 1), name: "down"));
        var toggle = go.AddComponent<ToggleSprite>(t => { t.on = sprites.on; t.off = sprites.off; });
        go.AddComponent<UpDownButton>(u => { u.toggle = toggle; u.togglePosition = 2f; });
        go.Rect.Position = new Vector3(0, height, 0);
        // The comparison is made on the fixed step and not on assignment, so several frames are
        // run to let one come due.
        host.Step(3);
        Assert.Equal(lit, toggle.isOn);
        Assert.Same(lit ? sprites.on : sprites.off, go.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Selectors_take_clicks_and_show_their_state()
    {
        var canvas = Ui.Canvas();
        Selector Make(string name, float x)
        {
            var go = new GameObject(name, canvas.GameObject);
            go.AddComponent<Image>();
            // At 200 either side of the middle the two stay apart even when on: 200 x 1.2 = 240
            // wide reaches 120 from the centre, leaving 80 to the middle. A tap can hit only one
            // of them.
            go.Rect.AnchoredPosition = new Vector2(x, 0);
            var group = go.AddComponent<CanvasGroup>();
            return go.AddComponent<Selector>(s =>
            {
                s.canvasGroup = group;
                s.onSize = new Vector2(200, 200);
                s.offSize = new Vector2(120, 120);
                s.onScale = 1.2f;
                s.offScale = 0.8f;
            });
        }
        var a = Make("a", -200);
        var b = Make("b", 200);
        var clicks = new List<string>();
        a.OnClick += () => clicks.Add("a");
        b.OnClick += () => clicks.Add("b");
        var finger = Finger();
        host.Step();
        // Made off: the looks of its state from the start.
        void Looks(Selector s, bool on)
        {
            // Checks the flag and the looks together, as they must not drift apart: alpha 1 or
            // 0.7, the size, and a scale with 0 for z.
            Assert.Equal(on, s.isOn);
            Assert.Equal(on ? 1f : 0.7f, s.canvasGroup!.Alpha, 3);
            Assert.Equal(on ? s.onSize : s.offSize, s.Rect.SizeDelta);
            var k = on ? s.onScale : s.offScale;
            Assert.Equal(new Vector3(k, k, 0), s.Rect.LocalScale);
        }
        Looks(a, false);

        Tap(finger, a.GameObject);
        Looks(a, true);
        // Only b is clicked; a must lose its state and its looks through the group.
        Tap(finger, b.GameObject);
        Looks(a, false);
        Looks(b, true);
        Assert.Same(b, SelectgGroup.Of(host.Engine).active);
        // A click on the selected one only raises its event; assigning the selection again changes nothing.
        Tap(finger, b.GameObject);
        SelectgGroup.Of(host.Engine).active = b;
        Looks(b, true);
        Assert.Same(b, SelectgGroup.Of(host.Engine).active);
        // The last b comes from the click on the already selected one. Assigning active adds no
        // entry.
        Assert.Equal(["a", "b", "b"], clicks);
    }

    /// <summary>
    /// The animator reads Interactable when it is added and keeps that decision. The value at the
    /// first frame varies in the rows only to show that it has no say.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]  // usable when made: a later switch-off does not stop it for good
    [InlineData(false, true, false)] // unusable when made: never animates
    [InlineData(true, true, true)]
    public void Button_feedback_is_decided_when_the_animator_is_made(bool whenMade, bool atFirstFrame, bool animates)
    {
        var canvas = Ui.Canvas();
        var button = Look.PillButton(canvas.GameObject, "Go", "Go", true, () => { });
        // Must come before AddComponent, which is the moment under test.
        button.Interactable = whenMade;
        var animator = button.GameObject.AddComponent<ButtonAnimator>();
        button.Interactable = atFirstFrame;
        var finger = Finger();
        host.Step();
        // Made usable before the press in all rows, so a button that stays at scale 1 can only be
        // explained by the decision at creation.
        button.Interactable = true;
        var b = button.Rect.WorldBounds;
        finger.MoveTo(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        finger.Press();
        // Fifteen frames let the scale arrive at its target, both here and after the release.
        host.Step(15);
        Assert.Equal(animates ? ButtonAnimator.PressedScale : 1f, button.Rect.LocalScale.X, 3);
        finger.Release();
        host.Step(15);
        Assert.Equal(1f, button.Rect.LocalScale.X, 3);
        // An animator made on an unusable button ends up disabled, and making the button usable
        // later does not turn it back on.
        Assert.Equal(animates, animator.Enabled);
    }
}
