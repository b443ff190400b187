/*
 * Runs the service's dll as a child process and talks to it over HTTP, so a test can kill it and
 * start it again over the same data folder. StartAsync and FailToStartAsync both go through
 * Launch, whose task ends with the address the child prints or with null when the child exits
 * first. A started instance holds an HttpClient for that address, which PostAsync, UploadAsync and
 * CreateUserAsync use. Disposing kills the process but leaves the data folder to the caller.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests;

/// <summary>
/// The service as its own process (the program the app's users start), on a free port, over a data folder the
/// test owns; killed at once (SIGKILL) when asked, as a crash or a pulled plug would end it.
/// </summary>
internal sealed partial class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private ServiceProcess(Process process, string dataDir, string baseUrl)
    {
        _process = process;
        DataDir = dataDir;
        BaseUrl = baseUrl;
        // The address ends in a slash, as the pattern for it demands, so relative paths such as
        // "api/..." are added to it whole.
        Client = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromMinutes(5) };
    }

    public string DataDir { get; }
    public string BaseUrl { get; }
    public HttpClient Client { get; }
    public string DatabasePath => Path.Combine(DataDir, Lumvex.LocalService.Storage.Database.FileName);
    public string ImageDir => Path.Combine(DataDir, "images");

    /// <summary>
    /// The group takes the address with its port and closing slash, which is how the port picked at
    /// start becomes known.
    /// </summary>
    [GeneratedRegex(@"local service on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex Listening();

    /// <summary>Starts the service over <paramref name="dataDir"/> and waits until it listens; throws with its output when it ends first.</summary>
    public static async Task<ServiceProcess> StartAsync(string dataDir, IReadOnlyDictionary<string, string>? environment = null)
    {
        var (process, output, address) = Launch(dataDir, environment);
        var listening = await address;
        if (listening == null)
        {
            // Waiting for the exit also waits for the redirected output to end, so the message
            // below carries the last lines, where the cause tends to be.
            await process.WaitForExitAsync();
            throw new InvalidOperationException($"the service ended with {process.ExitCode} before it listened:\n{output}");
        }
        var started = new ServiceProcess(process, dataDir, listening);
        started._output.Append(output);
        return started;
    }

    /// <summary>Runs the service over <paramref name="dataDir"/> expecting it to fail to start; gives its exit code and output.</summary>
    public static async Task<(int Code, string Output)> FailToStartAsync(string dataDir, IReadOnlyDictionary<string, string>? environment = null)
    {
        var (process, output, address) = Launch(dataDir, environment);
        // A service that does start is the failure here. It is killed before the throw, so that it
        // does not outlive the test.
        if (await address is { } listening)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            throw new InvalidOperationException($"the service started on {listening}:\n{output}");
        }
        await process.WaitForExitAsync();
        return (process.ExitCode, output.ToString());
    }

    private static (Process, StringBuilder, Task<string?>) Launch(string dataDir, IReadOnlyDictionary<string, string>? environment)
    {
        // Redirected output and added environment values both need UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lumvex.LocalService.dll"));
        // Port 0 lets the system pick a free port, so several services can run at the same time
        // without a clash.
        foreach (var arg in new[] { "--port", "0", "--data-dir", dataDir }) psi.ArgumentList.Add(arg);
        // These are laid over the environment inherited from the test process; a name that exists
        // in both takes the value given here.
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        var output = new StringBuilder();
        // Without this option the code awaiting the address could run inside the output callback
        // and hold up the reading of further lines.
        var address = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        // Serves both output streams, whose callbacks can come at the same time on different
        // threads, hence the lock. A null line marks the end of a stream. TrySetResult lets only
        // the first result count.
        void Line(string? line)
        {
            if (line == null) return;
            lock (output) output.AppendLine(line);
            if (Listening().Match(line) is { Success: true } m) address.TrySetResult(m.Groups[1].Value);
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        // Releases the waiting caller when the process ends without an address. After an address
        // was found this changes nothing. The event is raised only because EnableRaisingEvents is
        // set.
        process.Exited += (_, _) => address.TrySetResult(null);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output, address.Task);
    }

    /// <summary>Ends the process at once, with no chance to finish anything.</summary>
    public async Task KillAsync()
    {
        // The check lets a test kill the service and then dispose it. Waiting for the exit makes
        // sure the process has let go of its files before the folder is used again.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        Client.Dispose();
        // Pooled connections of the test's own process may still hold the database file open;
        // clearing them lets the file be deleted or opened afresh.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }

    public async Task<JsonObject> PostAsync(string path, SignedInUser? user, object? body = null)
    {
        // Without a body an empty JSON object is sent. The HTTP status is not checked: the reply
        // is parsed whatever it is, and callers look at the code inside it.
        using var response = await Client.PostAsJsonAsync("api/" + path + LocalServiceFixture.Query(user?.Mid, user?.Token), body ?? new { });
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>A multipart call: the JSON body as "data" and each named picture as a file part.</summary>
    public async Task<JsonObject> UploadAsync(string path, SignedInUser user, object body, IReadOnlyDictionary<string, byte[]> files)
    {
        using var form = new MultipartFormDataContent();
        form.Add(new StringContent(System.Text.Json.JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"), "data");
        foreach (var (name, bytes) in files)
        {
            var part = new ByteArrayContent(bytes);
            part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
            // The service can tell the pictures apart only by the part's name, since the file name
            // and content type are the same for all.
            form.Add(part, name, "file.dat");
        }
        using var response = await Client.PostAsync("api/" + path + LocalServiceFixture.Query(user.Mid, user.Token), form);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    public async Task<SignedInUser> CreateUserAsync()
    {
        // Ten random hex digits keep nicknames, and the device ids built from them, from meeting
        // when several users are made on one service.
        var nickname = "p" + Guid.NewGuid().ToString("N")[..10];
        var registered = await PostAsync("user/register_as_guest", null, new { nickname, os = "a", device_id = "proc-" + nickname, country_code = "JP" });
        LocalServiceFixture.Expect200(registered);
        var email = registered["guest_email"]!.GetValue<string>();
        var password = registered["guest_password"]!.GetValue<string>();
        // Registering gives only the guest's email and password; the mid and token that later
        // calls need are taken from this login.
        var login = await PostAsync("user/login", null, new { email, password, country_code = "JP" });
        LocalServiceFixture.Expect200(login);
        return new SignedInUser(login["mid"]!.GetValue<string>(), login["token"]!.GetValue<string>(), email, password, nickname);
    }

    /// <summary>A fresh data folder under the system's temporary folder, named after the test.</summary>
    public static string NewDataDir(string name) =>
        Path.Combine(Path.GetTempPath(), "lumvex-tests", name + "-" + Guid.NewGuid().ToString("N"));
}
