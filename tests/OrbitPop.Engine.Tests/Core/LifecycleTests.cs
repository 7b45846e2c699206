/*
 * Steps a headless host frame by frame and checks when behaviours get their callbacks: on
 * creation, activation, disabling, destruction, cloning from a prefab and scene change, and when a
 * callback throws. Each test makes its host before its objects, then compares the calls that a
 * Recorder wrote down with the expected order. On an active object Awake and OnEnable run as soon
 * as the component is added, while Start waits for a frame. Tests that need the order across
 * several objects set the static Recorder.Shared and clear it in a finally block, so that it does
 * not leak into the next test.
 */
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// One list for all recorders, with the object's name before each call, to show the order
        /// between objects. It is null unless a test sets it.
        /// </summary>
        public static List<string>? Shared;
        private void Rec(string s) { Calls.Add(s); Shared?.Add(name + "." + s); }
        protected internal override void Awake() => Rec("Awake");
        protected internal override void OnEnable() => Rec("OnEnable");
        protected internal override void Start() => Rec("Start");
        protected internal override void Update() => Rec("Update");
        protected internal override void FixedUpdate() => Rec("FixedUpdate");
        protected internal override void LateUpdate() => Rec("LateUpdate");
        protected internal override void OnDisable() => Rec("OnDisable");
        protected internal override void OnDestroy() => Rec("OnDestroy");
    }

    [Fact]
    public void NewObjectRunsAwakeEnableStartThenFrameCallsInOrder()
    {
        // The fixed step is 0.02 s, so a frame of that length holds exactly one FixedUpdate.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var r = new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void ChildOfInactiveParentGetsNoCallsUntilActivated()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        host.Step(3);
        // Not even Awake has run: under an inactive parent it is held back until the object
        // becomes active in the hierarchy.
        Assert.Empty(r.Calls);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        // Awake and OnEnable run inside SetActive itself, before any further frame; Start is left
        // for the next step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        host.Step();
        Assert.Contains("Start", r.Calls);
        Assert.Contains("Update", r.Calls);
    }

    [Fact]
    public void DisableEnableAndDestroyAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Step();
        r.Calls.Clear();

        r.enabled = false;
        host.Step();
        Assert.Equal(new[] { "OnDisable" }, r.Calls);

        r.Calls.Clear();
        r.enabled = true;
        host.Step();
        // Enabling again repeats neither Awake nor Start. FixedUpdate is filtered out because its
        // count depends on the frame length, not on what is tested here.
        Assert.Equal(new[] { "OnEnable", "Update", "LateUpdate" }, r.Calls.Where(c => c != "FixedUpdate"));

        r.Calls.Clear();
        GameObject.Destroy(go);
        Assert.True(go.activeInHierarchy); // still alive until the frame ends
        host.Step();
        // A destroyed object still gets its last frame in full, and is then disabled before
        // OnDestroy.
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls.Where(c => c != "FixedUpdate"));
        Assert.False(go.activeInHierarchy);
        r.Calls.Clear();
        host.Step();
        Assert.Empty(r.Calls);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void StartRunsBeforeFirstUpdateEvenWhenCreatedMidFrame()
    {
        using var host = new HeadlessHost();
        Recorder? spawned = null;
        var spawner = new GameObject("spawner").AddComponent<SpawnOnce>();
        // The callback runs inside the spawner's Update, so the new object appears while the frame
        // is under way.
        spawner.Spawn = () => spawned = new GameObject("late").AddComponent<Recorder>();
        host.Step();
        Assert.NotNull(spawned);
        Assert.Equal(new[] { "Awake", "OnEnable" }, spawned!.Calls); // joins the lists at the next safe point
        host.Step();
        // Index 2 is the first call after Awake and OnEnable, so nothing came before Start.
        Assert.Equal("Start", spawned.Calls[2]);
        Assert.True(spawned.Calls.IndexOf("Start") < spawned.Calls.IndexOf("Update"));
    }

    [Fact]
    public void DisabledNeverStartedComponentsLeaveTheStartWalkAndStartWhenEnabledAgain()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        Recorder.Shared = seen;
        try
        {
            // A pool: made, then put away before their first frame.
            var pooled = Enumerable.Range(0, 50).Select(i => new GameObject("p" + i)).ToList();
            // Adding the component to an active object wakes it at once; putting it away before
            // any step leaves it awake but never started.
            foreach (var go in pooled) { go.AddComponent<Recorder>(); go.SetActive(false); }
            var off = new GameObject("off").AddComponent<Recorder>();
            off.enabled = false;
            new GameObject("live").AddComponent<Recorder>();
            host.Step();
            // The components that were put away must not stay in the queue, or each frame would
            // walk over them for as long as they are off.
            Assert.Equal(0, host.Runtime.Lifecycle.PendingStartCount);

            seen.Clear();
            // The order 7, off, 3 differs from the order of creation, so the check below shows
            // that Start follows the order of enabling.
            pooled[7].SetActive(true);
            off.enabled = true;
            pooled[3].SetActive(true);
            host.Step();
            // The "Update" ending also matches FixedUpdate and LateUpdate, so only the enable and
            // start calls are left to compare.
            Assert.Equal(new[] { "p7.OnEnable", "off.OnEnable", "p3.OnEnable", "p7.Start", "off.Start", "p3.Start" },
                seen.Where(c => !c.StartsWith("live.", StringComparison.Ordinal)).Where(c => !c.EndsWith("Update", StringComparison.Ordinal)));
            Assert.All(new[] { "p7", "off", "p3" }, n => Assert.True(seen.IndexOf(n + ".Start") < seen.IndexOf(n + ".Update")));
            Assert.Equal(0, host.Runtime.Lifecycle.PendingStartCount);
            // p1 was never activated again, so it must have had no call since the list was
            // cleared.
            Assert.DoesNotContain(seen, c => c.StartsWith("p1.", StringComparison.Ordinal));
        }
        finally { Recorder.Shared = null; }
    }

    private sealed class SpawnOnce : Behaviour
    {
        public Action? Spawn;
        /// <summary>
        /// The action is dropped after its first run, so later frames spawn nothing more.
        /// </summary>
        protected internal override void Update() { Spawn?.Invoke(); Spawn = null; }
    }

    /// <summary>
    /// Steps are scaled frame time over 0.02: 0.1 gives 5, a scale of 0 gives none, and 0.5 * 0.1 =
    /// 0.05 gives 2 with 0.01 left over. Update runs once whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(0.5f, 0.1f, 2)]
    public void FixedStepsFollowScaledTime(float scale, float frame, int expectedSteps)
    {
        using var host = new HeadlessHost(frameTime: frame);
        var r = new GameObject("a").AddComponent<Recorder>();
        // This frame runs at normal scale and gets Start out of the way; its calls are cleared
        // before counting.
        host.Step();
        r.Calls.Clear();
        Time.timeScale = scale;
        host.Step();
        Assert.Equal(expectedSteps, r.Calls.Count(c => c == "FixedUpdate"));
        Assert.Equal(1, r.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void FrameTimeIsClampedAndTimeScaleStopsGameTime()
    {
        using var host = new HeadlessHost(frameTime: 0.5f);
        host.Step();
        // A frame of 0.5 s is cut to 0.1 s. The cut holds for unscaled time too: two frames make
        // 0.2, while scaled time stands still at 0.1 once the scale is 0.
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Time.timeScale = 0;
        host.Step();
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.2f, Time.unscaledTime, 5);
    }

    [Fact]
    public void ExceptionInCallbackIsLoggedCountedAndFrameContinues()
    {
        using var host = new HeadlessHost();
        // The thrower is added before the recorder, so an exception that broke off the walk would
        // cost the recorder its Update.
        new GameObject("bad").AddComponent<Thrower>();
        var r = new GameObject("good").AddComponent<Recorder>();
        host.Step(2);
        // One exception in each of two frames: a behaviour that throws is still called in the next
        // frame.
        Assert.Equal(2, host.Runtime.ExceptionCount);
        Assert.Contains(host.Errors, e => e.Contains("boom") && e.Contains("Thrower.Update"));
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void PrefabInstantiatesCloneAndWakesFinishedObject()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        Recorder.Shared = seen;
        try
        {
            // The callback builds the object's contents and runs for each clone, so a and b get
            // components and children of their own.
            var prefab = new Prefab("Bubble", go =>
            {
                go.AddComponent<Recorder>();
                var child = new GameObject("Child");
                child.transform.SetParent(go.transform, false);
                child.AddComponent<Recorder>();
            });
            var a = prefab.Instantiate();
            var b = GameObject.Instantiate(prefab, new System.Numerics.Vector3(3, 4, 0), System.Numerics.Quaternion.Identity);
            Assert.Equal("Bubble(Clone)", a.name);
            Assert.NotSame(a, b);
            Assert.Equal(new System.Numerics.Vector3(3, 4, 0), b.transform.position);
            Assert.NotNull(a.transform.Find("Child"));
            // Both components exist before either wakes.
            Assert.Equal(new[] { "Bubble(Clone).Awake", "Bubble(Clone).OnEnable", "Child.Awake", "Child.OnEnable" }, seen.Take(4));
        }
        finally { Recorder.Shared = null; }
    }

    [Fact]
    public void LookupByNameAndType()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var child = new GameObject("Kid");
        child.transform.SetParent(root.transform);
        child.AddComponent<Recorder>();
        Assert.Same(child, GameObject.Find("Kid"));
        // A path with a slash is followed from parent to child, where a bare name also finds a
        // nested object.
        Assert.Same(child, GameObject.Find("Root/Kid"));
        Assert.NotNull(GameObject.FindObjectOfType<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>());
        // Inactive objects are hidden from the lookup by name and from the lookup by type, unless
        // the latter is told to include them.
        child.SetActive(false);
        Assert.Null(GameObject.Find("Kid"));
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
        Assert.NotNull(GameObject.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void SceneChangeDestroysOldObjectsButKeepsPersistentOnes()
    {
        using var host = new HeadlessHost();
        host.RegisterScene("A", scene => { _ = new GameObject("inA"); });
        host.RegisterScene("B", scene => { _ = new GameObject("inB"); });
        host.LoadScene("A");
        var keeper = new GameObject("keeper");
        // The mark has to be set before the scene changes, as it is what spares the object when
        // the old scene's objects are destroyed.
        GameObject.DontDestroyOnLoad(keeper);
        host.Runtime.Scenes.LoadScene("B");
        Assert.NotNull(GameObject.Find("inA")); // loads at the end of the frame
        host.Step();
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Equal("B", host.Runtime.ActiveScene.name);
    }
}

/// <summary>
/// Checks that waking objects can nest: a prefab made inside another prefab's Awake wakes fully,
/// and the outer object's remaining components still wake afterwards.
/// </summary>
public class NestedInstantiateTests
{
    private sealed class SpawnsChildOnAwake : Behaviour
    {
        /// <summary>
        /// Static so that the test can set it before the outer prefab is made; Awake runs within
        /// Instantiate, too early to set an instance field from outside.
        /// </summary>
        public static Prefab? Inner;
        public GameObject? Spawned;
        protected internal override void Awake() => Spawned = Inner!.Instantiate(transform);
    }

    private sealed class Marker : Behaviour
    {
        public bool WokeUp;
        protected internal override void Awake() => WokeUp = true;
    }

    [Fact]
    public void AwakeThatInstantiatesAnotherPrefabWakesBoth()
    {
        using var host = new HeadlessHost();
        SpawnsChildOnAwake.Inner = new Prefab("Inner", go => go.AddComponent<Marker>());
        // The Marker is added after the spawner, so it is still waiting to wake when the spawner's
        // Awake starts the inner Instantiate. That nested round must not lose it.
        var outer = new Prefab("Outer", go => { go.AddComponent<SpawnsChildOnAwake>(); go.AddComponent<Marker>(); });
        var made = outer.Instantiate();
        var spawner = made.GetComponent<SpawnsChildOnAwake>()!;
        Assert.NotNull(spawner.Spawned);
        Assert.True(spawner.Spawned!.GetComponent<Marker>()!.WokeUp);
        Assert.True(made.GetComponent<Marker>()!.WokeUp);
        Assert.Same(made.transform, spawner.Spawned.transform.parent);
    }
}
