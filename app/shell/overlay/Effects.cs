using System.Collections;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Shell.Overlay;

/// <summary>
/// Base of the reward animations. An owner that makes effects keeps them and, when its row is reused,
/// destroys those that have not yet destroyed themselves.
/// </summary>
public abstract class Effect : Component
{
    [NonCloned] public bool destroyed;

    /// <summary>Marks the effect gone, then removes its object.</summary>
    protected void DestroySelf()
    {
        if (destroyed) return;
        destroyed = true;
        GameObject.Destroy(GameObject);
    }

    /// <summary>Pops <paramref name="popper"/> open from nothing, holds it <paramref name="stay"/> s, closes it and goes.</summary>
    protected IEnumerator PopAndClose(Popper popper, float stay)
    {
        var opened = false;
        popper.Rect.LocalScale = Vector3.Zero;
        popper.SetOpen(() => opened = true);
        while (!opened) yield return null;
        yield return new WaitForSeconds(stay);
        popper.SetClose(DestroySelf);
    }

    /// <summary>Shows the image of count <paramref name="n"/> (1-based); a count outside the images shows none.</summary>
    protected static void ShowCount(GameObject?[] images, int n)
    {
        if (n < 1 || n > images.Length) return;
        images[n - 1]?.SetActive(true);
    }

    /// <summary>Destroys every effect of <paramref name="effects"/> still running and empties the list.</summary>
    public static void DestroyAll(List<Effect> effects)
    {
        foreach (var e in effects)
            if (e != null && e.IsAlive && !e.destroyed) e.DestroySelf();
        effects.Clear();
    }

    /// <summary>
    /// A copy of <paramref name="template"/> beside it (same parent and place) with its amount set and switched
    /// on; none for an amount of 0.
    /// </summary>
    public static T? Play<T>(T? template, int count, Action<T, int> setCount, GameObject? parent = null) where T : Effect
    {
        if (template == null || count == 0) return null;
        var go = GameObject.Instantiate(template.GameObject, parent ?? template.GameObject.Parent);
        go.Rect.LocalPosition = template.Rect.LocalPosition;
        go.Rect.AnchoredPosition = template.Rect.AnchoredPosition;
        var effect = go.GetComponent<T>()!;
        setCount(effect, count);
        go.SetActive(true);
        return effect;
    }
}

/// <summary>An acorn count that pops up in a row: open, stay 1 s, close, gone.</summary>
public sealed class AcornEffect : Effect
{
    public const float Stay = 1f;

    [Wired] public Popper popper = null!;
    public GameObject?[] images = [];

    public int count { set => ShowCount(images, value); }

    protected override void Start() => StartTask(PopAndClose(popper, Stay));
}

/// <summary>
/// An amount that pops up, stays 3 s and closes: a positive amount shows the first image and "+ #,0", none
/// (0 or less) the second image with the text left as it was.
/// </summary>
public abstract class AmountEffect : Effect
{
    public const float Stay = 3f;
    public const string Format = "+ {0:#,0}";

    [Wired] public Popper popper = null!;
    public GameObject?[] images = [];
    [Wired] public Label text = null!;

    protected void SetAmount(int value)
    {
        if (value <= 0)
        {
            if (images.Length > 1) images[1]?.SetActive(true);
            return;
        }
        if (images.Length > 0) images[0]?.SetActive(true);
        text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, value);
    }

    protected override void Start() => StartTask(PopAndClose(popper, Stay));
}

/// <summary>A coupon bonus in acorns; the rows skip a bonus of 0.</summary>
public sealed class BonusEffect : AmountEffect
{
    public int acorn { set => SetAmount(value); }
}

/// <summary>Points earned; always made, so 0 shows the second image.</summary>
public sealed class PointEffect : AmountEffect
{
    public int point { set => SetAmount(value); }

