/*
 * Gives four SDK interfaces (analytics, install attribution, crash reporting, push)
 * implementations that contact no service and write down each call instead. An interface call on a
 * Recording class ends in JsonLinesRecorder.Record, which stamps the time and call name, lets the
 * caller's callback add the arguments, and appends one line to the recorder's file. SdkStandIns
 * builds one implementation of each interface over its own file, and ReadAll parses such a file
 * back. Logged exceptions reach the crash file only between AttachToLog and DetachFromLog, which
 * belong to the concrete class, not the interface.
 */
using Lumvex.Engine.Json;

namespace Lumvex.Engine.Platform;

/// <summary>An analytics events service.</summary>
public interface IAnalytics
{
    void SetUserId(string userId);
    void SetUserProperty(string name, string value);
    /// <summary>Logs an event; parameters keep their order. Values: string, int, long, double, float, bool.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null);
}

/// <summary>An install-attribution service.</summary>
public interface IAttribution
{
    void Start(string appToken, string environment);
    void TrackEvent(string eventToken);
    void TrackRevenue(string eventToken, double revenue, string currencyCode);
}

/// <summary>A crash-reporting service.</summary>
public interface ICrashReporting
{
    void SetUserId(string userId);
    void SetCustomKey(string key, string value);
    void Log(string message);
    void RecordException(Exception exception);
}

/// <summary>Push and local notifications.</summary>
public interface IPushNotifications
{
    /// <summary>The push token, once the service gave one; the stand-in makes one when asked.</summary>
    string? Token { get; }
    /// <summary>
    /// The recording implementation raises this inside RequestToken, before that call returns, so
    /// subscribe first or read Token afterwards.
    /// </summary>
    event Action<string>? TokenReceived;
    void RequestToken();
    void ScheduleLocal(int id, string title, string body, TimeSpan delay);
    void CancelLocal(int id);
}

/// <summary>
/// Appends one JSON object per call to a file ("time", "call", then the arguments), so the calls that
/// a real SDK would get can be read back by tests and developers. Frame thread.
/// </summary>
public sealed class JsonLinesRecorder
{
    public JsonLinesRecorder(string path) => FilePath = path;

    public string FilePath { get; }

    /// <summary>Where the stand-ins write under a data folder: "sdk/{name}.jsonl".</summary>
    public static JsonLinesRecorder InDataFolder(DeviceFolders folders, string name) => new(folders.DataFile(Path.Combine("sdk", name + ".jsonl")));

    /// <summary>
    /// The callback runs before the file is touched and outside the try: an exception from it
    /// reaches the caller and no line is written, while a failed write only costs a warning.
    /// </summary>
    public void Record(string call, Action<JsonObjectBuilder>? fill = null)
    {
        var o = new JsonObjectBuilder()
            .Set("time", Device.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture))
            .Set("call", call);
        fill?.Invoke(o);
        try
        {
            // GetFullPath gives a bare name such as "a.jsonl" a parent folder; without it the
            // folder would be an empty string, and CreateDirectory would throw an
            // ArgumentException that the catch below lets through.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            // The file is opened and closed for each call, so ReadAll sees a line as soon as
            // Record returns. ReadAll parses line by line, so an object must never span two lines.
            File.AppendAllText(FilePath, o + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Passes the message text, not the exception itself: an entry carrying an exception
            // would make an attached crash reporter call Record again on the same failing path.
            Lumvex.Engine.Core.Log.Warning($"cannot record {call} in {FilePath}: {e.Message}");
        }
    }

    /// <summary>Every recorded line, parsed; damaged lines are skipped.</summary>
    public IReadOnlyList<JsonValue> ReadAll()
    {
        if (!File.Exists(FilePath)) return [];
        var list = new List<JsonValue>();
        foreach (var line in File.ReadAllLines(FilePath))
            if (JsonValue.TryParse(line, out var v, out _)) list.Add(v);
        return list;
    }

