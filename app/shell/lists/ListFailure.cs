namespace Lumvex.App.Shell.Lists;

/// <summary>
/// A list's notice that its first page could not be loaded, with a retry: shown in place of the empty hint, so a
/// list the service did not send never reads as a list with nothing in it.
/// </summary>
public sealed class ListFailure : Component
{
    public const string TextKey = "list.failed";
    [NonCloned] Action? retry;

    public bool IsShown => GameObject.ActiveSelf;

    public void Show(Action again)
    {
        retry = again;
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        retry = null;
        GameObject.SetActive(false);
    }

    public void OnClickRetry()
    {
        var again = retry;
        Hide();
        again?.Invoke();
    }

    /// <summary>The notice, hidden, centred at <paramref name="position"/> under the top of <paramref name="parent"/>.</summary>
    public static ListFailure Build(GameObject parent, Vector2 position) => Build(parent, Anchor.Top, position);

    /// <summary>The notice, hidden, hung on <paramref name="parent"/> by <paramref name="anchor"/>, as a list's empty hint is.</summary>
    public static ListFailure Build(GameObject parent, Anchor anchor, Vector2 position, float width = 560)
    {
        var root = Look.Node(parent, "Failed", anchor, position, new Vector2(width, 300));
        Look.IconLabel(Look.Node(root, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)), Icon.Warning, 96, Look.Divider);
        // A narrow list (a side panel) takes the text on two smaller lines.
        var narrow = width < 400;
        Look.Label(Look.Node(root, "Text", Anchor.StretchTop, new Vector2(0, -130), new Vector2(0, narrow ? 76 : 64)), Look.T(root, TextKey),
            narrow ? Look.CaptionSize : Look.BodySize, Look.TextSecondary).GameObject.AddComponent<TextSetter>(t => t.key = TextKey);
        ListFailure? failure = null;
        var retry = Look.PillButton(root, "Retry", Look.T(root, "common.retry"), true, () => failure?.OnClickRetry(), "common.retry");
        Look.Place(retry.GameObject, Anchor.Bottom, Vector2.Zero, new Vector2(260, Look.ButtonHeight));
        failure = root.AddComponent<ListFailure>();
        root.SetActive(false);
        return failure;
    }
}
