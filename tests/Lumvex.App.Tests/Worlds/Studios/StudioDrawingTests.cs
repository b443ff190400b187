/*
 * Checks how a studio record turns into a picture and how the list of studios pages.
 * StudioDrawingTests instantiates the studio template on a test engine, hands it records through
 * SetData and reads which parts and signs are on. StudioArtTests needs no engine: it parses
 * picture paths and samples pixels of the drawn body and roof. StudioManagerTests covers the
 * paging state and its one instance for each engine.
 */
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Shell;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Worlds;
using Lumvex.Engine.Json;
using Lumvex.Engine.UI;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Studios;

public class StudioDrawingTests : ShellTest
{
    /// <summary>
    /// The template has to be registered on this test's engine before MakeStudio can instantiate it
    /// by its path.
    /// </summary>
    public StudioDrawingTests() => StudioLook.Register(Engine);

    Studio MakeStudio() => Engine.Templates.Instantiate<Studio>(StudioLook.TemplatePath, Ui.Canvas("Test").GameObject);

    /// <summary>
    /// Sets only the name and the sign; the body, roof and interior keep the values a new
    /// StudioData starts with, which name pictures that can be drawn.
    /// </summary>
    static StudioData Design(string? kind = "L", int sign = 1, string name = "Petal Works") =>
        new() { name = name, signKind = kind, signNo = sign };

    /// <summary>
    /// Only "L" and "S" bring out a sign, and never both; an unknown or null kind leaves the two of
    /// them off.
    /// </summary>
    [Theory]
    [InlineData("L", true, false)]
    [InlineData("S", false, true)]
    [InlineData("X", false, false)]
    [InlineData(null, false, false)]
    public void Sign_by_kind(string? kind, bool attached, bool hanger)
    {
        var s = MakeStudio();
        s.SetData(Design(kind));
        Assert.Equal((attached, hanger), (s.attachedObject!.ActiveSelf, s.hangerObject!.ActiveSelf));
        if (hanger) Assert.Equal("Petal Works", s.hanger!.text!.Text);
        if (attached) Assert.Equal("Petal Works", s.attached!.text!.Text);
    }

    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(3, false, false, true)]
    public void Attached_symbols_follow_the_number(int type, bool first, bool second, bool third)
    {
        var s = MakeStudio();
        // All symbols are switched on first, so the test also proves that SetData turns off the
        // ones that do not belong: type 2 must leave none lit.
        foreach (var o in s.attached!.symbol) o!.SetActive(true);
        s.attached.SetData(type, "A", "Studio/sign_L_1_1");
        Assert.Equal((first, second, third), (s.attached.symbol[0]!.ActiveSelf, s.attached.symbol[1]!.ActiveSelf, s.attached.symbol[2]!.ActiveSelf));
    }

    [Fact]
    public void Design_record_draws_every_part_and_a_reply_without_a_studio_draws_none()
    {
        var s = MakeStudio();
        // A record made in code starts with drawable numbers, unlike one parsed from an empty
        // reply, which has no body, roof or sign to draw.
        s.SetData(new StudioData());
        Assert.All(new[] { s.body, s.roof, s.interior, s.attached!.image }, i => Assert.NotNull(i!.Sprite));
        Assert.Equal("Studio/sign_L_1_1", s.attached.image!.Sprite!.Name);

        // The same view is used again, so the body and roof shown for the previous record must be
        // switched off rather than left standing.
        s.SetData(new StudioData(JsonValue.Parse("{}")));
        Assert.All(new[] { s.body, s.roof }, i => Assert.False(i!.Enabled));
        Assert.True(s.interior!.Enabled); // interior never reads below 1
        Assert.False(s.attachedObject!.ActiveSelf);
        Assert.False(s.hangerObject!.ActiveSelf);
    }

    [Fact]
    public void Plate_grows_with_the_name()
    {
        var s = MakeStudio();
        s.SetData(Design(name: "Ab"));
        // The width is read only after frames have run, which gives the layout time to take up the
        // new text; the last assertion ties the plate to the layout's size.
        Step(2);
        var narrow = s.attached!.image!.Rect.SizeDelta.X;
        s.SetData(Design(name: "A much longer studio"));
        Step(2);
        var wide = s.attached.image.Rect.SizeDelta.X;
        Assert.True(wide > narrow + 100, $"{narrow} -> {wide}");
        Assert.Equal(s.attached.layout!.Size, s.attached.image.Rect.SizeDelta);
    }

    [Fact]
    public void Shadow_and_roof_switch()
    {
        var s = MakeStudio();
        s.SetShadow(false);
        s.ShowTop(false);
        Assert.False(s.shadow!.ActiveSelf);
        Assert.False(s.roof!.GameObject.ActiveSelf);
    }
}

