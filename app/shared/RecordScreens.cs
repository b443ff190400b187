using System.Collections;

namespace Lumvex.App.Shared;

/// <summary>
/// The screens one feature opens on another's behalf with a record of the service, each named once here; the
/// screen's class takes its key from here. Those opened with no such record are in <see cref="ScreenKeys"/>.
/// </summary>
public static class RecordScreens
{
    public static readonly ScreenKey<CodiArgs> Codi = new("Codi View");
    public static readonly ScreenKey<ItemSetArgs> ItemShare = new("ItemShare View");
    public static readonly ScreenKey<ItemPageArgs> SalesItem = new("SalesItem View");
    public static readonly ScreenKey<ItemPageArgs> GachaPlay = new("GachaPlay View");
    public static readonly ScreenKey<ContentArgs> CustomizedItem = new("CustomizedItem View");
    public static readonly ScreenKey<OtherRoomArgs> OtherRoom = new("OtherRoom View");
    public static readonly ScreenKey<ContentArgs> Comments = new("Comment View");
    public static readonly ScreenKey<ItemSetArgs> ItemGift = new("ItemGift View");
}

/// <summary>"content": the record the screen shows.</summary>
public class ContentArgs : ScreenArgs
{
    public Content? Content { get => Get<Content>("content"); set => Set("content", value); }
}

/// <summary>An outfit, the feed it was opened from ("content_list") and whether its comments open at once ("comment").</summary>
public sealed class CodiArgs : ContentArgs
{
    public IList? ContentList { get => Get<IList>("content_list"); set => Set("content_list", value); }
    public bool Comment { get => Get<bool>("comment"); set => Set("comment", value); }
}

/// <summary>A set on sale or a gacha, and the outfit it was reached from ("codi_id", 0 for none).</summary>
public sealed class ItemPageArgs : ContentArgs
{
    public int CodiId { get => Get<int>("codi_id"); set => Set("codi_id", value); }
}

/// <summary>The room's owner and the visitors still to be touched back ("visitors").</summary>
public sealed class OtherRoomArgs : UserArgs
{
    public List<VisitorData>? Visitors { get => Get<List<VisitorData>>("visitors"); set => Set("visitors", value); }
}

/// <summary>"itemset": the set to share or gift.</summary>
public sealed class ItemSetArgs : ScreenArgs
{
    public MstItemSet? ItemSet { get => Get<MstItemSet>("itemset"); set => Set("itemset", value); }
}
