/*
 * Checks how a content library turns JSON template files into live node trees. A test writes
 * templates into a temporary content folder, instantiates them by path, then compares the
 * resulting nodes, component fields and captured log entries with what was authored. Besides plain
 * building, the tests pin down when components wake, how long a parsed template stays cached, and
 * how templates nested in other templates are merged. Probe and AllKinds serve as the authored
 * components, and the string they record on waking shows which fields were already filled in by
 * then.
 */
using System.Numerics;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Content;

public sealed class TemplateTests
{
    /// <summary>
    /// The reference "Go/Wheels/Left" is a path that starts at the template's root node, not at the
    /// world, and it names a node declared further down the same text. The children list ends with
    /// a trailing comma, so the reader has to tolerate one.
    /// </summary>
    private const string Truck = """
        {
          "name": "IgnoredRootName",
          "tag": "Truck",
          "position": [1, 2, 3],
          "components": [ { "type": "Probe", "fields": { "Label": "root", "Target": { "node": "Go/Wheels/Left" } } } ],
          "children": [
            { "name": "Go", "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "children": [
                { "name": "Wheels", "children": [ { "name": "Left", "position": [-1, 0, 0] }, { "name": "Right", "tag": "Wheel" } ] }
              ] },
            { "name": "Ceiling", "active": false, "components": [ { "type": "Probe" } ] },
            { "name": "OilPos", "components": [ { "type": "Probe", "fields": { "Enabled": false } } ] },
          ]
        }
        """;

    /// <summary>
    /// Nothing here depends on the world beyond one parent node, so the assertions compare the
    /// built tree directly with the Truck text.
    /// </summary>
    [Fact]
    public void BuildsTheTreeNamedCloneUnderTheParentWithItsTransformsTagsAndFlags()
    {
        using var folder = new ContentFolder().Write("Prefabs/Trucks/TruckHead0", Truck);
        using var log = Log.Capture();
        var level = folder.World.CreateNode("Level");

        var truck = folder.Library.Instantiate("Prefabs/Trucks/TruckHead0", level)!;

        // The root's name comes from the last segment of the path, "TruckHead0", plus "(Clone)".
        // The authored "IgnoredRootName" has no effect.
        Assert.Equal("TruckHead0(Clone)", truck.Name);
        Assert.Same(level, truck.Parent);
        Assert.Same(folder.World, truck.World);
        Assert.Equal("Truck", truck.Tag);
        Assert.Equal(new Vector3(1, 2, 3), truck.LocalPosition);
        // Children keep their authored order, and the inactive Ceiling is still listed.
        Assert.Equal(new[] { "Go", "Ceiling", "OilPos" }, truck.Children.Select(c => c.Name));
        var go = truck.Find("Go")!;
        // A node's rotation is authored as Euler angles in degrees. It is compared to 3 decimals
        // because the angle may not survive conversion exactly.
        Assert.Equal(90f, go.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), go.LocalScale);
        Assert.Equal(new Vector3(-1, 0, 0), truck.Find("Go/Wheels/Left")!.LocalPosition);
        Assert.Equal("Wheel", truck.Find("Go/Wheels/Right")!.Tag);
        Assert.False(truck.Find("Ceiling")!.ActiveSelf);
        Assert.True(truck.Find("OilPos")!.ActiveSelf);
        // An empty error list matters as much as the tree: a skipped field or unresolved reference
        // could otherwise go unnoticed here.
        Assert.Empty(log.Errors);

