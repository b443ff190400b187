using Lumvex.Engine;

namespace Lumvex.App.Shell;

/// <summary>Its object survives scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad();
}

/// <summary>Its object is only a help while templates are edited: it is switched off when made.</summary>
public sealed class OnlyEditor : Component
{
    protected override void Awake() => GameObject.SetActive(false);
}

/// <summary>Switches its object off in the build under store review; then rests.</summary>
public class OnlyOnAir : Component
{
    protected override void Awake()
    {
        if (App.isReviewVersion) GameObject.SetActive(false);
        Enabled = false;
    }
}

/// <summary>The same as <see cref="OnlyOnAir"/>.</summary>
public sealed class ExcludeReviewVersion : OnlyOnAir
{
}

/// <summary>
/// The screen "Manager Setting". Until the screen base lands it only records its title.
/// </summary>
public sealed class ManagerSetting : Component
{
    public const string Title = "Manager Setting";

    public string? title;

    protected override void Awake() => title = Title;
}
