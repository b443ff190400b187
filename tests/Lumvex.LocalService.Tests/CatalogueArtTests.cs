using Lumvex.LocalService.Seed;
using SkiaSharp;

namespace Lumvex.LocalService.Tests;

/// <summary>One catalogue for the whole class: building it measures every picture.</summary>
public sealed class CatalogueFixture
{
    public Catalogue Catalogue { get; } = Catalogue.Build();
}

public class CatalogueArtTests(CatalogueFixture fixture) : IClassFixture<CatalogueFixture>
{
    private Catalogue Catalogue => fixture.Catalogue;

    /// <summary>Writes the contact sheet; LUMVEX_PREVIEW_OUT names the file to refresh the committed one.</summary>
    [Fact]
    public void The_contact_sheet_composes_every_named_outfit_from_the_served_pictures()
    {
        var png = CataloguePreview.ContactSheet(Catalogue);
        var target = Environment.GetEnvironmentVariable("LUMVEX_PREVIEW_OUT");
        var file = string.IsNullOrEmpty(target) ? Path.Combine(Path.GetTempPath(), "lumvex-catalogue-preview.png") : target;
        File.WriteAllBytes(file, png);
        var zoom = Environment.GetEnvironmentVariable("LUMVEX_PREVIEW_ZOOM");
        if (!string.IsNullOrEmpty(zoom)) File.WriteAllBytes(zoom, CataloguePreview.Closeup(Catalogue, 0, 3, 5));
        using var sheet = SKBitmap.Decode(png);
        Assert.True(sheet.Width > 1000 && sheet.Height > 1000);
    }
}
