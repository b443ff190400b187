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
            if (!input.KeyPressed(Key.A)) continue;
            seen = true;
            Assert.Equal(KeyModifiers.Control, input.Modifiers & KeyModifiers.Control);
        }
        Assert.True(seen, "the key never arrived");
        // Once let go, Control holds no longer.
        for (var i = 0; i < 3; i++) host.StepFrame();
        Assert.Equal(KeyModifiers.None, input.Modifiers & KeyModifiers.Control);
    }
}
