using System.Collections;
using Lumvex.App.Accounts;
using Lumvex.App.Shell.Loading;
using Lumvex.App.Shell.Sound;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Accounts.Loading;

/// <summary>
/// "03 Loading": purges a large picture cache when asked to, loads the sound list, fetches the start-up data in a
/// fixed order, lets a new user pick snaps for the taste group, then fades out and loads "05 World". Each step
/// waits for the one before; a failed step offers a retry of itself and the scene goes no further until it passes.
/// </summary>
public sealed partial class LoadingScene : Scene
{
    public const string CacheClearKey = "cache.clear";
    public const string TutorialKey = "tut.001";
    /// <summary>The cache is purged only above this many bytes (one byte less than 1 GiB).</summary>
    public const long PurgeLimit = 1073741823;
    /// <summary>The steps the progress motif counts: sound list to the taste group.</summary>
    public const int StepCount = 8;

    /// <summary>Set by the running step's success; cleared before each step starts.</summary>
    public bool end;
    /// <summary>The recommend-group check's answer.</summary>
    public bool valid;
    /// <summary>Steps passed so far, for the progress motif.</summary>
    public int passed;
    /// <summary>Where the cache purge looks; the picture cache's folder unless set.</summary>
    [NonCloned] public string? cacheFolder;

    bool running;

    protected override void Awake() => running = CheckApp(Engine);

    protected override void Start()
    {
        if (running) StartTask(Run());
    }

    public void Next() => Engine.Scenes.Load(SceneEnum.World);

    IEnumerator Run()
    {
        PurgeCache();
        yield return Step(LoadSoundList);
        yield return Step(GetInfo);
        yield return Step(GetCategory);
        yield return Step(GetPostCategory);
        yield return Step(GetEmoji);
        yield return Step(GetBlockList);
        yield return Step(GetReportList);
        yield return Step(CheckGroup);
        if (!valid)
        {
            yield return Step(PickSnaps, counts: false);
            yield return Step(() => Fader.FadeIn(0.3f, Done), counts: false);
        }
        yield return new WaitForSeconds(1f);
        Fader.FadeOut(1f, Next);
    }

    IEnumerator Step(Action work, bool counts = true)
    {
        end = false;
        work();
        while (!end) yield return null;
        if (counts) passed++;
        ShowProgress();
    }

    void Done() => end = true;

    partial void ShowProgress();

    // ---- 1: the cache ----

    void PurgeCache()
    {
        if (!AppSettings.Of(Engine).GetBool(CacheClearKey)) return;
        var folder = cacheFolder ?? WebImageCache.Of(Engine).Folder;
        var size = GetSize(folder);
        if (size <= PurgeLimit) return;
        Log.Info($"cache : {size} bytes; purging");
        DeleteDir(folder);
    }

    static bool IsCacheFile(DeviceFileInfo f)
    {
        var ext = f.Extension.ToLowerInvariant();
        return ext is ".png" or ".etag";
    }

    /// <summary>The bytes of every ".png" and ".etag" file below <paramref name="path"/>, in any case, in all sub-folders.</summary>
    public static long GetSize(string path) => DeviceFiles.ListFiles(path).Where(IsCacheFile).Sum(f => f.Length);

    /// <summary>Deletes every ".png" and ".etag" file below <paramref name="path"/>; folders and other files stay.</summary>
    public static void DeleteDir(string path)
    {
        foreach (var f in DeviceFiles.ListFiles(path))
            if (IsCacheFile(f)) DeviceFiles.DeleteFile(f.FullPath);
    }

    // ---- 2 to 9: the start-up data ----

    void LoadSoundList() => StartTask(AudioClips.Load(Engine, Done));

    void GetInfo() => StartTask(new ReqGetInfo { isAppStartUp = true }.Post<ResGetInfo>(res =>
    {
        res.ApplyAtStartUp();
        AppState.Of(Engine).Part<InfoWatchers>().Start?.Invoke();
        Done();
    }, error => Fail("loading.failed.user", error, GetInfo)));

    void GetCategory() => StartTask(new ReqGetCategory().Post<ResGetCategory>(_ => Done(),
        error => Fail("loading.failed.category", error, GetCategory)));

    void GetPostCategory() => StartTask(new ReqGetPostCategory().Post<ResGetPostCategory>(_ => Done(),
        error => Fail("loading.failed.post_category", error, GetPostCategory)));

    void GetEmoji() => StartTask(new ReqGetEmoji().Post<ResGetEmoji>(_ => Done(),
        error => Fail("loading.failed.emoji", error, GetEmoji)));

    void GetBlockList() => new BlockListGetter { runner = this }.Call(Done,
        error => Fail("loading.failed.block", error, GetBlockList));

    void GetReportList() => new ReportListGetter { runner = this }.Call(Done,
        error => Fail("loading.failed.report", error, GetReportList));

    void CheckGroup() => CheckRecommendGroup(isValid =>
    {
        valid = isValid;
        if (isValid)
        {
            AppSettings.Of(Engine).SetInt(TutorialKey, 1);
            AppSettings.Of(Engine).Save();
        }
        Done();
    }, error => Fail("loading.failed.recommend", error, CheckGroup));

    // ---- 10: the taste group of a new user ----

    void PickSnaps() => Fader.FadeOut(0.3f, () =>
    {
        if (!IsAlive) return;
        if (RecommendSnaps.Of(Engine).Show is not { } show)
        {
            Log.Error("the pick-snaps dialog is not registered");
            return;
        }
        show(SendPicks);
    });

    void SendPicks(List<string> mids)
    {
        if (!IsAlive) return;
        MakeRecommendGroup(mids, Done, error => Fail("loading.failed.group", error, () => SendPicks(mids)));
    }

    /// <summary>Asks whether the user has a taste group; <paramref name="callback"/> hears the answer.</summary>
    public void CheckRecommendGroup(Action<bool> callback, Action<string?>? failed = null) =>
        StartTask(new ReqCheckRecommendGroup().Post<ResCheckRecommendGroup>(res => callback(res.isValid),
            error => (failed ?? ServiceError.Toast)(error)));

    /// <summary>Makes the taste group from the owners of the picked snaps, in pick order.</summary>
    public void MakeRecommendGroup(List<string> list, Action callback, Action<string?>? failed = null) =>
        StartTask(new ReqMakeRecommendGroup { list = list }.Post<ResMakeRecommendGroup>(_ => callback(),
            error => (failed ?? ServiceError.Toast)(error)));

    // ---- failures ----

    /// <summary>
    /// Shows the error as a toast and a message saying which step failed with "Try again", which runs the step
    /// anew; the scene waits on the step until then.
    /// </summary>
    void Fail(string whatKey, string? error, Action retry)
    {
        if (!IsAlive) return;
        ServiceError.Toast(error);
        Log.Warning($"loading : {whatKey} failed: {error}");
        DialogOk.Show(ServiceError.RetryText(whatKey, error), () =>
        {
            if (IsAlive) retry();
        }, StringManager.Of(Engine).Get("common.retry"));
    }
}
