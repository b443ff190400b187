/*
 * Checks that shell values belong to one engine, whether the next app comes later on the same
 * thread or runs at once on another. Fill writes a value into many parts of the shell and Read
 * turns them into lines of text, so a test compares whole arrays. Some reads, such as
 * StringManager.GetString, take no engine and go by the calling thread, so Read has to run on its
 * app's own thread. Other tests cover threads without an engine, where such reads must throw, and
 * repeated reads of a part, which must not allocate.
 */
using Lumvex.App.Shell;
using Lumvex.App.Accounts;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Bridge.Picker;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Web;
using Lumvex.Engine.Hosts;

namespace Lumvex.App.Tests.Shell;

/// <summary>What one app sets on the shell stays with its engine: the next app and an app beside it start clean.</summary>
public class AppStateTests
{
    /// <summary>
    /// Answers with its own name and the method, so "en.ping" tells whose registration was found;
    /// the arguments play no part.
    /// </summary>
    sealed class NamedClass(string name) : INativeClass
    {
        public object? CallStatic(string method, object?[] args) => name + "." + method;
    }

    /// <summary>Sets one app's shell values the way a host or a test does.</summary>
    static void Fill(Lumvex.Engine.Engine engine, string language, string word, string host, List<string> opened)
    {
        Lumvex.App.Shell.Text.StringManager.Of(engine).Language = () => language;
        // The row is a key followed by its texts, and the language picks the column: "en" gives
        // Bag, "ja" gives かばん.
        StringManager.Parse(Lumvex.App.Shell.Text.StringManager.Of(engine), "k.bag|가방|Bag|かばん", language);
        ReservedWord.Parse(ReservedWord.Of(engine), word);
        Link.Of(engine).WebHost = host;
        // The handler writes into the caller's list, so the entry left by a link shows which app's
        // handler ran.
        DeeplinkHandler.Of(engine).OpenCodi = id => opened.Add(language + " snap " + id);
        NativeBridge.Register(engine, "jp.vantel.test", new NamedClass(language));
        BGMPlayer.Of(engine).CurrentTheme = BGMPlayer.StreetTheme;
        TranslatorSettings.Of(engine).Key = "key-of-" + language;
        DesktopFilePicker.FoldersOf(engine).ExportFolder = () => "/exports/" + language;
        DesktopFilePicker.Install(engine);
        AppSettings.Of(engine).SetString("test.word", word);
        Lumvex.App.Shell.Users.BlockList.Of(engine).Add("blocked-" + language, "-");
    }

    /// <summary>What the calling thread's app reads back, one line a value.</summary>
    static string[] Read(Lumvex.Engine.Engine engine, List<string> opened)
    {
        // Has to come before the array is built, because the "opened" line prints what the handler
        // adds here. Each Read adds one more entry, so a list used for a second Read must be
        // cleared first.
        DeeplinkHandler.DoWork(engine, "snap/7");
        return
        [
            "text " + StringManager.GetString("k.bag"),
            "language " + (Lumvex.App.Shell.Text.StringManager.Of(engine).Language() ?? "none"),
            "reserved " + string.Join(",", ReservedWord.Of(engine).Words.Keys.Order(StringComparer.Ordinal)),
            "host " + Link.Format(Link.Of(engine).codi, 3),
            "opened " + string.Join(",", opened),
            "native " + (NativeBridge.Find(engine, "jp.vantel.test")?.CallStatic("ping", []) ?? "none"),
            "theme " + BGMPlayer.Of(engine).CurrentTheme,
            "key " + TranslatorSettings.Of(engine).Key,
            "picker " + ((Lumvex.Engine.Platform.FilePicker.Of(engine) as DesktopFilePicker)?.ExportFolders()[0] ?? "none"),
            "stored " + AppSettings.Of(engine).GetString("test.word", "none"),
            "blocked " + string.Join(",", Lumvex.App.Shell.Users.BlockList.Of(engine).GetList().Select(d => d.mid)),
        ];
    }

