/*
 * Checks which requests a model's load sends, what it caches and what remains when a step fails. A
 * load goes through the layer table, the body and the wearing list in that order, and skips a
 * table or body already held. The first test follows one engine through several loads against a
 * local service, so its request totals build on each other. The second queues canned replies,
 * breaks one chosen step and then loads again.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Net;
using Lumvex.Engine.Tasks;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Avatar;

/// <summary>Counts the requests that reach the real service.</summary>
sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    /// <summary>
    /// Guarded by a lock, since requests can be sent on another thread than the one reading the
    /// list.
    /// </summary>
    readonly List<string> paths = new();

    /// <summary>
    /// Hands out a copy made under the lock, so a caller can index and slice it while requests go
    /// on.
    /// </summary>
    public string[] Paths { get { lock (paths) return [.. paths]; } }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        // The path is noted before sending, so a request that fails is counted too. The prefix is
        // dropped, leaving paths such as "inventory/get_wearing".
        lock (paths) paths.Add(request.RequestUri!.AbsolutePath.Replace("/api/", ""));
        return base.SendAsync(request, cancel);
    }
}

/// <summary>A model's loading against the local stand-in: what it asks for, what it keeps, and how a step fails.</summary>
public class ModelLoadingTests : IClassFixture<LocalServiceFixture>
{
    const int First = 10001;
    /// <summary>
    /// xUnit shares one fixture among the tests of the class, so what a test changes on the service
    /// outlives it; new users keep tests apart.
    /// </summary>
    readonly LocalServiceFixture service;

    public ModelLoadingTests(LocalServiceFixture service) => this.service = service;

    /// <summary>
    /// Task.Run keeps the continuations off the test's own context, so blocking on the result does
    /// not stop them from running.
    /// </summary>
    SignedInUser NewUser() => Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();

    /// <summary>
    /// Returns without waiting. The list fills when Init calls back, which may already have
    /// happened if nothing had to be fetched.
    /// </summary>
    static List<bool> Start(ServiceRig h, Model model, bool update, out TaskHandle task)
    {
        var results = new List<bool>();
        task = h.Runner.StartTask(model.Init(AppState.Of(h.Host.Engine), results.Add, update));
        return results;
    }

    /// <summary>
    /// Waits in real time because a real service answers. The error is checked before the results,
    /// so an exception in the task is reported as itself and not as a missing callback.
    /// </summary>
    static void Finish(ServiceRig h, TaskHandle task, List<bool> results)
    {
        Assert.True(h.Host.StepUntilRealtime(() => !task.IsRunning, Lumvex.TestSupport.Waits.Limit), "the load did not end");
        Assert.Null(task.Error);
        Assert.Equal([true], results);
    }

    [Fact]
    public void Tables_and_bodies_are_fetched_once_per_model_id_and_only_the_wearing_list_is_asked_again()
    {
        var counter = new CountingHandler();
        using var h = new ServiceRig(service.BaseUrl, new HttpService(counter));
        var user = NewUser();
        var host = NewUser();
        h.SignIn(user.Mid, user.Token);
        var tree = h.Runner.StartTask(new ReqGetCategory().Post<ResGetCategory>());
        Assert.True(h.Host.StepUntilRealtime(() => !tree.IsRunning, Lumvex.TestSupport.Waits.Limit));
        // The category request has already passed through the counter, so later totals are
        // measured from this point.
        var before0 = counter.Paths.Length;

        var mine = MyModelManager.Of(h.Host.Engine).GetModel(First);
        Assert.Same(mine, MyModelManager.Of(h.Host.Engine).GetModel(First));
        Assert.Equal((user.Mid, First), (mine.mid, mine.modelId));
        var results = Start(h, mine, false, out var task);
        Finish(h, task, results);
        Assert.Equal(["inventory/get_item_layer", "inventory/get_body_itemset", "inventory/get_wearing"], counter.Paths[before0..]);
        // The model refers to the managers' own objects, not to copies, which is what lets another
        // model of the same id share them.
        Assert.Same(LayerManager.Of(h.Host.Engine).GetModelLayer(First), mine.layer);
        Assert.Same(BodyManager.Of(h.Host.Engine).GetModelBody(First), mine.body);
        Assert.NotEmpty(mine.layer!.GetAvatarLayer());
        Assert.NotNull(mine.body!.GetFace(1));
        Assert.Equal((First, 1), (mine.wearingList!.modelId, mine.wearingList.color));
        Assert.Same(mine.layer, mine.wearingList.modelLayer);
        Assert.NotEmpty(mine.wearingList.items);

        // Loaded and not asked to update: done inside the first step, without a request.
        results = Start(h, mine, false, out task);
        // The result is there without stepping the host, so the callback ran inside StartTask.
        Assert.Equal([true], results);
        Assert.Equal((false, before0 + 3), (task.IsRunning, counter.Paths.Length));

        // A visited user's model reuses the cached table and body.
        var visited = new Model(host.Mid, First);
        results = Start(h, visited, false, out task);
        Finish(h, task, results);
        Assert.Equal("inventory/get_wearing", counter.Paths[^1]);
        Assert.Equal(before0 + 4, counter.Paths.Length);
        Assert.Same(mine.body, visited.body);

        // Updating brings a new list object; a clone made before keeps the old content.
        var clone = mine.Clone();
        // The old list is held so that it can be compared with the one the update brings.
        var before = mine.wearingList;
        var kept = before.items[^1].setId;
        // The change goes to the service directly, past the counted client, so it adds nothing to
        // the totals and the model cannot know of it until it asks.
        LocalServiceFixture.Expect200(Task.Run(() => service.PostAsync("inventory/set_wearing", user, new { itemset_id_list = new[] { kept } })).GetAwaiter().GetResult());
        results = Start(h, mine, true, out task);
        Finish(h, task, results);
        // Five requests since the baseline: three for the first load, one for the visited model
        // and one for this update.
        Assert.Equal(before0 + 5, counter.Paths.Length);
        Assert.NotSame(before, mine.wearingList);
        Assert.Equal([kept], mine.wearingList!.ids);
        Assert.Equal(before.ids, clone.wearingList!.ids);
        // With a single worn set the old and new ids would be equal and the clone check would
        // prove nothing.
        Assert.True(clone.wearingList.ids.Length > 1);
        Assert.Same(mine.layer, clone.layer);

        // GetModel has already created and stored the model for this id, so adding another throws,
        // while the unused id 10002 is accepted.
        Assert.Equal("already has model", Assert.Throws<InvalidOperationException>(() => MyModelManager.Of(h.Host.Engine).AddModel(new Model(user.Mid, First))).Message);
        MyModelManager.Of(h.Host.Engine).AddModel(new Model(user.Mid, 10002));
        Assert.Equal(10002, MyModelManager.Of(h.Host.Engine).GetModel(10002).modelId);
    }

    /// <summary>
    /// The three replies name model 10001 in the order of the load; replacing that number below
    /// turns one into an answer for another model.
    /// </summary>
    const string Layers = "{\"code\":200,\"model_id\":10001,\"item_layer_list\":[{\"layer\":1,\"type\":0,\"name\":\"Background\",\"order\":0}]}";
    const string Body = "{\"code\":200,\"model_id\":10001,\"body_itemset_list\":[{\"itemset_id\":5}]}";
    const string Worn = "{\"code\":200,\"model_id\":10001,\"model_color\":3,\"itemset_list\":[{\"itemset_id\":8}]}";

    // The step that fails, and whether it fails by a refusal or by answering for another model.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_failed_step_calls_back_false_once_shows_one_toast_and_keeps_the_earlier_steps(int step, bool otherModel)
    {
        using var h = new ServiceRig();
        ShellTemplates.Register(h.Host.Engine);
        h.SignIn("m1", "t1");
        string[] good = [Layers, Body, Worn];
        // Steps before the chosen one succeed: for step 2 the table and the body are answered
        // first, then the wearing list fails.
        for (var i = 0; i < step; i++) h.Server.Reply(good[i]);
        h.Server.Reply(otherModel ? good[step].Replace("10001", "10002") : "{\"code\":1099,\"status\":\"down\"}");

        var model = new Model("m1", First);
        var previous = new WearingList();
        // Only a failure at the wearing list can show whether an existing list survives, so only
        // that case starts with one.
        if (step == 2) model.wearingList = previous;
        var results = new List<bool>();
        var task = h.Runner.StartTask(model.Init(AppState.Of(h.Host.Engine), results.Add, updateWearingList: true));
        Assert.True(h.Host.StepUntil(() => !task.IsRunning, 300), "the load did not end");
        // A few more steps would bring out a second callback, a second toast or a further request.
        h.Host.Step(10);

        Assert.Equal([false], results);
        Assert.Equal(step + 1, h.Server.Seen.Count);
        Assert.Equal([otherModel ? Lumvex.App.Shell.Text.StringManager.GetString("error.model_mismatch") : "down"], ToastManager.Of(h.Host.Engine).list.Select(t => t.text));
        // Each finished step stays on the model: failing at step 1 leaves a layer table but no
        // body.
        Assert.Equal((step > 0, step > 1), (model.layer != null, model.body != null));
        Assert.Equal((step > 0, step > 1), (LayerManager.Of(h.Host.Engine).Contains(First), BodyManager.Of(h.Host.Engine).Contains(First)));
        Assert.Same(step == 2 ? previous : null, model.wearingList);
        // The other model's table or body is kept under its own id.
        if (otherModel && step < 2) Assert.True(step == 0 ? LayerManager.Of(h.Host.Engine).Contains(10002) : BodyManager.Of(h.Host.Engine).Contains(10002));

        // Nothing is retried; a second load asks only for what is still missing.
        foreach (var reply in good.Skip(step)) h.Server.Reply(reply);
        task = h.Runner.StartTask(model.Init(AppState.Of(h.Host.Engine), results.Add, updateWearingList: true));
        Assert.True(h.Host.StepUntil(() => !task.IsRunning, 300));
        Assert.Equal([false, true], results);
        // The first load sent step + 1 requests and the second 3 - step, so the total is 4 in each
        // case; for step 1 that is 2 + 2.
        Assert.Equal(step + 1 + 3 - step, h.Server.Seen.Count);
        Assert.Equal(3, model.wearingList!.color);
        Assert.Equal([8], model.wearingList.ids);
    }
}
