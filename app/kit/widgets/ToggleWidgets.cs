namespace Lumvex.App.Kit.Widgets;

/// <summary>Two pictures of a control: the lit one shows while on; the unlit one is left alone.</summary>
public sealed class ToggleImage : Component
{
    public Image? off;
    public Image? on;
    public bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            on?.GameObject.SetActive(value);
        }
    }
}

/// <summary>A pull-up panel's chevron: up while the panel is down, down while it is open, where a tap takes it.</summary>
public sealed class PanelChevron : Component
{
    [Wired] public Label icon = null!;

    public void SetOpen(bool open)
    {
        icon.Text = (open ? Icon.ExpandMore : Icon.ExpandLess).Text();
    }

    /// <summary>Sets every chevron under <paramref name="root"/>.</summary>
    public static void SetAll(GameObject root, bool open)
    {
        foreach (var c in root.GetComponentsInChildren<PanelChevron>(true)) c.SetOpen(open);
    }
}

/// <summary>A category tab whose lit picture depends on its place among its siblings (first, middle, last).</summary>
public sealed class ToggleImageForCategory : Component
{
    public Image? off;
    public Image? onFirst;
    public Image? on;
    public Image? onLast;
    public bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            if (!value)
            {
                onFirst?.GameObject.SetActive(false);
                on?.GameObject.SetActive(false);
                onLast?.GameObject.SetActive(false);
                return;
            }
            // Index 1 is the first tab: index 0 is the row's leading spacer.
            var parent = GameObject.Parent;
            var index = GameObject.SiblingIndex;
            var pick = index == 1 ? onFirst
                : parent != null && index == parent.ChildCount - 1 ? onLast
                : on;
            if (pick == null) return;
            pick.GameObject.SetActive(true);
            pick.SetNativeSize();
        }
    }
}

/// <summary>Shows one of two sprites in the image of its element.</summary>
public sealed class ToggleSprite : Component
{
    public Image? _image;
    public Sprite? off;
    public Sprite? on;
    public bool _isOn;

    Image? image => _image ??= GetComponent<Image>();

    public bool isOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            if (image != null) image.Sprite = value ? on : off;
        }
    }
}

/// <summary>A label that shows one of two text keys in one of two colours.</summary>
public abstract class TwoStateText : Component
{
    [Wired] public Label text = null!;
    public string off = "";
    public string on = "";
    public Color offColor = Look.TextSecondary;
    public Color onColor = Look.Accent;
    public bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            text.Text = Look.T(text, value ? on : off);
            text.Color = value ? onColor : offColor;
        }
    }
}

/// <summary>A two-state label that may follow a toggle control.</summary>
public class ToggleText : TwoStateText
{
    public Toggle? toggle;

    protected override void FixedUpdate()
    {
        if (toggle != null) isOn = toggle.IsOn;
    }
}

/// <summary>Like <see cref="ToggleText"/>, following the nearest toggle control on its element or above it, every frame.</summary>
public sealed class AutoToggleText : TwoStateText
{
    protected override void Update()
    {
        if (GetComponentInParent<Toggle>() is { } t) isOn = t.IsOn;
    }
}

/// <summary>Copies a parent toggle's state into another toggle every frame.</summary>
public sealed class AutoToggle : Component
{
    public Toggle? parent;
    public Toggle? toggle;
    public bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            if (toggle != null) toggle.IsOn = value;
        }
    }

    protected override void Update()
    {
        if (parent != null) isOn = parent.IsOn;
    }
}

/// <summary>Shows one of two objects; may follow a toggle control.</summary>
public sealed class SwitchObject : Component
{
    public GameObject? off;
    public GameObject? on;
    public bool _isOn;
    public Toggle? toggle;

    public bool isOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            off?.SetActive(!value);
            on?.SetActive(value);
        }
    }

    protected override void Update()
    {
        if (toggle != null) isOn = toggle.IsOn;
    }
}

/// <summary>Lights its sprite while the element sits above a height in the world (equal counts as below).</summary>
public sealed class UpDownButton : Component
{
    [Wired] public ToggleSprite toggle = null!;
    public float togglePosition;

    protected override void FixedUpdate() => toggle.isOn = Rect.Position.Y > togglePosition;
}
