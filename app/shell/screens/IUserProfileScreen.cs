namespace Lumvex.App.Shell.Screens;

/// <summary>The screen of one user's profile, told apart by the screens it opens over (a visited room stays under it).</summary>
public interface IUserProfileScreen
{
}
