/*
 * Types, presses keys and taps on a text field through scripted input, then checks its text,
 * caret, selection, clipboard and events. The constructor builds one single-line field and records
 * its events in a log, whose order some tests compare. The Type and Press helpers queue input and
 * step one frame, so their effects can be asserted on the next line. A test has to focus the
 * field, by a tap or ActivateInputField, before it types.
 */
using System.Numerics;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI.Widgets;

[Collection("text")]
public class InputFieldTests : IDisposable
{
    readonly WidgetRig rig = new();
    readonly InputField field;
    readonly List<string> log = new();
    public void Dispose() => rig.Dispose();

    public InputFieldTests()
    {
        field = Controls.InputField(rig.Root, "Nickname");
        Ui.Place(field.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(560, 88));
        // The three prefixes share one log, so a test can check the order between different events
        // as well as their values.
        field.ValueChanged += v => log.Add("changed " + v);
        field.EndEdit += v => log.Add("end " + v);
        field.Submitted += v => log.Add("done " + v);
        rig.Step();
    }

    void Type(string s)
    {
        rig.Src.Type(s);
        rig.Step();
    }

    void Press(Lumvex.Engine.Input.Key k, KeyModifiers mods = KeyModifiers.None)
    {
        // Modifiers are set before the tap so that the frame sees the whole chord, and cleared
        // after it so that later typing is not taken with Control or Shift held.
        rig.Src.Modifiers = mods;
        rig.Src.Tap(k);
        rig.Step();
        rig.Src.Modifiers = KeyModifiers.None;
    }

    [Fact]
    public void A_tap_focuses_and_selects_it_typing_edits_and_Enter_is_done()
    {
        Assert.True(field.Placeholder!.Enabled);
        rig.Click(field.GameObject);
        Assert.True(field.IsFocused);
        Assert.Equal(field.GameObject, rig.Input.Selected);
        Type("Hi 한글");
        Assert.Equal("Hi 한글", field.Text);
        Assert.False(field.Placeholder.Enabled);
        Assert.Equal("Hi 한글", field.TextComponent!.Text);
        // Backspace leaves "Hi 한" and Left moves the caret to 3, before the last letter, so the
        // "!" lands between the space and 한.
        Press(Lumvex.Engine.Input.Key.Backspace);
        Press(Lumvex.Engine.Input.Key.Left);
        Type("!");
        Assert.Equal("Hi !한", field.Text);
        Press(Lumvex.Engine.Input.Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Null(rig.Input.Selected);
        // A string typed in one frame gives one change event, moving the caret gives none, and
        // Enter reports "done" before "end".
        Assert.Equal(new[] { "changed Hi 한글", "changed Hi 한", "changed Hi !한", "done Hi !한", "end Hi !한" }, log);
    }

    [Theory]
    [InlineData(5, "abcdefg", "abcde")]
    [InlineData(5, "ab😀cd", "ab😀c")]   // the emoji counts two units
    [InlineData(3, "ab😀", "ab")]        // a pair is never split
    [InlineData(0, "long text", "long text")]
    public void The_character_limit_counts_utf16_units(int limit, string typed, string expected)
    {
        // With a limit of 5, "ab😀" takes four units and "c" the fifth, so "d" is dropped. A limit
        // of 0 means no limit.
        field.CharacterLimit = limit;
        field.ActivateInputField();
        Type(typed);
        Assert.Equal(expected, field.Text);
        // Text set by code is cut too, at the first character that does not fit: with a limit of
        // 3, "ab😀ab😀" gives "ab" and not "aba".
        field.Text = typed + typed;
        Assert.Equal(limit == 0 ? typed + typed : expected, field.Text);
    }

    [Fact]
    public void Password_is_masked_and_not_copied_while_selection_and_paste_work_on_the_text()
    {
        field.ContentType = InputContentType.Password;
        field.ActivateInputField();
        Type("secret");
        Assert.Equal("••••••", field.TextComponent!.Text);
        // A known clipboard value makes a forbidden copy visible, and is what gets pasted below.
        rig.Src.Clipboard = "keep";
        Press(Lumvex.Engine.Input.Key.A, KeyModifiers.Control);
        Assert.Equal("secret", field.SelectedText);
        Press(Lumvex.Engine.Input.Key.C, KeyModifiers.Control);
        Assert.Equal("keep", rig.Src.Clipboard);
        Press(Lumvex.Engine.Input.Key.V, KeyModifiers.Control); // paste over the selection
        Assert.Equal("keep", field.Text);

        // The type changes while the field keeps its focus and its text, so the keys below work on
        // "keep": Home and two shifted Rights select "ke", and the cut leaves "ep".
        field.ContentType = InputContentType.Standard;
        Press(Lumvex.Engine.Input.Key.Home);
        Press(Lumvex.Engine.Input.Key.Right, KeyModifiers.Shift);
        Press(Lumvex.Engine.Input.Key.Right, KeyModifiers.Shift);
        Press(Lumvex.Engine.Input.Key.X, KeyModifiers.Control);
        Assert.Equal(("ep", "ke"), (field.Text, rig.Src.Clipboard));
        rig.Src.Clipboard = "a\nb";
        Press(Lumvex.Engine.Input.Key.End);
        Press(Lumvex.Engine.Input.Key.V, KeyModifiers.Control);
        Assert.Equal("epa b", field.Text); // a single line turns line breaks into spaces
    }

    [Theory]
    // Control still counts as held in the frame of a chord's release, where the next letter may already be typed.
    [InlineData(true)]
    [InlineData(false)]
    public void Letters_typed_right_after_select_all_replace_the_text_whole(bool controlStillHeld)
    {
        field.Text = "Pink tee";
        field.ActivateInputField();
        rig.Src.Modifiers = KeyModifiers.Control;
        rig.Src.Tap(Lumvex.Engine.Input.Key.A);
        rig.Step();
        Assert.Equal("Pink tee", field.SelectedText);
        rig.Src.Modifiers = controlStillHeld ? KeyModifiers.Control | KeyModifiers.Shift : KeyModifiers.Shift;
        // The "A" has to replace the selection and drop it, so that the letters of the next frame
        // are added after it instead of replacing it.
        Type("A");
        rig.Src.Modifiers = KeyModifiers.None;
        Type("oi Tee");
        Assert.Equal("Aoi Tee", field.Text);
    }

    [Fact]
    public void Read_only_takes_focus_but_no_edits_and_multi_line_takes_Enter_as_a_line_break()
    {
        // The text is set before the field becomes read-only, so there is something for the typed
        // "x" and Backspace to fail to change.
        field.Text = "fixed";
        field.ReadOnly = true;
        field.ActivateInputField();
        Type("x");
        Press(Lumvex.Engine.Input.Key.Backspace);
        Assert.Equal("fixed", field.Text);
        field.ReadOnly = false;
        field.DeactivateInputField();

        var multi = Controls.InputField(rig.Root, "Comment", multiLine: true, height: 200);
        Ui.Place(multi.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 400), new Vector2(560, 200));
        var done = 0;
        multi.Submitted += _ => done++;
        multi.ActivateInputField();
        Assert.Equal(multi.GameObject, rig.Input.Selected);
        Type("one");
        Press(Lumvex.Engine.Input.Key.Enter);
        Type("two");
        Assert.Equal("one\ntwo", multi.Text);
        Assert.Equal(0, done);
        Assert.True(multi.IsFocused);
        Assert.Equal(2, multi.TextComponent!.CurrentLayout!.LineCount);
        // The caret stood after "two"; Up takes it to the first line, whose positions run from 0
        // to 3. The exact one depends on the glyph widths, hence the range.
        Press(Lumvex.Engine.Input.Key.Up);
        Assert.InRange(multi.CaretPosition, 0, 3);
    }