    [Fact]
    public void A_new_engine_on_the_same_thread_sees_nothing_the_last_app_set()
    {
        var opened = new List<string>();
        var links = new List<string>();
        using (var first = new HeadlessHost())
        {
            Fill(first.Engine, "en", "alpha", "https://a.lumvex.test/", opened);
            // Received before anything listens: parked for this app's first receiver.
            DynamicLinks.Receive(first.Engine, "user/first");
            // Shows that the values really took hold in the first app; without it the blank values
            // below would prove nothing.
            Assert.Equal(
                ["text Bag", "language en", "reserved alpha", "host https://a.lumvex.test/snap/3", "opened en snap 7",
                 "native en.ping", "theme street_theme", "key key-of-en", "picker /exports/en", "stored alpha", "blocked blocked-en"],
                Read(first.Engine, opened));
        }

        // The first app's Read left its entry in this shared list.
        opened.Clear();
        using var next = new HeadlessHost();
        // Read sends a link through this app too, so it needs a handler of its own, whose "next"
        // mark tells it from the first app's.
        DeeplinkHandler.Of(next.Engine).OpenCodi = id => opened.Add("next snap " + id);
        DynamicLinks.Of(next.Engine).LinkReceived += link => links.Add(link.AbsolutePath);
        var read = Read(next.Engine, opened);
        // These are the values of an app where nothing was set: a text without a table entry reads
        // as its key, the others as empty, "none" or a default. The host line is taken out and
        // checked by itself, only for not naming the first app's host.
        Assert.Equal(
            ["text k.bag", "language none", "reserved ", "opened next snap 7", "native none", "theme ",
             "key lumvex-local-translate-key-000000000001", "picker none", "stored none", "blocked "],
            read.Where(l => !l.StartsWith("host ", StringComparison.Ordinal)));
        Assert.DoesNotContain("a.lumvex.test", read.Single(l => l.StartsWith("host ", StringComparison.Ordinal)));
        // The link parked in the first app must not be delivered to a listener of the next one.
        Assert.Empty(links);
        // A link sent now does arrive, so the empty list above was not due to a listener that
        // hears nothing. The path is read from a full address, hence the leading slash.
        DynamicLinks.Receive(next.Engine, "user/second");
        Assert.Equal(["/user/second"], links);
    }

    [Fact]
    public void Two_apps_running_at_once_each_read_their_own_values()
    {
        // Both fill before either reads, so a value kept class-wide would show the other app's.
        using var filled = new Barrier(2);
        // The host is made inside the method, so each app's engine lives on the thread that fills
        // and reads it.
        string[] RunApp(string language, string word, string host)
        {
            var opened = new List<string>();
            using var app = new HeadlessHost();
            Fill(app.Engine, language, word, host, opened);
            filled.SignalAndWait(Lumvex.TestSupport.Waits.Limit);
            var lines = Read(app.Engine, opened);
            // A second meeting keeps either engine from being disposed, on return, while the other
            // app is still reading.
            filled.SignalAndWait(Lumvex.TestSupport.Waits.Limit);
            return lines;
        }

        // LongRunning asks for a thread apart from the pool, as this one blocks at the barrier;
        // the other app runs on the test's own thread.
        var ja = Task.Factory.StartNew(() => RunApp("ja", "beta", "https://b.lumvex.test/"), TaskCreationOptions.LongRunning);
        var en = RunApp("en", "alpha", "https://a.lumvex.test/");
        // Twice the limit leaves room for both barrier waits. A failure inside the task is thrown
        // again by Wait.
        Assert.True(ja.Wait(Lumvex.TestSupport.Waits.Limit * 2), "the second app did not finish");

        Assert.Equal(
            ["text Bag", "language en", "reserved alpha", "host https://a.lumvex.test/snap/3", "opened en snap 7",
             "native en.ping", "theme street_theme", "key key-of-en", "picker /exports/en", "stored alpha", "blocked blocked-en"],
            en);
        Assert.Equal(
            ["text かばん", "language ja", "reserved beta", "host https://b.lumvex.test/snap/3", "opened ja snap 7",
             "native ja.ping", "theme street_theme", "key key-of-ja", "picker /exports/ja", "stored beta", "blocked blocked-ja"],
            ja.Result);
    }

