using System.Collections;
using System.Text;
using Lumvex.Engine.Json;
using Lumvex.Engine.Net;

namespace Lumvex.App.Service;
/// <summary>
/// Base of every request record. A feature makes a fresh record per call, sets its fields and starts one
/// of the send operations as a frame-stepped task; the task ends in exactly one of the two callbacks, both
/// on the frame thread, or in neither when its runner is destroyed or switched off first.
/// <code>
/// runner.StartTask(new ReqGetPoints().Post&lt;ResGetPoints&gt;(res => Show(res.points), err => Toast(err)));
/// </code>
/// </summary>
public abstract class Request
{
    /// <summary>The query pairs in the order added; filled when the record is sent.</summary>
    public readonly List<KeyValuePair<string, string?>> parameters = new();

    /// <summary>The full address of the call without its query.</summary>
    public abstract string Url { get; }

    /// <summary>The API base joined with a request's path, such as "user/get_info".</summary>
    public string ApiUrl(string path) => NetworkManager.Join(NetworkManager.Of(State).url, path);

    Shell.AppState? state;

    /// <summary>
    /// The state of the app that sends the record: the one given, else that of the engine whose task steps the send,
    /// handed in as the send starts; the reply is applied to the same one. A send stepped by hand, outside any
    /// engine's tasks, reads the calling frame thread's.
    /// </summary>
    public Shell.AppState State
    {
        get => state ??= Shell.AppState.Reading(GetType().Name);
        set => state = value;
    }

    /// <summary>A send operation's steps, told the engine that runs them before the first.</summary>
    protected IEnumerator Send(IEnumerator steps) => new Sending(this, steps);

    sealed class Sending(Request request, IEnumerator steps) : Lumvex.Engine.Tasks.IEngineRoutine
    {
        public object? Current => steps.Current;
        public bool MoveNext() => steps.MoveNext();
        public void Reset() => steps.Reset();
        public void SteppedBy(Lumvex.Engine.Engine engine) => request.state ??= engine.GetSystem<Shell.AppState>();
    }

