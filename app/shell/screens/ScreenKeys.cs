namespace Lumvex.App.Shell.Screens;

/// <summary>
/// The screens one feature opens on another's behalf, each named once here; the screen's class takes its key from
/// here. A screen opened only inside its own feature declares its key in its class.
/// </summary>
public static class ScreenKeys
{
    public static readonly ScreenKey<OutfitFeedArgs> OutfitFeed = new("OOTD View");
    public static readonly ScreenKey<UserArgs> OutfitDiary = new("MyOutfitDiary View");

    public static readonly ScreenKey<MarketArgs> Market = new("Market View");
    public static readonly ScreenKey<PointArgs> Points = new("Point View");

    public static readonly ScreenKey<ModelArgs> MyModel = new("My Model View");

    public static readonly ScreenKey<StudioArgs> Studio = new("Studio View");

    public static readonly ScreenKey Blocklist = new("Blocklist View");

    public static readonly ScreenKey<BoardArgs> Board = new("Post View");
    public static readonly ScreenKey<UserArgs> Profile = new("Profile View");
    public static readonly ScreenKey<FollowArgs> Follow = new("Follow View");

    public static readonly ScreenKey Setting = new("Setting View");
}

/// <summary>"user": whose screen it is.</summary>
public class UserArgs : ScreenArgs
{
    public User? User { get => Get<User>("user"); set => Set("user", value); }
}

/// <summary>The studio's owner and its "mode" ("showcase" opens the showcase).</summary>
public sealed class StudioArgs : UserArgs
{
    public string? Mode { get => Get<string>("mode"); set => Set("mode", value); }
}

/// <summary>The market's first "filter" and whether it opens on the gachas ("gacha").</summary>
public sealed class MarketArgs : ScreenArgs
{
    public string? Filter { get => Get<string>("filter"); set => Set("filter", value); }
    public bool Gacha { get => Get<bool>("gacha"); set => Set("gacha", value); }
}

/// <summary>"points": the balance the history opens with.</summary>
public sealed class PointArgs : ScreenArgs
{
    public int Points { get => Get<int>("points"); set => Set("points", value); }
}

/// <summary>"model": the model to show first (0: the displayed one).</summary>
public sealed class ModelArgs : ScreenArgs
{
    public int Model { get => Get<int>("model"); set => Set("model", value); }
}

/// <summary>"category": the board's category to open on.</summary>
public sealed class BoardArgs : ScreenArgs
{
    public int Category { get => Get<int>("category"); set => Set("category", value); }
}

/// <summary>"category": the tab to open on ("follow", "follower", "visitor").</summary>
public sealed class FollowArgs : ScreenArgs
{
    public string? Category { get => Get<string>("category"); set => Set("category", value); }
}

/// <summary>"type": the feed's tab.</summary>
public sealed class OutfitFeedArgs : ScreenArgs
{
    public string? Type { get => Get<string>("type"); set => Set("type", value); }
}
