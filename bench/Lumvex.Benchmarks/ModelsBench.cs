/*
 * Switches a models screen back and forth between two models that share one avatar kit, timing
 * each switch frame by frame. Managers, templates and models are registered first, because the
 * screen is instantiated and loaded from them. The exit code is 0 only if both timing reports pass
 * and the screen ends with exactly two avatar views.
 */
using System.Diagnostics;
using System.Numerics;
using Lumvex.App.Avatar.Models;
using Lumvex.App.Avatar;
using Lumvex.App.Shell;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.Benchmarks;

/// <summary>
/// A model switch on the models screen, headless:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --models
/// Every frame of the 0.3 s slide, the first one carrying the incoming avatar's build (the default outfit),
/// against 3 ms; the two views are reused, so no frame makes a third.
/// </summary>
public static class ModelsBench
{
    public static int Run()
    {
        using var host = Scenes.Host();
        var (layers, body, wearing, _) = AvatarBench.Kit();
        Lumvex.App.Shell.AppState.Of(host.Engine).canvasSize = new Vector2(750, 1334);
        ShellTemplates.Register(host.Engine);
        ModelTemplates.Register(host.Engine);
        ModelList.Reset(Lumvex.App.Shell.AppState.Of(host.Engine));
        var models = new[] { 10001, 10002 }.Select(id =>
        {
            LayerManager.Of(host.Engine).Add(id, layers);
            BodyManager.Of(host.Engine).Add(id, body);
            NewItemManager.Of(host.Engine).dicItems[id] = new();
            // The layers and body are shared by both ids, but each model gets its own clone of the
            // outfit, so a change to one doesn't reach the other.
            var m = new Model("1", new ModelData { modelId = id, name = "m" + id }) { wearingList = wearing.Clone() };
            ModelList.Of(host.Engine).models.Add(m);
            return m;
        }).ToArray();

        var root = host.Engine.Templates.Instantiate(MyModelActivity.Key.TemplatePath, Lumvex.Engine.UI.Ui.Canvas().GameObject);
        var screen = root.GetComponent<MyModelActivity>()!;
        screen.OnSetBundle();
        screen.currentModel = models[0];
        screen.Reload(null);
        // Half a second of untimed frames lets the first load settle before the switches start.
        for (var i = 0; i < 30; i++) host.Engine.Step(1 / 60f);

        var frames = new List<double>();
        var firsts = new List<double>();
        for (var round = 0; round < 100; round++)
        {
            // Flips the index between 0 and 1; the slide direction below follows the new value,
            // next for 1 and previous for 0.
            screen.current = 1 - screen.current;
            screen.currentModel = models[screen.current];
            var sw = Stopwatch.StartNew();
            if (screen.current == 1) screen.SetNextModel();
            else screen.SetPrevModel();
            screen.Reload(null);
            host.Engine.Step(1 / 60f);
            sw.Stop();
            // The first frame's time covers the model call, the reload and the step. It goes into
            // both lists, so 100 switches give 100 first frames and 2,000 frames in all.
            firsts.Add(sw.Elapsed.TotalMilliseconds);
            frames.Add(sw.Elapsed.TotalMilliseconds);
            // With the first frame this makes 20 frames, about 0.33 s, so the 0.3 s slide ends
            // before the next switch.
            for (var f = 1; f < 20; f++)
            {
                sw.Restart();
                host.Engine.Step(1 / 60f);
                sw.Stop();
                frames.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        var ok = AvatarBench.Report("switch frame with the build", firsts, 3);
        ok &= AvatarBench.Report("every frame of a switch", frames, 3);
        // Ascending order puts the slowest frame last, where the next line reads it.
        frames.Sort();
        Console.WriteLine($"worst switch frame {frames[^1]:0.000} ms; views {screen.avatarList.Count}");
        return ok && screen.avatarList.Count == 2 ? 0 : 1;
    }
}
