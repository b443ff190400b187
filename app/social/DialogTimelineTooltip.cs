namespace Lumvex.App.Social;

/// <summary>The timeline's one-time hint: shown until it has been closed once on this installation.</summary>
public sealed class DialogTimelineTooltip : Dialog
{
    public const string TemplatePath = "Dialog/DialogTimelineTooltip";
    public const string Key = "tooltip.timeline.in";

    [Wired] public Popper popper = null!;
    [Wired] public Button okButton = null!;

    /// <summary>The hint, or none when it has been closed before.</summary>
    public static DialogTimelineTooltip? Show(Engine.Engine engine)
    {
        if (AppSettings.Of(engine).GetBool(Key)) return null;
        var dlg = Make.From<DialogTimelineTooltip>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake() => okButton.Clicked += SetClose;

    public override void SetShow()
    {
        // The hint's frame covers its whole parent; its card sits in the middle.
        rectTransform.Stretch();
        popper.Rect.LocalScale = System.Numerics.Vector3.Zero;
        popper.SetOpen();
    }

    public override void SetClose()
    {
        if (removed) return;
        AppSettings.Of(Engine).SetBool(Key, true);
        AppSettings.Of(Engine).Save();
        RemoveSelf();
    }

    internal static GameObject BuildTemplate()
    {
        var frame = new GameObject("DialogTimelineTooltip");
        var p = WorldCards.Build("Card", Icon.Favorite, Look.Accent, "common.gotit", 520);
        p.root.SetParent(frame);
        p.title.Text = Look.T(p.title, "Explore.001");
        p.text.Text = Look.T(p.text, "Timeline.tooltip");
        frame.AddComponent<DialogTimelineTooltip>(d =>
        {
            d.popper = p.popper;
            d.okButton = p.button;
        });
        return frame;
    }
}
