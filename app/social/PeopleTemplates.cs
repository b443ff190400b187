
namespace Lumvex.App.Social;

/// <summary>Registers the follow lists, the user search and its filter.</summary>
public static class PeopleTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(FollowActivity.TemplatePath, FollowActivity.BuildTemplate);
        t.Register(SearchUserActivity.TemplatePath, SearchUserActivity.BuildTemplate);
        t.Register(DialogSearchFilter.TemplatePath, DialogSearchFilter.BuildTemplate);
    }
}
