// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

/// <summary>
/// Room pieces shared by every model, in room pixels (1x, y up, origin at the room's centre): backgrounds fill
/// 750 x 1334 with the floor from y -250 down; rugs lie on the floor, furniture stands on it, frames hang on the wall.
/// </summary>
internal static class RoomArt
{
    public const float FloorLine = -250;
    private static readonly Trimmed Whole = new(-375, -667, 750, 1334);

    private static SKColor C(string hex) => Ink.Hex(hex);

    public static IEnumerable<Design> Designs()
    {
        (string Name, string Wall, string Floor, string Kind)[] rooms =
        [
            ("Pink striped room", "#FFE3EC", "#E8C4A6", "stripes"), ("Mint dotted room", "#E2F6EC", "#D9B99A", "dots"),
            ("Lilac heart room", "#EEE6FF", "#C9A68A", "hearts"), ("Sky cloud room", "#E0F0FF", "#E6D3C0", "clouds"),
            ("Lemon check room", "#FFF6D6", "#D6B08E", "check"), ("Peach plain room", "#FFEBDD", "#C99F84", "plain"),
            ("Starry night room", "#5F5A8E", "#8C7AA8", "stars"), ("Cream panel room", "#FFF8EC", "#BFA38C", "panels"),
        ];
        foreach (var (name, wall, floor, kind) in rooms)
            yield return new Design(name, 501, [new Piece("Background", ink => Background(ink, C(wall), C(floor), kind), Box: Whole)]);

        (string Name, string Colour, string Kind)[] rugs =
        [
            ("Round pink rug", "#FFB8CB", "round"), ("Mint oval rug", "#A9E5CB", "oval"), ("Striped runner", "#CDBDFB", "runner"),
            ("Heart rug", "#FF9FB5", "heart"), ("Sky round rug", "#A9D3F5", "round"), ("Lemon oval rug", "#FFEC9E", "oval"),
            ("Fluffy cloud rug", "#FFFFFF", "cloud"), ("Peach striped runner", "#FFCDA8", "runner"),
        ];
        foreach (var (name, colour, kind) in rugs)
            yield return new Design(name, 502, [new Piece("Floor", ink => Rug(ink, C(colour), kind))]);

        (string Name, string Colour, string Kind)[] furniture =
        [
            ("Pink sofa", "#FFB8CB", "sofa"), ("Mint armchair", "#A9E5CB", "chair"), ("Potted plant", "#9FD3A0", "plant"),
            ("Floor lamp", "#FFEC9E", "lamp"), ("Bookshelf", "#E3C09E", "shelf"), ("Side table", "#CDBDFB", "table"),
            ("Teddy bear", "#C49A84", "teddy"), ("Dresser", "#FFF2DA", "dresser"),
        ];
        foreach (var (name, colour, kind) in furniture)
            yield return new Design(name, 503, [new Piece("Furniture", ink => Furniture(ink, C(colour), kind))]);

        (string Name, string Colour, string Kind)[] decor =
        [
            ("Curtained window", "#FFB8CB", "window"), ("Round window", "#A9D3F5", "round"), ("Picture frame", "#FFD66B", "frame"),
            ("Wall mirror", "#CDBDFB", "mirror"), ("Wall clock", "#A9E5CB", "clock"), ("Bunting", "#FF9F94", "bunting"),
            ("Wall shelf", "#E3C09E", "wallshelf"), ("Neon heart", "#FF6F9C", "neon"),
        ];
        foreach (var (name, colour, kind) in decor)
            yield return new Design(name, 504, [new Piece("WallDecor", ink => WallDecor(ink, C(colour), kind))]);
    }

