/*
 * Checks the order in which the engine calls a behaviour's callbacks over frames, scene loads,
 * activation and destruction, and that a runtime gives up its overlay hook at shutdown. The order
 * tests start an EngineFixture, build objects whose callbacks append "name.Callback" to one static
 * journal, step whole frames, and compare the journal with an exact list, so a missing, extra or
 * misplaced call fails. The journal outlives a test, so a new list is assigned before the part
 * being measured.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every callback it gets into a shared journal.</summary>
    private sealed class Probe : Behaviour
    {
        public static List<string> Journal = new();
        public string label = "";
        public Action<Probe>? onUpdate;

        protected internal override void Awake() { Journal.Add(name + ".Awake"); }
        protected internal override void OnEnable() => Journal.Add(name + ".OnEnable");
        protected internal override void Start() { Journal.Add(name + ".Start"); }
        protected internal override void FixedUpdate() => Journal.Add(name + ".FixedUpdate");
        /// <summary>
        /// The entry is written before the hook runs, so a hook that throws or creates objects
        /// still leaves its own Update in the journal first.
        /// </summary>
        protected internal override void Update() { Journal.Add(name + ".Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Journal.Add(name + ".LateUpdate");
        protected internal override void OnDisable() => Journal.Add(name + ".OnDisable");
        protected internal override void OnDestroy() => Journal.Add(name + ".OnDestroy");
    }

    /// <summary>
    /// The label is set only after AddComponent has returned, too late for an Awake run inside it;
    /// journal entries go by name, which comes from the GameObject made here.
    /// </summary>
    private static Probe Make(string label, Transform? parent = null)
    {
        var go = new GameObject(label);
        if (parent != null) go.transform.SetParent(parent, false);
        var p = go.AddComponent<Probe>();
        p.label = label;
        return p;
    }

    /// <summary>
    /// Holds the only Update that Inherits has, so a search of just a class's own declared methods
    /// would miss it.
    /// </summary>
    private abstract class Ticker : Behaviour
    {
        protected internal override void Update() => Probe.Journal.Add(name + ".Update");
    }

    /// <summary>Gets its Update from a base class and adds LateUpdate.</summary>
    private sealed class Inherits : Ticker
    {
        protected internal override void LateUpdate() => Probe.Journal.Add(name + ".LateUpdate");
    }

    /// <summary>Hides Update with a method the frame loop must not call.</summary>
    private sealed class Hides : Behaviour
    {
        /// <summary>
        /// Shares the name Update but overrides nothing: a lookup by name would find it, a virtual
        /// call would not. Calling it would add h.hidden to the journal.
        /// </summary>
        public new void Update() => Probe.Journal.Add(name + ".hidden");
    }

    [Fact]
    public void FrameCallsComeFromBaseClassesTooAndOnlyFromOverrides()
    {
        using var f = new EngineFixture();
        Probe.Journal = new();
        new GameObject("i").AddComponent<Inherits>();
        new GameObject("h").AddComponent<Hides>();
        f.Frames(1);
        Assert.Equal(new[] { "i.Update", "i.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void OneFrameRunsCallbacksInDocumentedOrder()
    {
        using var f = new EngineFixture();
        Probe.Journal = new();
        Make("a");
        f.Frames(1);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void EveryAwakeOfALoadedSceneRunsBeforeAnyStart()
    {
        using var f = new EngineFixture();
        Probe.Journal = new();
        var source = new CodeSceneSource();
        source.Add("Two", scene =>
        {
            foreach (var n in new[] { "x", "y" })
            {
                var go = SceneBuilder.Object(scene, n);
                SceneBuilder.Add<Probe>(go).label = n;
            }
        });
        f.Runtime.Scenes.Source = source;
        f.Runtime.Scenes.LoadNow("Two");
        f.Frames(1);
        int lastAwake = Probe.Journal.FindLastIndex(s => s.EndsWith(".Awake"));
        int firstStart = Probe.Journal.FindIndex(s => s.EndsWith(".Start"));
        Assert.True(lastAwake < firstStart, string.Join(",", Probe.Journal));
        // Awake and OnEnable come as a pair per object, not all Awakes first; Take(6) cuts off the
        // frame callbacks that follow the two Starts.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable", "x.Start", "y.Start" }, Probe.Journal.Take(6));
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        using var f = new EngineFixture();
        Probe.Journal = new();
        var a = Make("a");
        bool made = false;
        // The hook runs in both frames; without the flag a second b would be made in frame two and
        // add its own Awake and OnEnable.
        a.onUpdate = _ => { if (!made) { made = true; Make("b"); } };
        f.Frames(2);
        // The first row is frame one: b wakes during a's Update yet gets no LateUpdate there. Its
        // Start opens frame two, ahead of every FixedUpdate.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate",
            "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, Probe.Journal);
    }

    [Fact]
    public void DeactivationAndDestructionRunDisableThenDestroy()
    {
        using var f = new EngineFixture();
        var parent = Make("p");
        Make("c", parent.transform);
        f.Frames(1);
        Probe.Journal = new();
        parent.gameObject.SetActive(false);
        parent.gameObject.SetActive(true);
        // No frame is stepped here: SetActive itself runs the callbacks, parent before child, and
        // enabling again repeats neither Awake nor Start.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable" }, Probe.Journal);
        Probe.Journal = new();
        EngineObject.Destroy(parent.gameObject);
        Assert.True(parent.gameObject != null); // still there until the end of the frame
        f.Frames(1);
        Assert.True(parent.gameObject == null);
        // A destroyed object still gets its full last frame; then the whole tree is disabled
        // before the first OnDestroy.
        Assert.Equal(new[] { "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Probe.Journal);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        using var f = new EngineFixture();
        Probe.Journal = new();
        var go = new GameObject("late");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.label = "late";
        f.Frames(1);
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        f.Frames(1);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndOthersStillRun()
    {
        using var f = new EngineFixture();
        Probe.Journal = new();
        var bad = Make("bad");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        Make("good");
        f.Frames(2);
        Assert.Equal(2, Probe.Journal.Count(s => s == "good.Update"));
        Assert.Contains(f.Errors, e => e.Contains("boom") && e.Contains("Probe.Update"));
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNull()
    {
        using var f = new EngineFixture();
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        // The C# reference is still set, so these two checks rest on the engine's own == and bool
        // conversion; Assert.Null(go) would fail here.
        Assert.True(go == null);
        Assert.False(go);
        Assert.Null(GameObject.Find("gone"));
    }

    [Fact]
    public void A_runtime_shut_down_lets_go_of_its_interface_and_the_drawing_hooks_that_reach_it()
    {
        // each level check boots and shuts down a runtime thousands of times in one process: whatever a hook
        // keeps reaching keeps that run's whole scene alive
        int before = RenderHooks.OverlayCount;
        for (int i = 0; i < 3; i++)
        {
            var runtime = new Runtime(new SteppedClock());
            runtime.Scenes.LoadEmpty("Run");
            var ui = UiSystem.Install(runtime);
            // The count is shared by the whole process, so it is compared with its starting value,
            // not with zero. A hook left behind by round one would make this before + 2 in round
            // two.
            Assert.Equal(before + 1, RenderHooks.OverlayCount);
            runtime.Shutdown();
            Assert.Null(runtime.Ui);
        }
        Assert.Equal(before, RenderHooks.OverlayCount);
    }
}
