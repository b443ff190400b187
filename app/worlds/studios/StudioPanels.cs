/*
 * Fills the points panel: the first time it is enabled it writes today's date and asks for the
 * balance, and the answer is kept in pointValue, which OnClickHistory hands to the history screen.
 */
namespace Lumvex.App.Worlds.Studios;

/// <summary>The owner's points: today's date, the balance, its history and the guide to points.</summary>
public sealed class PanelReport : Panel
{

    [NonCloned] public bool inited;
    [Wired] public Label date = null!;
    [NonCloned] public int pointValue;
    [Wired] public Label point = null!;

    protected override void OnEnable()
    {
        if (inited) return;
        inited = true;
        date.Text = AppState.Of(Engine).Part<StudioClock>().Now().ToString("d", CultureInfo.CurrentCulture);
        UpdateReport();
    }

    public void UpdateReport()
    {
        // Zero stands until the answer arrives; pointValue keeps its former number meanwhile, so
        // on a repeated call the label changes before the history argument does.
        ShowPoints(0);
        new PointsGetter(this).Call(points =>
        {
            pointValue = points;
            ShowPoints(points);
        });
    }

    void ShowPoints(int value)
    {
        point.Text = StringManager.Of(Engine).Format("StudioView.016", value);
    }

    public void OnClickHistory() => ScreenKeys.Points.Push(new() { Points = pointValue });

    public void OnClickPointis()
    {
        if (AppState.Of(Engine).Facts.IsReviewVersion) return;
        DialogWebview.Show(StringManager.Of(Engine).Get("point.url"));
    }
}
