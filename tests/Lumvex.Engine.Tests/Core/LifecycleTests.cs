/*
 * Checks when the engine creates, enables, steps, clones and destroys objects and their
 * components. Recorder writes each callback into a list that the test hands it, so a test can
 * compare the whole sequence and not just single calls. HeadlessHost.Step runs a number of frames
 * of a given length; many tests use 0.001 s so that no fixed step of 0.02 s comes due and the
 * expected lists stay short. Further tests cover templates, copies of object trees, systems made
 * in mid-frame and lookups through the tree.
 */
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.SceneLoading;

namespace Lumvex.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Tests replace this list in the callback given to AddComponent. The callback runs before
    /// Awake, which is why Awake already lands in the test's list.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "r";
    public bool DestroySelfInUpdate;
    void Add(string what) => Journal.Add($"{Tag}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update()
    {
        Add("Update");
        // Destroys the whole object from inside its own frame step, to show that the running frame
        // is still completed.
        if (DestroySelfInUpdate) GameObject.Destroy(GameObject);
    }
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Lifecycle_runs_in_order_and_steps_only_while_active()
    {
        var log = new List<string>();
        var go = new GameObject("a");
        go.AddComponent<Recorder>(r => r.Journal = log);
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // step.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, log);

        // A frame of 0.02 s holds exactly one fixed step, which runs after Start and before
        // Update.
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, log);

        log.Clear();
        go.SetActive(false);
        // Three frames pass while the object is inactive, and only the OnDisable from SetActive is
        // recorded.
        host.Step(3, 0.02f);
        Assert.Equal(new[] { "r.OnDisable" }, log);

        log.Clear();
        go.SetActive(true);
        host.Step(1, 0.02f);
        // Creation and start steps do not run again.
        Assert.Equal(new[] { "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, log);

        log.Clear();
        GameObject.Destroy(go);
        // Destroy only marks the object: it stays alive until the end of the next frame and still
        // gets Update and LateUpdate there, before OnDisable and OnDestroy.
        Assert.True(go.IsAlive);
        host.Step(1, 0.001f);
        Assert.False(go.IsAlive);
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, log);
    }

    [Fact]
    public void Object_made_under_an_inactive_parent_is_created_at_once_and_enabled_when_activated()
    {
        var log = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent);
        child.AddComponent<Recorder>(r => r.Journal = log);
        // The child is active itself but its parent is not, so Awake has run while OnEnable and
        // Start wait, however many frames pass.
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "r.Awake" }, log);
        host.Step(2);
        Assert.Equal(new[] { "r.Awake" }, log);

        parent.SetActive(true);
        host.Step(1, 0.001f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, log);
    }

    [Fact]
    public void Disabled_component_gets_no_steps_but_keeps_its_start_for_when_it_is_enabled()
    {
        var log = new List<string>();
        var r = new GameObject("a").AddComponent<Recorder>(x => x.Journal = log);
        // OnEnable already ran in AddComponent, so switching off adds OnDisable. Start has not run
        // yet; it is kept and comes with the first frame after the component is enabled again.
        r.Enabled = false;
        host.Step(1, 0.001f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable" }, log);
        log.Clear();
        r.Enabled = true;
        host.Step(1, 0.001f);
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, log);
    }

    [Fact]
    public void Destroy_during_a_frame_step_takes_effect_at_the_end_of_the_frame_children_first()
    {
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        child.AddComponent<Recorder>(r => { r.Journal = log; r.Tag = "child"; });
        // Only the parent asks to be destroyed; the child has to go with it.
        parent.AddComponent<Recorder>(r => { r.Journal = log; r.Tag = "parent"; r.DestroySelfInUpdate = true; });
        host.Step(1, 0.001f);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        // Drops everything before the first teardown call, so that only the order of teardown is
        // compared: the child is disabled and destroyed completely before its parent.
        var tail = log.SkipWhile(x => !x.EndsWith("OnDisable") && !x.EndsWith("OnDestroy")).ToList();
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy" }, tail);
        // The child still had its frame step in the frame it was destroyed.
        Assert.Contains("child.Update", log);
        Assert.Empty(host.Engine.Scenes.ActiveScene.RootObjects);
    }

    /// <summary>
    /// A fixed step is 0.02 s, so 0.1 s gives 5 steps and 0.01 s none. A frame of 5 s would need
    /// 250 steps, but at most 10 run in one frame, so a long stall does not cause a flood of steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(0.01f, 0)]
    [InlineData(5f, 10)] // capped
    public void Fixed_steps_catch_up_by_accumulated_frame_time(float frame, int expected)
    {
        var log = new List<string>();
        new GameObject("a").AddComponent<Recorder>(r => r.Journal = log);
        host.Step(1, frame);
        Assert.Equal(expected, log.Count(x => x == "r.FixedUpdate"));
    }

    [Fact]
    public void Fixed_steps_carry_the_remainder_to_the_next_frame()
    {
        var log = new List<string>();
        new GameObject("a").AddComponent<Recorder>(r => r.Journal = log);
        host.Step(3, 0.015f); // 0.045 s: two steps, 0.005 s left over
        Assert.Equal(2, log.Count(x => x == "r.FixedUpdate"));
        host.Step(1, 0.015f); // 0.06 s in all
        Assert.Equal(3, log.Count(x => x == "r.FixedUpdate"));
    }

    /// <summary>
    /// Keeps what Value was when Awake ran, which tells whether fields were filled before creation;
    /// -1 means that Awake has not run. The other fields give the clone test references to an
    /// object, a component and a delegate.
    /// </summary>
    sealed class Holder : Component
    {
        public int Value;
        public int SeenInAwake = -1;
        public GameObject? Child;
        public Holder? Peer;
        public Action? OnPing;
        [NonCloned] public int Own;
        protected override void Awake() => SeenInAwake = Value;
        public void Ping() => Value++;
    }

    [Fact]
    public void Templates_build_with_fields_set_before_creation_and_a_missing_path_names_the_path()
    {
        var t = host.Engine.Templates;
        t.Register("Dialog/Sample", () =>
        {
            var root = new GameObject("Sample");
            var h = root.AddComponent<Holder>();
            // Value is set after AddComponent, yet Awake must see 7: inside a template's builder
            // Awake is held back until the built object is instantiated.
            h.Value = 7;
            return root;
        });
        var parent = new GameObject("canvas");
        var made = t.Instantiate<Holder>("Dialog/Sample", parent.GameObjectOrSelf());
        Assert.Equal(7, made.SeenInAwake);
        Assert.Same(parent, made.GameObject.Parent);

        var e = Assert.Throws<TemplateNotFoundException>(() => t.Instantiate("Dialog/Nope"));
        Assert.Contains("\"Dialog/Nope\"", e.Message);

        // Asking for a component the template's root lacks names the path and leaves no copy behind.
        var wrong = Assert.Throws<InvalidOperationException>(() => t.Instantiate<Recorder>("Dialog/Sample", parent));
        Assert.Contains("\"Dialog/Sample\"", wrong.Message);
        // The one child is the sample made first; the copy made by the failed call is gone.
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void Clone_copies_fields_and_points_inner_references_at_the_copies()
    {
        var root = new GameObject("row");
        var child = new GameObject("icon", root);
        var a = root.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        a.Value = 3; a.Child = child; a.Peer = b;
        // The delegate is bound to the child's component, so a copy that kept it unchanged would
        // count on the source object.
        a.OnPing = b.Ping;
        a.Own = 7;
        child.SetActive(false);

        var copy = GameObject.Instantiate(root);
        var ca = copy.GetComponent<Holder>()!;
        var cchild = copy.GetChild(0);
        Assert.Equal(3, ca.Value);
        // The copy's fields are filled before its Awake runs, so Awake already sees 3.
        Assert.Equal(3, ca.SeenInAwake);
        // A field marked not to be cloned starts at its default, on every copy.
        Assert.Equal(0, ca.Own);
        Assert.Equal(0, GameObject.Instantiate(root).GetComponent<Holder>()!.Own);
        Assert.Same(cchild, ca.Child);
        // The child was inactive when copied and its copy is too, so the lookup has to include
        // inactive objects.
        Assert.Same(cchild.GetComponentInChildren<Holder>(true), ca.Peer);
        Assert.False(cchild.ActiveSelf);
        // Calling the copied delegate raises Value on the copied child and leaves the source child
        // at 0, so its target was moved to the copy.
        ca.OnPing!();
        Assert.Equal(1, ca.Peer!.Value);
        Assert.Equal(0, b.Value);
    }

    sealed class Late : EngineSystem
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    sealed class MakesOnFirstUse : EngineSystem
    {
        /// <summary>
        /// GetSystem makes the system when there is none yet, here while the engine is going
        /// through its systems for the early phase.
        /// </summary>
        public override void EarlyUpdate() => Engine.GetSystem<Late>();
    }

    [Fact]
    public void A_system_made_during_a_frame_joins_from_the_next_phase_without_breaking_the_frame()
    {
        host.Engine.AddSystem(new MakesOnFirstUse());
        host.Step();
        var late = host.Engine.FindSystem<Late>()!;
        // Late was made in the early phase and so already takes part in Update of the same frame.
        // The second frame adds just one more, so asking for it again made no second one.
        Assert.Equal(1, late.Updates);
        host.Step();
        Assert.Equal(2, late.Updates);
    }

    [Fact]
    public void Component_lookups_respect_inactive_objects_unless_asked()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root);
        var leaf = new GameObject("leaf", mid);
        leaf.AddComponent<Holder>();
        mid.SetActive(false);
        // The inactive middle object hides everything below it, although the leaf is active
        // itself.
        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.NotNull(root.GetComponentInChildren<Holder>(includeInactive: true));
        root.AddComponent<Recorder>();
        Assert.NotNull(leaf.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Same(leaf, root.Find("mid/leaf"));
        // Find accepts a path from the object, and also a bare name that lies deeper than a direct
        // child.
        Assert.Same(leaf, root.Find("leaf"));
        Assert.Equal(0, leaf.SiblingIndex);
        var second = new GameObject("second", mid);
        Assert.Equal(1, second.SiblingIndex);
        // Moving to the front shifts the others: second had index 1 after leaf and is now child 0.
        second.SetAsFirstSibling();
        Assert.Same(second, mid.GetChild(0));
    }
}

internal static class TestExtensions
{
    public static GameObject GameObjectOrSelf(this GameObject g) => g;
}
