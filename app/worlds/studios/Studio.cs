namespace Lumvex.App.Worlds.Studios;

/// <summary>Built-in studio sprites by path; a path with no picture gives none.</summary>
public static class StudioSprites
{
    public static Sprite? Load(string path)
    {
        var texture = Resources.LoadTexture(path);
        return texture == null ? null : Sprite.FromTexture(texture, 100f, path);
    }

    /// <summary>Shows the sprite at the path, or nothing when the path has none.</summary>
    public static void Set(Image? image, string path)
    {
        if (image == null) return;
        var sprite = Load(path);
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }
}

/// <summary>A studio's body, roof and interior, drawn from its record.</summary>
public class StudioBase : Component
{
    [NonCloned] RectTransform? _rt;
    [NonCloned] public StudioData? data;
    [Wired] public Image body = null!;
    [Wired] public Image roof = null!;
    [Wired] public Image interior = null!;

    public RectTransform rt => _rt ??= Rect;

    public virtual void SetData(StudioData record)
    {
        data = record;
        StudioSprites.Set(body, record.body);
        StudioSprites.Set(roof, record.top);
        StudioSprites.Set(interior, record.interior);
    }

    public void ShowTop(bool show) => roof.GameObject.SetActive(show);
}

/// <summary>A studio building with its sign (attached or hanging, none for another kind) and its shadow.</summary>
public class Studio : StudioBase, Shared.IStudioPicture
{
    [Wired] public GameObject hangerObject = null!;
    [Wired] public GameObject attachedObject = null!;
    [Wired] public HangerSign hanger = null!;
    [Wired] public AttachedSign attached = null!;
    [Wired] public GameObject shadow = null!;

    public override void SetData(StudioData record)
    {
        base.SetData(record);
        attachedObject.SetActive(record.signKind == "L");
        hangerObject.SetActive(record.signKind == "S");
        if (record.signKind == "L") attached.SetData(record.signNo, record.name, record.sign);
        else if (record.signKind == "S") hanger.SetData(record.name, record.sign);
    }

    public void SetShadow(bool show) => shadow.SetActive(show);
}

/// <summary>The plate on the studio's front: it grows with the name, with a decoration for some numbers.</summary>
public class AttachedSign : Component
{
    [Wired] public Image image = null!;
    public GameObject[] symbol = [];
    [Wired] public Label text = null!;
    [Wired] public RectTransform layout = null!;

    public void SetData(int type, string? name, string path)
    {
        symbol[0].SetActive(type == 1);
        symbol[1].SetActive(false);
        symbol[2].SetActive(type == 3);
        StudioSprites.Set(image, path);
        text.Text = name ?? "";
        LayoutRebuilder.ForceRebuildLayoutImmediate(layout);
        Follow();
    }

    protected override void Update() => Follow();

    void Follow()
    {
        var size = layout.Size;
        if (image.Rect.SizeDelta != size) image.Rect.SizeDelta = size;
    }
}

/// <summary>The board that hangs beside the door, with the name on it.</summary>
public class HangerSign : Component
{
    [Wired] public Image image = null!;
    [Wired] public Label text = null!;

    public void SetData(string? name, string path)
    {
        StudioSprites.Set(image, path);
        text.Text = name ?? "";
    }
}

/// <summary>
/// Marks a part of a screen that makes sense only for a user with a studio: the part shows exactly when the
/// signed-in user has one as its object is made, then the marker rests, so the test is made once per creation.
/// </summary>
public sealed class OnlyStudio : Component
{
    protected override void Awake()
    {
        GameObject.SetActive(World.Of(Engine).user.hasStudio);
        Enabled = false;
    }
}

/// <summary>The street's pages loaded so far.</summary>
public sealed class StudioManager
{
    public const int CountPerPage = 8;

    public int page = -1;
    public int count;
    public readonly List<StudioWithUserData> list = new();

    public static StudioManager Of(Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static StudioManager Of(AppState state) => state.Part(static () => new StudioManager());

    public bool isLast => count < CountPerPage;

    public void Clear()
    {
        page = -1;
        count = 0;
        list.Clear();
    }

    public void Add(StudioWithUserData entry) => list.Add(entry);

    public void AddRange(IEnumerable<StudioWithUserData> entries) => list.AddRange(entries);
}

/// <summary>The studio template: building parts stacked so the roof sits on the body and the interior shows through it.</summary>
public static class StudioLook
{
    public const string TemplatePath = "Studio";
    public const string BaseTemplatePath = "StudioBase";
    /// <summary>The building's whole box; its pivot is the bottom centre, on the ground.</summary>
    public static readonly Vector2 Size = new(460, 420);
    const float Ground = 22;

    static GameObject Part(GameObject parent, string name, Vector2 size, float bottom, float x = 0)
    {
        var go = Look.Node(parent, name, Anchor.Bottom, new Vector2(x, bottom), size);
        go.AddComponent<Image>(i => i.RaycastTarget = false);
        return go;
    }

