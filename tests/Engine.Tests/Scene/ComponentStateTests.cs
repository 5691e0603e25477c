/*
 * Follows one component's lifecycle flags through creation, waking, starting, disabling and
 * removal from the update list, taking a snapshot after each step and comparing the whole sequence
 * at the end.
 */
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Scene;

public sealed class ComponentStateTests
{
    /// <summary>
    /// The empty Update matters: it is what earns the component a place in the update list.
    /// </summary>
    private sealed class Stepper : Component
    {
        protected override void Update()
        {
        }
    }

    [Fact]
    public void One_value_follows_a_component_from_creation_to_the_compacted_list()
    {
        var world = new World();
        var node = world.CreateNode("N");
        node.SetActive(false);
        var c = node.AddComponent<Stepper>();
        var seen = new List<ComponentState> { c.Lifecycle };

        node.SetActive(true);
        seen.Add(c.Lifecycle);
        world.RunFrame();
        seen.Add(c.Lifecycle);
        c.Enabled = false;
        seen.Add(c.Lifecycle);
        world.RunFrame();
        seen.Add(c.Lifecycle);

        // Disabling drops the first flag at once, while the second stays until the next frame
        // compacts the list.
        const ComponentState listed = ComponentState.InUpdateList | ComponentState.PhysicallyInUpdateList;
        Assert.Equal(
            new[]
            {
                ComponentState.None,
                ComponentState.Awoken | ComponentState.Live | listed,
                ComponentState.Awoken | ComponentState.Started | ComponentState.Live | listed,
                ComponentState.Awoken | ComponentState.Started | ComponentState.PhysicallyInUpdateList,
                ComponentState.Awoken | ComponentState.Started,
            },
            seen);
    }
}