    private static void Background(Ink ink, SKColor wall, SKColor floor, string kind)
    {
        var canvas = ink.Canvas;
        using var wallShape = Ink.Rect(-375, FloorLine, 375, 667);
        ink.Shape(wallShape, wall, 0, 0.35f);
        canvas.Save();
        canvas.ClipPath(wallShape);
        var accent = kind == "stars" ? C("#FFE07A") : Ink.Darker(wall, 0.08f);
        using var paint = new SKPaint { IsAntialias = true, Color = accent.WithAlpha(kind == "stars" ? (byte)230 : (byte)150) };
        switch (kind)
        {
            case "stripes":
                for (var x = -375f; x < 375; x += 60) canvas.DrawRect(x, FloorLine, 26, 917, paint);
                break;
            case "dots":
                for (var y = FloorLine + 30; y < 667; y += 56)
                    for (var x = -360f + ((int)(y / 56) % 2) * 28; x < 375; x += 56) canvas.DrawCircle(x, y, 7, paint);
                break;
            case "hearts":
                for (var y = FloorLine + 40; y < 667; y += 80)
                    for (var x = -340f + ((int)(y / 80) % 2) * 40; x < 375; x += 80)
                    {
                        using var h = Wardrobe.Heart(x, y, 11);
                        canvas.DrawPath(h, paint);
                    }
                break;
            case "clouds":
                foreach (var (x, y) in new[] { (-220f, 480f), (160f, 380f), (-40f, 180f), (240f, 80f), (-260f, 20f) })
                {
                    using var cloud = Ink.Union(Ink.Oval(x, y, 60, 28), Ink.Oval(x - 36, y - 8, 36, 22), Ink.Oval(x + 30, y + 10, 40, 30));
                    ink.Flat(cloud, SKColors.White.WithAlpha(220));
                }
                break;
            case "check":
                paint.Color = accent.WithAlpha(80);
                for (var x = -375f; x < 375; x += 70) canvas.DrawRect(x, FloorLine, 30, 917, paint);
                for (var y = FloorLine; y < 667; y += 70) canvas.DrawRect(-375, y, 750, 30, paint);
                break;
            case "stars":
                var random = new Random(7);
                for (var i = 0; i < 40; i++)
                {
                    using var st = Wardrobe.Star(random.Next(-370, 370), random.Next((int)FloorLine + 20, 660), random.Next(4, 11), 0.42f);
                    canvas.DrawPath(st, paint);
                }
                using (var moon = Ink.Minus(Ink.Oval(220, 480, 60, 60), Ink.Oval(250, 500, 52, 52)))
                    ink.Shape(moon, C("#FFE07A"), 0);
                break;
            case "panels":
                for (var x = -330f; x < 375; x += 170)
                {
                    using var panel = Ink.Rect(x, FloorLine + 40, x + 130, FloorLine + 330, 10);
                    ink.Outline(panel, Ink.Darker(wall, 0.12f), 3);
                }
                break;
        }
        canvas.Restore();
        using var floorShape = Ink.Rect(-375, -667, 375, FloorLine);
        ink.Shape(floorShape, floor, 0, 0.2f);
        canvas.Save();
        canvas.ClipPath(floorShape);
        for (var y = FloorLine - 60; y > -667; y -= 60)
        {
            using var plank = Ink.Curve(new SKPoint(-375, y), new SKPoint(375, y));
            ink.Outline(plank, Ink.Darker(floor, 0.2f).WithAlpha(120), 2);
        }
        canvas.Restore();
        using var skirting = Ink.Rect(-375, FloorLine - 6, 375, FloorLine + 22);
        ink.Shape(skirting, Ink.Lighter(wall, 0.6f), 0);
        using var edge = Ink.Curve(new SKPoint(-375, FloorLine - 6), new SKPoint(375, FloorLine - 6));
        ink.Outline(edge, Ink.Darker(floor, 0.3f), 3);
    }

    private static void Rug(Ink ink, SKColor c, string kind)
    {
        const float y = -470;
        switch (kind)
        {
            case "round":
            {
                using var rug = Ink.Oval(0, y, 250, 90);
                ink.Shape(rug, c);
                using var inner = Ink.Oval(0, y, 190, 62);
                ink.Outline(inner, Ink.Lighter(c, 0.6f), 6);
                break;
            }
            case "oval":
            {
                using var rug = Ink.Oval(0, y, 300, 80);
                ink.Shape(rug, c);
                for (var i = -2; i <= 2; i++)
                {
                    using var dot = Ink.Oval(i * 90, y, 14, 8);
                    ink.Flat(dot, Ink.Lighter(c, 0.6f));
                }
                break;
            }
            case "runner":
            {
                using var rug = Ink.Rect(-280, y - 70, 280, y + 70, 20);
                ink.Shape(rug, c);
                ink.Canvas.Save();
                ink.Canvas.ClipPath(rug, antialias: true);
                using var paint = new SKPaint { IsAntialias = true, Color = Ink.Lighter(c, 0.6f).WithAlpha(200) };
                for (var x = -280f; x < 280; x += 56) ink.Canvas.DrawRect(x, y - 70, 22, 140, paint);
                ink.Canvas.Restore();
                ink.Outline(rug, Ink.Darker(c, 0.42f), Ink.Line);
                break;
            }
            case "heart":
            {
                using var heart = Wardrobe.Heart(0, 0, 100);
                heart.Transform(SKMatrix.CreateScale(1.5f, 0.55f));
                heart.Transform(SKMatrix.CreateTranslation(0, y));
                ink.Shape(heart, c);
                break;
            }
            default:
            {
                using var cloud = Ink.Union(Ink.Oval(0, y, 220, 70), Ink.Oval(-170, y - 10, 90, 55), Ink.Oval(170, y + 6, 100, 60), Ink.Oval(-60, y + 40, 100, 45));
                ink.Shape(cloud, c, Ink.Line, 0.1f);
                break;
            }
        }
    }

