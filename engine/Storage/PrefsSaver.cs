using Lumvex.Engine.Core;

namespace Lumvex.Engine.Storage;

/// <summary>
/// Writes a settings store after every frame that changed it, and once more when the engine ends
/// (quit, closed window, a run that failed), so a value set anywhere outlives the run. The frame takes the values;
/// the file write (and its encryption) runs on a worker, one write at a time so they land in order.
/// </summary>
public sealed class PrefsSaver : EngineSystem
{
    /// <summary>After a failed write, the next try waits this long, so a full disk is not hammered every frame.</summary>
    public const float RetrySeconds = 5;

    readonly Func<IPrefs> store;
    double retryAt = double.NegativeInfinity;
    Task<bool>? writing;
    IPrefs? writingStore;

    /// <summary>No write on its worker: what the store held at the last frame's end is on disk (or failed).</summary>
    public bool Idle => writing == null || writing.IsCompleted;

    /// <param name="store">Asked every frame, so a store bound later is the one written.</param>
    public PrefsSaver(Func<IPrefs> store) => this.store = store;

    // Last, so values set by other systems' end-of-frame work are in this frame's write.
    public override int Order => int.MaxValue;

    public override void EndOfFrame()
    {
        if (writing != null)
        {
            if (!writing.IsCompleted) return;
            Finish();
        }
        var prefs = store();
        if (!prefs.IsDirty || Engine.Time.UnscaledTime < retryAt) return;
        writingStore = prefs;
        writing = prefs.SaveInBackground();
        if (writing.IsCompleted) Finish();
    }

    void Finish()
    {
        var ok = writing!.IsCompletedSuccessfully && writing.Result;
        if (writing.IsFaulted) Log.Exception(writing.Exception!.GetBaseException(), "settings write");
        if (!ok)
        {
            writingStore!.MarkUnsaved();
            retryAt = Engine.Time.UnscaledTime + RetrySeconds;
        }
        writing = null;
        writingStore = null;
    }

    public override void OnRemoved()
    {
        try
        {
            if (writing != null)
            {
                ((IAsyncResult)writing).AsyncWaitHandle.WaitOne();
                Finish();
            }
            store().SaveIfDirty();
        }
        catch (Exception e) { Log.Exception(e, "settings at quit"); }
    }
}
