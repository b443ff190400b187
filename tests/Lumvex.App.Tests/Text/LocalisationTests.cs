/*
 * Checks how localised text, sprites and fonts reach the shell's components, using small fakes for
 * the label, image and font. Each component gets a delegate that finds its target, so a test calls
 * OnEnable or Awake directly and reads the fake afterwards. LocaleImage.SpriteLoader and
 * Font.Loader are static, so a test that swaps one saves the previous loader and puts it back in a
 * finally block. Sharing one xUnit collection keeps this class from running in parallel with other
 * classes in it.
 */
using Lumvex.App.Shell.Text;
using Lumvex.Engine;
using static Lumvex.App.Tests.Text.TextTestSupport;

namespace Lumvex.App.Tests.Text;

[Collection(TextCollection.Name)]
public class LocalisationTests
{
    sealed class Label : ILocalisedLabel
    {
        public string text { get; set; } = "";
    }

    sealed class Image : ILocalisedImage
    {
        public Sprite? sprite { get; set; }
        public int nativeSizes;
        public void SetNativeSize() => nativeSizes++;
    }

    sealed class FakeFont : IFontAsset
    {
        public bool IsDestroyed { get; set; }
    }

    static Sprite NamedSprite(string name) => Sprite.FromTexture(new Texture(1, 1), name: name);

    [Fact]
    public void TextSetter_replaces_the_key_once_per_enable()
    {
        // The parsed row goes into static state that TextSetter reads later, so a fresh key keeps
        // it from clashing with other rows.
        var key = "t" + Guid.NewGuid().ToString("N");
        // The row holds the key and then three texts; with "en" the second text, Hello, is the one
        // the setter must find.
        StringManager.Parse($"{key}|안녕|Hello|こんにちは", "en");
        var label = new Label { text = key };
        var finds = 0;
        var setter = new TextSetter(() => { finds++; return label; });

        setter.OnEnable();
        Assert.Equal("Hello", label.text);
        Assert.False(setter.enabled);

        label.text = "no.such.key";
        setter.OnEnable();
        // The second OnEnable must leave the new text alone, and a find count of 1 shows that the
        // label was not even looked up again.
        Assert.Equal("no.such.key", label.text);
        Assert.Equal(1, finds);

        new TextSetter(() => null).OnEnable();
    }

    [Theory]
    [InlineData("ja", "UI/Ja/btn_start")]
    [InlineData("en", "UI/En/btn_start")]
    [InlineData("ko", "UI/En/btn_start")]
    [InlineData(null, "UI/En/btn_start")]
    public void LocaleImage_takes_the_sprite_of_the_language_folder(string? language, string path)
    {
        var previous = LocaleImage.SpriteLoader;
        var asked = new List<string>();
        var localised = NamedSprite("btn_start");
        // The stub answers for the expected path and records what was asked, so a wrong folder
        // fails on both the list and the sprite.
        LocaleImage.SpriteLoader = p => { asked.Add(p); return p == path ? localised : null; };
        try
        {
            var image = new Image { sprite = NamedSprite("btn_start") };
            var component = new LocaleImage(() => image);
            using (new Language(language)) component.Awake();

            Assert.Equal([path], asked);
            Assert.Same(localised, image.sprite);
            Assert.Equal(1, image.nativeSizes);
            Assert.False(component.enabled);
        }
        finally
        {
            LocaleImage.SpriteLoader = previous;
        }
    }

    [Fact]
    public void LocaleImage_without_a_localised_copy_leaves_no_sprite()
    {
        var previous = LocaleImage.SpriteLoader;
        LocaleImage.SpriteLoader = _ => null;
        try
        {
            var image = new Image { sprite = NamedSprite("missing") };
            new LocaleImage(() => image).Awake();
            // The original sprite is not kept as a fallback: a failed load ends in null.
            Assert.Null(image.sprite);
        }
        finally
        {
            LocaleImage.SpriteLoader = previous;
        }
    }

    [Fact]
    public void Fonts_load_once_and_again_after_being_destroyed()
    {
        var previous = Font.Loader;
        var loads = new List<string>();
        Font.Loader = path => { loads.Add(path); return new FakeFont(); };
        try
        {
            var regular = Font.Regular();
            Assert.Same(regular, Font.Regular());
            var medium = Font.Medium();
            Assert.NotSame(regular, medium);

            ((FakeFont)regular!).IsDestroyed = true;
            Assert.NotSame(regular, Font.Regular());

            // Four calls to Regular and Medium before this point give three loads: the repeated
            // Regular came from the cache, and the one after IsDestroyed was set loaded afresh.
            Assert.Equal(["Font/NotoSansCJK-Regular", "Font/NotoSansCJK-Medium", "Font/NotoSansCJK-Regular"], loads);
        }
        finally
        {
            Font.Loader = previous;
        }
    }

    [Fact]
    public void The_default_loaders_serve_the_engine_fonts_and_miss_quietly()
    {
        var regular = Assert.IsType<LibraryFont>(LibraryFont.Load(Font.RegularPath));
        var medium = Assert.IsType<LibraryFont>(LibraryFont.Load(Font.MediumPath));
        Assert.Same(FontLibrary.Default.Regular, regular.font);
        Assert.Same(FontLibrary.Default.Medium, medium.font);
        Assert.Null(LibraryFont.Load("Font/Unknown"));

        var image = new Image { sprite = NamedSprite("no_such_picture") };
        var component = new LocaleImage(() => image);
        using (new Language("ja")) component.Awake();
        Assert.Null(image.sprite);
    }
}
