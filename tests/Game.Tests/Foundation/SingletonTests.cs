/*
 * Checks the singleton base classes: two for plain objects and two for components that live on a
 * scene node. The probe types give each base a concrete type to create, and the tests compare
 * instances, node names, parents and persistence across scene clears. The last two tests cover
 * SingletonRegistry.ResetAll and the start of a new game, after which each kind must hand out a
 * new instance. Every test begins with a new game made in the constructor, since instances are
 * held statically.
 */
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game.Tests.Foundation;

public sealed class PlainProbe : Singleton<PlainProbe>
{
}

public sealed class NormalProbe : NormalSingle<NormalProbe>
{
}

public sealed class ComponentProbe : Component
{
}

public sealed class SceneProbe : MonoSingleton<SceneProbe>
{
    /// <summary>
    /// Counts Awake runs, which lets a test show that creating the instance on access wakes it
    /// exactly once.
    /// </summary>
    public int Awakened;

    protected override void Awake()
    {
        base.Awake();
        Awakened++;
    }
}

public sealed class OnDemandProbe : MonoSingle<OnDemandProbe>
{
}

/// <summary>
/// Shares the collection with the other game tests so that they do not run in parallel and reset
/// each other's singletons.
/// </summary>
[Collection("Game")]
public sealed class SingletonTests
{
    private readonly GameHost _host;

    public SingletonTests()
    {
        _host = GameBoot.NewGame();
    }

    [Fact]
    public void Every_base_hands_out_the_same_instance_twice()
    {
        Assert.Same(PlainProbe.Instance, PlainProbe.Instance);
        Assert.Same(NormalProbe.Instance, NormalProbe.Instance);
        Assert.Same(SceneProbe.Instance, SceneProbe.Instance);
        Assert.Same(OnDemandProbe.Instance, OnDemandProbe.Instance);
        Assert.Same(EventManager.Instance, EventManager.Instance);
        // The two component bases name their nodes differently: MonoSingleton uses the full type
        // name, MonoSingle the short one. Finding exactly one node of each shows that the second
        // access created nothing.
        Assert.Single(_host.World.RootNodes, n => n.Name == typeof(SceneProbe).FullName);
        Assert.Single(_host.World.RootNodes, n => n.Name == nameof(OnDemandProbe));
    }

    [Fact]
    public void A_plain_single_instance_of_a_component_type_is_refused()
    {
        using var log = Log.Capture();

        var first = NormalSingle<ComponentProbe>.Instance;
        // The type compiles as an argument, so the refusal comes at run time. It is repeated on
        // every access, hence two identical errors for two reads.
        var second = NormalSingle<ComponentProbe>.Instance;

        Assert.Null(first);
        Assert.Null(second);
        Assert.Equal(new[] { "Mono类请使用MonoSingleton", "Mono类请使用MonoSingleton" }, log.Errors);
    }

