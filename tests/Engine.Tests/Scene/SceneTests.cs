/*
 * Checks the node tree and the component lifecycle: when callbacks run, how hiding, destroying and
 * reparenting spread through a subtree, and how world transforms follow from local ones. Lifecycle
 * tests attach Recorder components that write their callbacks to a list, step the world with
 * RunFrame and compare the list. Waking, enabling, disabling and destroying act at once, while
 * Start and the updates wait for a frame, so many tests clear the list between these stages.
 * Transform tests compare vectors through AssertNear.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Scene;

public sealed class SceneTests
{
    private sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = new();

        public string Id { get; set; } = "";

        /// <summary>
        /// Each test hands in its own list, so entries from one test do not show up in another. The
        /// shared list is only the default.
        /// </summary>
        public List<string> Log { get; set; } = Calls;

        protected override void Awake() => Log.Add(Id + ".Awake");

        protected override void OnEnable() => Log.Add(Id + ".OnEnable");

        protected override void Start() => Log.Add(Id + ".Start");

        protected override void Update() => Log.Add(Id + ".Update");

        protected override void LateUpdate() => Log.Add(Id + ".LateUpdate");

        protected override void OnDisable() => Log.Add(Id + ".OnDisable");

        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Has no Update, so it shows that waking does not depend on being stepped.
    /// </summary>
    private sealed class Passive : Component
    {
        public int Awakes;

        protected override void Awake() => Awakes++;
    }

    private static (World World, List<string> Log) NewWorld() => (new World(), new List<string>());

    [Fact]
    public void FrameRunsStartThenUpdatesThenLateUpdatesInOrder()
    {
        var (world, log) = NewWorld();
        var a = world.CreateNode("a").AddComponent(new Recorder { Id = "a", Log = log });
        world.CreateNode("b").AddComponent(new Recorder { Id = "b", Log = log });
        // Awake and OnEnable already ran when the components were added; clearing leaves only what
        // the frame itself does.
        log.Clear();

        world.Time.GetType();
        world.RunFrame();

        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
        log.Clear();
        world.RunFrame();
        // Start runs once, before the first update, and is missing from the second frame.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
        Assert.NotNull(a);
    }

    [Fact]
    public void DetachedTreeWakesWhenAttachedAndHiddenChildrenSleep()
    {
        var (world, log) = NewWorld();
        var root = new Node("tpl");
        root.AddComponent(new Recorder { Id = "root", Log = log });
        var hidden = root.AddChild("hidden");
        hidden.SetActive(false);
        var hc = hidden.AddComponent(new Recorder { Id = "hidden", Log = log });
        // A tree outside any world stays asleep, whatever its nodes' active flags say.
        Assert.Empty(log);

        root.SetParent(world.Root);
        // The hidden child is passed over on attachment and gets its first Awake only when it is
        // shown.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, log);

        log.Clear();
        hidden.SetActive(true);
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable" }, log);
        Assert.True(hc.IsActiveAndEnabled);
    }

    [Fact]
    public void HidingAParentDisablesTheSubtreeAndShowingItAgainEnablesWithoutNewAwake()
    {
        var (world, log) = NewWorld();
        var parent = world.CreateNode("p");
        var child = world.CreateNode("c", parent);
        child.AddComponent(new Recorder { Id = "c", Log = log });
        // One frame first, so that Start is done and cannot appear in the log compared below.
        world.RunFrame();
        log.Clear();

        parent.SetActive(false);
        world.RunFrame();
        parent.SetActive(true);
        world.RunFrame();

        // The frame run while hidden adds nothing. Showing the parent again brings OnEnable, but
        // neither a second Awake nor a second Start.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, log);
    }

    [Fact]
    public void DestroyRunsDisableAndDestroyAtOnceAndLeavesTheTreeAtEndOfFrame()
    {
        var (world, log) = NewWorld();
        var parent = world.CreateNode("p");
        var child = world.CreateNode("c", parent);
        child.AddComponent(new Recorder { Id = "c", Log = log });
        world.RunFrame();
        log.Clear();

        parent.Destroy();
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, log);
        // A destroyed node can no longer be found, though it stays among the roots until the frame
        // ends.
        Assert.Null(world.Find("p"));
        Assert.Single(world.RootNodes);

        world.RunFrame();
        Assert.Empty(world.RootNodes);
        // Still only the two entries from Destroy: the frame neither updates the component nor
        // repeats its callbacks.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndOthersStillRun()
    {
        var world = new World();
        var log = new List<string>();
        // Created first, so its exception comes before the good component has had its turn.
        world.CreateNode("bad").AddComponent(new Throwing());
        world.CreateNode("good").AddComponent(new Recorder { Id = "good", Log = log });
        using var capture = HaulRoad.Engine.Platform.Log.Capture();

        world.RunFrame();

        Assert.Contains("good.Update", log);
        Assert.Contains(capture.Errors, e => e.Contains("Throwing.Update") && e.Contains("boom"));
    }

    private sealed class Throwing : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ComponentWithoutUpdateIsNotSteppedButStillWakes()
    {
        var world = new World();
        var p = world.CreateNode("n").AddComponent<Passive>();
        world.RunFrame();
        Assert.Equal(1, p.Awakes);
    }

    [Fact]
    public void FindByRelativeAndAbsolutePath()
    {
        var world = new World();
        var ui = world.CreateNode("UIManager");
        var layer = world.CreateNode("LayerRoot", ui);
        var main = world.CreateNode("MainView(Clone)", layer);
        // Hidden on purpose: lookups by path must find inactive nodes too.
        main.SetActive(false);

        Assert.Same(main, world.Find("UIManager/LayerRoot/MainView(Clone)"));
        // A search from a node starts below it, so the path leaves out the node's own name.
        Assert.Same(main, ui.Find("LayerRoot/MainView(Clone)"));
        Assert.Null(world.Find("UIManager/Nope"));
        Assert.Equal("UIManager/LayerRoot/MainView(Clone)", main.Path);
    }

    [Fact]
    public void WorldTransformsComposeAndWorldPositionCanBeKeptOnReparent()
    {
        var world = new World();
        var parent = world.CreateNode("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateNode("c", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +Z of the parent turned 90° about Y points along +X; scale 2.
        AssertNear(new Vector3(12, 0, 0), child.Position);

        var other = world.CreateNode("o");
        other.LocalPosition = new Vector3(0, 5, 0);
        child.SetParent(other, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.Position);
        // To stay in place in the world the child gets a new local position, (12, 0, 0) - (0, 5,
        // 0).
        AssertNear(new Vector3(12, -5, 0), child.LocalPosition);

        parent.LocalPosition = Vector3.Zero; // no longer moves the child
        AssertNear(new Vector3(12, 0, 0), child.Position);
    }

    [Fact]
    public void ChildrenReadBeforeTheirParentMovesFollowItDownTheTree()
    {
        var world = new World();
        var parent = world.CreateNode("p");
        var child = world.CreateNode("c", parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        var grandchild = world.CreateNode("g", child);
        grandchild.LocalPosition = new Vector3(0, 1, 0);
        // Read before the move on purpose: a world position remembered from here and not renewed
        // would fail the checks below.
        AssertNear(new Vector3(0, 0, 1), child.Position);
        AssertNear(new Vector3(0, 1, 1), grandchild.Position);

        parent.LocalPosition = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5, 0, 1), child.Position);
        AssertNear(new Vector3(5, 1, 1), grandchild.Position);

        // Only the parent read in between: the next move still reaches the children.
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        AssertNear(new Vector3(5, 0, 0), parent.Position);
        parent.LocalPosition = new Vector3(0, 0, 0);
        // The quarter turn takes the child's offset from +Z to +X. The grandchild's offset runs
        // along the turning axis, so it still adds only 1 to y.
        AssertNear(new Vector3(1, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(1, 1, 0), grandchild.Position);
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTargetAndEulerRoundTrips()
    {
        var n = new Node("n") { LocalPosition = new Vector3(1, 2, 3) };
        n.LookAt(new Vector3(1, 2, 13));
        AssertNear(Vector3.UnitZ, n.Forward);
        // The target lies 10 units away along -X at the same height, so the up direction must stay
        // vertical.
        n.LookAt(new Vector3(-9, 2, 3));
        AssertNear(-Vector3.UnitX, n.Forward);
        AssertNear(Vector3.UnitY, n.Up);

        var euler = new Vector3(20, 130, 40);
        n.LocalEulerAngles = euler;
        // Compared in degrees with a wider tolerance, as going through a quaternion and back costs
        // some precision.
        AssertNear(euler, n.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void ReparentingIntoOwnSubtreeIsRefused()
    {
        var a = new Node("a");
        var b = a.AddChild("b");
        // Accepting this would close a loop, with each node an ancestor of the other.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ClearSceneKeepsPersistentRoots()
    {
        var world = new World();
        world.CreateNode("level");
        world.CreateNode("mgr").IsPersistent = true;
        world.ClearScene();
        // Removed nodes leave the root list only at the end of a frame, so one has to run before
        // the check.
        world.RunFrame();
        Assert.Equal(new[] { "mgr" }, world.RootNodes.Select(n => n.Name));
    }

    /// <summary>
    /// The tolerance applies to the distance between the two points, not to each axis, and the
    /// message shows both vectors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
