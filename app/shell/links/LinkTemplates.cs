using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Notices;
using Lumvex.App.Social;
using Lumvex.App.Worlds.Studios;

namespace Lumvex.App.Shell.Links;

/// <summary>Registers the notices, the link pop-ups and the screens they lead to, and starts the link receiver.</summary>
public static class LinkTemplates
{
    public static void Register(Engine.Engine engine, IReadOnlyList<string>? extraOptions = null)
    {
        var t = engine.Templates;
        t.Register(DialogNotice.TemplatePath, DialogNotice.BuildTemplate);
        t.Register(NoticeActivity.TemplatePath, NoticeActivity.BuildTemplate);
        t.Register(DialogOpenStudio.TemplatePath, DialogOpenStudio.BuildTemplate);
        t.Register(DialogOpenCodi.TemplatePath, DialogOpenCodi.BuildTemplate);
        t.Register(DialogOpenUser.TemplatePath, DialogOpenUser.BuildTemplate);
        t.Register(DialogOpenGift.TemplatePath, DialogOpenGift.BuildTemplate);
        t.Register(DialogOrderItemset.TemplatePath, DialogOrderItemset.BuildTemplate);
        CrashReportingInit.AddReceiver = go => go.AddComponent<DynamiclinkReceiver>();
        if (extraOptions != null) DynamicLinks.Configure(extraOptions);
    }
}
