/*
 * Measures avatar work on a headless engine and turns the results into an exit code: 0 when every
 * bound is met, 1 otherwise. Kit prepares one set of layers, body, outfit and dress that all the
 * phases of Run share. The phases depend on their order: the last avatar built is the one dressed
 * and undressed, and it is destroyed before the room backdrop is timed. Three phases collect
 * milliseconds for Report, which judges the median; the snapshot is judged by the number of frames
 * it takes.
 */
using System.Diagnostics;
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.Benchmarks;

/// <summary>
/// The avatar renderers against fixed bounds, headless:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --avatar
/// Building the seeded default outfit (nine sets on a three-part body; 2 ms), a dress put on and taken off
/// with the next frame (1 ms), an idle frame of the room backdrop (2 ms), and the frames a snapshot takes
/// once its pictures are at hand (8).
/// </summary>
public static class AvatarBench
{
    /// <summary>
    /// No serves as both layer number and sub-category number. Type 0 puts the row in the room
    /// category in Kit, and anything else in the avatar one.
    /// </summary>
    static readonly (int No, string Name, int Order, int Type)[] Table =
    [
        (501, "Background", 0, 0), (102, "BackHair", 10, 1), (10003, "Lower", 20, 1), (10002, "Upper", 30, 1),
        (302, "Bottoms", 40, 1), (401, "Shoes", 45, 1), (301, "Tops", 50, 1), (303, "Dress", 55, 1),
        (10001, "Face", 70, 1), (201, "Eyebrow", 80, 1), (202, "Eye", 85, 1), (204, "Mouth", 95, 1), (101, "FrontHair", 100, 1),
    ];

    public static int Run()
    {
        // The host comes first because Kit works on Engine.Current.
        using var host = Scenes.Host();
        var (layers, body, wearing, dress) = Kit();

        var canvas = Ui.Canvas();
        var builds = new List<double>();
        AvatarUI? avatar = null;
        for (var i = 0; i < 200; i++)
        {
            var root = new GameObject("avatar", canvas.GameObject);
            var sw = Stopwatch.StartNew();
            avatar = new AvatarUI(root) { modelLayer = layers, modelBody = body, wearingList = wearing };
            avatar.Build();
            sw.Stop();
            builds.Add(sw.Elapsed.TotalMilliseconds);
            // Destroying each avatar keeps the canvas from filling up and slowing later rounds.
            // The last one stays for the dress-up phase. This and the step fall outside the
            // stopwatch.
            if (i < 199) GameObject.DestroyImmediate(root);
            host.Engine.Step(1 / 60f);
        }

        var dressUps = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var sw = Stopwatch.StartNew();
            avatar!.Wear(dress);
            avatar.TakeOff(dress);
            // The frame is inside the timing so that work the two changes leave for the next step
            // is counted as well.
            host.Engine.Step(1 / 60f);
            sw.Stop();
            dressUps.Add(sw.Elapsed.TotalMilliseconds);
        }

        // Removed so that the idle frames measure the room backdrop without a second avatar on the
        // canvas.
        GameObject.DestroyImmediate(avatar!.root);
        host.Engine.Templates.Register(RoomCanvas.TemplatePath, RoomCanvas.BuildTemplate);
        var stage = host.Engine.Templates.Instantiate(RoomCanvas.TemplatePath, canvas.GameObject).GetComponent<RoomCanvas>()!;
        stage.Build(new Model("1", 10001) { layer = layers, body = body, wearingList = wearing }, null);
        // Untimed frames that let start-up work settle before idle frames are sampled.
        for (var i = 0; i < 30; i++) host.Engine.Step(1 / 60f);
        var idle = new List<double>();
        for (var i = 0; i < 300; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Engine.Step(1 / 60f);
            sw.Stop();
            idle.Add(sw.Elapsed.TotalMilliseconds);
        }

