namespace Lumvex.Engine.Text;

/// <summary>The Material icons the app draws, by their codepoint in the icon font.</summary>
public enum Icon
{
    Home = 0xE88A,
    Search = 0xE8B6,
    Favorite = 0xE87D,
    FavoriteBorder = 0xE87E,
    Checkroom = 0xF19E,
    ShoppingCart = 0xE8CC,
    ChatBubble = 0xE0CA,
    Person = 0xE7FD,
    Settings = 0xE8B8,
    Notifications = 0xE7F4,
    Add = 0xE145,
    Close = 0xE5CD,
    ArrowBack = 0xE5C4,
    ArrowForward = 0xE5C8,
    ChevronLeft = 0xE5CB,
    ChevronRight = 0xE5CC,
    Check = 0xE5CA,
    CheckBox = 0xE834,
    CheckBoxOutlineBlank = 0xE835,
    RadioButtonChecked = 0xE837,
    RadioButtonUnchecked = 0xE836,
    Visibility = 0xE8F4,
    VisibilityOff = 0xE8F5,
    Mail = 0xE158,
    Lock = 0xE897,
    Edit = 0xE3C9,
    Delete = 0xE872,
    Share = 0xE80D,
    MoreVert = 0xE5D4,
    MoreHoriz = 0xE5D3,
    Refresh = 0xE5D5,
    PhotoCamera = 0xE412,
    Image = 0xE3F4,
    Star = 0xE838,
    StarBorder = 0xE83A,
    Bookmark = 0xE866,
    BookmarkBorder = 0xE867,
    Flag = 0xE153,
    Block = 0xE14B,
    Info = 0xE88E,
    Help = 0xE887,
    Warning = 0xE002,
    Error = 0xE000,
    Language = 0xE894,
    MusicNote = 0xE405,
    VolumeUp = 0xE050,
    Logout = 0xE9BA,
    Storefront = 0xEA12,
    Redeem = 0xE8B1,
    Casino = 0xEB40,
    People = 0xE7FB,
    PersonAdd = 0xE7FE,
    Menu = 0xE5D2,
    ExpandMore = 0xE5CF,
    ExpandLess = 0xE5CE,
    ContentCopy = 0xE14D,
    Link = 0xE157,
    History = 0xE889,
    Whatshot = 0xE80E,
    NewReleases = 0xE031,
    LocalShipping = 0xE558,
    Loyalty = 0xE89A,
    AccountBalanceWallet = 0xE850,
}

/// <summary>Helpers to put an <see cref="Icon"/> into a label's text.</summary>
public static class IconExtensions
{
    /// <summary>The icon as a one-character string for a label in the icon font.</summary>
    public static string Text(this Icon icon) => char.ConvertFromUtf32((int)icon);

    /// <summary>The icon's codepoint.</summary>
    public static int Codepoint(this Icon icon) => (int)icon;
}
