using Lumvex.Engine.Media;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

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
            text.Text = Look.T(value ? on : off);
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
