/*
 * Checks that state reached through static members, such as the log, the device data, the count of
 * requests, textures and fonts, belongs to the engine of the calling thread. OnTwoEngines starts
 * two threads, each with its own HeadlessHost, and hands the body its index and a call that waits
 * for the other thread. Bodies write results into arrays by index, and the assertions run on the
 * test thread after both have ended. Both threads must wait the same number of times, or one is
 * left standing at the barrier.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Hosts.Stories;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Tests.Text;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.Core;

/// <summary>
/// Two engines on two threads, kept in step by a barrier: what one sets, the other does not see. Each step runs
/// on both threads before either goes on to the next.
/// </summary>
public class PerEngineStateTests
{
    /// <summary>Runs <paramref name="body"/> on two threads, each on an engine of its own; the second argument waits for the other thread.</summary>
    internal static void OnTwoEngines(Action<int, Action> body) => OnTwoEngines((i, meet, _) => body(i, meet));

    static void OnTwoEngines(Action<int, Action, HeadlessHost> body)
    {
        using var barrier = new Barrier(2);
        var failures = new ConcurrentQueue<ExceptionDispatchInfo>();
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                // The host is made on the thread that uses it, so that static members called in
                // the body find this engine.
                using var host = new HeadlessHost();
                body(i, () => barrier.SignalAndWait(), host);
            }
            catch (Exception e)
            {
                // An exception that left the thread would end the whole process. It is captured
                // with its stack trace and thrown again on the test thread.
                failures.Enqueue(ExceptionDispatchInfo.Capture(e));
                // The other thread need not wait at a meeting this one will not come to.
                barrier.RemoveParticipant();
            }
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Only the first recorded failure is thrown, as a second one is often just a result of it.
        if (failures.TryDequeue(out var first)) first.Throw();
    }

    [Fact]
    public void Each_engine_reports_its_own_figures_to_the_frame_log()
    {
        var seen = new int[2][];
        OnTwoEngines((i, meet) =>
        {
            FrameLog.Counters = i == 0 ? [() => 7] : [() => 40, () => 41];
            // Both have set their counters before either reads them, so one shared list would give
            // both threads the same figures.
            meet();
            seen[i] = FrameLog.Counters.Select(c => c()).ToArray();
        });
        Assert.Equal([7], seen[0]);
        Assert.Equal([40, 41], seen[1]);
    }

    /// <summary>
    /// Answers a request with 204 only after Release is set, which keeps the exchange open for as
    /// long as the test needs. The continuations run asynchronously, so setting Release does not
    /// run the rest of the reply on the thread that sets it.
    /// </summary>
    sealed class HeldReply : HttpMessageHandler
    {
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            await Release.Task.WaitAsync(cancel).ConfigureAwait(false);
            return new HttpResponseMessage(System.Net.HttpStatusCode.NoContent);
        }
    }

    [Fact]
    public void An_exchange_under_way_counts_for_the_engine_that_began_it()
    {
        var held = new HeldReply();
        // Both engines share one service, so the count has to follow the engine that began the
        // request and not the service object.
        using var http = new HttpService(held);
        var seen = new int[2];
        var after = new int[2];
        OnTwoEngines((i, meet) =>
        {
            var exchange = i == 0 ? http.GetAsync("http://127.0.0.1:9/held") : null;
            meet();
            seen[i] = HttpService.UnderWay;
            // The reply is held until both have read their count; without this meeting engine 0
            // could finish the request before engine 1 looked.
            meet();
            if (exchange != null)
            {
                held.Release.SetResult();
                Assert.True(exchange.Wait(Lumvex.TestSupport.Waits.Limit), "the held reply never came");
                Assert.Equal(204, exchange.Result.StatusCode);
            }
            meet();
            after[i] = HttpService.UnderWay;
        });
        Assert.Equal([1, 0], seen);
        Assert.Equal([0, 0], after);
    }

    [Fact]
    public void Each_engine_keeps_the_folders_version_and_device_id_it_was_given()
    {
        var root = Directory.CreateTempSubdirectory("lumvex-engines-").FullName;
        try
        {
            var given = new bool[2];
            var seen = new (string Data, string Cache, int Version, string Id)[2];
            OnTwoEngines((i, meet) =>
            {
                if (i == 0) Device.Initialize(DeviceFolders.FromDataDir(Path.Combine(root, "first"), "someapp"), 310);
                meet();
                // Engine 1 reads this after engine 0 was initialized and before its own turn, so a
                // true here would have come from the other engine. The next meeting keeps engine 1
                // from initializing too early.
                given[i] = Device.IsInitialized;
                meet();
                if (i == 1) Device.Initialize(DeviceFolders.FromDataDir(Path.Combine(root, "second"), "someapp"), 420);
                meet();
                seen[i] = (Device.Folders.DataPath, Device.Folders.CachePath, Device.AppVersion, Device.DeviceId);
            });
            Assert.Equal([true, false], given);
            Assert.Equal((Path.Combine(root, "first", "data"), Path.Combine(root, "first", "cache"), 310), (seen[0].Data, seen[0].Cache, seen[0].Version));
            Assert.Equal((Path.Combine(root, "second", "data"), Path.Combine(root, "second", "cache"), 420), (seen[1].Data, seen[1].Cache, seen[1].Version));
            // Each id is the one kept in its own data folder.
            Assert.Equal(File.ReadAllText(Path.Combine(root, "first", "data", "device_id")), seen[0].Id);
            Assert.Equal(File.ReadAllText(Path.Combine(root, "second", "data", "device_id")), seen[1].Id);
            Assert.NotEqual(seen[0].Id, seen[1].Id);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Each_engine_logs_at_its_own_level_into_its_own_file()
    {
        var root = Directory.CreateTempSubdirectory("lumvex-engine-logs-").FullName;
        try
        {
            var levels = new LogLevel[2];
            var consoles = new bool[2];
            OnTwoEngines((i, meet) =>
            {
                Log.ToConsole = false;
                if (i == 0) Log.MinimumLevel = LogLevel.Warning;
                Log.OpenFile(Path.Combine(root, $"engine{i}.log"));
                // Levels are read only after both engines are set up, so the Warning set by engine
                // 0 would show on engine 1, which still has Debug.
                meet();
                levels[i] = Log.MinimumLevel;
                consoles[i] = Log.ToConsole;
                Log.Info($"info of {i}");
                Log.Warning($"warning of {i}");
                meet();
                Log.CloseFile();
            });
            Assert.Equal([LogLevel.Warning, LogLevel.Debug], levels);
            Assert.Equal([false, false], consoles);
            // Cuts the first 13 characters, the time with its milliseconds (12) and a space, so
            // the comparison does not depend on when the line was written.
            string[] Logged(int i) => File.ReadAllLines(Path.Combine(root, $"engine{i}.log")).Select(l => l[13..]).ToArray();
            Assert.Equal(["[Warning] warning of 0"], Logged(0));
            Assert.Equal(["[Info] info of 1", "[Warning] warning of 1"], Logged(1));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_story_waits_for_a_line_of_its_own_engine_not_of_another()
    {
        var waiting = new bool[2];
        var passed = false;
        OnTwoEngines((i, meet, host) =>
        {
            var story = i == 0 ? new StoryRunner(Story.Parse("wait-log the mark was logged\nquit")) : null;
            if (story != null) host.Engine.AddSystem(story);
            // The story has to be added before the other engine logs its line, or the test could
            // not tell a line that was ignored from one that came too early.
            meet();
            if (i == 1) Log.Info("the mark was logged on the other engine");
            meet();
            host.Step(5);
            // The pattern is false for null, so engine 1, which has no story, gives false.
            waiting[i] = story is { Finished: false };
            meet();
            if (story == null) return;
            // The same words logged on the story's own engine let it go on to quit, within at most
            // 50 frames.
            Log.Info("the mark was logged here");
            host.StepUntil(() => story.Finished, 50);
            passed = story.Passed;
        });
        Assert.Equal([true, false], waiting);
        Assert.True(passed);
    }

    [Fact]
    public void An_engine_sweeps_only_the_textures_it_registered()
    {
        var textures = new Texture[2];
        var freed = new int[2];
        var tracked = new int[2];
        OnTwoEngines((i, meet) =>
        {
            textures[i] = Resources.Track(new Texture(4, 4) { Name = $"made by engine {i}" });
            meet();
            // Neither texture is in use, so a sweep across both engines would free 2. Engine 1
            // must free just its own, and engine 0 still tracks one afterwards.
            if (i == 1) freed[i] = Resources.UnloadUnused();
            meet();
            tracked[i] = Resources.TrackedCount;
        });
        Assert.Equal([0, 1], freed);
        Assert.Equal([1, 0], tracked);
        Assert.Equal([false, true], textures.Select(t => t.IsReleased));
    }
}

/// <summary>The same, for the fonts: among the text tests, which use the machine's library from threads of no engine.</summary>
[Collection(TextTestFonts.Collection)]
public class PerEngineFontTests
{
    [Fact]
    public void Each_engine_rasterises_a_library_font_into_a_glyph_cache_of_its_own()
    {
        var font = TextTestFonts.Library.Regular;
        var caches = new GlyphCache[2];
        var has = new bool[2];
        PerEngineStateTests.OnTwoEngines((i, meet) =>
        {
            // The font object is shared by both threads, yet its Glyphs property gives the cache
            // of the engine that asks.
            caches[i] = font.Glyphs;
            if (i == 1) TextLayout.Layout("ぬ", new TextLayoutSettings { Font = font, Size = 77, Box = new Vector2(400, 400) });
            meet();
            // Contains only looks and does not rasterise, so engine 0 still lacks the glyph that
            // engine 1 drew at size 77.
            has[i] = font.Glyphs.Contains(font.FaceFor('ぬ')!, 77, 'ぬ');
        });
        Assert.NotSame(caches[0], caches[1]);
        Assert.Equal([false, true], has);
    }

    // A layout holds the atlas rects of the glyph cache that made it, and measures are kept beside it: the second
    // engine to lay a text out makes its own, in its own atlas, and no two threads write one cache.
    [Fact]
    public void A_text_laid_out_on_two_engines_stands_in_each_engines_own_atlas()
    {
        var font = TextTestFonts.Library.Regular;
        var settings = new TextLayoutSettings { Font = font, Size = 61, Box = new Vector2(400, 400) };
        var pages = new IReadOnlyList<Texture>[2];
        var atlases = new Texture[2][];
        PerEngineStateTests.OnTwoEngines((i, meet) =>
        {
            // The second lays out once the first has, while the first still holds its cache.
            if (i == 1) meet();
            // Measuring comes first on purpose: if engine 1 were given the measure or layout kept
            // for engine 0, its quads would point at pages of the other atlas.
            TextMeasure.PreferredWidth("Moss and ぬ", settings);
            atlases[i] = TextLayout.Layout("Moss and ぬ", settings).Quads.Select(q => q.Atlas).Distinct(ReferenceEqualityComparer.Instance).Cast<Texture>().ToArray();
            pages[i] = font.Glyphs.Atlas.Pages.ToArray();
            // Engine 0 lets engine 1 start here and then waits at the last meeting, which keeps
            // its host alive while engine 1 lays out. Each thread meets twice, only at different
            // points.
            if (i == 0) meet();
            meet();
        });
        for (var i = 0; i < 2; i++)
        {
            // An empty list would pass the check below without testing anything.
            Assert.NotEmpty(atlases[i]);
            var own = pages[i];
            Assert.All(atlases[i], t => Assert.Contains(own, p => ReferenceEquals(p, t)));
        }
        Assert.DoesNotContain(atlases[0], t => atlases[1].Any(o => ReferenceEquals(o, t)));
    }

    [Fact]
    public void A_font_library_chosen_on_one_engine_is_not_the_other_engines()
    {
        var other = FontLibrary.Load();
        var seen = new FontLibrary?[2];
        PerEngineStateTests.OnTwoEngines((i, meet) =>
        {
            // Only engine 0 chooses the newly loaded library; engine 1 must go on seeing the one
            // shared by the text tests.
            if (i == 0) UiFonts.Library = other;
            meet();
            seen[i] = UiFonts.Library;
        });
        Assert.Same(other, seen[0]);
        Assert.Same(TextTestFonts.Library, seen[1]);
    }
}
