/*
 * Pairs each screen's template path with the method that builds its node tree, so that the engine
 * can look the builder up by path. The builders are handed over as delegates, not called here, so
 * a path must stay with its own screen's builder.
 */
namespace Lumvex.App.Social.Board;

/// <summary>Registers the board, its selectors, the write, preview and modify screens and the drawing-request invitation.</summary>
public static class BoardTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(PostActivity.Key.TemplatePath, PostActivity.BuildTemplate);
        t.Register(CategorySelector.Key.TemplatePath, CategorySelector.BuildTemplate);
        t.Register(PublicSettingSelector.Key.TemplatePath, PublicSettingSelector.BuildTemplate);
        t.Register(PostWriteActivity.Key.TemplatePath, PostWriteActivity.BuildTemplate);
        t.Register(PostPreviewActivity.Key.TemplatePath, PostPreviewActivity.BuildTemplate);
        t.Register(PostModifyActivity.Key.TemplatePath, PostModifyActivity.BuildTemplate);
        t.Register(DialogDrawPost.TemplatePath, DialogDrawPost.BuildTemplate);
    }
}
