using Lumvex.App.Economy;

namespace Lumvex.App.Social;

/// <summary>Registers the follow lists, the user search with its filter, and the acorn gift and receipt cards.</summary>
public static class PeopleTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(FollowActivity.TemplatePath, FollowActivity.BuildTemplate);
        t.Register(SearchUserActivity.TemplatePath, SearchUserActivity.BuildTemplate);
        t.Register(DialogSearchFilter.TemplatePath, DialogSearchFilter.BuildTemplate);
        t.Register(DialogSendAcorn.TemplatePath, DialogSendAcorn.BuildTemplate);
        t.Register(DialogReceiveAcorn.TemplatePath, DialogReceiveAcorn.BuildTemplate);
    }
}
