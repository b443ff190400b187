namespace Lumvex.App.Social;

/// <summary>Registers the social pop-ups the home room opens, the timeline hint and the post menu, and hands the hint over.</summary>
public static class SocialRoomPopups
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogTimelineTooltip.TemplatePath, DialogTimelineTooltip.BuildTemplate);
        engine.Templates.Register(DialogPostMenu.TemplatePath, DialogPostMenu.BuildTemplate);
        HomeRoomDialogs.Of(engine).ExploreHint = () => DialogTimelineTooltip.Show(engine);
    }
}