    /// <summary>
    /// The value's runtime type picks the overload, so numbers and booleans keep their JSON type. A
    /// type not listed becomes invariant text: the decimal 1.5m is stored as the string "1.5".
    /// </summary>
    internal static void SetValue(JsonObjectBuilder o, string key, object? value)
    {
        switch (value)
        {
            case null: o.SetNull(key); break;
            case string s: o.Set(key, s); break;
            case int i: o.Set(key, i); break;
            case long l: o.Set(key, l); break;
            case float f: o.Set(key, f); break;
            case double d: o.Set(key, d); break;
            case bool b: o.Set(key, b); break;
            default: o.Set(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}

public sealed class RecordingAnalytics(JsonLinesRecorder recorder) : IAnalytics
{
    public JsonLinesRecorder Recorder => recorder;
    public void SetUserId(string userId) => recorder.Record("set_user_id", o => o.Set("user_id", userId));
    public void SetUserProperty(string name, string value) => recorder.Record("set_user_property", o => o.Set("name", name).Set("value", value));

    /// <summary>
    /// A null parameter list is treated as an empty one, so "parameters" is added either way.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        recorder.Record("log_event", o =>
        {
            o.Set("name", name);
            var p = o.AddObject("parameters");
            foreach (var (k, v) in parameters ?? []) JsonLinesRecorder.SetValue(p, k, v);
        });
}

public sealed class RecordingAttribution(JsonLinesRecorder recorder) : IAttribution
{
    public JsonLinesRecorder Recorder => recorder;
    public void Start(string appToken, string environment) => recorder.Record("start", o => o.Set("app_token", appToken).Set("environment", environment));
    public void TrackEvent(string eventToken) => recorder.Record("track_event", o => o.Set("token", eventToken));

    /// <summary>
    /// Shares the call name "track_event" with TrackEvent; a reader tells the two apart by the
    /// "revenue" and "currency" keys.
    /// </summary>
    public void TrackRevenue(string eventToken, double revenue, string currencyCode) =>
        recorder.Record("track_event", o => o.Set("token", eventToken).Set("revenue", revenue).Set("currency", currencyCode));
}

/// <summary>Records what it is given; <see cref="AttachToLog"/> makes it receive every logged exception.</summary>
public sealed class RecordingCrashReporting(JsonLinesRecorder recorder) : ICrashReporting
{
    public JsonLinesRecorder Recorder => recorder;
    public void SetUserId(string userId) => recorder.Record("set_user_id", o => o.Set("user_id", userId));
    public void SetCustomKey(string key, string value) => recorder.Record("set_custom_key", o => o.Set("key", key).Set("value", value));
    public void Log(string message) => recorder.Record("log", o => o.Set("message", message));

    /// <summary>
    /// StackTrace is null for an exception that was never thrown, hence the empty string.
    /// </summary>
    public void RecordException(Exception exception) =>
        recorder.Record("record_exception", o => o.Set("type", exception.GetType().FullName).Set("message", exception.Message)
            .Set("stack", exception.StackTrace ?? ""));

    /// <summary>
    /// The full name is needed because a plain Log here means this class's own method. Pair each
    /// call with DetachFromLog: attaching twice records each exception twice.
    /// </summary>
    public void AttachToLog() => Lumvex.Engine.Core.Log.Logged += OnLogged;
    public void DetachFromLog() => Lumvex.Engine.Core.Log.Logged -= OnLogged;

    void OnLogged(LogEntry e)
    {
        if (e.Exception != null) RecordException(e.Exception);
    }
}

public sealed class RecordingPushNotifications(JsonLinesRecorder recorder) : IPushNotifications
{
    public JsonLinesRecorder Recorder => recorder;
    public string? Token { get; private set; }
    public event Action<string>? TokenReceived;

    public void RequestToken()
    {
        // Made once per instance and then reused, so repeated requests give the same token; a new
        // instance makes another.
        Token ??= "local-" + Guid.NewGuid().ToString("N");
        recorder.Record("request_token", o => o.Set("token", Token));
        TokenReceived?.Invoke(Token);
    }

    /// <summary>
    /// Only the request is recorded, and nothing fires after the delay. A delay of a minute and a
    /// half is written as 90.
    /// </summary>
    public void ScheduleLocal(int id, string title, string body, TimeSpan delay) =>
        recorder.Record("schedule_local", o => o.Set("id", id).Set("title", title).Set("body", body).Set("delay_seconds", delay.TotalSeconds));

    /// <summary>
    /// Appends a line and leaves the schedule line in place; match the two by id when reading back.
    /// </summary>
    public void CancelLocal(int id) => recorder.Record("cancel_local", o => o.Set("id", id));
}

/// <summary>The SDK stand-ins of a run, all writing under "sdk/" in the data folder.</summary>
public sealed class SdkStandIns
{
    /// <summary>
    /// Creates no file or folder; each file appears with its first recorded call.
    /// </summary>
    public SdkStandIns(DeviceFolders folders)
    {
        Analytics = new RecordingAnalytics(JsonLinesRecorder.InDataFolder(folders, "analytics"));
        Attribution = new RecordingAttribution(JsonLinesRecorder.InDataFolder(folders, "attribution"));
        CrashReporting = new RecordingCrashReporting(JsonLinesRecorder.InDataFolder(folders, "crash_reporting"));
        Push = new RecordingPushNotifications(JsonLinesRecorder.InDataFolder(folders, "push"));
    }

    /// <summary>
    /// Typed as the interface, so reading the calls back needs a cast to the Recording class to
    /// reach its Recorder.
    /// </summary>
    public IAnalytics Analytics { get; }
    public IAttribution Attribution { get; }
    public ICrashReporting CrashReporting { get; }
    public IPushNotifications Push { get; }
}
