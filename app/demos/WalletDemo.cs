using Lumvex.App.Avatar;
using Lumvex.App.Economy;

namespace Lumvex.App.Demos;

/// <summary>
/// The gacha result dialogs ("--demo-overlays result-n", "result-r", "result-sr") and the acorn dialogs
/// ("acorns") on the demo's screens, until the screens that open them are built.
/// </summary>
public static class WalletDemo
{
    public static bool Handles(string variant) => variant is "result-n" or "result-r" or "result-sr" or "acorns";

    public static void Open(string variant)
    {
        var gacha = new GachaData { name = "Spring Picnic", price = 150, discountPrice = 90, playCount = 1 };
        var won = new ItemSetData { name = "Strawberry Cardigan" };
        GachaResultDialog? d = variant switch
        {
            "result-n" => DialogNGet.Show(gacha, won, false, null, null),
            "result-r" => DialogRGet.Show(gacha, won, false, null, null),
            "result-sr" => DialogSRGet.Show(gacha, won, true, null, null),
            _ => null,
        };
        if (d?.thumbnail != null)
        {
            d.thumbnail._default = Cardigan();
            _ = d.thumbnail.Reload();
            if (d.thumbnail.image != null) d.thumbnail.image.Color = Color.White;
        }
        if (variant == "acorns") DialogInsufficientAcorn.Show(null);
    }

    /// <summary>A cardigan in strawberry pink with white buttons, in place of a downloaded item picture.</summary>
    static Sprite Cardigan()
    {
        var a = new ArtCanvas(360, 360);
        var pink = Color.Hex("#FF8FB1");
        var deep = Color.Hex("#FF6F9C");
        a.Fill(ArtCanvas.RoundRect(new Vector2(180, 170), new Vector2(100, 120), 36), pink);
        a.Fill(ArtCanvas.RoundRect(new Vector2(70, 190), new Vector2(36, 100), 30), deep);
        a.Fill(ArtCanvas.RoundRect(new Vector2(290, 190), new Vector2(36, 100), 30), deep);
        a.Fill(ArtCanvas.Polygon([new(140, 292), new(220, 292), new(180, 230)]), Color.Hex("#FFF6FA"));
        for (var i = 0; i < 4; i++) a.Fill(ArtCanvas.Circle(new Vector2(180, 100 + i * 38), 9), Color.White);
        return a.ToSprite("DemoCardigan");
    }
}