    /// <summary>Adds the query pairs; subclasses add theirs after the base step.</summary>
    protected virtual void SetParameters()
    {
        AddKeyValue("os", "a");
        AddKeyValue("version", Shell.AppBuild.Version.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the body keys, in their fixed order.</summary>
    public virtual void ToJson(JsonObjectBuilder node) { }

    /// <summary>The file of one part of a multipart upload.</summary>
    public virtual byte[]? GetFile(int index) => null;

    /// <summary>Adds one query pair. A key goes in once, which is what makes a record sendable only once.</summary>
    public void AddKeyValue(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var (k, _) in parameters)
            if (k == key)
                throw new InvalidOperationException(
                    $"{GetType().Name}: query key \"{key}\" added twice (a request record is sent only once; make a new one per call)");
        parameters.Add(new(key, value));
    }

    /// <summary>Adds the query pairs and gives the query string: "?" then "key=value&amp;" per pair. Read once per send.</summary>
    [System.Diagnostics.DebuggerBrowsable(System.Diagnostics.DebuggerBrowsableState.Never)]
    public string Parameters
    {
        get
        {
            SetParameters();
            return Query.Build(parameters, redact: false);
        }
    }

    /// <summary>The body as compact JSON; "{}" when the record has no keys.</summary>
    public string MakeJson()
    {
        var node = new JsonObjectBuilder();
        ToJson(node);
        return node.ToString();
    }

    /// <summary>The "code" of the JSON post's answer once one came (0 before, or after a transport failure).</summary>
    public int ReplyCode { get; private set; }

    /// <summary>
    /// The longest reply read: far above any list the service pages, and small enough that a host sending
    /// without end costs the app nothing. A longer one fails the request.
    /// </summary>
    public const long MaxReplyBytes = 8 << 20;

    /// <summary>The reply codes the JSON post takes as success.</summary>
    protected virtual bool IsAcceptedCode(int code) => code is 200 or 1013 or 1101 or 1102 or 1103;

    // ---- send operations ----
    // Iterators, so that preparing runs when the task starts (at once, inside StartTask) and a preparation
    // error ends the task in the frame loop's log instead of reaching the caller's code.

    /// <summary>JSON POST; the road of almost every call. A record with its own upload overrides it.</summary>
    public virtual IEnumerator Post<T>(Action<T>? onSuccess = null, Action<string?>? onError = null) where T : Response, new() =>
        Send(PostSteps(onSuccess, onError));

    IEnumerator PostSteps<T>(Action<T>? onSuccess, Action<string?>? onError) where T : Response, new()
    {
        var address = Address();
        var body = MakeJson();
        Log.Info($"data : {Redaction.Cut(Redaction.Json(body))}");
        var request = new HttpRequest("POST", address) { Body = Encoding.UTF8.GetBytes(body) };
        request.Header("Content-Type", "application/json");
        yield return Exchange(request, code => IsAcceptedCode(ReplyCode = code), onSuccess, onError);
    }

    /// <summary>Multipart POST of the JSON and one picture (<see cref="GetFile"/>(0)).</summary>
    public IEnumerator PostByMultiPart<T>(Action<T>? onSuccess = null, Action<string?>? onError = null) where T : Response, new() =>
        Send(MultiPartSteps(onSuccess, onError));

    IEnumerator MultiPartSteps<T>(Action<T>? onSuccess, Action<string?>? onError) where T : Response, new()
    {
        var address = Address();
        var form = DataPart();
        form.AddFile("image", GetFile(0)!);
        yield return Exchange(Multipart(address, form), OnlyOk, onSuccess, onError);
    }

    /// <summary>Multipart POST of the JSON and the three profile pictures (files 0, 1, 2).</summary>
    public IEnumerator PostWithProfile<T>(Action<T>? onSuccess = null, Action<string?>? onError = null) where T : Response, new() =>
        Send(ProfileSteps(onSuccess, onError));

    IEnumerator ProfileSteps<T>(Action<T>? onSuccess, Action<string?>? onError) where T : Response, new()
    {
        var address = Address();
        var form = DataPart();
        form.AddFile("face_image", GetFile(0)!);
        form.AddFile("upper_body_image", GetFile(1)!);
        form.AddFile("whole_body_image", GetFile(2)!);
        yield return Exchange(Multipart(address, form), OnlyOk, onSuccess, onError);
    }

    /// <summary>
    /// Plain GET (the gateway file); the reply's "code" plays no part. Its failures reach no screen, so the
    /// caller gets the technical reason.
    /// </summary>
    public IEnumerator Get<T>(Action<T>? onSuccess = null, Action<string?>? onError = null) where T : Response, new() =>
        Send(GetSteps(onSuccess, onError));

    IEnumerator GetSteps<T>(Action<T>? onSuccess, Action<string?>? onError) where T : Response, new()
    {
        var address = Address();
        yield return Exchange(new HttpRequest("GET", address), null, onSuccess, onError, plain: false);
    }

    /// <summary>The text key of what a caller is told when the exchange itself failed; the reason goes to the log.</summary>
    public const string FailureKey = "error.network";

    // ---- shared steps ----

    internal static bool OnlyOk(int code) => code == 200;

    /// <summary>Url and query, checked and logged without secrets.</summary>
    protected string Address()
    {
        var url = Url;
        var address = url + Parameters;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new InvalidOperationException($"{GetType().Name}: not an http(s) address: {HttpService.StripQuery(url)}");
        Log.Info($"request to {url}{Query.Build(parameters, redact: true)}");
        return address;
    }

    /// <summary>A form that starts with the logged JSON part "data".</summary>
    protected MultipartForm DataPart()
    {
        var body = MakeJson();
        Log.Info($"data : {Redaction.Cut(Redaction.Json(body))}");
        var form = new MultipartForm();
        form.Add("data", Encoding.UTF8.GetBytes(body), "application/json");
        return form;
    }

    protected static HttpRequest Multipart(string address, MultipartForm form) => new("POST", address) { Form = form };

    /// <summary>Sends the built request at once, then waits for the reply and hands it to the callbacks.</summary>
    protected IEnumerator Exchange<T>(HttpRequest request, Func<int, bool>? accept, Action<T>? onSuccess, Action<string?>? onError, bool plain = true)
        where T : Response, new()
    {
        request.MaxBodyBytes = MaxReplyBytes;
        var state = State;
        var sent = ReplyOrder.Of(state).Sent();
        var sending = NetworkManager.Of(state).Http.SendAsync(request);
        return Finish(state, request.Url, sending, sent, accept, onSuccess, onError, plain);
    }

    static IEnumerator Finish<T>(Shell.AppState state, string address, Task<HttpResponse> sending, long sent, Func<int, bool>? accept, Action<T>? onSuccess, Action<string?>? onError, bool plain)
        where T : Response, new()
    {
        // A refused reply's "status" is the service's word to the user; what broke the exchange is not.
        string Told(string? technical) => plain ? Shell.Text.StringManager.Of(state).Get(FailureKey) : technical ?? "";
        yield return sending;

        if (!sending.IsCompletedSuccessfully)
        {
            var e = sending.Exception?.GetBaseException();
            // The text may reach a toast: never with the query and its token.
            var text = (e?.Message ?? "request was cancelled").Replace(address, HttpService.StripQuery(address));
            Log.Error(text);
            onError?.Invoke(Told(text));
            yield break;
        }
        var reply = sending.Result;
        if (reply.IsError)
        {
            Log.Error(reply.Error!);
            onError?.Invoke(Told(reply.Error));
            yield break;
        }

        var refused = false;
        string? status = null;
        try
        {
            var text = reply.Text;
            if (!JsonValue.TryParse(text, out var json, out var parseError))
            {
                // Not ours to show: it may echo anything the request carried.
                Log.Info($"reply is not JSON ({reply.Body.Length} bytes)");
                throw new FormatException(parseError);
            }
            Log.Info(Redaction.Cut(Redaction.Json(json)));
            if (accept != null && !accept(json["code"].AsInt))
            {
                refused = true;
                status = json["status"].AsString;
            }
            else
            {
                var record = Replies.Read<T>(state, json, sent);
                onSuccess?.Invoke(record);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message, e);
            onError?.Invoke(Told(e.Message));
            yield break;
        }
        // Outside the guard: a throwing error callback must not be called a second time.
        if (refused) onError?.Invoke(status);
    }
}

/// <summary>Base of every request made after sign-in: the query also carries the account's mid and token.</summary>
public abstract class RequestAfterLogin : Request
{
    protected override void SetParameters()
    {
        base.SetParameters();
        var account = State.account;
        AddKeyValue("mid", account?.mid);
        AddKeyValue("token", account?.token);
    }
}

/// <summary>Base of every reply record; the pipeline makes it by its empty constructor, then fills it.</summary>
public class Response
{
    public int code;
    public string? status;
    /// <summary>The reply's "server_time"; 0 when it had none.</summary>
    public long serverTime;
    /// <summary>What the reply said about the app's balances and sales; applied by <see cref="Replies.Apply"/>.</summary>
    public StateChange change;

