using Lumvex.App.Service;

namespace Lumvex.App.Social;

/// <summary>A small round profile picture loaded from the image server.</summary>
public sealed class ProfileImage : Component
{
    public WebImage? image;

    public void Load(string path)
    {
        if (image == null) return;
        image.path = path;
        _ = image.Reload();
    }
}
