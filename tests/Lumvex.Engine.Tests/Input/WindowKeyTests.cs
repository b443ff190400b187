/*
 * Sends real X11 key events to an open window and checks what the engine makes of a chord that
 * falls wholly between two frames. Each test opens its own host, steps five frames first, sends
 * its keys in one burst through the fake input, then steps frames until the result shows or a
 * deadline passes. Without a display or a fake input both tests return at once and count as
 * passed.
 */
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;

namespace Lumvex.Engine.Tests.Input;

[Collection("Window")]
public class WindowKeyTests
{
    [Fact]
    public void A_control_chord_quicker_than_a_frame_still_reaches_its_key_with_control_held()
    {
        if (!WindowHost.HasDisplay() || X11FakeInput.TryOpen() is not { } fake) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--window-size", "450x800" }));
        host.Open();
        var input = host.Engine.GetSystem<InputSystem>();
        for (var i = 0; i < 5; i++) host.StepFrame();

        // Control down, A down and up, Control up: all of it between two frames.
        Assert.True(fake.TapControlLetter('a'));
        var seen = false;
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        while (!seen && DateTime.UtcNow < deadline)
        {
            host.StepFrame();
            // The modifiers are read in the very frame that reports the press, since Control may
            // already be up one frame later.
            if (!input.KeyPressed(Key.A)) continue;
            seen = true;
            Assert.Equal(KeyModifiers.Control, input.Modifiers & KeyModifiers.Control);
        }
        Assert.True(seen, "the key never arrived");
        // Once let go, Control holds no longer.
        for (var i = 0; i < 3; i++) host.StepFrame();
        Assert.Equal(KeyModifiers.None, input.Modifiers & KeyModifiers.Control);
    }

    [Fact]
    public void Letters_typed_in_the_same_poll_as_a_select_all_chord_replace_the_text()
    {
        if (!WindowHost.HasDisplay() || X11FakeInput.TryOpen() is not { } fake) return;
        using var host = new WindowHost(HostOptions.Parse(new[] { "--window-size", "450x800" }));
        host.Open();
        var canvas = new Lumvex.Engine.Core.GameObject("Canvas");
        canvas.AddComponent<Lumvex.Engine.UI.Canvas>();
        var field = Lumvex.Engine.UI.Widgets.Controls.InputField(canvas, "Item name");
        Lumvex.Engine.UI.Ui.Place(field.GameObject, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(40, 400), new System.Numerics.Vector2(500, 88));
        // The old text makes a lost select-all visible: letters merely added would give "Pink
        // teeAoi Tee", which also ends the wait below but fails the comparison.
        field.Text = "Pink tee";
        for (var i = 0; i < 5; i++) host.StepFrame();
        // The field has to be active before the keys are sent, or they would have no text to act
        // on.
        field.ActivateInputField();
        host.StepFrame();

        // The chord and the letters after it, all between two frames.
        Assert.True(fake.TapControlLetter('a', "Aoi Tee"));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Waits for the last letter, so a slow X server cannot end the test early.
        while (!field.Text.EndsWith("Tee", StringComparison.Ordinal) && DateTime.UtcNow < deadline) host.StepFrame();
        Assert.Equal("Aoi Tee", field.Text);
    }
}