    /// <summary>Builds the parts under <paramref name="root"/> and fills the drawing component's fields.</summary>
    static void Parts(GameObject root, StudioBase s, bool signs)
    {
        Look.Place(root, Anchor.Centre.WithPivot(0.5f, 0), Vector2.Zero, Size);
        var shadow = Part(root, "shadow", new Vector2(440, 48), 0);
        shadow.GetComponent<Image>()!.Sprite = StudioArt.Shadow();
        s.interior = Part(root, "interior", StudioArt.InteriorSize, Ground + 10).GetComponent<Image>()!;
        s.body = Part(root, "body", StudioArt.BodySize, Ground).GetComponent<Image>()!;
        s.roof = Part(root, "roof", StudioArt.TopSize, Ground + StudioArt.BodySize.Y - 16).GetComponent<Image>()!;
        if (s is not Studio studio || !signs)
        {
            shadow.SetActive(s is Studio);
            return;
        }
        studio.shadow = shadow;

        // Attached plate on the band above the window and door.
        var attached = Look.Node(root, "attachedObject", Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(0, Ground + StudioArt.BodySize.Y - 42), new Vector2(320, 60));
        var plate = Look.Node(attached, "image", Anchor.Centre, Vector2.Zero, new Vector2(200, 60));
        var plateImage = plate.AddComponent<Image>(i =>
        {
            i.Type = ImageType.Sliced;
            i.Border = StudioArt.PlateBorder;
            i.PixelsPerUnitMultiplier = 1.15f;
            i.RaycastTarget = false;
        });
        var layout = Look.Node(attached, "layout", Anchor.Centre, Vector2.Zero, new Vector2(200, 60));
        var h = layout.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new Padding(40, 40, 10, 10);
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        layout.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        var nameGo = new GameObject("text", layout);
        var label = Look.Label(nameGo, "", 26, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        nameGo.AddComponent<LayoutElementWithMaxValues>(e =>
        {
            e.maxWidth = 250;
            e.useMaxWidth = true;
            e.PreferredHeight = 40;
        });
        var symbols = new GameObject[3];
        var places = new[] { Anchor.Left, Anchor.Top, Anchor.Right };
        for (var k = 0; k < 3; k++)
        {
            var sym = Look.Node(plate, "symbol" + (k + 1), places[k].WithPivot(0.5f, 0.5f), k == 1 ? new Vector2(0, 6) : new Vector2(k == 0 ? 8 : -8, 18), new Vector2(40, 40));
            sym.AddComponent<Image>(i =>
            {
                i.Sprite = StudioArt.Symbol(k);
                i.RaycastTarget = false;
            });
            sym.SetActive(false);
            symbols[k] = sym;
        }
        studio.attachedObject = attached;
        studio.attached = attached.AddComponent<AttachedSign>(a =>
        {
            a.image = plateImage;
            a.symbol = symbols;
            a.text = label;
            a.layout = layout.Rect;
        });

        // Hanging board off the right corner of the body.
        var hanger = Look.Node(root, "hangerObject", Anchor.Bottom.WithPivot(0.5f, 1), new Vector2(StudioArt.BodySize.X / 2 + 8, Ground + StudioArt.BodySize.Y - 20), StudioArt.BoardSize);
        var board = hanger.AddComponent<Image>(i => i.RaycastTarget = false);
        var boardText = Look.Label(Look.Node(hanger, "text", Anchor.StretchBottom, new Vector2(0, 22), new Vector2(-34, 78)),
            "", 20, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium);
        studio.hangerObject = hanger;
        studio.hanger = hanger.AddComponent<HangerSign>(x =>
        {
            x.image = board;
            x.text = boardText;
        });
        attached.SetActive(false);
        hanger.SetActive(false);
    }

    /// <summary>A building with its signs and shadow.</summary>
    public static GameObject BuildTemplate()
    {
        var root = new GameObject("Studio");
        var s = root.AddComponent<Studio>();
        Parts(root, s, true);
        return root;
    }

    /// <summary>Body, roof and interior only.</summary>
    public static GameObject BuildBaseTemplate()
    {
        var root = new GameObject("StudioBase");
        var s = root.AddComponent<StudioBase>();
        Parts(root, s, false);
        return root;
    }

    /// <summary>A drawn studio placed in <paramref name="parent"/>, scaled by <paramref name="scale"/>.</summary>
    public static T Add<T>(GameObject parent, Vector2 position, float scale, string? template = null) where T : StudioBase
    {
        var path = template ?? (typeof(T) == typeof(StudioBase) ? BaseTemplatePath : TemplatePath);
        // Screens built where the studio templates are not registered still get a drawing.
        var go = parent.Engine.Templates.TryInstantiate(path, parent)
            ?? (path == BaseTemplatePath ? BuildBaseTemplate() : BuildTemplate());
        if (go.Parent != parent) go.SetParent(parent);
        var s = go.GetComponent<T>() ?? throw new InvalidOperationException($"template \"{path}\" has no {typeof(T).Name}");
        Look.Place(go, Anchor.Centre.WithPivot(0.5f, 0), position, s.Rect.SizeDelta);
        s.Rect.LocalScale = new Vector3(scale, scale, 1);
        return s;
    }

    public static void Register(Engine.Engine engine)
    {
        StudioArt.Register();
        StudioHandOver.Register(engine);
        engine.Templates.Register(TemplatePath, BuildTemplate);
        engine.Templates.Register(BaseTemplatePath, BuildBaseTemplate);
    }
}
