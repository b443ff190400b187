/*
 * Checks the preference stores, encrypted and plain, and the system that saves them while the
 * engine runs. The store tests write through one instance and open a second over the same file, so
 * what they read has come from the disk. They then damage, copy or re-key the files to see what
 * the next opening does. The saver tests step a headless host and watch when writes happen, on
 * which thread, and what disposing the host still writes. Each test works in a temporary folder of
 * its own.
 */
using Lumvex.TestSupport;
using Lumvex.Engine.Core;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;
using Lumvex.Engine.Hosts;

namespace Lumvex.Engine.Tests.Storage;

[Collection(nameof(PrefsCollection))]
public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees files that another one left.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("lumvex-prefs-").FullName;
    const string Key = "test-key";

    public void Dispose()
    {
        Directory.Delete(dir, true);
    }

    string PathOf(string name) => System.IO.Path.Combine(dir, name);

    /// <summary>
    /// Each call opens a fresh store over the same file, which is how the tests see what was really
    /// saved. The key matters only to the secure kind.
    /// </summary>
    IPrefs Open(string kind, string? key = null) => kind == "secure"
        ? new SecurePrefs(PathOf("prefs.bin"), key ?? Key)
        : new PlainPrefs(PathOf("prefs.json"));

    [Theory]
    [InlineData("secure")]
    [InlineData("plain")]
    public void ValuesSurviveSaveAndReopen(string kind)
    {
        var p = Open(kind);
        Assert.Equal(7, p.GetInt("missing", 7));
        Assert.Equal("", p.GetString("missing"));
        p.SetInt("i", -42);
        // This is 2^53 + 1, which a double cannot hold. If the number passed through one on its
        // way to the file, it would come back as ...992.
        p.SetLong("l", 9007199254740993L);
        p.SetFloat("setting.sound.bgm", 0.6f);
        p.SetBool("b", true);
        p.SetString("account.email", "ゆい@example.com");
        p.SetString("gone", "x");
        p.DeleteKey("gone");
        Assert.True(p.Save());

        var q = Open(kind);
        Assert.Equal(-42, q.GetInt("i"));
        Assert.Equal(9007199254740993L, q.GetLong("l"));
        Assert.Equal(0.6f, q.GetFloat("setting.sound.bgm"));
        Assert.True(q.GetBool("b"));
        Assert.Equal("ゆい@example.com", q.GetString("account.email"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal("dflt", q.GetString("i", "dflt")); // wrong kind reads the default
        Assert.False(q.IsDirty);
    }

    [Fact]
    public void EncryptedFileHoldsNoPlainText()
    {
        var p = Open("secure");
        p.SetString("account.password", "hunter2-password");
        p.Save();
        // Latin-1 turns each byte into one character, so the search covers the raw file. Key names
        // must be hidden as well as values.
        var raw = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(PathOf("prefs.bin")));
        Assert.DoesNotContain("hunter2", raw);
        Assert.DoesNotContain("account", raw);
    }

    /// <summary>
    /// Each entry pairs a label, shown when the assertion fails, with an action that spoils the
    /// file at the given path: the last byte changed at the same length, the file cut to 20 bytes,
    /// or its content replaced.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "flipped byte", p => { var b = File.ReadAllBytes(p); b[^1] ^= 1; File.WriteAllBytes(p, b); } },
        { "cut short", p => { var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..20]); } },
        { "not ours", p => File.WriteAllText(p, "hello") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void TamperedFileIsKeptAsideAndTheStoreStartsEmpty(string what, Action<string> damage)
    {
        var p = Open("secure");
        // Saved only once on purpose. A second save would leave a backup of the first, and the
        // reopened store would fall back to it instead of starting empty.
        p.SetString("account.token", "t");
        p.Save();
        damage(PathOf("prefs.bin"));
        var damaged = File.ReadAllBytes(PathOf("prefs.bin"));
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        // The file is read inside the constructor, so the handler must be in place before it. It
        // is removed in the finally block because the event is static and would otherwise keep
        // collecting from later tests.
        Log.Logged += OnLog;
        SecurePrefs q;
        try { q = new SecurePrefs(PathOf("prefs.bin"), Key); }
        finally { Log.Logged -= OnLog; }

        Assert.False(q.HasKey("account.token"), what);
        Assert.Empty(q.Keys);
        Assert.NotNull(q.SetAsidePath);
        // The spoilt bytes must be moved unchanged, so that they can still be examined or
        // recovered, and the log has to name where they went.
        Assert.Equal(damaged, File.ReadAllBytes(q.SetAsidePath!));
        Assert.False(File.Exists(PathOf("prefs.bin")));
        Assert.Contains(errors, m => m.Contains(q.SetAsidePath!));
    }

    [Fact]
    public void OtherKeyCannotReadTheFile()
    {
        var p = Open("secure");
        p.SetInt("x", 1);
        p.Save();
        var q = Open("secure", "another-key");
        Assert.False(q.HasKey("x"));
        // A file under another key is treated like a damaged one: it is set aside, not
        // overwritten.
        Assert.NotNull(((SecurePrefs)q).SetAsidePath);
    }

    [Theory]
    [InlineData("secure")]
    [InlineData("plain")]
    public void InterruptedWriteLeavesTheOldFileIntact(string kind)
    {
        var p = Open(kind);
        p.SetString("account.mid", "old");
        Assert.True(p.Save());

        // The hook below throws in the middle of Save, before the new content takes the file's
        // place. Save must report this as false, and the store must stay dirty so that a later
        // Save tries again.
        p.SetString("account.mid", "new");
        ((PrefsStore)p).BeforeCommit = _ => throw new IOException("disk pulled out");
        Assert.False(p.Save());
        ((PrefsStore)p).BeforeCommit = null;

        Assert.True(p.IsDirty);
        Assert.Equal("old", Open(kind).GetString("account.mid"));
        Assert.Single(Directory.GetFiles(dir)); // no temporary file left behind
        Assert.True(p.Save());
        Assert.Equal("new", Open(kind).GetString("account.mid"));
    }

    [Fact]
    public void WriteKilledBeforeTheRenameLeavesAStrayThatTheNextStartIgnoresAndRemoves()
    {
        var p = Open("secure");
        p.SetString("account.mid", "old");
        p.Save();
        var stray = PathOf(".prefs.bin.0123456789abcdef.tmp");
        File.WriteAllBytes(stray, [1, 2, 3]); // half-written new content

        // Opening alone does the cleaning, and no save is needed for the stray to go.
        var q = Open("secure");

        Assert.Equal("old", q.GetString("account.mid"));
        Assert.False(File.Exists(stray));
    }

    [Fact]
    public void KeySettingComesFromEnvironmentThenConfigThenDefault()
    {
        var config = PathOf("app.json");
        File.WriteAllText(config, "{\"prefs_key\":\"from-file\"}");
        // The environment is passed in as a function, so the test leaves the real process
        // variables alone. Both sources hold a key here, and the environment wins.
        Assert.Equal("from-env", PrefsKey.Resolve(config, n => n == PrefsKey.EnvironmentVariable ? "from-env" : null));
        Assert.Equal("from-file", PrefsKey.Resolve(config, _ => null));
        // A config that cannot be parsed counts as one without a key and raises no error, and so
        // does having no config path.
        File.WriteAllText(config, "{broken");
        Assert.Equal(PrefsKey.DevelopmentKey, PrefsKey.Resolve(config, _ => null));
        Assert.Equal(PrefsKey.DevelopmentKey, PrefsKey.Resolve(null, _ => null));
    }

    /// <summary>
    /// Keeps a key variable set on the machine from reaching these tests, where it would win over
    /// the install key.
    /// </summary>
    static readonly Func<string, string?> NoEnvironment = _ => null;

    /// <summary>
    /// A folder name acts as one install: the same name again reopens it with the key it already
    /// has, and another name has another key.
    /// </summary>
    SecurePrefs Install(string folder, Func<string, string?>? environment = null) =>
        SecurePrefs.InDataFolder(DeviceFolders.FromDataDir(PathOf(folder), "someapp"), environment: environment ?? NoEnvironment);

    /// <summary>
    /// Keeps the nine read, write and execute bits and drops setuid, setgid and sticky, which a
    /// parent folder may pass on.
    /// </summary>
    static UnixFileMode Mode(string path) => File.GetUnixFileMode(path) & (UnixFileMode)0x1FF;

    [Fact]
    public void EachInstallMakesItsOwnOwnerOnlyKeyAndWritesTheFileOwnerOnly()
    {
        var a = Install("a");
        a.SetString("account.password", "hunter2");
        Assert.True(a.Save());
        var data = Path.GetDirectoryName(a.FilePath)!;
        var keyFile = Path.Combine(data, InstallKey.FileName);

        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(keyFile)).Length);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, Mode(keyFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, Mode(a.FilePath));
        // A folder needs the execute bit to be entered, so owner-only means 700 here and 600 for
        // the files.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, Mode(data));
        // Reading the value back also shows that a second start reuses the stored key; a new one
        // could not open the file.
        Assert.Equal("hunter2", Install("a").GetString("account.password"));

        // Neither the built-in key nor another install's key opens it.
        var copy = PathOf("copy.bin");
        // The wrong key is tried on a copy because a store that cannot read its file moves it
        // away, and the original is still needed below.
        File.Copy(a.FilePath, copy);
        Assert.Empty(new SecurePrefs(copy, PrefsKey.DevelopmentKey).Keys);
        // Opened first so that its folder exists, since File.Copy does not create one.
        var b = Install("b");
        File.Copy(a.FilePath, b.FilePath);
        Assert.Empty(Install("b").Keys);
    }

    [Fact]
    public void ConfiguredKeyWinsOverTheInstallKey()
    {
        var a = Install("a", n => n == PrefsKey.EnvironmentVariable ? "from-env" : null);
        a.SetInt("x", 7);
        a.Save();
        // A store given the configured key directly can read the file, which shows that this key
        // encrypted it and not the install's own.
        Assert.Equal(7, new SecurePrefs(a.FilePath, "from-env").GetInt("x"));
    }

    [Fact]
    public void FileUnderTheDevelopmentKeyReadsAndIsRewrittenUnderTheInstallKey()
    {
        // The same path that Install("a") will use, so that install finds a file already written
        // under the development key.
        var path = DeviceFolders.FromDataDir(PathOf("a"), "someapp").DataFile(SecurePrefs.FileName);
        var old = new SecurePrefs(path, PrefsKey.DevelopmentKey);
        old.SetString("account.token", "t");
        old.Save();

        var now = Install("a");
        Assert.Equal("t", now.GetString("account.token"));
        // Nothing was set, yet the store is dirty: the change of key is still to be written, and
        // the next save does it.
        Assert.True(now.IsDirty);
        Assert.True(now.SaveIfDirty());

        var copy = PathOf("copy.bin");
        File.Copy(path, copy);
        Assert.Empty(new SecurePrefs(copy, PrefsKey.DevelopmentKey).Keys);
        Assert.Equal("t", Install("a").GetString("account.token"));
    }

    /// <summary>
    /// "first" is what the backup holds and "second" what the file holds, so a row expecting
    /// "first" was read from the backup. With both files missing nothing counts as lost, because
    /// that looks the same as a first start.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Losses => new()
    {
        // the file, the backup ("ok", "damaged", "missing"), what "v" reads, whether the store says it lost values
        { "ok", "ok", "second", false },
        { "damaged", "ok", "first", false },
        { "missing", "ok", "first", false },
        { "damaged", "damaged", null, true },
        { "damaged", "missing", null, true },
        { "missing", "missing", null, false },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void EverySaveKeepsTheLastGoodFileAndAnUnreadableFileFallsBackToIt(string file, string backup, string? expected, bool lost)
    {
        var p = new SecurePrefs(PathOf("prefs.bin"), Key);
        p.SetString("v", "first");
        p.Save();
        // The second save turns the file holding "first" into the backup, so the two files can be
        // told apart by value.
        p.SetString("v", "second");
        p.Save();
        Assert.True(File.Exists(p.BackupPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, Mode(p.BackupPath));
        void Apply(string state, string path)
        {
            if (state == "damaged") File.WriteAllText(path, "garbage");
            else if (state == "missing") File.Delete(path);
        }
        Apply(file, p.FilePath);
        Apply(backup, p.BackupPath);
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.Logged += OnLog;
        SecurePrefs q;
        try { q = new SecurePrefs(PathOf("prefs.bin"), Key); }
        finally { Log.Logged -= OnLog; }

        // A null expectation means the value is gone, and GetString then gives its empty default.
        Assert.Equal(expected ?? "", q.GetString("v"));
        Assert.Equal(lost, q.Lost);
        Assert.Equal(expected == "first", q.FromBackup);
        // Damage has to be logged even when the backup saves the values. No log is demanded for a
        // file that is merely missing.
        if (file == "damaged") Assert.NotEmpty(errors);
        if (expected == "first")
        {
            // Read from the backup, it is written back as the file at the next save.
            Assert.True(q.SaveIfDirty());
            Assert.Equal("first", new SecurePrefs(PathOf("prefs.bin"), Key).GetString("v"));
        }
    }
}

/// <summary>
/// Tests in this collection do not run in parallel with others. Log.Logged is static, so errors
/// logged by a test running alongside would land in the lists collected here.
/// </summary>
[CollectionDefinition(nameof(PrefsCollection), DisableParallelization = true)]
public sealed class PrefsCollection;

[Collection(nameof(PrefsCollection))]
public sealed class PrefsSaverTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lumvex-saver-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A plain store whose writes fail while <see cref="Failing"/> is set.</summary>
    sealed class Store(string path) : PrefsWrapper(new PlainPrefs(path))
    {
        public bool Failing;
        public int Writes;
        /// <summary>
        /// Counts attempts, including those that fail, so the test can tell a saver that waits from
        /// one that tries on each frame.
        /// </summary>
        public override bool Save()
        {
            Writes++;
            return !Failing && Inner.Save();
        }
    }

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below are written out in
    /// full.
    /// </summary>
    string File => System.IO.Path.Combine(dir, "prefs.json");

    [Fact]
    public void A_changed_store_is_written_at_the_frame_end_and_at_quit_and_a_failing_write_waits_before_the_next_try()
    {
        var store = new Store(File);
        var host = new HeadlessHost();
        host.Engine.AddSystem(new PrefsSaver(() => store));
        host.Step(3);
        Assert.Equal(0, store.Writes);                      // nothing changed, nothing written

        store.SetInt("a", 1);
        host.Step();
        // The value is on the disk as soon as the step returns, so a wrapped store is saved within
        // the frame. A plain store goes to a worker, as the next test shows.
        Assert.Equal((1, 1), (store.Writes, new PlainPrefs(File).GetInt("a")));

        store.Failing = true;
        store.SetInt("a", 2);
        host.Step(60, 1f / 60);                             // one second of frames: one try
        Assert.Equal(2, store.Writes);
        // Six seconds of frames since the failed try hold just one more, so the count goes 1, 2,
        // 3. The pause follows the frame time given to Step, and the test need not really wait.
        host.Step(5 * 60, 1f / 60);
        Assert.Equal(3, store.Writes);

        store.Failing = false;
        store.SetInt("b", 3);
        // Quitting does not sit out the retry pause: "a", which failed before, is written together
        // with the new "b".
        host.Dispose();                                     // the quit writes what the frames could not
        var reopened = new PlainPrefs(File);
        Assert.Equal((2, 3), (reopened.GetInt("a"), reopened.GetInt("b")));
    }

    [Fact]
    public void A_real_store_is_written_on_a_worker_in_order_retried_after_a_failure_and_finished_at_quit()
    {
        var store = new PlainPrefs(File);
        var host = new HeadlessHost();
        host.Engine.AddSystem(new PrefsSaver(() => store));
        var frameThread = Environment.CurrentManagedThreadId;
        var writerThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        // Starts open, so writes pass freely until a Reset holds the next one in the hook.
        using var gate = new ManualResetEventSlim(true);
        var failing = false;
        // Runs on whichever thread does the write, just before the file is replaced. The ids go
        // into a concurrent bag because the worker adds them while the test reads.
        store.BeforeCommit = _ =>
        {
            writerThreads.Add(Environment.CurrentManagedThreadId);
            // A worker's write is held as long as the test holds it; one on the frame thread (the fault) is not, or it
            // would hang the test, and the held write shows on the disk.
            if (Environment.CurrentManagedThreadId != frameThread) gate.Wait(Lumvex.TestSupport.Waits.Limit);
            if (Volatile.Read(ref failing)) throw new IOException("disk full");
        };
        try
        {
            // Read straight from the file: opening a store would sweep away the temporary file of a write under way.
            int OnDisk(string key) => System.IO.File.Exists(File)
                ? Lumvex.Engine.Json.JsonValue.Parse(System.IO.File.ReadAllText(File))["values"][key]["v"].AsInt : 0;
            // Steps the host because the saver acts from its frames, and sleeps because the worker
            // needs real time. After the deadline the condition is checked once more, so a stall
            // fails the test.
            void StepUntil(Func<bool> done)
            {
                var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
                while (!done() && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(5); }
                Assert.True(done());
            }

            // A write held on the disk: the frames go on, and changes made meanwhile follow it, newest last.
            gate.Reset();
            store.SetInt("a", 1);
            host.Step();
            store.SetInt("a", 2);
            // These frames must return while the worker is still held. The value 2 set in between
            // has to wait its turn, and the file does not exist yet, so OnDisk gives 0.
            host.Step(3);
            Assert.Equal(0, OnDisk("a"));
            gate.Set();
            // Ending on 2 shows the order: had the two writes overtaken each other, the older 1
            // could have stayed on the disk.
            StepUntil(() => OnDisk("a") == 2);
            Assert.DoesNotContain(frameThread, writerThreads);

            // A failed write leaves the store unsaved, and the next try after the pause writes it.
            Volatile.Write(ref failing, true);
            store.SetInt("a", 3);
            // Two writes have put 1 and 2 on the disk, so the third is the failing one. Waiting
            // for IsDirty as well makes sure the failure has been handed back to the store.
            StepUntil(() => writerThreads.Count >= 3 && store.IsDirty);
            Volatile.Write(ref failing, false);
            // Half a second of frames lies within the retry pause, so the disk must still hold 2
            // although writing would work again.
            host.Step(30, 1f / 60);
            Assert.Equal(2, OnDisk("a"));                   // waits before trying again
            host.Step((int)(PrefsSaver.RetrySeconds * 60), 1f / 60);
            StepUntil(() => OnDisk("a") == 3);

            // The quit waits for a write under way and then writes what came after it.
            gate.Reset();
            store.SetInt("a", 4);
            host.Step();
            store.SetInt("b", 5);
            // Dispose blocks this thread until the held write is done, so the gate has to be
            // opened from another one, a little later.
            var release = Task.Run(() => { Thread.Sleep(200); gate.Set(); });
            host.Dispose();
            release.Wait();
            var reopened = new PlainPrefs(File);
            Assert.Equal((4, 5), (reopened.GetInt("a"), reopened.GetInt("b")));
        }
        finally
        {
            // If an assertion failed while the gate was shut, the worker would still be held, so
            // it is let go here.
            gate.Set();
            store.BeforeCommit = null;
        }
    }
}
