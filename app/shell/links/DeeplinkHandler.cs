namespace Lumvex.App.Shell.Links;

/// <summary>
/// Opens the pop-up a shared link's path names: "user/{mid}", "snap/{id}", "studio/{id}", "gift/itemset/{id}",
/// "order/itemset/{id}". Each kind is tracked first; a bad id then opens nothing. Any other path does nothing.
/// </summary>
public static class DeeplinkHandler
{
    /// <summary>The pop-ups an engine's app opens; tests put recorders in their place.</summary>
    public static DeeplinkOpeners Of(global::Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static DeeplinkOpeners Of(AppState state) => state.Part(state, static s => new DeeplinkOpeners(LinkDoors.Of(s)));

    public static void DoWork(global::Lumvex.Engine.Engine engine, string? path)
    {
        var state = engine.GetSystem<AppState>();
        var openers = Of(state);
        var trackers = UserEventTracker.Of(state);
        var parts = (path ?? "").Split('/');
        if (parts.Length == 2)
        {
            switch (parts[0])
            {
                case "user": Branch(trackers, UserEvent.User, () => openers.OpenUser(parts[1])); break;
                case "snap": Branch(trackers, UserEvent.Codi, () => openers.OpenCodi(Id(parts[1]))); break;
                case "studio": Branch(trackers, UserEvent.Studio, () => openers.OpenStudio(Id(parts[1]))); break;
            }
        }
        else if (parts.Length == 3 && parts[1] == "itemset")
        {
            switch (parts[0])
            {
                case "gift": Branch(trackers, UserEvent.Gift, () => openers.OpenGift(Id(parts[2]))); break;
                case "order": Branch(trackers, UserEvent.Order, () => openers.OpenOrder(Id(parts[2]))); break;
            }
        }
    }

    /// <summary>Digits only, 32 bits.</summary>
    static int Id(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    static void Branch(EventTrackers trackers, UserEvent kind, Action open)
    {
        trackers.TrackEvent(kind);
        try
        {
            open();
        }
        // A bad id or a pop-up that fails to open, whatever the cause, opens nothing.
        catch (Exception e)
        {
            Log.Warning($"deep link {kind}: nothing opened ({e.Message})");
        }
    }
}

/// <summary>The pop-ups one running app opens for a shared link's path.</summary>
public sealed class DeeplinkOpeners(LinkDoors doors)
{
    public Action<string> OpenUser { get; set; } = mid => LinkDoors.Open(doors.User, "user")(mid);
    public Action<int> OpenCodi { get; set; } = id => LinkDoors.Open(doors.Codi, "snap")(id);
    public Action<int> OpenStudio { get; set; } = id => LinkDoors.Open(doors.Studio, "studio")(id);
    public Action<int> OpenGift { get; set; } = id => LinkDoors.Open(doors.Gift, "gift")(id);
    public Action<int> OpenOrder { get; set; } = id => LinkDoors.Open(doors.Order, "order")(id);
}
