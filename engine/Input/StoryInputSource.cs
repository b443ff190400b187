namespace Lumvex.Engine.Input;

/// <summary>
/// The input a story runs through: the real source (the window's mouse and keyboard, or a test's scripted source)
/// with the story's own pointer, keys and typed text laid over it. While <see cref="OwnsPointer"/> is off the pointer is
/// the real one (the story then moves the real pointer itself); keys and text are merged.
/// </summary>
public sealed class StoryInputSource : IInputSource
{
    readonly IInputSource? inner;
    readonly List<KeyPress> keys = new();

    public StoryInputSource(IInputSource? inner) => this.inner = inner;

    /// <summary>What the story itself presses and types.</summary>
    public ScriptedInputSource Script { get; } = new();
    public bool OwnsPointer { get; set; } = true;

    public void Poll()
    {
        inner?.Poll();
        Script.Poll();
        keys.Clear();
        if (inner != null) keys.AddRange(inner.KeyPresses);
        keys.AddRange(Script.KeyPresses);
        TypedText = (inner?.TypedText ?? "") + Script.TypedText;
    }

    IInputSource? Pointer => OwnsPointer ? Script : inner;
    public Vector2 PointerPosition => Pointer?.PointerPosition ?? Vector2.Zero;
    public bool PointerPresent => Pointer?.PointerPresent ?? false;
    public bool IsButtonDown(PointerButton button) => Pointer?.IsButtonDown(button) ?? false;
    public int ButtonPresses(PointerButton button) => Pointer?.ButtonPresses(button) ?? 0;
    public Vector2 Wheel => (inner?.Wheel ?? Vector2.Zero) + Script.Wheel;
    public IReadOnlyList<KeyPress> KeyPresses => keys;
    public bool IsKeyDown(Key key) => Script.IsKeyDown(key) || (inner?.IsKeyDown(key) ?? false);
    public string TypedText { get; private set; } = "";
    public KeyModifiers Modifiers => Script.Modifiers | (inner?.Modifiers ?? KeyModifiers.None);
    public string? GetClipboardText() => inner != null ? inner.GetClipboardText() : Script.GetClipboardText();

    public void SetClipboardText(string text)
    {
        if (inner != null) inner.SetClipboardText(text);
        else Script.SetClipboardText(text);
    }
}
