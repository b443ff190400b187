namespace Lumvex.App.Outfit;

/// <summary>A profile picture loaded from a path on the image server.</summary>
public sealed class ProfileImage : Component
{
    [Wired] public WebImage image = null!;

    public void Load(string? path)
    {
        image.path = path ?? "";
        _ = image.Reload();
    }
}

/// <summary>A profile picture and a nickname, for templates; no behaviour of its own.</summary>
public sealed class UserMenu : Component
{
    public ProfileImage? profileImage;
    public Label? nickname;
}
