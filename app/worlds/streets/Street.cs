using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Worlds.Streets;

/// <summary>One building of the street: a page of the studio list, ranked in page order.</summary>
public sealed class StreetData
{
    public readonly int page;
    public readonly List<StudioWithUserData> studioList;

    public StreetData(int page, IEnumerable<StudioWithUserData> entries)
    {
        this.page = page;
        studioList = entries.ToList();
        for (var i = 0; i < studioList.Count; i++) studioList[i].rank = page * StudioManager.CountPerPage + i + 1;
    }
}

/// <summary>Canvas distances: world positions of canvas objects are screen pixels, the street counts in canvas units.</summary>
static class CanvasUnits
{
    public static float Scale(Component c)
    {
        var canvas = Canvas.Of(c.GameObject);
        var s = canvas?.RootCanvas.ScaleFactor ?? 1f;
        return s > 0 ? s : 1f;
    }

    public static Vector2 Position(RectTransform r, float scale) => new Vector2(r.Position.X, r.Position.Y) / scale;
}

/// <summary>
/// A background layer that repeats sideways: its picture shifts by the scroll set on it, one picture width per 1.
/// </summary>
public sealed class ScrollImage : Component
{
    [NonCloned] RectTransform? _rt;
    [NonCloned] RepeatImage? _image;
    [NonCloned] bool prepared;
    public float orgY;
    public float scrollX, scrollY;

    public RectTransform rt => _rt ??= Rect;
    public RepeatImage? image => _image ??= GameObject.GetComponent<RepeatImage>();

    protected override void OnEnable() => Prepare();

    void Prepare()
    {
        if (prepared || image == null) return;
        prepared = true;
        image.Material = new Material(Material.DefaultScroll);
        orgY = rt.AnchoredPosition.Y;
    }

    public void SetScrollX(float v)
    {
        Prepare();
        scrollX = v;
        image?.Material?.SetFloat(Material.ScrollProperty, v);
    }

    public void SetScrollY(float v)
    {
        Prepare();
        scrollY = v;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, orgY + v);
    }
}

/// <summary>The buildings side by side, one every <see cref="Step"/> units, over four layers moving at their own speeds.</summary>
public sealed class Street : Component
{
    public const float Step = 750, MoveTime = 0.5f, FocusTime = 0.3f;
    public static readonly float[] LayerSpeeds = [0.2f, 0.5f, 1f, 1f];

    [Wired] public ScrollImage layer_0 = null!, layer_1 = null!, layer_2 = null!, layer_3 = null!;
    [Wired] public ScrollRect scroller = null!;
    public float scrollX;
    public bool showRank;
    /// <summary>The strip: the scroll view's content, holding the buildings.</summary>
    [Wired] public RectTransform buildings = null!;
    public string buildingPref = StreetTemplates.BuildingPath;
    [Wired] public RectTransform center = null!;

    // Where the running move ends, so a step taken during one counts from its end.
    [NonCloned] float targetX, targetStripX;
    [NonCloned] readonly List<Building> built = new();

    public IReadOnlyList<Building> Buildings => built;

    protected override void Update()
    {
        layer_0.SetScrollX(scrollX * LayerSpeeds[0]);
        layer_1.SetScrollX(scrollX * LayerSpeeds[1]);
        layer_2.SetScrollX(scrollX * LayerSpeeds[2]);
        layer_3.SetScrollX(scrollX * LayerSpeeds[3]);
    }

    public void Clear()
    {
        foreach (var b in built)
            if (b.IsAlive) GameObject.DestroyImmediate(b.GameObject);
        built.Clear();
        Motion.Kill(buildings);
        buildings.AnchoredPosition = new Vector2(0, buildings.AnchoredPosition.Y);
        Motion.Kill(this);
        scrollX = targetX = targetStripX = 0;
    }

    public Building NewBuilding(StreetData data)
    {
        var go = Engine.Templates.Instantiate(buildingPref, buildings.GameObject);
        go.Rect.AnchoredPosition = new Vector2(built.Count * Step, 0);
        var building = go.GetComponent<Building>()!;
        building.street = this;
        built.Add(building);
        building.Build(data, center);
        if (showRank) building.ShowRank();
        FitStrip();
        return building;
    }

    // The strip is as tall as the tallest building, so the scroll view reaches every floor.
    void FitStrip()
    {
        var height = built.Max(b => b.Height);
        buildings.SizeDelta = new Vector2(buildings.SizeDelta.X, height);
    }

