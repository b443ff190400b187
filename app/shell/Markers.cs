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
        if (Engine.GetSystem<AppState>().Part<AppFacts>().IsReviewVersion) GameObject.SetActive(false);
        Enabled = false;
    }
}

/// <summary>The same as <see cref="OnlyOnAir"/>.</summary>
public sealed class ExcludeReviewVersion : OnlyOnAir
{
}

/// <summary>The screen "Manager Setting": it names itself when made and adds nothing else.</summary>
public sealed class ManagerSetting : Lumvex.App.Shell.Screens.Activity
{
    public const string Title = "Manager Setting";

    protected override void Awake() => name = Title;
}
