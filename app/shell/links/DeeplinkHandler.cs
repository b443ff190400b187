namespace Lumvex.App.Shell.Links;

/// <summary>
/// Opens the pop-up a shared link's path names: "user/{mid}", "snap/{id}", "studio/{id}", "gift/itemset/{id}",
/// "order/itemset/{id}". Each kind is tracked first; a bad id then opens nothing. Any other path does nothing.
/// </summary>
public static class DeeplinkHandler
{
    static DeeplinkOpeners Openers => AppState.Current.Part<DeeplinkOpeners>();

    /// <summary>The pop-ups; tests put recorders in their place.</summary>
    public static Action<string> OpenUser { get => Openers.OpenUser; set => Openers.OpenUser = value; }
    public static Action<int> OpenCodi { get => Openers.OpenCodi; set => Openers.OpenCodi = value; }
    public static Action<int> OpenStudio { get => Openers.OpenStudio; set => Openers.OpenStudio = value; }
    public static Action<int> OpenGift { get => Openers.OpenGift; set => Openers.OpenGift = value; }
    public static Action<int> OpenOrder { get => Openers.OpenOrder; set => Openers.OpenOrder = value; }

    internal static void UserDoor(string mid) => LinkDoors.Open(LinkDoors.Current.User, "user")(mid);
    internal static void CodiDoor(int id) => LinkDoors.Open(LinkDoors.Current.Codi, "snap")(id);
    internal static void StudioDoor(int id) => LinkDoors.Open(LinkDoors.Current.Studio, "studio")(id);
    internal static void GiftDoor(int id) => LinkDoors.Open(LinkDoors.Current.Gift, "gift")(id);
    internal static void OrderDoor(int id) => LinkDoors.Open(LinkDoors.Current.Order, "order")(id);

    public static void DoWork(string? path)
    {
        var parts = (path ?? "").Split('/');
        if (parts.Length == 2)
        {
            switch (parts[0])
            {
                case "user": Branch(UserEvent.User, () => OpenUser(parts[1])); break;
                case "snap": Branch(UserEvent.Codi, () => OpenCodi(Id(parts[1]))); break;
                case "studio": Branch(UserEvent.Studio, () => OpenStudio(Id(parts[1]))); break;
            }
        }
        else if (parts.Length == 3 && parts[1] == "itemset")
        {
            switch (parts[0])
            {
                case "gift": Branch(UserEvent.Gift, () => OpenGift(Id(parts[2]))); break;
                case "order": Branch(UserEvent.Order, () => OpenOrder(Id(parts[2]))); break;
            }
        }
    }

    /// <summary>Digits only, 32 bits.</summary>
    static int Id(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    static void Branch(UserEvent kind, Action open)
    {
        UserEventTracker.TrackEvent(kind);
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
public sealed class DeeplinkOpeners
{
    public Action<string> OpenUser { get; set; } = DeeplinkHandler.UserDoor;
    public Action<int> OpenCodi { get; set; } = DeeplinkHandler.CodiDoor;
    public Action<int> OpenStudio { get; set; } = DeeplinkHandler.StudioDoor;
    public Action<int> OpenGift { get; set; } = DeeplinkHandler.GiftDoor;
    public Action<int> OpenOrder { get; set; } = DeeplinkHandler.OrderDoor;
}