    public void GoNextStreet() => Move(+1);

    public void GoPrevStreet()
    {
        if (targetX <= 0) return;
        Move(-1);
    }

    void Move(int by)
    {
        Loader.On(Engine);
        targetX += by;
        targetStripX -= by * Step;
        Motion.To(this, "scrollX", () => scrollX, v => scrollX = v, targetX, MoveTime, MotionEase.Default, null);
        var strip = buildings;
        Motion.To(strip, "x", () => strip.AnchoredPosition.X, x => strip.AnchoredPosition = new Vector2(x, strip.AnchoredPosition.Y),
            targetStripX, MoveTime, MotionEase.Default, Loader.Off);
    }

    /// <summary>After this frame, the view goes to the top of the buildings.</summary>
    public void ShowTop() => StartTask(Top());

    System.Collections.IEnumerator Top()
    {
        yield return new WaitForEndOfFrame();
        scroller.StopMovement();
        scroller.VerticalNormalizedPosition = 1;
    }

    /// <summary>Moves the strip up or down by <paramref name="dy"/> canvas units over the focus time.</summary>
    public void Focus(float dy)
    {
        var strip = buildings;
        scroller.StopMovement();
        var end = strip.AnchoredPosition.Y + dy;
        Motion.To(strip, "y", () => strip.AnchoredPosition.Y, y => strip.AnchoredPosition = new Vector2(strip.AnchoredPosition.X, y),
            end, FocusTime, MotionEase.Default, null);
    }
}

/// <summary>A page of studios as one tall building: a roof, eight floors, a lobby, the odd ladder.</summary>
public sealed class Building : Component
{
    public const float NearEnough = 100;

    public string floorSample = StreetTemplates.FloorPath;
    public GameObject[] lobbys = [];
    [NonCloned] public Street? street;
    [NonCloned] public RectTransform? center;

    /// <summary><paramref name="engine"/>'s draws for the lobby and the ladders; tests seed them.</summary>
    public static StreetDice DiceOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<StreetDice>();

    public IEnumerable<Floor> Floors
    {
        get
        {
            for (var i = 0; i < GameObject.ChildCount; i++)
                if (GameObject.GetChild(i).GetComponent<Floor>() is { } f) yield return f;
        }
    }

    public float Height => StreetLook.RoofSpace + Floors.Count() * StreetLook.FloorHeight + StreetLook.LobbyHeight;

    public void Build(StreetData data, RectTransform? center)
    {
        this.center = center;
        var dice = DiceOf(Engine).Dice();
        if (lobbys.Length > 0)
        {
            var pick = dice.Next(lobbys.Length);
            for (var i = 0; i < lobbys.Length; i++) lobbys[i].SetActive(i == pick);
        }
        for (var i = data.studioList.Count - 1; i >= 0; i--) AddFloor(data.studioList[i], center, i == 0);
        for (var i = 0; i < GameObject.ChildCount; i++)
        {
            var floor = GameObject.GetChild(i).GetComponent<Floor>();
            if (floor == null) continue;
            if (dice.Next(10) > 2) continue;
            floor.SetLadder(1);
            i++;
        }
    }

    public Floor AddFloor(StudioWithUserData entry, RectTransform? center, bool isLast)
    {
        var go = Engine.Templates.Instantiate(floorSample, GameObject);
        var floor = go.GetComponent<Floor>()!;
        floor.data = entry;
        floor.center = center;
        go.SiblingIndex = 1;
        floor.ClickEvent += OnClickFloor;
        floor.ShowTop(isLast);
        return floor;
    }

    public void ShowRank()
    {
        foreach (var f in Floors) f.ShowRank();
    }

    public void OnClickFloor(Floor floor)
    {
        var scale = CanvasUnits.Scale(this);
        var dy = center == null ? 0 : CanvasUnits.Position(center, scale).Y - CanvasUnits.Position(floor.Rect, scale).Y;
        if (MathF.Abs(dy) > NearEnough)
        {
            street?.Focus(dy);
            return;
        }
        var entry = floor.data;
        if (entry == null) return;
        Fader.FadeOut(Engine, Street.FocusTime, () =>
        {
            // One's own studio is changed on the signed-in user's record, which the floor then takes.
            var me = World.Of(Engine).user;
            var own = entry.owner.mid != null && entry.owner.mid == me.mid;
            if (own)
            {
                me.studio ??= entry.studio;
                entry.studio = me.studio;
            }
            var user = new User(entry.owner, entry.studio);
            var args = new StudioArgs { User = user };
            Fader.FadeOut(Engine, Street.FocusTime, () =>
            {
                var screen = StudioActivity.Key.Push(args);
                if (screen == null) return;
                screen.OnClose = _ =>
                {
                    entry.owner.isFollow = user.isFollow ? 1 : 0;
                    if (own && user.studio != null)
                    {
                        me.studio = entry.studio = user.studio;
                        floor.data = entry;
                    }
                    else floor.ShowMembers();
                };
            });
        });
    }
}

