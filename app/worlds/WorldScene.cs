using System.Collections;
using Lumvex.App.Shell.Loading;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Worlds;

/// <summary>The room scene's controller: nothing of its own, not even the app check.</summary>
public sealed class RoomScene : Scene
{
}

/// <summary>
/// "05 World": makes the signed-in user's chosen model ready (model, layer table, body, wearing list), learns
/// whether the user owns the newest model, then opens the home room. One request at a time, each started
/// once the one before has succeeded; a failed step shows its toast and offers a retry that resumes there.
/// </summary>
public sealed class WorldScene : Scene
{
    /// <summary>The backdrop's retry control, shown after a failed step.</summary>
    [Wired] public GameObject retry = null!;

    public enum Step
    {
        ChoiceModel,
        Layer,
        Body,
        Wearing,
        NewModel,
        Done,
    }

    [NonCloned] bool done;
    [NonCloned] bool failed;
    [NonCloned] string? mid;
    [NonCloned] int modelId;
    [NonCloned] TaskHandle? sequence;

    /// <summary>The step running, or the one that failed.</summary>
    [NonCloned] public Step step;

    protected override void Awake() => CheckApp(Engine);

    protected override void Start()
    {
        retry.SetActive(false);
        // A purchase an earlier run left uncredited is delivered again and credited now.
        AppState.Of(Engine).Part<WorldStarters>().Start?.Invoke();
        sequence = StartTask(Sequence(Step.ChoiceModel));
    }

    public void OnClickBack() => Engine.Scenes.Load(SceneEnum.Portal);

    /// <summary>Starts again at the step that failed.</summary>
    public void OnClickRetry()
    {
        if (!failed) return;
        sequence?.Stop();
        retry.SetActive(false);
        sequence = StartTask(Sequence(step));
    }

    IEnumerator Sequence(Step from)
    {
        failed = false;
        if (from <= Step.ChoiceModel)
        {
            step = Step.ChoiceModel;
            done = false;
            GetChoiceModel(() =>
            {
                World.Of(Engine).user.modelId = choiceModelId;
                done = true;
            });
            while (!done) yield return null;
        }
        done = false;
        mid = World.Of(Engine).user.mid;
        modelId = World.Of(Engine).user.modelId;
        if (from <= Step.Layer)
        {
            step = Step.Layer;
            GetModelLayer(modelId, () => done = true);
            while (!done) yield return null;
            done = false;
        }
        if (from <= Step.Body)
        {
            step = Step.Body;
            GetModelBody(modelId, () => done = true);
            while (!done) yield return null;
            done = false;
        }
        if (from <= Step.Wearing)
        {
            step = Step.Wearing;
            GetWearing(mid, modelId, list =>
            {
                World.Of(Engine).user.wearingList = list;
                done = true;
            });
            while (!done) yield return null;
            done = false;
        }
        step = Step.NewModel;
        yield return new ReqHaveModel { hostMid = mid, modelId = World.NewModelId }.Post<ResHaveModel>(res =>
        {
            World.Of(Engine).doHaveANewModel = res.result;
            done = true;
        }, Failed);
        while (!done) yield return null;
        done = false;
        step = Step.Done;
        MyRoomActivity.Key.Push();
    }

    [NonCloned] int choiceModelId;

    void GetChoiceModel(Action callback) =>
        StartTask(new ReqGetChoiceModel().Post<ResGetChoiceModel>(res =>
        {
            choiceModelId = res.modelId;
            callback();
        }, Failed));

    void GetModelLayer(int modelId, Action callback) =>
        StartTask(new ReqGetItemLayer { modelId = modelId }.Post<ResGetItemLayer>(_ => callback(), Failed));

    void GetModelBody(int modelId, Action callback) =>
        StartTask(new ReqGetModelBody { modelId = modelId }.Post<ResGetModelBody>(_ => callback(), Failed));

    void GetWearing(string? mid, int modelId, Action<WearingList> callback) =>
        StartTask(new ReqGetWearing { hostMid = mid, modelId = modelId }.Post<ResGetWearing>(res => callback(res.wearingList), Failed));

    void Failed(string? error)
    {
        ToastManager.MakeToast(error ?? "");
        failed = true;
        retry.SetActive(true);
    }

    /// <summary>Enters the world's shared room; the reply sets both acorn balances. Nothing sends it yet.</summary>
    public void EnterRoom(Action? callback) =>
        StartTask(new ReqEnterRoom().Post<ResEnterRoom>(_ => callback?.Invoke(), error => ToastManager.MakeToast(error ?? "")));
}
