using Lumvex.App.Shell.Screens;

namespace Lumvex.App.Social.Profiles;

public sealed partial class ProfileActivity : IUserProfileScreen;
