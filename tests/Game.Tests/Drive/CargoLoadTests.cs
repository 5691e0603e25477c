/*
 * Checks how a truck body keeps count of its load: when an item is lost, that a loss counts once,
 * and how a new load replaces the old one. Crates are disturbed by setting their positions
 * directly, and the host is then stepped so that physics and routines can react. An item's hit
 * flag, its parent node and the load's list must agree afterwards. Starting a rig resets the
 * game's singletons, so these tests share the "Game" collection and do not run beside others in
 * it.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Physics;

namespace HaulRoad.Game.Tests.Drive;

[Collection("Game")]
public sealed class CargoLoadTests
{
    /// <summary>
    /// The last row is the edge case of an empty load: its rate is expected to be 0, not 1 and not
    /// a failed division.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 0.75f)]
    [InlineData(10, 0, 1f)]
    [InlineData(3, 3, 0f)]
    [InlineData(0, 0, 0f)]
    public void The_remaining_rate_is_the_share_of_items_still_on_board(int items, int knocked, float rate)
    {
        var rig = CargoRig.Start();
        var load = rig.LoadCrates(items);

        for (int i = 0; i < knocked; i++)
        {
            // Goes back from the last crate in steps of two: 7 then 5 of eight, and 2, 0, 1 of
            // three, where the remainder wraps. An index must not repeat, because a crate is lost
            // only once; with an even count it would repeat after half the items.
            rig.ThrowIntoCeiling(rig.Items[items - 1 - (2 * i % items)]);
        }

        Assert.Equal(items, load.StartCargoNum);
        Assert.Equal(rate, rig.Truck.GetRemainCargosRate());
        Assert.Equal(items - knocked, load.EndCargoNum);
    }

    [Fact]
    public void An_item_touching_ceilings_again_and_again_is_lost_once()
    {
        var rig = CargoRig.Start();
        var load = rig.LoadCrates(8);

        // A low obstacle of the level overlapping the body's own ceiling: two contacts in one step.
        var obstacle = rig.World.CreateNode(Cargo.CeilingName, rig.LevelRoot);
        obstacle.Position = rig.Ceiling.Position;
        obstacle.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f) });
        var item = rig.Items[5];
        // Copied before the throw, so the comparison also shows that the other seven keep their
        // order.
        var neighbours = load.CargoList.Where(i => i != item).ToList();
        rig.ThrowIntoCeiling(item);
        var lostAt = item.Position;

        Assert.True(item.GetComponent<Cargo>()!._isHit);
        Assert.Same(rig.LevelRoot, item.Parent);
        Assert.Equal(neighbours, load.CargoList);
        // The change of parent must keep the world position: the item stays where it hit.
        Assert.True(Vector3.Distance(lostAt, rig.Ceiling.Position) < 0.1f);

        // Out and in again.
        item.Position = rig.Body.Position + new Vector3(10f, 0f, 0f);
        // Six frames outside both triggers let the contacts end, so the next throw is a new entry.
        rig.Run(0.1f);
        rig.ThrowIntoCeiling(item);
        Assert.Equal(neighbours, load.CargoList);
        Assert.Equal(7f / 8f, load.GetRemainCargoRate());
    }

    [Fact]
    public void An_item_that_falls_off_the_bed_is_lost_but_one_hidden_in_a_hidden_ceiling_is_not()
    {
        var rig = CargoRig.Start();
        var load = rig.LoadCrates(8);
        var fallen = rig.Items[0];
        // The bed reaches 1.5 to the side and a crate 0.49 from its centre, so at 2.5 nothing is
        // under it.
        fallen.Position = rig.Body.Position + new Vector3(2.5f, 0.6f, 0f);
        rig.Ceiling.SetActive(false);
        var kept = rig.Items[7];
        kept.Position = rig.Ceiling.Position;

        rig.Run(0.1f);
        Assert.False(fallen.GetComponent<Cargo>()!._isHit);
        rig.Run(1f);

        Assert.True(fallen.GetComponent<Cargo>()!._isHit);
        Assert.Same(rig.LevelRoot, fallen.Parent);
        Assert.True(fallen.Position.Y < -1f);
        Assert.False(kept.GetComponent<Cargo>()!._isHit);
        Assert.Equal(7, load.CargoList.Count);
    }

    [Fact]
    public void Loading_replaces_the_old_load_after_a_tenth_of_a_second_and_shows_the_ceiling()
    {
        // The rig's first load uses WoodenBox by default, so that template must exist too; the
        // Carton one brings two items of its own.
        var content = CargoRig.ContentWith("two-cartons", new Dictionary<CargoType, string>
        {
            [CargoType.WoodenBox] = "{}",
            [CargoType.Carton] = """
                { "children": [
                    { "name": "Box0", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] },
                    { "name": "Box1", "position": [0, 1.5, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] } ] }
                """,
        });
        var rig = CargoRig.Start(content);
        var old = rig.LoadCrates(4);
        rig.Ceiling.SetActive(false);

        // A set-up started twice in a row builds one load, the later one.
        rig.Truck.StartCoroutine(rig.Truck.LoadCargos(CargoType.WoodenBox));
        rig.Run(0.05f);
        rig.Truck.StartCoroutine(rig.Truck.LoadCargos(CargoType.Carton));
        rig.Run(0.05f);

        Assert.True(old.IsDestroyed);
        // The first set-up has had its 0.1 s by now and the second only 0.05 s, so an empty slot
        // shows that the first was dropped.
        Assert.Null(rig.Truck.Cargos);
        Assert.False(rig.Ceiling.ActiveSelf);

        rig.Run(0.1f);
        var load = rig.Truck.Cargos;
        Assert.NotNull(load);
        Assert.Equal(CargoType.Carton, load.Type);
        Assert.Equal("Cartons(Clone)", load.Node.Name);
        Assert.Same(rig.Body, load.Node.Parent);
        Assert.Single(rig.Body.Children, c => c.GetComponent<Cargos>() != null);
        Assert.Equal(load.Node.Children.Count, load.StartCargoNum);
        Assert.Equal(load.Node.Children, load.CargoList);
        Assert.All(load.CargoList, item => Assert.Same(load, item.GetComponent<Cargo>()!._cargos));
        Assert.True(rig.Ceiling.ActiveSelf);
    }
}