    [Fact]
    public void Tapping_places_the_caret_and_tapping_elsewhere_ends_the_edit()
    {
        field.Text = "abcdef";
        rig.Click(field.GameObject);
        Assert.True(field.IsFocused);
        var label = field.TextComponent!;
        var l = label.CurrentLayout!;
        var third = l.Characters[3];
        var r = label.Rect.LocalRect;
        // One unit right of the left edge of "d" is nearest to caret position 3. The point goes
        // from layout to local to world space, which at canvas scale 1 is also screen space.
        var local = new Vector3(r.XMin + third.X + 1, r.YMin + l.Lines[0].Rect.Center.Y, 0);
        var screen = label.Rect.TransformPoint(local);
        // Half a second passes, so the tap that gave focus is not paired with the next one.
        rig.Step(30); // not a double tap
        rig.Click(new Vector2(screen.X, screen.Y));
        Assert.Equal(3, field.CaretPosition);
        Assert.False(field.HasSelection);
        rig.Click(new Vector2(screen.X, screen.Y)); // a quick second tap selects everything
        Assert.Equal("abcdef", field.SelectedText);
        // The panel gives the tap outside something to land on, and as first sibling it lies
        // behind the field.
        var bg = Ui.Panel(rig.Root, "bg");
        bg.GameObject.SetAsFirstSibling();
        rig.Click(new Vector2(700, 1300));
        Assert.False(field.IsFocused);
        Assert.Equal("end abcdef", log[^1]);
    }

    [Fact]
    public void Number_fields_keep_only_digits()
    {
        field.ContentType = InputContentType.IntegerNumber;
        field.ActivateInputField();
        // The leading minus is kept too; the "a" and the "." are dropped one by one without ending
        // the input.
        Type("-1a2.3");
        Assert.Equal("-123", field.Text);
    }
}
