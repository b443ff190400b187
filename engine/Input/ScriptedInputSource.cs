using System.Text;

namespace Lumvex.Engine.Input;

/// <summary>An input source that tests drive: set the pointer, press keys, type; one-frame events last one poll.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly HashSet<PointerButton> buttons = new();
    readonly Dictionary<PointerButton, int> pendingPresses = new(), framePresses = new();
    readonly HashSet<Key> held = new();
    readonly List<KeyPress> pendingKeys = new();
    readonly List<KeyPress> frameKeys = new();
    readonly StringBuilder pendingText = new();
    Vector2 pendingWheel;

    public Vector2 PointerPosition { get; set; }
    public bool PointerPresent { get; set; } = true;
    public Vector2 Wheel { get; private set; }
    public IReadOnlyList<KeyPress> KeyPresses => frameKeys;
    public string TypedText { get; private set; } = "";
    public KeyModifiers Modifiers { get; set; }
    public string? Clipboard { get; set; }

    public void Poll()
    {
        framePresses.Clear();
        foreach (var (b, n) in pendingPresses) framePresses[b] = n;
        pendingPresses.Clear();
        frameKeys.Clear();
        frameKeys.AddRange(pendingKeys);
        pendingKeys.Clear();
        TypedText = pendingText.ToString();
        pendingText.Clear();
        Wheel = pendingWheel;
        pendingWheel = Vector2.Zero;
    }

    public bool IsButtonDown(PointerButton button) => buttons.Contains(button);
    public int ButtonPresses(PointerButton button) => framePresses.GetValueOrDefault(button);
    public bool IsKeyDown(Key key) => held.Contains(key);
    public string? GetClipboardText() => Clipboard;
    public void SetClipboardText(string text) => Clipboard = text;

    // ---- driving ----

    public void MoveTo(Vector2 p) => PointerPosition = p;
    public void Press(PointerButton b = PointerButton.Left)
    {
        if (buttons.Add(b)) pendingPresses[b] = pendingPresses.GetValueOrDefault(b) + 1;
    }

    public void Release(PointerButton b = PointerButton.Left) => buttons.Remove(b);
    public void Press(Vector2 p) { PointerPosition = p; Press(PointerButton.Left); }

    /// <summary>A press and release before the next poll, as a fast scripted click lands between two frames.</summary>
    public void Click(Vector2 p, PointerButton b = PointerButton.Left)
    {
        PointerPosition = p;
        Press(b);
        Release(b);
    }

    /// <summary>Wheel notches for the next frame.</summary>
    public void Scroll(float y, float x = 0) => pendingWheel += new Vector2(x, y);

    /// <summary>The key goes down next frame (and stays held until <see cref="KeyUp"/>).</summary>
    public void KeyDown(Key k, bool repeat = false)
    {
        pendingKeys.Add(new KeyPress(k, repeat));
        held.Add(k);
    }

    public void KeyUp(Key k) => held.Remove(k);

    /// <summary>A press and release within one frame.</summary>
    public void Tap(Key k) => pendingKeys.Add(new KeyPress(k));

    public void Type(string text) => pendingText.Append(text);
}