    private static void Furniture(Ink ink, SKColor c, string kind)
    {
        const float ground = -360;
        switch (kind)
        {
            case "sofa":
            {
                const float x = -210;
                using var back = Ink.Rect(x - 130, ground + 90, x + 130, ground + 250, 40);
                ink.Shape(back, c);
                using var seat = Ink.Rect(x - 140, ground + 30, x + 140, ground + 130, 30);
                ink.Shape(seat, Ink.Lighter(c, 0.15f));
                foreach (var s in new[] { -1, 1 })
                {
                    using var arm = Ink.Rect(x + s * 140 - 34, ground + 30, x + s * 140 + 34, ground + 170, 30);
                    ink.Shape(arm, c);
                    using var leg = Ink.Rect(x + s * 110 - 8, ground, x + s * 110 + 8, ground + 34, 4);
                    ink.Shape(leg, C("#B8793A"), 2);
                }
                using var cushion = Ink.Rect(x - 40, ground + 120, x + 40, ground + 190, 22);
                ink.Shape(cushion, C("#FFF2DA"), 2.5f);
                break;
            }
            case "chair":
            {
                const float x = 230;
                using var back = Ink.Rect(x - 80, ground + 80, x + 80, ground + 260, 50);
                ink.Shape(back, c);
                using var seat = Ink.Rect(x - 90, ground + 30, x + 90, ground + 120, 30);
                ink.Shape(seat, Ink.Lighter(c, 0.15f));
                foreach (var s in new[] { -1, 1 })
                {
                    using var leg = Ink.Rect(x + s * 66 - 7, ground, x + s * 66 + 7, ground + 34, 4);
                    ink.Shape(leg, C("#B8793A"), 2);
                }
                break;
            }
            case "plant":
            {
                const float x = 250;
                foreach (var (dx, dy, a) in new[] { (-40f, 160f, -0.5f), (40f, 170f, 0.5f), (0f, 210f, 0f), (-60f, 110f, -0.9f), (60f, 120f, 0.9f) })
                {
                    using var leaf = Ink.Oval(0, 0, 26, 60);
                    leaf.Transform(SKMatrix.CreateRotation(-a));
                    leaf.Transform(SKMatrix.CreateTranslation(x + dx, ground + dy));
                    ink.Shape(leaf, c);
                }
                using var pot = Ink.Poly(new SKPoint(x - 56, ground + 100), new SKPoint(x + 56, ground + 100), new SKPoint(x + 40, ground), new SKPoint(x - 40, ground));
                ink.Shape(pot, C("#FF9F94"));
                break;
            }
            case "lamp":
            {
                const float x = -250;
                using var stand = Ink.Rect(x - 5, ground + 10, x + 5, ground + 330, 3);
                ink.Shape(stand, C("#8E7F8C"), 2);
                using var foot = Ink.Oval(x, ground + 8, 46, 12);
                ink.Shape(foot, C("#8E7F8C"), 2);
                ink.Glow(x, ground + 360, 120, 90, C("#FFF2B0").WithAlpha(120));
                using var shade = Ink.Poly(new SKPoint(x - 70, ground + 310), new SKPoint(x + 70, ground + 310), new SKPoint(x + 44, ground + 410), new SKPoint(x - 44, ground + 410));
                ink.Shape(shade, c);
                break;
            }
            case "shelf":
            {
                const float x = 230;
                using var frame = Ink.Rect(x - 90, ground, x + 90, ground + 420, 10);
                ink.Shape(frame, c);
                SKColor[] books = [C("#FFB8CB"), C("#A9D3F5"), C("#A9E5CB"), C("#CDBDFB"), C("#FFEC9E")];
                for (var row = 0; row < 3; row++)
                {
                    var y = ground + 20 + row * 135;
                    using var board = Ink.Rect(x - 80, y, x + 80, y + 10);
                    ink.Shape(board, Ink.Darker(c, 0.15f), 1.5f);
                    for (var b = 0; b < 5; b++)
                    {
                        using var book = Ink.Rect(x - 70 + b * 27, y + 10, x - 50 + b * 27, y + 90 + (b * 13 % 25), 3);
                        ink.Shape(book, books[(b + row) % books.Length], 1.5f);
                    }
                }
                break;
            }
            case "table":
            {
                const float x = -240;
                using var top = Ink.Oval(x, ground + 150, 80, 20);
                ink.Shape(top, c);
                using var leg = Ink.Rect(x - 8, ground + 10, x + 8, ground + 140, 4);
                ink.Shape(leg, Ink.Darker(c, 0.2f), 2);
                using var foot = Ink.Oval(x, ground + 8, 40, 10);
                ink.Shape(foot, Ink.Darker(c, 0.2f), 2);
                using var mug = Ink.Rect(x - 20, ground + 160, x + 16, ground + 206, 8);
                ink.Shape(mug, SKColors.White, 2);
                using var heart = Wardrobe.Heart(x - 2, ground + 184, 8);
                ink.Flat(heart, C("#FF6F9C"));
                break;
            }
            case "teddy":
            {
                const float x = 240;
                foreach (var s in new[] { -1, 1 })
                {
                    using var ear = Ink.Oval(x + s * 40, ground + 200, 20, 20);
                    ink.Shape(ear, c);
                    using var leg = Ink.Oval(x + s * 40, ground + 24, 28, 24);
                    ink.Shape(leg, c);
                }
                using var body = Ink.Oval(x, ground + 80, 60, 68);
                ink.Shape(body, c);
                using var head = Ink.Oval(x, ground + 165, 50, 44);
                ink.Shape(head, c);
                using var muzzle = Ink.Oval(x, ground + 152, 20, 14);
                ink.Shape(muzzle, C("#F4E1D2"), 2);
                ink.Flat(Ink.Oval(x, ground + 158, 6, 4), C("#4A3B4C"));
                ink.Flat(Ink.Oval(x - 18, ground + 174, 5, 5), C("#4A3B4C"));
                ink.Flat(Ink.Oval(x + 18, ground + 174, 5, 5), C("#4A3B4C"));
                using var bow = Ink.Union(Ink.Oval(x - 14, ground + 122, 14, 9), Ink.Oval(x + 14, ground + 122, 14, 9));
                ink.Shape(bow, C("#FF6F9C"), 2);
                break;
            }
            default:
            {
                const float x = -220;
                using var body = Ink.Rect(x - 110, ground + 10, x + 110, ground + 260, 14);
                ink.Shape(body, c);
                for (var i = 0; i < 3; i++)
                {
                    var y = ground + 30 + i * 76;
                    using var drawer = Ink.Rect(x - 94, y, x + 94, y + 64, 10);
                    ink.Shape(drawer, Ink.Lighter(c, 0.3f), 2);
                    Knob(ink, x, y + 32);
                }
                using var vase = Ink.Oval(x + 50, ground + 300, 22, 36);
                ink.Shape(vase, C("#A9D3F5"), 2);
                using var flower = Ink.Oval(x + 50, ground + 350, 18, 18);
                ink.Shape(flower, C("#FFB8CB"), 2);
                break;
            }
        }
    }

