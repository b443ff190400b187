/*
 * Shows a user's card as a dialog that can lead on to the profile screen. Show creates it from the
 * template, stores the user and gives it to the dialog manager; SetShow then fills in the picture
 * and name and plays the opening. Both buttons go through Open, which closes the card before
 * pushing the profile with a start value of "wearing" or "wish".
 */
namespace Lumvex.App.Social.Profiles;

/// <summary>
/// A user's small card: face and nickname, and two buttons that close it and open what the user wears or wishes
/// for. No screen opens it.
/// </summary>
public sealed class DialogProfile : Dialog
{
    public const string TemplatePath = "Dialog/DialogProfile";
    public const float Width = 600, Height = 660;

    [NonCloned] public User? user;
    [Wired] public Popper popper = null!;
    [Wired] public WebImage profile = null!;
    [Wired] public Label nickname = null!;
    [Wired] public Button wearingButton = null!, wishButton = null!;
    /// <summary>
    /// Set by the first close and not reset, so further taps during the closing animation neither
    /// close again nor push a second profile.
    /// </summary>
    [NonCloned] bool closing;

    public static DialogProfile Show(User user)
    {
        var dlg = Make.From<DialogProfile>(TemplatePath);
        // Stored before the dialog reaches the manager, because SetShow reads it.
        dlg.user = user;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        wearingButton.Clicked += OnClickWearing;
        wishButton.Clicked += OnClickWish;
    }

    public override void SetShow()
    {
        profile.path = user?.face ?? "";
        // The task is not awaited, so the card opens without waiting for the picture.
        _ = profile.Reload();
        nickname.SetTextWithEllipsis(user?.nickname ?? "", "...", 3);
        PopOpen(popper);
    }

    public void OnClickWearing() => Open("wearing");

    public void OnClickWish() => Open("wish");

    void Open(string start)
    {
        if (closing || removed) return;
        // Taken before closing, so the profile gets the user whatever closing does to the field.
        var shown = user;
        SetClose();
        ProfileActivity.WishKey.Push(new() { Start = start, User = shown });
    }

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var root = DialogLook.CenterCard("DialogProfile", Width, Height);
        DialogProfile? dlg = null;
        DialogLook.CloseButton(root, () => dlg?.SetClose());
        var face = FacePictures.Round(root, "Profile", Anchor.Top, new Vector2(0, -56), 200);
        // A silhouette under the picture while it loads, or when the user has none.
        var placeholder = Look.IconLabel(Look.Fill(face.GameObject.Parent!, "Placeholder"), Icon.Person, 120, Look.Divider);
        // It was added after the picture and would be drawn over it; as first sibling it lies
        // behind.
        placeholder.GameObject.SetAsFirstSibling();
        var name = Look.Label(Look.Node(root, "Nickname", Anchor.StretchTop, new Vector2(0, -280), new Vector2(-96, 56)), "",
            Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The click action is empty here because Awake attaches the real handlers to both buttons.
        var wearing = Look.PillButton(root, "Wearing", Look.T(root, "DialogProfile.001"), true, () => { }, "DialogProfile.001");
        // Stacked on the wish button, which starts 48 above the bottom edge: its height and one
        // gap are added to that.
        Look.Place(wearing.GameObject, Anchor.Bottom, new Vector2(0, 48 + Look.ButtonHeight + Look.Gap), new Vector2(Width - 96, Look.ButtonHeight));
        var wish = Look.PillButton(root, "Wish", Look.T(root, "DialogProfile.002"), false, () => { }, "DialogProfile.002");
        Look.Place(wish.GameObject, Anchor.Bottom, new Vector2(0, 48), new Vector2(Width - 96, Look.ButtonHeight));
        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogProfile>(d =>
        {
            d.popper = popper;
            d.profile = face;
            d.nickname = name;
            d.wearingButton = wearing;
            d.wishButton = wish;
        });
        return root;
    }
}
