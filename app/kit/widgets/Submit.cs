namespace Lumvex.App.Kit.Widgets;

public enum KeyboardStatus { Visible, Done, Canceled, LostFocus }

/// <summary>
/// The on-screen keyboard of one input field, as a desktop has it: visible while the field has focus, done
/// when the field is submitted (Enter), lost focus when the field is left without submitting.
/// </summary>
public sealed class ScreenKeyboard
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<InputField, ScreenKeyboard> keyboards = new();

    public KeyboardStatus status { get; private set; } = KeyboardStatus.LostFocus;

    ScreenKeyboard(InputField field)
    {
        field.Submitted += _ => status = KeyboardStatus.Done;
        field.EndEdit += _ =>
        {
            if (status != KeyboardStatus.Done) status = KeyboardStatus.LostFocus;
        };
    }

    /// <summary>A focused field has its keyboard up; a submit leaves it done until the field is focused again.</summary>
    internal KeyboardStatus Poll(InputField field)
    {
        if (field.IsFocused) status = KeyboardStatus.Visible;
        return status;
    }

    public static ScreenKeyboard Of(InputField field) => keyboards.GetValue(field, f => new ScreenKeyboard(f));
}

/// <summary>Turns the keyboard's done key into <see cref="onSubmit"/> with the field's text, once per close.</summary>
public sealed class Submit : Component
{
    public InputField? input;
    public KeyboardStatus _status = KeyboardStatus.LostFocus;

    public event Action<string>? onSubmit;

    public ScreenKeyboard? keyboard => input == null ? null : ScreenKeyboard.Of(input);

    public KeyboardStatus status => _status;

    protected override void Awake()
    {
        // Made at once so the field's submit is seen even in the frame it happens.
        _ = keyboard;
    }

    protected override void Update()
    {
        if (input == null || !input.GameObject.ActiveInHierarchy || keyboard is not { } k) return;
        var now = k.Poll(input);
        if (now == _status) return;
        _status = now;
        if (now == KeyboardStatus.Done) onSubmit?.Invoke(input.Text);
    }
}