    private static void Knob(Ink ink, float x, float y)
    {
        using var k = Ink.Oval(x, y, 7, 7);
        ink.Shape(k, C("#FFD66B"), 1.5f);
    }

    private static void WallDecor(Ink ink, SKColor c, string kind)
    {
        const float y = 260;
        switch (kind)
        {
            case "window":
            {
                using var sky = Ink.Rect(-150, y - 150, 150, y + 150, 16);
                ink.Shape(sky, C("#BFE3FF"), 0, 0.5f);
                using var cloud = Ink.Union(Ink.Oval(-40, y + 40, 50, 20), Ink.Oval(-10, y + 56, 30, 20));
                ink.Flat(cloud, SKColors.White);
                using var frame = Ink.Minus(Ink.Rect(-164, y - 164, 164, y + 164, 20), Ink.Rect(-150, y - 150, 150, y + 150, 16));
                ink.Shape(frame, SKColors.White);
                using var bars = Ink.Union(Ink.Rect(-150, y - 5, 150, y + 5), Ink.Rect(-5, y - 150, 5, y + 150));
                ink.Shape(bars, SKColors.White, 2);
                foreach (var s in new[] { -1, 1 })
                {
                    using var curtain = Ink.Smooth(new List<SKPoint> { new(s * 190, y + 190), new(s * 90, y + 190), new(s * 120, y + 40), new(s * 150, y - 180), new(s * 200, y - 180) }, 0.7f);
                    ink.Shape(curtain, c);
                }
                using var rod = Ink.Rect(-220, y + 184, 220, y + 196, 6);
                ink.Shape(rod, C("#B8793A"), 2);
                break;
            }
            case "round":
            {
                using var glass = Ink.Oval(0, y, 130, 130);
                ink.Shape(glass, C("#BFE3FF"), 0, 0.5f);
                using var frame = Ink.Minus(Ink.Oval(0, y, 146, 146), Ink.Oval(0, y, 130, 130));
                ink.Shape(frame, c);
                using var bars = Ink.Union(Ink.Rect(-130, y - 4, 130, y + 4), Ink.Rect(-4, y - 130, 4, y + 130));
                ink.Shape(bars, c, 2);
                break;
            }
            case "frame":
            {
                using var frame = Ink.Rect(-220, y - 60, -60, y + 110, 8);
                ink.Shape(frame, c);
                using var art = Ink.Rect(-204, y - 44, -76, y + 94, 4);
                ink.Shape(art, C("#FFF6FA"), 2);
                using var hill = Ink.Cut(Ink.Oval(-140, y - 60, 90, 60), art);
                ink.Shape(hill, C("#A9E5CB"), 0);
                using var sun = Ink.Oval(-110, y + 50, 18, 18);
                ink.Shape(sun, C("#FFB547"), 0);
                using var small = Ink.Rect(60, y - 20, 180, y + 90, 8);
                ink.Shape(small, c);
                using var heartArt = Ink.Rect(74, y - 6, 166, y + 76, 4);
                ink.Shape(heartArt, C("#FFE3EC"), 2);
                using var heart = Wardrobe.Heart(120, y + 34, 20);
                ink.Shape(heart, C("#FF6F9C"), 2);
                break;
            }
            case "mirror":
            {
                using var outer = Ink.Oval(-210, y, 80, 120);
                ink.Shape(outer, c);
                using var glass = Ink.Oval(-210, y, 64, 104);
                ink.Shape(glass, C("#E6F4FF"), 2, 0.6f);
                using var shine = Ink.Curve(new SKPoint(-240, y + 40), new SKPoint(-226, y + 70));
                ink.Outline(shine, SKColors.White, 8);
                break;
            }
            case "clock":
            {
                using var face = Ink.Oval(200, y + 60, 70, 70);
                ink.Shape(face, c);
                using var dial = Ink.Oval(200, y + 60, 56, 56);
                ink.Shape(dial, SKColors.White, 2);
                using var hands = Ink.Curve(new SKPoint(200, y + 100), new SKPoint(200, y + 60), new SKPoint(230, y + 50));
                ink.Outline(hands, C("#3A2E39"), 5);
                break;
            }
            case "bunting":
            {
                using var rope = Ink.Curve(new SKPoint(-360, y + 200), new SKPoint(0, y + 130), new SKPoint(360, y + 200));
                ink.Outline(rope, C("#8E7F8C"), 3);
                SKColor[] flags = [C("#FFB8CB"), C("#A9E5CB"), C("#FFEC9E"), C("#A9D3F5"), C("#CDBDFB")];
                for (var i = 0; i < 9; i++)
                {
                    var x = -320 + i * 80f;
                    var top = y + 130 + 70 * (x / 360f) * (x / 360f);
                    using var flag = Ink.Poly(new SKPoint(x - 28, top), new SKPoint(x + 28, top), new SKPoint(x, top - 64));
                    ink.Shape(flag, i % 2 == 0 ? c : flags[i % flags.Length], 2.5f);
                }
                break;
            }
            case "wallshelf":
            {
                using var board = Ink.Rect(100, y - 10, 330, y + 8, 4);
                ink.Shape(board, c);
                using var pot = Ink.Rect(120, y + 8, 170, y + 56, 8);
                ink.Shape(pot, C("#FF9F94"), 2);
                using var leaf = Ink.Oval(145, y + 80, 20, 30);
                ink.Shape(leaf, C("#9FD3A0"), 2);
                using var jar = Ink.Rect(200, y + 8, 240, y + 76, 10);
                ink.Shape(jar, C("#E6F4FF"), 2);
                using var book = Ink.Rect(270, y + 8, 290, y + 90, 3);
                ink.Shape(book, C("#CDBDFB"), 2);
                using var book2 = Ink.Rect(292, y + 8, 312, y + 80, 3);
                ink.Shape(book2, C("#FFEC9E"), 2);
                break;
            }
            default:
            {
                ink.Glow(0, y + 60, 170, 150, c.WithAlpha(70));
                using var heart = Wardrobe.Heart(0, y + 60, 80);
                ink.Outline(heart, c.WithAlpha(150), 18);
                ink.Outline(heart, Ink.Lighter(c, 0.6f), 7);
                break;
            }
        }
    }
}