    /// <summary>What a read on a thread of its own, which runs no engine, throws; null when it reads.</summary>
    static string? OffTheFrameThread(Func<object?> read)
    {
        string? failed = null;
        var thread = new Thread(() =>
        {
            // Only the kind of exception the guard throws is turned into a result, and Join makes
            // sure it is set before it is returned.
            try { read(); }
            catch (InvalidOperationException e) { failed = e.Message; }
        });
        thread.Start();
        thread.Join();
        return failed;
    }

    // A worker has no app: a read there fails and names what it read, rather than seeing a blank state.
    [Theory]
    [InlineData("ReqCheckToken.mid")]
    [InlineData("ReqGetPostList.languageCode")]
    [InlineData("ReqGetModel.hostMid")]
    [InlineData("StringManager.GetString")]
    [InlineData("DialogGiftMessage.Text")]
    public void A_read_where_no_engine_runs_fails_naming_what_it_read(string what)
    {
        // The request types only have to be constructed, since they read the account or the
        // language while being made. The last arm stands for DialogGiftMessage.Text, so a new row
        // needs an arm of its own.
        Func<object?> read = what switch
        {
            "ReqCheckToken.mid" => () => new Lumvex.App.Service.Api.ReqCheckToken(),
            "ReqGetPostList.languageCode" => () => new Lumvex.App.Service.Api.ReqGetPostList(),
            "ReqGetModel.hostMid" => () => new Lumvex.App.Service.Api.Items.ReqGetModel(),
            "StringManager.GetString" => () => Lumvex.App.Shell.Text.StringManager.GetString("common.ok"),
            _ => () => Lumvex.App.Conversation.DialogGiftMessage.Text("hello", "こんにちは"),
        };
        using var host = new HeadlessHost();
        AppState.Of(host.Engine).account = new Lumvex.App.Shell.Users.Account(AppState.Of(host.Engine).Settings);
        // The same read must first succeed on the engine's thread, so that the failure that
        // follows can only come from the thread.
        read();
        Assert.StartsWith(what + " was read where no engine runs", OffTheFrameThread(read));
    }

    [Fact]
    public void What_a_worker_needs_is_taken_on_the_frame_thread_and_handed_in()
    {
        using var host = new HeadlessHost();
        AppState.Of(host.Engine).account = new Lumvex.App.Shell.Users.Account(AppState.Of(host.Engine).Settings) { mid = "m-frame" };
        // The request takes the account's mid as it is made; the worker only writes what it was handed.
        var request = new Lumvex.App.Service.Api.Items.ReqHaveModel { modelId = 10003 };
        string? body = null;
        // MakeJson runs on a thread without an engine and still writes "m-frame", so it cannot be
        // looking the account up at that point.
        var worker = new Thread(() => body = request.MakeJson());
        worker.Start();
        worker.Join();
        Assert.Equal("{\"host_mid\":\"m-frame\",\"model_id\":10003}", body);
        // Making the request on such a thread fails, which is why it has to be made on the frame
        // thread and handed over.
        Assert.StartsWith("ReqHaveModel.hostMid was read where no engine runs", OffTheFrameThread(() => new Lumvex.App.Service.Api.Items.ReqHaveModel()));
    }

    [Fact]
    public void A_part_once_made_is_read_again_with_nothing_allocated()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        // Parts made from what they need, read by screens every frame.
        Func<object>[] reads =
        [
            () => ShellHooks.Of(engine),
            () => UserEventTracker.Of(engine),
            () => SoundSettings.Of(engine),
            () => Link.Of(engine),
            () => DeeplinkHandler.Of(engine),
            () => CrashReportingInit.Of(engine),
            () => Lumvex.App.Shared.ShareSheet.Of(engine),
        ];
        foreach (var read in reads)
        {
            // The first read may build the part and allocate, so it comes before the counter is
            // taken.
            var made = read();
            // The counter covers this thread alone, so tests running beside this one do not
            // disturb it. Over 100 reads even one object of 24 bytes per read would show as 2,400.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) Assert.Same(made, read());
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