/// <summary>One studio of a building: its front, its owner, its name, followers, medal and new tag.</summary>
public sealed class Floor : Component
{
    public const int NewFor = 86400;
    public const int NoMedalFrom = 100;

    [NonCloned] StudioWithUserData? _data;
    [NonCloned] public RectTransform? center;
    [Wired] public Studio studio = null!;
    [Wired] public WebImage avatar = null!;
    [Wired] public GameObject info = null!;
    [Wired] public Selector selector = null!;
    [Wired] public Label studioName = null!;
    [Wired] public Label memberCount = null!;
    public GameObject[] Ladders = [];
    [Wired] public Medal medal = null!;
    [Wired] public GameObject newTag = null!;
    [Wired] public GameObject roof = null!;
    public event Action<Floor>? ClickEvent;

    /// <summary><paramref name="engine"/>'s device clock in Unix seconds; tests fix it.</summary>
    public static StreetClock ClockOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<StreetClock>();

    public StudioWithUserData? data
    {
        get => _data;
        set
        {
            _data = value;
            if (value != null) Show(value);
        }
    }

    void Show(StudioWithUserData entry)
    {
        studio.SetData(entry.studio);
        studio.ShowTop(false);
        studio.SetShadow(false);
        studioName.Text = entry.studio.name ?? "";
        avatar.path = (entry.owner.profilePath ?? "") + User.UpperBodyFile;
        var a = avatar;
        _ = a.Reload(() => a.preserveAspect = true);
        ShowMembers();
        newTag.SetActive(IsNew(entry.studio.lastUpdated, ClockOf(Engine).Now()));
        medal.GameObject.SetActive(false);
    }

    public static bool IsNew(long lastUpdated, long now) => now - lastUpdated < NewFor;

    public void ShowMembers()
    {
        if (_data != null)
            memberCount.Text = StringManager.Of(Engine).Format("common.follower_count", _data.owner.followerCount.ToString("#,0", CultureInfo.CurrentCulture));
    }

    protected override void Update()
    {
        if (center == null) return;
        var scale = CanvasUnits.Scale(this);
        selector.distance = Vector2.Distance(CanvasUnits.Position(center, scale), CanvasUnits.Position(Rect, scale));
    }

    public void ShowRank()
    {
        if (_data == null) return;
        var show = _data.rank < NoMedalFrom;
        medal.GameObject.SetActive(show);
        if (show) medal.rank = _data.rank;
    }

    public void ShowTop(bool show) => roof.SetActive(show);

    public void SetLadder(int index)
    {
        for (var i = 0; i < Ladders.Length; i++)
            if (i == index) Ladders[i].SetActive(true);
    }

    public void SetLeftLadder() => SetLadder(0);
    public void SetRightLadder() => SetLadder(1);

    public void OnClickMe() => ClickEvent?.Invoke(this);
    public void OnClick() => ClickEvent?.Invoke(this);
}

/// <summary>A rank medal: gold, silver and bronze for the first three, a numbered one after them.</summary>
public sealed class Medal : Component
{
    [Wired] public Image image = null!;
    public Sprite[] sprites = [];
    [Wired] public Label text = null!;
    [NonCloned] int _rank;

    public int rank
    {
        get => _rank;
        set
        {
            _rank = value;
            if (sprites.Length > 0) image.Sprite = sprites[SpriteIndex(value, sprites.Length)];
            text.GameObject.SetActive(value > 3);
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static int SpriteIndex(int rank, int count) => Math.Clamp(rank - 1, 0, count - 1);
}

/// <summary>Where one running app's street draws its lobbies and ladders from: the device's random numbers.</summary>
public sealed class StreetDice
{
    public Func<Random> Dice = () => Device.Random;
}

/// <summary>The clock one running app's street tells a new studio by: the device's, in Unix seconds.</summary>
public sealed class StreetClock
{
    public Func<long> Now = DateUtil.GetTimestamp;
}
