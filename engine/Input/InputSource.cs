namespace Lumvex.Engine.Input;

/// <summary>Keys the app reads; the input source maps the platform's key codes onto these.</summary>
public enum Key
{
    None,
    Escape, Enter, KeypadEnter, Backspace, Delete, Tab, Space, Insert,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>A key that went down this frame; <see cref="Repeat"/> when the platform repeats a held key.</summary>
public readonly record struct KeyPress(Key Key, bool Repeat = false);

/// <summary>
/// The input seam: what the platform's mouse, keyboard and clipboard report. Positions are screen pixels with
/// y up and the origin at the bottom-left. <see cref="Poll"/> runs once at the start of each frame; the other
/// members describe that frame.
/// </summary>
public interface IInputSource
{
    void Poll();
    Vector2 PointerPosition { get; }
    /// <summary>False when the pointer is outside the window (no hover).</summary>
    bool PointerPresent { get; }
    bool IsButtonDown(PointerButton button);
    /// <summary>
    /// Times the button went down since the last poll. A fast click can go down and up between two polls, leaving
    /// the held state unchanged; this count keeps it from being lost.
    /// </summary>
    int ButtonPresses(PointerButton button) => 0;
    /// <summary>Wheel notches this frame; +y scrolls up (content moves down).</summary>
    Vector2 Wheel { get; }
    IReadOnlyList<KeyPress> KeyPresses { get; }
    bool IsKeyDown(Key key);
    /// <summary>Characters typed this frame, in order.</summary>
    string TypedText { get; }
    KeyModifiers Modifiers { get; }
    string? GetClipboardText();
    void SetClipboardText(string text);
}