        host.Engine.Templates.Register(Snapshot.TemplatePath, Snapshot.BuildTemplate);
        Lumvex.App.Shell.ShellTemplates.Register(host.Engine);
        var snap = host.Engine.Templates.Instantiate(Snapshot.TemplatePath).GetComponent<Snapshot>()!;
        var folder = Path.Combine(Path.GetTempPath(), "lumvex-bench-snap-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Sends the snapshot's files to the throwaway folder and fixes the canvas size, so the
        // result does not hang on the machine's own folders or screen.
        Snapshot.PlacesOf(Lumvex.Engine.Engine.Current).Folder = () => folder;
        Snapshot.PlacesOf(Lumvex.Engine.Engine.Current).CanvasSize = () => new Vector2(750, 1334);
        // Filed under 10001, the same number the Model below is created with.
        LayerManager.Of(Lumvex.Engine.Engine.Current).Add(10001, layers);
        BodyManager.Of(Lumvex.Engine.Engine.Current).Add(10001, body);
        var task = snap.MakeSnapshot(new Model("1", 10001) { layer = layers, body = body, wearingList = wearing }, null);
        var frames = 0;
        // The task advances as the engine steps, so steps are counted instead of time. The cap of
        // 100 stops a task that never ends, and that count then fails the bound of 8.
        while (task.IsRunning && frames < 100)
        {
            host.Engine.Step(1 / 60f);
            frames++;
        }
        Directory.Delete(folder, true);

        var ok = true;
        // The &= operator does not short-circuit, so later reports still print after one has
        // failed.
        ok &= Report("AvatarUI.Build, default outfit", builds, 2);
        ok &= Report("Wear + TakeOff + next frame", dressUps, 1);
        ok &= Report("idle room-backdrop frame", idle, 2);
        Console.WriteLine($"MakeSnapshot frames: {frames} (bound 8){(frames <= 8 ? "" : "  OVER")}");
        ok &= frames <= 8;
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The layer table, a three-part body, the seeded default outfit (nine sets) and a dress, with empty picture
    /// paths: pictures are at hand at once, so only our own work is timed.
    /// </summary>
    internal static (ModelLayer Layers, ModelBody Body, WearingList Wearing, ItemSetData Dress) Kit()
    {
        NetworkManager.Of(Lumvex.Engine.Engine.Current).SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
        // Drops the category manager already held, so that the categories added below don't pile
        // up on earlier ones.
        Lumvex.Engine.Engine.Current.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<CategoryManager>();
        var cats = CategoryManager.Of(Lumvex.Engine.Engine.Current);
        cats.Add(new CategoryData(1, "avatar"));
        cats.Add(new CategoryData(5, "room") { isRoom = 1 });
        foreach (var row in Table) cats.AddSubCategory(new SubCategoryData { categoryId = row.Type == 0 ? 5 : 1, no = row.No });
        var layers = new ModelLayer();
        foreach (var row in Table) layers.Add(new LayerData { no = row.No, name = row.Name, order = row.Order, type = row.Type });
        layers.Sort();
        var id = 1;
        // Initialisers run in written order, so contentId, name and the item's id share one number
        // before id++ moves on. The body takes 1 to 3, the outfit 4 to 12 and the dress 13. The
        // sub-categories must be registered before this is called.
        ItemSetData Set(int sub) => new() { contentId = id, name = "set " + id, color = 1, subCategory = cats.GetSubCategory(sub), items = { new MstItem { id = id++, layer = sub, path_1x = "" } } };
        var body = new ModelBody();
        foreach (var sub in new[] { 10001, 10002, 10003 }) body.Add(Set(sub));
        var wearing = new WearingList([.. new[] { 102, 101, 201, 202, 204, 301, 302, 401, 501 }.Select(Set)]);
        var dress = Set(303);
        dress.ignoreUpper = true;
        return (layers, body, wearing, dress);
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the samples is lost, and needs at least
    /// one sample. Only the median decides the result; p95 is just printed.
    /// </summary>
    internal static bool Report(string what, List<double> ms, double bound)
    {
        ms.Sort();
        var median = ms[ms.Count / 2];
        // With 200 samples the median is index 100 and p95 index 190; with 300 they are 150 and
        // 285.
        var p95 = ms[(int)(ms.Count * 0.95)];
        var pass = median <= bound;
        Console.WriteLine($"{what}: median {median:0.000} ms, p95 {p95:0.000} ms (bound {bound} ms){(pass ? "" : "  OVER")}");
        return pass;
    }
}