    [Fact]
    public void A_scene_single_instance_made_on_access_sits_at_the_root_under_its_full_name_and_persists()
    {
        using var log = Log.Capture();

        var probe = SceneProbe.Instance;

        Assert.Equal("HaulRoad.Game.Tests.Foundation.SceneProbe", probe.Node.Name);
        Assert.Same(_host.World.Root, probe.Node.Parent);
        Assert.True(probe.Node.IsPersistent);
        Assert.Equal(1, probe.Awakened);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_scene_single_instance_placed_under_a_parent_is_moved_to_the_root_and_persists()
    {
        using var log = Log.Capture();
        var holder = _host.World.CreateNode("Holder");
        var node = holder.AddChild("Placed");

        // By the time AddComponent returns, the node has been moved from the holder to the root
        // and the error logged.
        var placed = node.AddComponent<SceneProbe>();

        Assert.Equal(new[] { "HaulRoad.Game.Tests.Foundation.SceneProbe 必须运行在根节点上" }, log.Errors);
        Assert.Same(_host.World.Root, node.Parent);
        Assert.True(node.IsPersistent);
        Assert.Same(placed, SceneProbe.Instance);

        // The clear destroys the holder but not the placed node, which is no longer its child and
        // is marked persistent.
        _host.World.ClearScene();
        _host.Step(1f / 60f);
        Assert.False(node.IsDestroyed);
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void A_scene_single_instance_marked_by_content_stays_where_it_was_placed()
    {
        using var log = Log.Capture();
        // The holder is built outside the world so that _isDestory can be set before SetParent
        // brings the component in. Setting it after AddComponent on a live node would be too late,
        // as that call already moves the node.
        var holder = new Node("Holder");
        var placed = holder.AddChild("Placed").AddComponent<SceneProbe>();
        placed._isDestory = true;

        holder.SetParent(_host.World.Root);

        Assert.Empty(log.Errors);
        Assert.Same(holder, placed.Node.Parent);
        Assert.False(placed.Node.IsPersistent);
        Assert.Same(placed, SceneProbe.Instance);
    }

    [Fact]
    public void A_later_scene_component_replaces_the_earlier_instance()
    {
        var first = SceneProbe.Instance;

        // No error or refusal is expected for a second component; the newest one simply becomes
        // Instance.
        var later = _host.World.CreateNode("Later").AddComponent<SceneProbe>();

        Assert.NotSame(first, later);
        Assert.Same(later, SceneProbe.Instance);
    }

    [Fact]
    public void An_on_demand_instance_is_named_after_its_short_type_and_survives_scene_clears()
    {
        var probe = OnDemandProbe.Instance;

        _host.World.ClearScene();
        _host.Step(1f / 60f);

        Assert.Equal("OnDemandProbe", probe.Node.Name);
        Assert.True(probe.Node.IsPersistent);
        Assert.False(probe.IsDestroyed);
        Assert.Same(probe, OnDemandProbe.Instance);
    }

    [Fact]
    public void Reset_all_gives_fresh_instances_of_every_kind()
    {
        var plain = PlainProbe.Instance;
        var normal = NormalProbe.Instance;
        var scene = SceneProbe.Instance;
        var onDemand = OnDemandProbe.Instance;
        var bus = EventManager.Instance;

        // The old instances are still referenced by the locals above, so NotSame compares against
        // live objects.
        SingletonRegistry.ResetAll();

        Assert.NotSame(plain, PlainProbe.Instance);
        Assert.NotSame(normal, NormalProbe.Instance);
        Assert.NotSame(scene, SceneProbe.Instance);
        Assert.NotSame(onDemand, OnDemandProbe.Instance);
        Assert.NotSame(bus, EventManager.Instance);

        // and again: a second reset must forget the instances made after the first
        var again = PlainProbe.Instance;
        SingletonRegistry.ResetAll();
        Assert.NotSame(again, PlainProbe.Instance);
    }

    [Fact]
    public void Attach_puts_every_macro_back_and_binds_the_new_host()
    {
        // Every settable value, found by reflection, so a value added later cannot be missed by the reset.
        var fields = typeof(Macros).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .ToArray();
        // Read before the loop changes anything, and after the constructor's NewGame has put the
        // macros back. GetValue returns boxed copies of numbers and flags, so later writes do not
        // alter this list.
        var defaults = fields.Select(f => f.GetValue(null)).ToArray();
        // Guards against a filter that finds nothing: with an empty field list the comparison at
        // the end would pass without testing anything.
        Assert.Contains(fields, f => f.Name == nameof(Macros.PrivacyAgreement));
        Assert.Contains(fields, f => f.Name == nameof(Macros.InterstitialAdId));
        foreach (var field in fields)
        {
            // Strings become "changed" and other types get 7 converted to the field's type, which
            // is true for a bool. Convert.ChangeType throws for types it cannot make from an int,
            // such as enums, so a field of that kind needs a case of its own here.
            field.SetValue(null, field.FieldType == typeof(string) ? "changed" : Convert.ChangeType(7, field.FieldType, System.Globalization.CultureInfo.InvariantCulture));
        }

        var plain = PlainProbe.Instance;
        var host = GameBoot.NewGame();

        Assert.Equal(defaults, fields.Select(f => f.GetValue(null)));
        Assert.NotSame(plain, PlainProbe.Instance);
        Assert.Same(host, SingletonRegistry.Host);
        // A scene singleton created after the attach must live in the new host's world, not in
        // that of the constructor's game.
        Assert.Same(host.World, SceneProbe.Instance.World);
    }
}
