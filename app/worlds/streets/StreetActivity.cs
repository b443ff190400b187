/*
 * Runs the screen that shows a paged studio list as a row of buildings. SetShow, the filter tabs
 * and the retry button all lead to Restart, which empties the shared state, requests a page
 * through GetStudioList and then fades the screen in, whether the request worked or failed. A page
 * that arrives goes into StudioManager, streetList and the Street component. Stepping forward uses
 * a building that is already loaded, or requests the next page first.
 */
using Lumvex.App.Shell.Sound;
using Lumvex.App.Worlds.Studios;

namespace Lumvex.App.Worlds.Streets;

/// <summary>
/// The street of studios: one building per page of the "hot" or "new" list, stepped through sideways, each floor
/// opening its studio.
/// </summary>
public sealed class StreetActivity : Activity
{
    public static readonly ScreenKey Key = new("Street View");
    public const float FadeTime = 0.3f;
    public const string Hot = "hot", New = "new";

    [Wired] public Street street = null!;
    /// <summary>
    /// Counts from 1, so it equals streetList.Count while the last loaded building is in view.
    /// </summary>
    public int streetNo = 1;
    public string filter = Hot;
    [NonCloned] public List<StreetData> streetList = new();
    [Wired] public GameObject createStudioButton = null!;
    [Wired] public GameObject myStudioButton = null!;
    [Wired] public Tooltip tooltipNext = null!;
    /// <summary>Shown in place of the building when the first page could not be loaded.</summary>
    [Wired] public GameObject errorView = null!;

    [NonCloned] bool loading;

    public override void SetShow(Action? callback)
    {
        tooltipNext.GameObject.SetActive(false);
        ShowStudioButtons();
        Restart(callback);
    }

    void ShowStudioButtons()
    {
        var has = World.Of(Engine).user.hasStudio;
        createStudioButton.SetActive(!has);
        myStudioButton.SetActive(has);
    }

    void StartAfresh()
    {
        streetNo = 1;
        street.Clear();
        streetList.Clear();
        // Ranks go with the hot list, so filter has to be set before Restart runs, as ChangeFilter
        // does.
        street.showRank = filter == Hot;
        StudioManager.Of(Engine).Clear();
        errorView.SetActive(false);
    }

    /// <summary>From page 0: the first building, the view at its top, the screen placed and faded in.</summary>
    void Restart(Action? callback)
    {
        StartAfresh();
        GetStudioList((page, entries) =>
        {
            AddBuilding(page, entries);
            street.ShowTop();
            Appear(callback);
        }, () =>
        {
            // The error and a retry stand where the building would be, so the screen never stays covered.
            errorView.SetActive(true);
            Appear(callback);
        });
    }

    void Appear(Action? callback) => FadeInPlace(FadeTime, callback);

    void AddBuilding(int page, List<StudioWithUserData> entries)
    {
        var data = new StreetData(page, entries);
        streetList.Add(data);
        street.NewBuilding(data);
    }

    /// <summary>
    /// Asks for the page after manager.page and stores the answer before calling back, so the next
    /// request moves on by itself. Both outcomes clear loading and the Loader first. A failure
    /// leaves manager.page as it was, so asking again requests the same page.
    /// </summary>
    public void GetStudioList(Action<int, List<StudioWithUserData>> callback, Action? failed = null)
    {
        var manager = StudioManager.Of(Engine);
        loading = true;
        Loader.On(Engine);
        var req = new ReqGetStudioList { page = manager.page + 1, count = StudioManager.CountPerPage, type = filter };
        StartTask(req.Post<ResGetStudioList>(res =>
        {
            loading = false;
            Loader.Off(Engine);
            manager.page = res.page;
            manager.count = res.count;
            manager.AddRange(res.list);
            callback(res.page, res.list);
        }, error =>
        {
            loading = false;
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, error ?? "");
            failed?.Invoke();
        }));
    }

    public void OnClickRetry()
    {
        errorView.SetActive(false);
        Fader.FadeOut(Engine, FadeTime, () => Restart(null));
    }

    public void OnChangeHot(bool on)
    {
        // Reacts to a tab turning on and not to one turning off, so a switch between the two
        // reloads once.
        if (on) ChangeFilter(Hot);
    }

    public void OnChangeNew(bool on)
    {
        if (on) ChangeFilter(New);
    }

    void ChangeFilter(string to)
    {
        filter = to;
        Fader.FadeOut(Engine, FadeTime, () => Restart(null));
    }

    public void OnClickNext()
    {
        tooltipNext.SetClose();
        if (loading) return;
        var manager = StudioManager.Of(Engine);
        // With two buildings loaded, a press at streetNo 1 just steps to 2, while a press at 2 has
        // to load a page first. streetNo then rises inside the success callback, so a failed load
        // leaves the number and the building in view unchanged.
        if (streetNo >= streetList.Count && !manager.isLast)
        {
            GetStudioList((page, entries) =>
            {
                streetNo++;
                AddBuilding(page, entries);
                street.GoNextStreet();
            });
            return;
        }
        streetNo++;
        street.GoNextStreet();
    }

    public void OnClickPrevious()
    {
        if (streetNo <= 1) return;
        streetNo--;
        street.GoPrevStreet();
    }

    public void OnChangeHeight(Vector2 position)
    {
        // A Y of 0.49 shows the hint and 0.5 hides it again.
        tooltipNext.GameObject.SetActive(position.Y < 0.5f);
    }

    public void OnClickMakeStudio()
    {
        new StudioMaker().MakeStudio(studio =>
        {
            World.Of(Engine).user.studio = studio;
            createStudioButton.SetActive(false);
            myStudioButton.SetActive(true);
        });
    }

    public void OnClickMyStudio() => Fader.FadeOut(Engine, FadeTime, () =>
        StudioActivity.Key.Push(new() { User = World.Of(Engine).user }));

    public void OnClickShowcase() => Fader.FadeOut(Engine, FadeTime, () =>
        ScreenKeys.Market.Push(new() { Gacha = false, Filter = "recommendation" }));

    public void OnClickClose() => ActivityManager.Pop(Engine);

    public override void OnForeground()
    {
        base.OnForeground();
        BGMPlayer.Play(Engine, BGMPlayer.StreetTheme);
    }

    public override void SetHide(Action? callback) => FadeAway(FadeTime, callback);
}
