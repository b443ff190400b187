namespace Lumvex.App.Kit.Widgets;

/// <summary>A button that steps through its state pictures; exactly the picture at <see cref="index"/> shows.</summary>
public abstract class StateButton : Component
{
    public int _index;

    /// <summary>Raised by a click with the new index; setting <see cref="index"/> raises nothing.</summary>
    public event Action<int>? onSwitchEvent;

    protected abstract Image?[] States { get; }
    protected abstract ToggleText?[] Texts { get; }
    protected abstract int Next(int index);

    public int index
    {
        get => _index;
        set => Switch(value);
    }

    protected override void Start() => Switch(0);

    protected void Switch(int i)
    {
        _index = i;
        var states = States;
        var texts = Texts;
        for (var s = 0; s < states.Length; s++)
        {
            states[s]?.GameObject.SetActive(s == i);
            if (texts[s] is { } t) t.isOn = s == i;
        }
    }

    /// <summary>Bound to the button's click by the template.</summary>
    public void OnClick()
    {
        Switch(Next(_index));
        onSwitchEvent?.Invoke(_index);
    }
}

/// <summary>Two states: a click goes to the second from the first and to the first from any other.</summary>
public sealed class TwoStateButton : StateButton
{
    public Image? firstState;
    public Image? secondState;
    public ToggleText? firstText;
    public ToggleText? secondText;

    protected override Image?[] States => [firstState, secondState];
    protected override ToggleText?[] Texts => [firstText, secondText];
    protected override int Next(int index) => index != 0 ? 0 : 1;
}

/// <summary>Three states in a ring: a click adds one and comes back to the first after the third.</summary>
public sealed class ThreeStateButton : StateButton
{
    public Image? firstState;
    public Image? secondState;
    public Image? thirdState;
    public ToggleText? firstText;
    public ToggleText? secondText;
    public ToggleText? thirdText;

    protected override Image?[] States => [firstState, secondState, thirdState];
    protected override ToggleText?[] Texts => [firstText, secondText, thirdText];
    protected override int Next(int index) => index + 1 > 2 ? 0 : index + 1;
}
