using System.Diagnostics;
using Lumvex.Engine.Hosts.Stories;
using Lumvex.Engine.Hosts;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Stories;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StoryCollection
{
    public const string Name = "stories";
}

/// <summary>Every story of tests/stories played by the app in its real window against the local service.</summary>
[Collection(StoryCollection.Name)]
public class StoryWindowTests : IClassFixture<LocalServiceFixture>
{
    readonly LocalServiceFixture service;

    public StoryWindowTests(LocalServiceFixture service) => this.service = service;

    static string StoriesDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lumvex.sln"))) return Path.Combine(d.FullName, "tests", "stories");
        throw new DirectoryNotFoundException("no Lumvex.sln above the test folder");
    }

    /// <summary>Stories in an order where each comes after the one whose data folder it continues.</summary>
    internal static List<(string Path, Story Story)> InOrder(IEnumerable<string> files)
    {
        var all = files.Select(f => (Path: f, Story: Story.Load(f))).ToDictionary(s => Path.GetFileName(s.Path));
        var ordered = new List<(string, Story)>();
        var placed = new HashSet<string>();
        void Place(string name, HashSet<string> visiting)
        {
            if (placed.Contains(name)) return;
            if (!all.TryGetValue(name, out var s)) throw new InvalidOperationException($"no story \"{name}\" in tests/stories");
            if (!visiting.Add(name)) throw new InvalidOperationException($"\"{name}\" comes after itself");
            if (s.Story.After is { } after) Place(after, visiting);
            placed.Add(name);
            ordered.Add(s);
        }
        foreach (var name in all.Keys.Order(StringComparer.Ordinal)) Place(name, new HashSet<string>());
        return ordered;
    }

    [Fact]
    public void Every_story_walks_to_its_end()
    {
        if (!WindowHost.HasDisplay()) return; // runs under xvfb-run in CI
        var work = Path.Combine(Path.GetTempPath(), "lumvex-tests", "stories-" + Guid.NewGuid().ToString("N"));
        var folders = new Dictionary<string, string>();
        var failures = new List<string>();
        try
        {
            foreach (var (path, story) in InOrder(Directory.GetFiles(StoriesDir(), "*.story")))
            {
                var name = Path.GetFileName(path);
                var data = Path.Combine(work, name);
                if (story.After is { } after)
                {
                    if (!folders.TryGetValue(after, out var left))
                    {
                        failures.Add($"{name}: skipped, {after} did not pass");
                        continue;
                    }
                    CopyFolder(left, data);
                }
                var (code, output) = RunApp(path, data, Path.Combine(work, "shots"));
                if (code == 0 && output.Contains("story passed")) folders[name] = data;
                else
                {
                    var line = output.Split('\n').FirstOrDefault(l => l.Contains("story failed at line")) ?? "no failure line; the output ends:\n" + Tail(output);
                    failures.Add($"{name} (exit {code}): {line.Trim()}");
                }
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
    }

    (int Code, string Output) RunApp(string story, string data, string shots)
    {
        Directory.CreateDirectory(shots);
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Lumvex.dll"), "--data-dir", data, "--gateway", service.GatewayUrl,
            "--input-script", story, "--shots-dir", shots,
        }) psi.ArgumentList.Add(a);
        // The stories read the English texts.
        psi.Environment["LANG"] = "en_US.UTF-8";
        psi.Environment["LC_ALL"] = "en_US.UTF-8";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(150)))
        {
            p.Kill(true);
            p.WaitForExit();
            return (-1, output.Result + err.Result + "\n(killed after 150 s)");
        }
        return (p.ExitCode, output.Result + err.Result);
    }

    static string Tail(string s) => s.Length <= 2000 ? s : s[^2000..];

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    [Fact]
    public void Stories_run_after_the_story_whose_data_folder_they_continue()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "order-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.story"), "#! after c.story\nquit\n");
            File.WriteAllText(Path.Combine(dir, "b.story"), "quit\n");
            File.WriteAllText(Path.Combine(dir, "c.story"), "#! after b.story\nquit\n");
            Assert.Equal(new[] { "b.story", "c.story", "a.story" }, InOrder(Directory.GetFiles(dir)).Select(s => Path.GetFileName(s.Path)));
            File.WriteAllText(Path.Combine(dir, "b.story"), "#! after a.story\nquit\n");
            Assert.Contains("comes after itself", Assert.Throws<InvalidOperationException>(() => InOrder(Directory.GetFiles(dir))).Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