public class StudioArtTests
{
    /// <summary>
    /// The accepted forms are narrow: a ".png" ending is allowed, numbers outside the drawn set
    /// such as 0 and 4 are not, nor is a leading zero. A sign needs its kind letter, and an
    /// interior takes one number where a body takes two.
    /// </summary>
    [Theory]
    [InlineData("Studio/body_1_1", true)]
    [InlineData("Studio/top_3_3.png", true)]
    [InlineData("Studio/sign_S_2_3", true)]
    [InlineData("Studio/sign_L_3_1", true)]
    [InlineData("Studio/interior_3", true)]
    [InlineData("Studio/body_0_1", false)]
    [InlineData("Studio/body_4_1", false)]
    [InlineData("Studio/sign_X_1_1", false)]
    [InlineData("Studio/sign__1_1", false)]
    [InlineData("Studio/interior_1_1", false)]
    [InlineData("Studio/body_01_1", false)]
    [InlineData("Emoji/1/001", false)]
    public void Drawn_paths(string path, bool drawn) => Assert.Equal(drawn, StudioArt.TryParse(path, out _, out _, out _, out _));

    [Fact]
    public void Body_leaves_its_window_and_door_open_and_roof_meets_it()
    {
        var body = StudioArt.Draw("body", "", 1, 1);
        Assert.Equal(((int)StudioArt.BodySize.X, (int)StudioArt.BodySize.Y), (body.Width, body.Height));
        // Window centre (left) and door centre (right) are see-through; the wall between them is not.
        Assert.Equal(0, body.GetPixel(112, 120).A);
        Assert.Equal(0, body.GetPixel((int)StudioArt.BodySize.X - 98, 80).A);
        Assert.Equal(255, body.GetPixel(190, 200).A);
        var roof = StudioArt.Draw("top", "", 1, 2);
        Assert.Equal(255, roof.GetPixel(roof.Width / 2, 20).A);
    }

    /// <summary>
    /// The base band along the house's foot is drawn whole inside its picture: its dark outline, seen at its left
    /// end, also runs under it. When the picture's lower edge cuts the band, its light fill reaches the bottom row
    /// and the outline under it is gone, which is what the outside step showed.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(3, 3)]
    public void The_base_band_is_outlined_under_its_foot_inside_the_picture(int n, int c)
    {
        // The two samples come from the same row: x 2 lies in the dark outline at the band's left
        // end, x 40 in the light fill.
        var body = StudioArt.Draw("body", "", n, c);
        // Rows counted up from the picture's lower edge; the band is the lowest 24 or so, the door starts right of 200.
        var outline = body.GetPixel(2, 12);
        var fill = body.GetPixel(40, 12);
        Assert.Equal(255, outline.A);
        Assert.Equal(255, fill.A);
        // This must hold before the columns are judged: if outline and fill looked alike, finding
        // one and missing the other would prove nothing.
        Assert.True(Brightness(outline) + 20 < Brightness(fill), $"the band's end {outline} is no darker than its fill {fill}");
        foreach (var x in new[] { 40, 120, 180 })
        {
            // Takes the 12 lowest rows at points left of the door. The outline has to appear
            // somewhere among them, and row 0 must not be fill.
            var column = Enumerable.Range(0, 12).Select(y => body.GetPixel(x, y)).ToList();
            Assert.True(column.Any(p => Near(p, outline)),
                $"no outline under the band at x {x}; bottom rows: {string.Join(" ", column.Take(5))}");
            Assert.False(Near(column[0], fill), $"the band's fill reaches the lower edge at x {x}");
        }
    }

    /// <summary>
    /// Sums the three colour channels, so it runs from 0 to 765; alpha is left out because both
    /// samples were already found opaque.
    /// </summary>
    static int Brightness(Engine.Core.Color32 p) => p.R + p.G + p.B;

    /// <summary>
    /// Allows 6 levels of difference in each channel, alpha included, so slightly blended edge
    /// pixels still count as the same colour.
    /// </summary>
    static bool Near(Engine.Core.Color32 a, Engine.Core.Color32 b) =>
        Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6 && Math.Abs(a.A - b.A) <= 6;
}

public class StudioManagerTests
{
    [Fact]
    public void Clear_starts_over_and_a_short_page_is_the_last()
    {
        // The count decides isLast, not the list's length: with count 8 and a single entry added,
        // more pages are expected, while count 7 ends the paging even though the list is empty.
        // Clear sets the page to -1, not to 0.
        var m = new StudioManager { page = 3, count = 8 };
        m.Add(new StudioWithUserData());
        Assert.False(m.isLast);
        m.Clear();
        Assert.Equal((-1, 0, 0), (m.page, m.count, m.list.Count));
        m.count = 7;
        Assert.True(m.isLast);
        // One for each running app.
        using var host = new Lumvex.Engine.Hosts.HeadlessHost();
        using var other = new Lumvex.Engine.Hosts.HeadlessHost();
        Assert.Same(StudioManager.Of(host.Engine), StudioManager.Of(host.Engine));
        Assert.NotSame(StudioManager.Of(host.Engine), StudioManager.Of(other.Engine));
    }
}
