using System.Collections;

namespace Lumvex.App.Service.Api.Items;

public partial class Model
{
    /// <summary>The text key of what is shown when the service answers with another model's data than asked for.</summary>
    public const string OtherModelKey = "error.model_mismatch";

    /// <summary>
    /// Loads what is missing, one request at a time: the layer table and the body (each once per model id for
    /// the run), then the wearing list (when the model has none or <paramref name="updateWearingList"/>).
    /// A loaded model finishes in the first step without a request. A failed step calls back false, shows one
    /// toast and ends; what earlier steps loaded stays.
    /// </summary>
    public IEnumerator Init(Shell.AppState state, Action<bool>? callback, bool updateWearingList = false)
    {
        var id = modelId;
        var step = new Step();
        var layers = LayerManager.Of(state);
        var bodies = BodyManager.Of(state);

        if (!layers.Contains(id))
        {
            yield return Ask<ResGetItemLayer>(state, new ReqGetItemLayer { modelId = id }, id, r => r.modelId, step);
            if (step.error != null)
            {
                Fail(callback, step.error);
                yield break;
            }
        }
        layer = layers.GetModelLayer(id);

        if (!bodies.Contains(id))
        {
            yield return Ask<ResGetModelBody>(state, new ReqGetModelBody { modelId = id }, id, r => r.modelId, step);
            if (step.error != null)
            {
                Fail(callback, step.error);
                yield break;
            }
        }
        body = bodies.GetModelBody(id);

        if (!updateWearingList && wearingList != null)
        {
            callback?.Invoke(true);
            yield break;
        }
        WearingList? list = null;
        yield return Ask<ResGetWearing>(state, new ReqGetWearing { hostMid = mid, modelId = id }, id,
            r => (list = r.wearingList)!.modelId, step);
        if (step.error != null)
        {
            Fail(callback, step.error);
            yield break;
        }
        list!.modelLayer = layer;
        // A new object: clones made from the old list keep their content.
        wearingList = list;
        callback?.Invoke(true);
    }

    sealed class Step
    {
        public string? error;
    }

    /// <summary>One request of the load: waits for its reply, which must be of this model, else sets the error.</summary>
    IEnumerator Ask<T>(Shell.AppState state, Request request, int id, Func<T, int> modelOf, Step step) where T : Response, new()
    {
        request.State = state;
        var done = false;
        step.error = null;
        T? reply = null;
        yield return request.Post<T>(r => { reply = r; done = true; }, e => step.error = Text(e));
        while (!done && step.error == null) yield return null;
        if (step.error == null && modelOf(reply!) != id) step.error = StringManager.GetString(OtherModelKey);
    }

    // A refusal may come without a status; the wait below must still end.
    static string Text(string? error) => string.IsNullOrEmpty(error) ? "error" : error;

    static void Fail(Action<bool>? callback, string error)
    {
        callback?.Invoke(false);
        ToastManager.MakeToast(error);
    }
}
