/*
 * Checks that labels and pictures built from templates show the right language when made and again
 * after a reload or refresh. Text comes from the string table, which LoadTable fills for one
 * language, while pictures are chosen by the language in force when they are made or refreshed.
 * The two can therefore differ, and some tests set them apart on purpose. The constructor replaces
 * the sprite loader with one that records each requested path, and registers a template with a
 * normal, a missing and a hidden picture plus a keyed label.
 */
using Lumvex.App.Kit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.UI;
using static Lumvex.App.Tests.Shell.Text.TextTestSupport;

namespace Lumvex.App.Tests.Shell.Text;

/// <summary>Text setters and locale images on templates, through the two language reloads.</summary>
public sealed class LocaliserTests : ShellTest
{
    const string PictureTemplate = "Test/Localised picture";

    readonly List<string> asked = new();

    public LocaliserTests()
    {
        // The sprite is named after the last path segment, so "UI/Ja/btn_start" gives "btn_start".
        // A path ending in "/missing" gives null, to stand for a language folder without that
        // picture.
        LocaleSprites.Of(Engine).Loader = path =>
        {
            asked.Add(path);
            return path.EndsWith("/missing", StringComparison.Ordinal) ? null : Named(path[(path.LastIndexOf('/') + 1)..]);
        };
        Engine.Templates.Register(PictureTemplate, () =>
        {
            var root = new GameObject("Picture");
            root.AddComponent<Image>(i => i.Sprite = Named("btn_start"));
            root.AddComponent<LocaleImage>();
            var gone = new GameObject("Gone", root);
            gone.AddComponent<Image>(i => i.Sprite = Named("missing"));
            gone.AddComponent<LocaleImage>();
            var hidden = new GameObject("Hidden", root);
            hidden.AddComponent<Image>(i => i.Sprite = Named("later"));
            hidden.AddComponent<LocaleImage>();
            // The label's initial text is a table key, which the setter added next replaces with
            // the text found under it.
            var label = new GameObject("Label", root).AddComponent<Label>(l => l.Text = "DialogWebUrl.003");
            label.GameObject.AddComponent<TextSetter>();
            hidden.SetActive(false);
            return root;
        });
    }

    static Sprite Named(string name) => Sprite.FromTexture(new Texture(4, 2), 100f, name);

    /// <summary>
    /// The language stays switched until the method returns, so it covers the whole load. Frames
    /// are stepped between moves because the load waits on asynchronous reading. Reaching the limit
    /// leaves the load unfinished without failing here.
    /// </summary>
    void LoadTable(string language)
    {
        using var _ = new Language(Engine, language);
        var load = StringManager.New(Engine).Load();
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        for (var i = 0; (i < 2000 || DateTime.UtcNow < deadline) && load.MoveNext(); i++)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    static string TitleOf(DialogWebUrl dlg) =>
        dlg.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.GameObject.Name == "Title").Text;

    [Fact]
    public void Dialog_texts_follow_the_text_table_reload_and_the_screen_refresh()
    {
        LoadTable("en");
        var dlg = DialogWebUrl.Show();
        Step();
        Assert.Equal("Download on your computer", TitleOf(dlg));
        // The setters are already disabled at this point, so the later reload has to reach
        // disabled ones as well.
        Assert.All(dlg.GetComponentsInChildren<TextSetter>(includeInactive: true), t => Assert.False(t.Enabled));

        // The text-table reload re-sets every setter alive.
        LoadTable("ja");
        Assert.Equal("パソコンでダウンロード", TitleOf(dlg));

        // The screens' refresh (after a parse that alone touches no label).
        using (new Language(Engine, "en")) StringManager.Parse(Lumvex.App.Shell.Text.StringManager.Of(Engine), "DialogWebUrl.001|x|Get it on a computer|y", "en");
        // The parse replaced the English column of DialogWebUrl.001 in the table only; this call
        // makes the title look its key up again.
        ShellHooks.Of(Engine).EnableTextSetters(dlg.GameObject);
        Assert.Equal("Get it on a computer", TitleOf(dlg));
    }

    /// <summary>
    /// Only "ja" has its own folder among these cases; "en", "ko" and no language all lead to the
    /// English one.
    /// </summary>
    [Theory]
    [InlineData("ja", "UI/Ja/btn_start")]
    [InlineData("en", "UI/En/btn_start")]
    [InlineData("ko", "UI/En/btn_start")]
    [InlineData(null, "UI/En/btn_start")]
    public void A_locale_image_takes_the_picture_of_the_language_folder_when_made(string? language, string path)
    {
        GameObject root;
        using (new Language(Engine, language)) root = Engine.Templates.Instantiate(PictureTemplate);
        var picture = root.GetComponent<Image>()!;
        // Objects inactive in the template are made, and localised, too.
        Assert.Equal([path, path.Replace("btn_start", "missing"), path.Replace("btn_start", "later")], asked);
        Assert.Equal("btn_start", picture.Sprite!.Name);
        // The picture takes the size of its sprite, the 4 by 2 texture made in Named.
        Assert.Equal(new System.Numerics.Vector2(4, 2), picture.Rect.SizeDelta);
        Assert.False(root.GetComponent<LocaleImage>()!.Enabled);
        // A missing copy leaves no sprite.
        Assert.Null(root.Find("Gone")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_refresh_swaps_pictures_for_the_new_language_and_keeps_the_key_of_labels_and_pictures()
    {
        LoadTable("en");
        GameObject root;
        // The table is English while the pictures are made under "ja", so the label below still
        // reads "Copy address".
        using (new Language(Engine, "ja")) root = Engine.Templates.Instantiate(PictureTemplate);
        Step();
        var label = root.GetComponentInChildren<Label>()!;
        Assert.Equal("Copy address", label.Text);
        // Dropping the paths asked for at creation leaves just those of the refresh to compare.
        asked.Clear();

        using (new Language(Engine, "en"))
        {
            Localisers.Refresh(root);
            // The name of a picture whose copy was missing survives; the hidden one waits until it shows.
            Assert.Equal(["UI/En/btn_start", "UI/En/missing"], asked);
            // Activation must happen inside the language scope, since the hidden picture picks its
            // folder at this moment.
            root.Find("Hidden")!.SetActive(true);
            Assert.Equal(["UI/En/btn_start", "UI/En/missing", "UI/En/later"], asked);
        }
        // The label keeps its key, not the text it showed.
        StringManager.Parse(Lumvex.App.Shell.Text.StringManager.Of(Engine), "DialogWebUrl.003|x|Copy link|y", "en");
        Localisers.Refresh(root);
        Assert.Equal("Copy link", label.Text);

        // A key missing from the table shows as itself; a setter without a label does nothing.
        var other = new GameObject("Other").AddComponent<Label>(l => l.Text = "no.such.key");
        other.GameObject.AddComponent<TextSetter>();
        Assert.Equal("no.such.key", other.Text);
        var bare = new GameObject("Bare").AddComponent<TextSetter>(t => t.key = "no.such.key");
        Assert.False(bare.Enabled);
    }
}
