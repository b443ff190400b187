using Lumvex.Engine.Core;

namespace Lumvex.Engine.Storage;

/// <summary>
/// Writes a settings store at the end of every frame that changed it, and once more when the engine ends
/// (quit, closed window, a run that failed), so a value set anywhere outlives the run.
/// </summary>
public sealed class PrefsSaver : EngineSystem
{
    /// <summary>After a failed write, the next try waits this long, so a full disk is not hammered every frame.</summary>
    public const float RetrySeconds = 5;

    readonly Func<IPrefs> store;
    double retryAt = double.NegativeInfinity;

    /// <param name="store">Asked every frame, so a store bound later is the one written.</param>
    public PrefsSaver(Func<IPrefs> store) => this.store = store;

    // Last, so values set by other systems' end-of-frame work are in this frame's write.
    public override int Order => int.MaxValue;

    public override void EndOfFrame()
    {
        var prefs = store();
        if (!prefs.IsDirty || Engine.Time.UnscaledTime < retryAt) return;
        if (!prefs.Save()) retryAt = Engine.Time.UnscaledTime + RetrySeconds;
    }

    public override void OnRemoved()
    {
        try { store().SaveIfDirty(); }
        catch (Exception e) { Log.Exception(e, "settings at quit"); }
    }
}
