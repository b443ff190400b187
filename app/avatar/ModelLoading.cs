using System.Collections;
using Lumvex.App.Service;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Overlay;

namespace Lumvex.App.Avatar;

public partial class Model
{
    /// <summary>Shown when the service answers with another model's data than asked for.</summary>
    public static string OtherModelText => StringManager.GetString("error.model_mismatch");

    /// <summary>
    /// Loads what is missing, one request at a time: the layer table and the body (each once per model id for
    /// the run), then the wearing list (when the model has none or <paramref name="updateWearingList"/>).
    /// A loaded model finishes in the first step without a request. A failed step calls back false, shows one
    /// toast and ends; what earlier steps loaded stays.
    /// </summary>
    public IEnumerator Init(Action<bool>? callback, bool updateWearingList = false)
    {
        var id = modelId;
        bool done;
        string? error;

        if (!LayerManager.manager.Contains(id))
        {
            done = false;
            error = null;
            ResGetItemLayer? reply = null;
            yield return new ReqGetItemLayer { modelId = id }.Post<ResGetItemLayer>(
                r => { reply = r; done = true; }, e => error = Text(e));
            while (!done && error == null) yield return null;
            if (error == null && reply!.modelId != id) error = OtherModelText;
            if (error != null)
            {
                Fail(callback, error);
                yield break;
            }
        }
        layer = LayerManager.manager.GetModelLayer(id);

        if (!BodyManager.manager.Contains(id))
        {
            done = false;
            error = null;
            ResGetModelBody? reply = null;
            yield return new ReqGetModelBody { modelId = id }.Post<ResGetModelBody>(
                r => { reply = r; done = true; }, e => error = Text(e));
            while (!done && error == null) yield return null;
            if (error == null && reply!.modelId != id) error = OtherModelText;
            if (error != null)
            {
                Fail(callback, error);
                yield break;
            }
        }
        body = BodyManager.manager.GetModelBody(id);

        if (!updateWearingList && wearingList != null)
        {
            callback?.Invoke(true);
            yield break;
        }
        {
            done = false;
            error = null;
            WearingList? list = null;
            yield return new ReqGetWearing { hostMid = mid, modelId = id }.Post<ResGetWearing>(
                r => { list = r.wearingList; done = true; }, e => error = Text(e));
            while (!done && error == null) yield return null;
            if (error == null && list!.modelId != id) error = OtherModelText;
            if (error != null)
            {
                Fail(callback, error);
                yield break;
            }
            list!.modelLayer = layer;
            // A new object: clones made from the old list keep their content.
            wearingList = list;
        }
        callback?.Invoke(true);
    }

    // A refusal may come without a status; the wait below must still end.
    static string Text(string? error) => string.IsNullOrEmpty(error) ? "error" : error;

    static void Fail(Action<bool>? callback, string error)
    {
        callback?.Invoke(false);
        ToastManager.MakeToast(error);
    }
}
