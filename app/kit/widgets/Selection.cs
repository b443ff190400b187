using Lumvex.Engine.Input;

namespace Lumvex.App.Kit.Widgets;

/// <summary>One selectable of the app-wide single selection.</summary>
public abstract class ISelect : Component
{
    public bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ChangeState();
            var group = SelectgGroup.Of(Engine);
            if (value && group.active != this) group.active = this;
        }
    }

    public virtual void ChangeState() { }
}

/// <summary>The one selection of an app: selecting one turns the previous one off.</summary>
public sealed class SelectgGroup : Lumvex.Engine.EngineSystem
{
    ISelect? one;

    /// <summary>The selection of one engine.</summary>
    public static SelectgGroup Of(Engine.Engine engine) => engine.GetSystem<SelectgGroup>();

    public ISelect? active
    {
        get => one;
        set
        {
            var previous = one;
            // Set first, so turning the previous off cannot come back here for the same change.
            one = value;
            if (previous != null && previous != value && previous.IsAlive) previous.isOn = false;
        }
    }
}

/// <summary>A selectable floor marker: selected looks opaque and large, others faded and small, or by distance.</summary>
public sealed class Selector : ISelect, IPointerClickHandler
{
    public CanvasGroup? canvasGroup;
    public Vector2 offSize;
    public Vector2 onSize;
    public float offScale = 1f;
    public float onScale = 1f;
    public float _distance;

    public event Action? OnClick;

    protected override void Start() => ChangeState();

    public override void ChangeState()
    {
        if (canvasGroup != null) canvasGroup.Alpha = isOn ? 1f : 0.7f;
        Rect.SizeDelta = isOn ? onSize : offSize;
        var s = isOn ? onScale : offScale;
        Rect.LocalScale = new Vector3(s, s, 0);
    }

    public void OnPointerClick(PointerEventData e)
    {
        OnClick?.Invoke();
        isOn = true;
    }

    public float distance
    {
        get => _distance;
        set
        {
            _distance = value;
            var t = (Math.Clamp(value, 100f, 300f) - 100f) / 200f;
            if (canvasGroup != null) canvasGroup.Alpha = 1f + (0.7f - 1f) * t;
            Rect.SizeDelta = onSize + (offSize - onSize) * t;
            var s = onScale + (offScale - onScale) * t;
            Rect.LocalScale = new Vector3(s, s, 0);
        }
    }
}
