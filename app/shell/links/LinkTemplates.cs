using Lumvex.App.Shell.Notices;

namespace Lumvex.App.Shell.Links;

/// <summary>Registers the start notices and starts the link receiver; each link pop-up registers with its feature.</summary>
public static class LinkTemplates
{
    public static void Register(Engine.Engine engine, IReadOnlyList<string>? extraOptions = null)
    {
        var t = engine.Templates;
        t.Register(DialogNotice.TemplatePath, DialogNotice.BuildTemplate);
        CrashReportingInit.Of(engine).AddReceiver = go => go.AddComponent<DynamiclinkReceiver>();
        if (extraOptions != null) DynamicLinks.Configure(engine, extraOptions);
    }
}
