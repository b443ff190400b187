namespace Lumvex.App.Social.Profiles;

public sealed partial class ProfileActivity : IUserProfileScreen;
