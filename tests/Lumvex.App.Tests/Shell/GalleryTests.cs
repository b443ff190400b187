/*
 * Boots the app in a headless host with the --gallery option and checks that the gallery scene is
 * active, holds its widgets and moves without any input.
 */
using System.Numerics;
using Lumvex.App.Shell.Gallery;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Shell;

/// <summary>
/// With parallel running disabled, xUnit does not run this collection beside other collections.
/// </summary>
[CollectionDefinition("gallery", DisableParallelization = true)]
public sealed class GalleryCollection;

[Collection("gallery")]
public class GalleryTests
{
    [Fact]
    public void The_gallery_option_opens_a_screen_of_every_widget_whose_list_scrolls_by_itself()
    {
        var options = HostOptions.Parse(new[] { "--gallery" });
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, Path.GetTempPath());
        host.Step(2);
        var e = host.Engine;
        Assert.Equal(GalleryScene.Name, e.Scenes.ActiveScene.Name);
        Assert.NotNull(e.FindComponent<Button>());
        Assert.NotNull(e.FindComponent<Toggle>());
        Assert.NotNull(e.FindComponent<Slider>());
        Assert.Equal(3, e.FindComponents<InputField>().Count);
        var list = e.FindComponent<RecycledList>()!;
        Assert.Equal(GalleryScene.RowCount, list.NumberOfCells);
        // Views exist only for rows near the visible part, so at most 12 are active whatever
        // RowCount is.
        Assert.InRange(list.ActiveCellViews.Count, 1, 12);
        var start = list.ScrollPosition;
        host.Step(60);
        Assert.True(list.ScrollPosition > start, "the list glides on its own");
        Assert.True(e.GetSystem<TweenSystem>().ActiveCount >= 3);
        // Single throws when no field or more than one has the focus, so this holds only for
        // exactly one.
        Assert.NotNull(e.FindComponents<InputField>().Single(f => f.IsFocused));
    }
}
