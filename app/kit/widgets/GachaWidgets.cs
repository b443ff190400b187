namespace Lumvex.App.Kit.Widgets;

/// <summary>The capsule picture of a gacha: types 1 to 4 show their capsule at its own size, any other none.</summary>
public sealed class GachaImage : Component
{
    public Image? image;
    /// <summary>The four capsules, in type order.</summary>
    public Sprite?[] sprites = GachaArt.Capsules;
    int _gachaType;

    public int gachaType
    {
        get => _gachaType;
        set
        {
            _gachaType = value;
            var target = image ?? GameObject.GetComponent<Image>();
            if (target == null) return;
            if (value >= 1 && value <= 4 && sprites.Length >= value)
            {
                target.Sprite = sprites[value - 1];
                target.Color = Color.White;
                target.SetNativeSize();
            }
            else
            {
                target.Sprite = null;
                target.Color = Color.Clear;
            }
        }
    }
}

/// <summary>The discount badge: play counts 0 to 2 show their badge, any other count disables the image.</summary>
public sealed class DiscountImage : Component
{
    public Image? image;
    public Sprite?[] sprites = GachaArt.Discounts;
    int _count;

    public int count
    {
        get => _count;
        set
        {
            _count = value;
            var target = image ?? GameObject.GetComponent<Image>();
            if (target == null) return;
            if (value >= 0 && value <= 2 && sprites.Length > value)
            {
                target.Enabled = true;
                target.Sprite = sprites[value];
                target.SetNativeSize();
            }
            else target.Enabled = false;
        }
    }
}

/// <summary>A rarity badge: 0 hides it, 1 rare, 2 super rare; other values change nothing.</summary>
public sealed class ItemRarity : Component
{
    public Image? image;
    public Sprite?[] sprites = GachaArt.Rarities;
    int _rarity;

    public int rarity
    {
        get => _rarity;
        set
        {
            _rarity = value;
            if (value == 0)
            {
                GameObject.SetActive(false);
                return;
            }
            if (value != 1 && value != 2) return;
            var target = image ?? GameObject.GetComponent<Image>();
            if (target != null && sprites.Length >= value) target.Sprite = sprites[value - 1];
            GameObject.SetActive(true);
        }
    }
}

/// <summary>A label holder of the point history rows.</summary>
public sealed class Difference : Component
{
    public Label? label;

    public string text
    {
        get => (label ?? GameObject.GetComponent<Label>())?.Text ?? "";
        set
        {
            var target = label ?? GameObject.GetComponent<Label>();
            if (target != null) target.Text = value;
        }
    }
}

/// <summary>The gacha pictures, drawn once in the look's palette.</summary>
public static class GachaArt
{
    static readonly Color Shine = Color.White.WithAlpha(0.75f);

    static readonly string[] CapsuleNames = ["Capsule1", "Capsule2", "Capsule3", "Capsule4"];
    static readonly string[] DiscountNames = ["Discount1", "Discount2", "Discount3"];
    static readonly string[] RarityNames = ["RarityRare", "RaritySuper"];

    /// <summary>The pictures, the same on every run: drawn once and kept, made on workers once prepared.</summary>
    public static readonly DrawnArt Art = new("gacha", [.. CapsuleNames, .. DiscountNames, .. RarityNames], name => Draw(name).Texture);

    /// <summary>Starts making the pictures on workers, so the first screen showing one finds it ready.</summary>
    public static void Prepare() => Art.Prepare();

    static Sprite Draw(string name) => name switch
    {
        "Capsule1" => Capsule(name, Color.Hex("#FF8FB1"), Look.Accent),
        "Capsule2" => Capsule(name, Color.Hex("#A99BFF"), Look.Secondary),
        "Capsule3" => Capsule(name, Color.Hex("#7FE0B8"), Look.Success),
        "Capsule4" => Capsule(name, Look.Gold, Look.Warning),
        "Discount1" => Tag(name, 3),
        "Discount2" => Tag(name, 2),
        "Discount3" => Tag(name, 1),
        "RarityRare" => Badge(name, Look.Secondary, 1),
        _ => Badge(name, Look.Warning, 2),
    };

    static Sprite?[] Kept(string[] names) => names.Select(n => (Sprite?)Art.SharedSprite(n)).ToArray();

    /// <summary>Capsules of 120 by 140: a coloured dome over a white cup, a band and a shine.</summary>
    public static Sprite?[] Capsules => Kept(CapsuleNames);

    /// <summary>Tags of 96 by 48 for the first, second and third play; the dots say how many discounted plays are left.</summary>
    public static Sprite?[] Discounts => Kept(DiscountNames);

    /// <summary>Round badges of 56: one star on the secondary for rare, two on gold for super rare.</summary>
    public static Sprite?[] Rarities => Kept(RarityNames);

    static Sprite Capsule(string name, Color light, Color deep)
    {
        const int w = 120, h = 140;
        var a = new ArtCanvas(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        var body = ArtCanvas.RoundRect(c, new Vector2(50, 62), 50);
        a.Fill(p => body(p) - 3, deep);
        a.Fill(p => MathF.Max(body(p), c.Y - 2 - p.Y), a.Vertical(deep, light));
        a.Fill(p => MathF.Max(body(p), p.Y - (c.Y - 2)), a.Vertical(Look.SurfaceTint, Color.White));
        a.Fill(ArtCanvas.RoundRect(c, new Vector2(52, 5), 5), deep);
        a.Fill(ArtCanvas.Ellipse(new Vector2(38, 104), new Vector2(10, 16)), Shine);
        a.Fill(ArtCanvas.Circle(new Vector2(38, 80), 4), Shine);
        return a.ToSprite(name);
    }

    static Sprite Tag(string name, int dots)
    {
        const int w = 96, h = 48;
        var a = new ArtCanvas(w, h);
        a.Fill(ArtCanvas.RoundRect(new Vector2(w / 2f, h / 2f), new Vector2(46, 22), 22), a.Vertical(Look.AccentPressed, Look.Accent));
        var gap = 22f;
        var x0 = w / 2f - gap * (dots - 1) / 2f;
        for (var i = 0; i < dots; i++)
            a.Fill(ArtCanvas.Star(new Vector2(x0 + i * gap, h / 2f), 10, 4.5f), Color.White);
        return a.ToSprite(name);
    }

    static Sprite Badge(string name, Color fill, int stars)
    {
        const int s = 56;
        var a = new ArtCanvas(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        a.Fill(ArtCanvas.Circle(c, 27), Color.White);
        a.Fill(ArtCanvas.Circle(c, 24), a.Vertical(fill, Color.Lerp(fill, Color.White, 0.35f)));
        if (stars == 1) a.Fill(ArtCanvas.Star(c, 15, 6.5f), Color.White);
        else
        {
            a.Fill(ArtCanvas.Star(c + new Vector2(-8, 0), 12, 5), Color.White);
            a.Fill(ArtCanvas.Star(c + new Vector2(9, 0), 12, 5), Color.White);
        }
        return a.ToSprite(name);
    }
}