    Shell.AppState? state;

    /// <summary>
    /// The app the reply is read for, handed in before the reading (<see cref="Replies.Read"/>): a record that
    /// checks the app's tables while it reads (the category tree, the reported content) throws without it.
    /// </summary>
    public Shell.AppState State
    {
        get => state ?? throw new InvalidOperationException($"{GetType().Name} was read with no app state: read it through Replies.Read");
        set => state = value;
    }

    /// <summary>
    /// Puts what the record read into the running app's tables; <see cref="Replies.Apply"/> calls it after the
    /// reading, before the caller's success callback. Most records have nothing to put.
    /// </summary>
    protected internal virtual void Apply(Shell.AppState state) { }

    /// <summary>Reads the envelope; subclasses read their own keys after it. Writes nothing but the record.</summary>
    public virtual void SetResponse(JsonValue node)
    {
        code = node["code"].AsInt;
        status = node["status"].AsString;
        serverTime = node["server_time"].AsLong;
    }
}

/// <summary>Body helpers that keep the record's wire types: flags as 1 and 0, texts that must be set.</summary>
public static class RequestBody
{
    /// <summary>A text that must be set: an unset one fails the send before anything goes out.</summary>
    public static JsonObjectBuilder Text(this JsonObjectBuilder node, string key, string? value)
    {
        if (value == null) throw new InvalidOperationException($"body key \"{key}\" has no value");
        return node.Set(key, value);
    }

    public static JsonObjectBuilder Flag(this JsonObjectBuilder node, string key, bool value) => node.Set(key, value ? 1 : 0);
}

/// <summary>The query string, and its logged form with the secrets left out.</summary>
internal static class Query
{
    public static string Build(IEnumerable<KeyValuePair<string, string?>> pairs, bool redact)
    {
        var sb = new StringBuilder("?");
        foreach (var (key, value) in pairs)
        {
            sb.Append(Uri.EscapeDataString(key)).Append('=');
            if (redact && Redaction.IsSecret(key)) sb.Append(Redaction.Mask);
            else if (!string.IsNullOrEmpty(value)) sb.Append(Uri.EscapeDataString(value));
            sb.Append('&');
        }
        return sb.ToString();
    }
}