    /// <summary>A copy of the template with its points set and switched on, 0 included.</summary>
    public static PointEffect? PlayAlways(PointEffect? template, int points, GameObject? parent = null)
    {
        if (template == null) return null;
        var go = GameObject.Instantiate(template.GameObject, parent ?? template.GameObject.Parent);
        go.Rect.LocalPosition = template.Rect.LocalPosition;
        go.Rect.AnchoredPosition = template.Rect.AnchoredPosition;
        var effect = go.GetComponent<PointEffect>()!;
        effect.point = points;
        go.SetActive(true);
        return effect;
    }
}

/// <summary>A number that floats up from the balance widget and fades away.</summary>
public sealed class AddNumberEffect : Effect
{
    [Wired] public Moveup moveup = null!;
    [Wired] public ImageFader fader = null!;
    public GameObject?[] images = [];

    public int count { set => ShowCount(images, value); }

    protected override void Start()
    {
        moveup.SetOpen(DestroySelf);
        fader.SetOpen();
    }
}

/// <summary>The look of the effects: a "+N" badge per count, drawn in code.</summary>
public static class EffectLook
{
    public const int Counts = 10;

    /// <summary>The inactive number effect of a balance widget, floating 60 up in 0.8 s.</summary>
    public static AddNumberEffect BuildAddNumber(GameObject parent)
    {
        var go = Look.Node(parent, "AcornEffect", Anchor.Centre, new Vector2(0, -56), new Vector2(120, 56));
        go.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        var images = Badges(go);
        var effect = go.AddComponent<AddNumberEffect>(e =>
        {
            e.moveup = go.AddComponent<Moveup>(m => { m.up = 60; m.duration = 0.8f; });
            e.fader = go.AddComponent<ImageFader>(f => f.duration = 0.8f);
            e.images = images;
        });
        go.SetActive(false);
        return effect;
    }

    /// <summary>The inactive pop-up effect of a list row.</summary>
    public static AcornEffect BuildAcorn(GameObject parent, Vector2 position)
    {
        var go = Look.Node(parent, "AcornEffect", Anchor.Right.WithPivot(0.5f, 0.5f), position, new Vector2(120, 56));
        var images = Badges(go);
        var effect = go.AddComponent<AcornEffect>(e =>
        {
            e.popper = go.AddComponent<Popper>();
            e.images = images;
        });
        go.SetActive(false);
        return effect;
    }

    /// <summary>The inactive coupon-bonus effect of a row: an acorn badge with the amount, or a plain "no bonus" badge.</summary>
    public static BonusEffect BuildBonus(GameObject parent, Vector2 position) =>
        BuildAmount<BonusEffect>(parent, "BonusEffect", position, Look.Acorn);

    /// <summary>The inactive points effect of a row: a star badge with the points, or a grey one for none.</summary>
    public static PointEffect BuildPoint(GameObject parent, Vector2 position) =>
        BuildAmount<PointEffect>(parent, "PointEffect", position, Look.Secondary);

    static T BuildAmount<T>(GameObject parent, string name, Vector2 position, Color tint) where T : AmountEffect, new()
    {
        var go = Look.Node(parent, name, Anchor.Right.WithPivot(0.5f, 0.5f), position, new Vector2(180, 60));
        var some = Look.Fill(go, "Amount");
        Look.Box(some, tint, 30).Shadow = true;
        var label = Look.Label(some, "", Look.BodySize, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        some.SetActive(false);
        var none = Look.Fill(go, "None");
        Look.Box(none, Look.Divider, 30);
        Look.Label(none, "+ 0", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        none.SetActive(false);
        var effect = go.AddComponent<T>(e =>
        {
            e.popper = go.AddComponent<Popper>();
            e.images = [some, none];
            e.text = label;
        });
        go.SetActive(false);
        return effect;
    }

    static GameObject?[] Badges(GameObject go)
    {
        var images = new GameObject?[Counts];
        for (var i = 0; i < Counts; i++)
        {
            var badge = Look.Fill(go, "+" + (i + 1));
            Look.Box(badge, Look.Acorn, 28).Shadow = true;
            Look.Label(badge, "+" + (i + 1), Look.BodySize, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            badge.SetActive(false);
            images[i] = badge;
        }
        return images;
    }
}
