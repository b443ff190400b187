namespace Lumvex.App.Shell.Screens;

/// <summary>The screen of one gift, told apart by the screens it opens over (the home room stays under it).</summary>
public interface IGiftScreen
{
}