        // Without a parent it goes to the scene root; a second instance is a separate tree.
        var second = folder.Library.Instantiate("Prefabs/Trucks/TruckHead0")!;
        Assert.Contains(second, folder.World.RootNodes);
        Assert.NotSame(truck.Find("Go"), second.Find("Go"));
    }

    /// <summary>
    /// Waking depends on two things: the node being in a world and being active. Building under a
    /// detached parent separates filling in the fields from waking, so both moments can be
    /// observed.
    /// </summary>
    [Fact]
    public void ComponentsWakeAfterTheirFieldsAndReferencesAreSetAndOnlyOnceAttached()
    {
        using var folder = new ContentFolder().Write("Prefabs/Trucks/TruckHead0", Truck);
        // This node belongs to no world, so whatever is built under it stays asleep until the
        // holder is attached.
        var detached = new Node("Holder");

        var truck = folder.Library.Instantiate("Prefabs/Trucks/TruckHead0", detached)!;
        var probe = truck.GetComponent<Probe>()!;
        var hidden = truck.Find("Ceiling")!.GetComponent<Probe>()!;

        Assert.Equal(0, probe.Awakes);
        // The reference is already resolved although Awake has not run yet.
        Assert.Same(truck.Find("Go/Wheels/Left"), probe.Target);

        detached.SetParent(folder.World.Root);
        Assert.Equal(1, probe.Awakes);
        // The three parts are the label, the target's name and whether the node was in a world.
        // "root|Left|True" therefore proves that field, reference and attachment all came before
        // Awake.
        Assert.Equal("root|Left|True", probe.SeenAtAwake);
        Assert.Equal(0, hidden.Awakes); // inactive in the template: sleeps until shown
        truck.Find("Ceiling")!.SetActive(true);
        Assert.Equal(1, hidden.Awakes);

        // A disabled component differs from an inactive node: with "Enabled" false on an active
        // node, Awake still runs once, but the component does not count as active and enabled.
        var disabled = truck.Find("OilPos")!.GetComponent<Probe>()!;
        Assert.Equal(1, disabled.Awakes);
        Assert.False(disabled.IsActiveAndEnabled);
    }

    [Fact]
    public void SetsAuthoredValuesOfEveryKind()
    {
        // "Big" exceeds the int maximum of 2,147,483,647, so it must be read as a long. "Turn"
        // takes four quaternion components, unlike a node's "rotation", which takes three angles.
        // Enum members may be given by name or by number, also inside lists.
        using var folder = new ContentFolder().Write("Prefabs/All", """
            {
              "components": [ { "type": "AllKinds", "fields": {
                "Flag": true, "Count": -42, "Big": 9000000000, "Size": 2.5, "Ratio": 0.125, "Text": "卡车",
                "ByName": "CementPipe", "ByNumber": 4,
                "V2": [1, 2], "V3": [1, 2, 3], "V4": [1, 2, 3, 4], "Turn": [0, 0, 0.70710677, 0.70710677],
                "Ints": [3, 1, 2], "Words": ["a", "b"], "Points": [[0, 0, 1], [0, 1, 0]], "Cargos": ["Carton", 0],
                "Target": { "node": "Body/Wheel1" }, "TargetProbe": { "node": "Body" },
                "Wheels": [ { "node": "Body/Wheel1" }, { "node": "Body/Wheel2" }, { "node": "" } ],
                "Probes": [ { "node": "Body" } ],
                "Speed": 12.5
              } } ],
              "children": [
                { "name": "Body", "components": [ { "type": "Probe", "fields": { "Label": "body" } } ],
                  "children": [ { "name": "Wheel1" }, { "name": "Wheel2" } ] }
              ]
            }
            """);
        using var log = Log.Capture();

        var root = folder.Library.Instantiate("Prefabs/All")!;
        var c = root.GetComponent<AllKinds>()!;

        Assert.Empty(log.Errors);
        Assert.True(c.Flag);
        Assert.Equal(-42, c.Count);
        Assert.Equal(9_000_000_000L, c.Big);
        Assert.Equal(2.5f, c.Size);
        Assert.Equal(0.125, c.Ratio);
        Assert.Equal("卡车", c.Text);
        Assert.Equal(Cargo.CementPipe, c.ByName);
        // The number is the enum's declared value, not its position: 4 is Carton, although Carton
        // is the third member.
        Assert.Equal(Cargo.Carton, c.ByNumber);
        Assert.Equal(new Vector2(1, 2), c.V2);
        Assert.Equal(new Vector3(1, 2, 3), c.V3);
        Assert.Equal(new Vector4(1, 2, 3, 4), c.V4);
        Assert.Equal(new Quaternion(0, 0, 0.70710677f, 0.70710677f), c.Turn);
        Assert.Equal(new[] { 3, 1, 2 }, c.Ints);
        Assert.Equal(new[] { "a", "b" }, c.Words);
        Assert.Equal(new[] { Vector3.UnitZ, Vector3.UnitY }, c.Points);
        Assert.Equal(new[] { Cargo.Carton, Cargo.Woodlog }, c.Cargos);
        Assert.Same(root.Find("Body/Wheel1"), c.Target);
        // A field typed as a component is authored with a node path too; the component of the
        // matching type is then looked up on that node.
        Assert.Same(root.Find("Body")!.GetComponent<Probe>(), c.TargetProbe);
        // The last entry is the root itself, so a reference can point back at the node that owns
        // the component.
        Assert.Equal(new[] { root.Find("Body/Wheel1"), root.Find("Body/Wheel2"), root }, c.Wheels);
        Assert.Same(c.TargetProbe, Assert.Single(c.Probes!));
        Assert.Equal(12.5f, c.Speed);
        // The final part, "body", is the label of a Probe on a child node. It was set before the
        // root's component woke, so waking must not start until the fields of the child nodes are
        // filled in as well.
        Assert.Equal("-42|2.5|CementPipe|Wheel1|body", c.SeenAtAwake);
    }

    /// <summary>
    /// The template is parsed once and reused, so arrays and lists need a fresh copy for each
    /// instance. Handing out a shared one would let a change in one object leak into later ones.
    /// </summary>
    [Fact]
    public void InstancesDoNotShareAuthoredArraysOrLists()
    {
        using var folder = new ContentFolder().Write("Prefabs/All", """
            { "components": [ { "type": "AllKinds", "fields": { "Ints": [1, 2], "Words": ["a"] } } ] }
            """);

        var first = folder.Library.Instantiate("Prefabs/All")!.GetComponent<AllKinds>()!;
        // Both changes are made before the second instance is built, so a shared array would show
        // 99 and a shared list would hold "changed".
        first.Ints![0] = 99;
        first.Words!.Add("changed");
        var second = folder.Library.Instantiate("Prefabs/All")!.GetComponent<AllKinds>()!;

        Assert.Equal(new[] { 1, 2 }, second.Ints);
        Assert.Equal(new[] { "a" }, second.Words);
    }

    [Fact]
    public void ParsesEachTemplateOnceUntilReleased()
    {
        using var folder = new ContentFolder().Write("Prefabs/Coin", """{ "tag": "old" }""");
        var library = folder.Library;

        Assert.Equal("old", library.Instantiate("Prefabs/Coin")!.Tag);
        Assert.True(library.IsCached("Prefabs/Coin"));
        // The file on disk now differs from the cached template, and the next instance still
        // carries the old tag: the file is not read again while the template is cached.
        folder.Write("Prefabs/Coin", """{ "tag": "new" }""");
        Assert.Equal("old", library.Instantiate("Prefabs/Coin")!.Tag);

        // Release returns true here because an entry was cached, and the next Instantiate reads
        // the file afresh.
        Assert.True(library.Release("Prefabs/Coin"));
        Assert.False(library.IsCached("Prefabs/Coin"));
        Assert.Equal("new", library.Instantiate("Prefabs/Coin")!.Tag);
    }

    /// <summary>
    /// A template counts as used while an instance built from it exists, whether directly or as
    /// part of an outer template's tree.
    /// </summary>
    [Fact]
    public void ReleaseUnusedKeepsTemplatesWithInstancesStillInUse()
    {
        using var folder = new ContentFolder()
            .Write("Prefabs/Level1", """{ "children": [ { "template": "Prefabs/Scene/Ribbon" } ] }""")
            .Write("Prefabs/Scene/Ribbon", "{}")
            .Write("Prefabs/Coin", "{}")
            .Write("Prefabs/Smoke", "{}");
        // The library is created for a real host here, because the last part of the test needs the
        // host's own unload request to reach it.
        var host = new GameHost(new HostOptions { ContentDirectory = folder.Root });
        var library = ContentLibrary.ForHost(host, folder.Registry);

        var level = library.Instantiate("Prefabs/Level1")!;
        library.Instantiate("Prefabs/Coin")!.SetActive(false); // pooled: hidden, still in use
        library.Instantiate("Prefabs/Smoke")!.Destroy();
        // A frame is run after Destroy before usage is checked, both here and for the level below.
        host.StepFrames(1);

        // Only Smoke goes, hence 1. Ribbon was not instantiated by name, but it lives inside the
        // Level1 instance and is therefore kept.
        Assert.Equal(1, library.ReleaseUnused());
        Assert.False(library.IsCached("Prefabs/Smoke"));
        Assert.True(library.IsCached("Prefabs/Level1"));
        Assert.True(library.IsCached("Prefabs/Scene/Ribbon"));
        Assert.True(library.IsCached("Prefabs/Coin"));

        // The level goes with everything nested in it; the host's unload request clears them.
        level.Destroy();
        host.StepFrames(1);
        host.UnloadUnusedAssets();
        Assert.False(library.IsCached("Prefabs/Level1"));
        Assert.False(library.IsCached("Prefabs/Scene/Ribbon"));
        Assert.True(library.IsCached("Prefabs/Coin"));
    }

    /// <summary>
    /// References are resolved within the template that declares them, whereas name, position,
    /// active state, extra components and extra children given at the point of use are laid over
    /// the nested root.
    /// </summary>
    [Fact]
    public void NestedTemplatesAreBuiltInPlaceWithTheirOwnReferencesAndTheOuterOverrides()
    {
        // Both DropSmoke uses share one source. Left overrides position and active state and adds
        // a component and a child; Right changes only the name, so it shows the unmodified values.
        using var folder = new ContentFolder()
            .Write("Prefabs/Scene/DropSmoke", """
                { "position": [5, 5, 5], "tag": "Smoke",
                  "components": [ { "type": "Probe", "fields": { "Label": "smoke", "Target": { "node": "Puff" } } } ],
                  "children": [ { "name": "Puff", "children": [ { "template": "Prefabs/Scene/Spark" } ] } ] }
                """)
            .Write("Prefabs/Scene/Spark", """{ "components": [ { "type": "Probe", "fields": { "Label": "spark" } } ] }""")
            .Write("Prefabs/Trucks/Body", """
                { "components": [ { "type": "Probe", "fields": { "Label": "body", "Target": { "node": "Left/Puff/Spark" } } } ],
                  "children": [
                    { "template": "Prefabs/Scene/DropSmoke", "name": "Left", "position": [-1, 0, 0], "active": false,
                      "components": [ { "type": "AllKinds", "fields": { "Target": { "node": "Right" } } } ],
                      "children": [ { "name": "Extra" } ] },
                    { "template": "Prefabs/Scene/DropSmoke", "name": "Right" },
                  ] }
                """)
            .Write("Prefabs/Trucks/BodyVariant", """{ "template": "Prefabs/Trucks/Body", "tag": "Variant" }""");
        using var log = Log.Capture();

        var body = folder.Library.Instantiate("Prefabs/Trucks/Body")!;

        Assert.Empty(log.Errors);
        var left = body.Find("Left")!;
        var right = body.Find("Right")!;
        Assert.Equal(new Vector3(-1, 0, 0), left.LocalPosition);
        Assert.Equal(new Vector3(5, 5, 5), right.LocalPosition);
        // The outer node gives no tag, so the nested template's own value remains.
        Assert.Equal("Smoke", left.Tag);
        Assert.False(left.ActiveSelf);
        // Outer children are appended after the nested template's children instead of replacing
        // them.
        Assert.Equal(new[] { "Puff", "Extra" }, left.Children.Select(c => c.Name));
        // "Puff" is looked up from the DropSmoke root, so each copy finds its own Puff.
        Assert.Same(left.Find("Puff"), left.GetComponent<Probe>()!.Target);
        Assert.Same(right.Find("Puff"), right.GetComponent<Probe>()!.Target);
        // This component was added by Body, so "Right" is looked up from Body's root and not from
        // Left, which has no such child.
        Assert.Same(right, left.GetComponent<AllKinds>()!.Target);
        // An outer path may reach through two levels of nesting. Spark has no authored name and
        // takes the last segment of its template path, without "(Clone)".
        Assert.Same(body.Find("Left/Puff/Spark"), body.GetComponent<Probe>()!.Target);
        // Right is used for the wake check because Left is inactive, so its Probe is still asleep.
        Assert.Equal("smoke|Puff|True", right.GetComponent<Probe>()!.SeenAtAwake);
        Assert.Equal("spark||True", right.Find("Puff/Spark")!.GetComponent<Probe>()!.SeenAtAwake);

        // A root may itself be built from another template: the name follows the file that was
        // asked for, while the tree comes from Body.
        var variant = folder.Library.Instantiate("Prefabs/Trucks/BodyVariant")!;
        Assert.Equal("BodyVariant(Clone)", variant.Name);
        Assert.Equal("Variant", variant.Tag);
        Assert.NotNull(variant.Find("Right/Puff/Spark"));
    }

    /// <summary>
    /// A contains B and B contains A. Only the reference that closes the loop is dropped; siblings
    /// on both levels survive, and building ends instead of recursing without limit.
    /// </summary>
    [Fact]
    public void TemplateThatContainsItselfIsCutAtTheLoop()
    {
        using var folder = new ContentFolder()
            .Write("Prefabs/A", """{ "children": [ { "name": "Keep" }, { "template": "Prefabs/B" } ] }""")
            .Write("Prefabs/B", """{ "children": [ { "template": "Prefabs/A" }, { "name": "AlsoKept" } ] }""");
        using var log = Log.Capture();

        var a = folder.Library.Instantiate("Prefabs/A")!;

        Assert.NotNull(a.Find("Keep"));
        Assert.NotNull(a.Find("B/AlsoKept"));
        Assert.Null(a.Find("B/A"));
        // Exactly one error is logged. It names B.json, the file holding the looping reference,
        // and the whole chain that led there.
        var error = Assert.Single(log.Errors);
        Assert.Contains("Prefabs/B.json", error);
        Assert.Contains("Prefabs/A > Prefabs/B > Prefabs/A", error);
    }
}
