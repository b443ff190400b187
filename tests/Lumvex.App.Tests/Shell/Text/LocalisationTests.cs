/*
 * Checks that fonts are cached per path and reloaded once destroyed, using a recording loader, and
 * that the default loader maps the two known paths to the engine's own fonts and gives null for an
 * unknown one.
 */
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Text;

namespace Lumvex.App.Tests.Shell.Text;

public class LocalisationTests : TextTest
{
    sealed class FakeFont : IFontAsset
    {
        public bool IsDestroyed { get; set; }
    }

    /// <summary>
    /// The loader makes a new object per call, so getting the same one back proves caching. The
    /// recorded paths also show that the destroyed regular font is loaded a second time.
    /// </summary>
    [Fact]
    public void Fonts_load_once_and_again_after_being_destroyed()
    {
        var loads = new List<string>();
        var fonts = Font.Of(host.Engine);
        fonts.Loader = path => { loads.Add(path); return new FakeFont(); };
        var regular = fonts.Regular();
        Assert.Same(regular, fonts.Regular());
        var medium = fonts.Medium();
        Assert.NotSame(regular, medium);

        ((FakeFont)regular!).IsDestroyed = true;
        Assert.NotSame(regular, fonts.Regular());

        Assert.Equal(["Font/NotoSansCJK-Regular", "Font/NotoSansCJK-Medium", "Font/NotoSansCJK-Regular"], loads);
    }

    [Fact]
    public void The_default_loaders_serve_the_engine_fonts_and_miss_quietly()
    {
        var regular = Assert.IsType<LibraryFont>(LibraryFont.Load(Font.RegularPath));
        var medium = Assert.IsType<LibraryFont>(LibraryFont.Load(Font.MediumPath));
        Assert.Same(FontLibrary.Default.Regular, regular.font);
        Assert.Same(FontLibrary.Default.Medium, medium.font);
        Assert.Null(LibraryFont.Load("Font/Unknown"));
    }
}
