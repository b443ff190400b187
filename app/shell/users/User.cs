namespace Lumvex.App.Shell.Users;

/// <summary>
/// The runtime user that screens show and hand to each other: the signed-in user, a visited room's owner,
/// a comment's writer. Shared by reference, so a change (the follow flag) shows to every holder.
/// </summary>
public class User
{
    public const string FaceFile = "face.png";
    public const string UpperBodyFile = "upper_body.png";
    public const string WholeBodyFile = "whole_body.png";

    public string? mid;
    public string? nickname;
    public string? description;
    /// <summary>"W", "M", "O" or "N".</summary>
    public string? gender;
    public int followFlag;
    public int touchFlag;
    public int guestFlag;
    public int followerCount;
    StudioData? studioData;
    /// <summary>The user's picture folder on the image server.</summary>
    public string? folder;
    public int modelId;
    // The wearing list is the service's record, read and set through its `wearingList` extension.
    internal object? worn;
    internal bool startsUndressed;

    /// <summary>An empty user with an empty wearing list.</summary>
    public User()
    {
        startsUndressed = true;
    }

    /// <summary>A user from a service summary and its studio (may be none); no follower count, no wearing list.</summary>
    public User(UserData userData, StudioData? studio)
    {
        ArgumentNullException.ThrowIfNull(userData);
        mid = userData.mid;
        nickname = userData.nickname;
        description = userData.description;
        followFlag = userData.isFollow;
        guestFlag = userData.isGuest;
        gender = userData.gender;
        folder = userData.profilePath;
        modelId = userData.modelId;
        studioData = studio;
    }

    public bool isFollow
    {
        get => followFlag == 1;
        set => followFlag = value ? 1 : 0;
    }

    public bool didTouch
    {
        get => touchFlag == 1;
        set => touchFlag = value ? 1 : 0;
    }

    public bool isGuest
    {
        get => guestFlag == 1;
        set => guestFlag = value ? 1 : 0;
    }

    public StudioData? studio
    {
        get => studioData;
        set => studioData = value;
    }

    public bool hasStudio => studioData != null && studioData.studioId != 0;

    public string face => Join(folder, FaceFile);
    public string ubody => Join(folder, UpperBodyFile);
    public string body => Join(folder, WholeBodyFile);

    /// <summary>Folder, one slash, file; the bare file name without a folder.</summary>
    public static string Join(string? folder, string file)
    {
        if (string.IsNullOrEmpty(folder)) return file;
        return folder.EndsWith('/') ? folder + file : folder + "/" + file;
    }

    public override string ToString() => $"{GetType().Name}({mid}, {nickname})";
}

/// <summary>The signed-in user held by the app object; the loading scene and later replies fill it.</summary>
public class AppUser : User
{
}

/// <summary>Declared beside the other users; nothing makes one.</summary>
public class HostUser : User
{
}
