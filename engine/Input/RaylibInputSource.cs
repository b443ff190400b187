using System.Text;
using Lumvex.Engine.Hosts;
using Raylib_cs;

namespace Lumvex.Engine.Input;

/// <summary>Reads Raylib's mouse, keyboard and clipboard; turns Raylib's y-down window points into our y-up pixels.</summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly (Key Key, KeyboardKey Rl)[] Map = BuildMap();
    static readonly Dictionary<KeyboardKey, Key> FromRl = Map.ToDictionary(m => m.Rl, m => m.Key);
    static readonly Key[] Repeating = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.KeypadEnter, Key.Home, Key.End, Key.PageUp, Key.PageDown, Key.Z, Key.Y, Key.V };
    readonly List<KeyPress> keys = new();
    readonly StringBuilder typed = new();
    readonly X11RawClicks? rawClicks = X11RawClicks.Shared;
    int clicks;
    bool leftHeld, pressOutside;
    int polls, owed, owedUntil;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerPresent { get; private set; }
    public Vector2 Wheel { get; private set; }
    public IReadOnlyList<KeyPress> KeyPresses => keys;
    public string TypedText { get; private set; } = "";
    public KeyModifiers Modifiers { get; private set; }

    public void Poll()
    {
        var m = Raylib.GetMousePosition();
        // Mouse points are in window units; the drawing surface can be larger on high-density screens.
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        var sh = Math.Max(1, Raylib.GetScreenHeight());
        var sx = Raylib.GetRenderWidth() / (float)sw;
        var sy = Raylib.GetRenderHeight() / (float)sh;
        var window = new Vector2(m.X * sx, (sh - m.Y) * sy);
        // Points count from the drawn area's corner; the bars beside it reach nothing, nor does a press begun there.
        var area = WindowHost.DrawnArea;
        var inside = area.Width <= 0 || area.Contains(window);
        PointerPosition = window - new Vector2(area.X, area.Y);
        PointerPresent = Raylib.IsCursorOnScreen() && inside;
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        polls++;
        if (!down)
        {
            // The raw release may come a poll or two apart from Raylib's; its click is still the bar's.
            if (pressOutside) owedUntil = polls + 3;
            pressOutside = false;
        }
        else if (!leftHeld && !pressOutside && !inside)
        {
            pressOutside = true;
            owed++;
            owedUntil = int.MaxValue;
        }
        if (polls > owedUntil) owed = 0;
        leftHeld = down;
        // Always drained, so clicks made elsewhere while the pointer was out do not pile up.
        var raw = rawClicks?.TakeClicks() ?? 0;
        var dropped = Math.Min(raw, owed);
        raw -= dropped;
        owed -= dropped;
        clicks = PointerPresent ? raw : 0;
        Wheel = Raylib.GetMouseWheelMoveV();

        keys.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (FromRl.TryGetValue((KeyboardKey)k, out var key)) keys.Add(new KeyPress(key));
        foreach (var key in Repeating)
            if (Raylib.IsKeyPressedRepeat(ToRl(key))) keys.Add(new KeyPress(key, true));

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) typed.Append(char.ConvertFromUtf32(c));
        TypedText = typed.ToString();

        var mods = KeyModifiers.None;
        if (Held(Key.LeftShift) || Held(Key.RightShift)) mods |= KeyModifiers.Shift;
        if (Held(Key.LeftControl) || Held(Key.RightControl)) mods |= KeyModifiers.Control;
        if (Held(Key.LeftAlt) || Held(Key.RightAlt)) mods |= KeyModifiers.Alt;
        if (Held(Key.LeftSuper) || Held(Key.RightSuper)) mods |= KeyModifiers.Super;
        Modifiers = mods;
    }

    // A chord quicker than a frame (Control pressed, or let go, between two polls) still holds for the keys
    // pressed with it.
    bool Held(Key modifier)
    {
        var rl = ToRl(modifier);
        if (Raylib.IsKeyDown(rl) || Raylib.IsKeyReleased(rl)) return true;
        foreach (var k in keys)
            if (k.Key == modifier) return true;
        return false;
    }

    /// <summary>Left clicks the X server saw since the last poll (Raylib itself loses a click within one poll).</summary>
    public int ButtonPresses(PointerButton button) => button == PointerButton.Left ? clicks : 0;

    public bool IsButtonDown(PointerButton button) => !(button == PointerButton.Left && pressOutside) && Raylib.IsMouseButtonDown(button switch
    {
        PointerButton.Right => MouseButton.Right,
        PointerButton.Middle => MouseButton.Middle,
        _ => MouseButton.Left,
    });

    public bool IsKeyDown(Key key) => key != Key.None && Raylib.IsKeyDown(ToRl(key));

    public unsafe string? GetClipboardText()
    {
        var p = Raylib.GetClipboardText();
        return p == null ? null : new string((sbyte*)p, 0, StrLen(p), Encoding.UTF8);
    }

    static unsafe int StrLen(sbyte* p)
    {
        var n = 0;
        while (p[n] != 0) n++;
        return n;
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    static KeyboardKey ToRl(Key k)
    {
        foreach (var (key, rl) in Map) if (key == k) return rl;
        return KeyboardKey.Null;
    }

    static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Space, KeyboardKey.Space), (Key.Insert, KeyboardKey.Insert),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
