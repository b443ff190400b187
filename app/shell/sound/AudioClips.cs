using System.Collections;
using Lumvex.Engine.Sound;

namespace Lumvex.App.Shell.Sound;

/// <summary>
/// The built-in clips by name, from the "Sound/soundlist" resource: one "kind|name" a line, kind 1 music,
/// any other kind an effect, the clip the resource "Sound/" + name. Kept for the whole run.
/// </summary>
public sealed class AudioClips : Component
{
    public const string ObjectName = "AudioClips";
    public const string ListResource = "Sound/soundlist";

    public readonly Dictionary<string, AudioClip> bgmList = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AudioClip> efxList = new(StringComparer.Ordinal);

    /// <summary>The clips of an engine's app: the ones held, else found in its scenes, else a new, empty store.</summary>
    public static AudioClips Of(Lumvex.Engine.Engine engine) => Overlay.OneOf.Persistent<AudioClips>(engine, ObjectName);

    protected override void Awake() => AppState.Of(Engine).Hold(this);

    protected override void OnDestroy()
    {
        foreach (var c in bgmList.Values.Concat(efxList.Values)) Resources.ReleaseHold(c);
        Engine.FindSystem<AppState>()?.Release(this);
    }

    public static AudioClip? GetBgm(Lumvex.Engine.Engine engine, string? name) => name != null ? Of(engine).bgmList.GetValueOrDefault(name) : null;
    public static AudioClip? GetEfx(Lumvex.Engine.Engine engine, string? name) => name != null ? Of(engine).efxList.GetValueOrDefault(name) : null;

    /// <summary>
    /// Reads the list one line a frame, the first line at once, and calls <paramref name="callback"/> in the
    /// frame after the last; at once when the list is missing. A frame-stepped task.
    /// </summary>
    public static IEnumerator Load(Lumvex.Engine.Engine engine, Action? callback)
    {
        var text = Resources.LoadText(ListResource);
        if (text == null)
        {
            callback?.Invoke();
            yield break;
        }
        var store = Of(engine);
        foreach (var line in text.Split('\n'))
        {
            store.Add(line);
            yield return null;
        }
        callback?.Invoke();
    }

    /// <summary>
    /// One list line: exactly two fields, a whole-number kind and a name (not trimmed). Lines of another
    /// shape, a kind that is no number, a clip that is missing or a name already listed are skipped.
    /// </summary>
    internal void Add(string line)
    {
        var fields = line.Split('|');
        if (fields.Length != 2) return;
        if (!int.TryParse(fields[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var kind))
        {
            Log.Warning($"sound list: kind \"{fields[0]}\" is not a number");
            return;
        }
        var name = fields[1];
        var list = kind == 1 ? bgmList : efxList;
        if (list.ContainsKey(name)) return;
        var clip = Resources.LoadAudioClip("Sound/" + name);
        if (clip == null)
        {
            Log.Warning($"sound list: no clip \"Sound/{name}\"");
            return;
        }
        Resources.Acquire(clip);
        list[name] = clip;
    }
}
