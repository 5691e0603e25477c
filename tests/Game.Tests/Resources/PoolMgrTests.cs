/*
 * Tests PoolMgr, which keeps idle nodes in a queue per key and calls the supplied maker when it
 * has none to give. Make stands in for that maker and counts its calls, so a test can tell reuse
 * from creation. xUnit builds a new instance of the class for each test, which gives each one a
 * fresh host and a count of zero.
 */
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game.Tests.Resources;

[Collection("Game")]
public sealed class PoolMgrTests
{
    private readonly GameHost _host;
    private int _made;

    public PoolMgrTests()
    {
        _host = GameBoot.NewGame();
    }

    private PoolMgr Pool => PoolMgr.Instance;

    [Fact]
    public void A_pushed_node_is_hidden_at_the_root_and_handed_out_again_shown_without_making_a_new_one()
    {
        var first = Pool.GetItem("coin", Make);
        var dialog = _host.World.CreateNode("ResultView");
        // Moved under a dialog first, so that finding it at the root later proves the push moved
        // it.
        first!.SetParent(dialog);

        Pool.PushItem("coin", first);
        Assert.False(first.ActiveSelf);
        Assert.Contains(first, _host.World.RootNodes);

        var again = Pool.GetItem("coin", Make);
        Assert.Same(first, again);
        Assert.True(again!.ActiveSelf);
        Assert.Equal(1, _made);
    }

    [Fact]
    public void Idle_nodes_come_out_oldest_first_and_each_key_has_its_own()
    {
        var a = Make()!;
        var b = Make()!;
        var smoke = Make()!;
        Pool.PushItem("coin", a);
        Pool.PushItem("coin", b);
        Pool.PushItem("DropSmoke", smoke);

        Assert.Same(a, Pool.GetItem("coin", Make));
        Assert.Same(b, Pool.GetItem("coin", Make));
        // Both coins are out by now, so the pool makes a new one rather than borrow the idle node
        // of another key.
        Assert.NotSame(smoke, Pool.GetItem("coin", Make));
        Assert.Same(smoke, Pool.GetItem("DropSmoke", Make));
    }

    [Fact]
    public void Nodes_destroyed_while_idle_are_never_handed_out()
    {
        var destroyed = Make()!;
        var clearedWithScene = Make()!;
        Pool.PushItem("ribbon", destroyed);
        destroyed.Destroy();
        Pool.PushItem("TruckUpLight", clearedWithScene);
        _host.World.ClearScene();
        _host.StepFrames(1);

        var ribbon = Pool.GetItem("ribbon", Make);
        var light = Pool.GetItem("TruckUpLight", Make);

        Assert.NotSame(destroyed, ribbon);
        Assert.NotSame(clearedWithScene, light);
        Assert.False(ribbon!.IsDestroyed);
        Assert.False(light!.IsDestroyed);
        // The dead node has left the queue, and the replacement is in use, so neither is counted.
        Assert.Equal(0, Pool.CountOf("ribbon"));
    }

    [Fact]
    public void Pushing_null_only_makes_the_key_known_and_a_node_pushed_twice_is_handed_out_once()
    {
        using var log = Log.Capture();
        Pool.PushItem("UpImg", null);
        Assert.Equal(0, Pool.CountOf("UpImg"));

        var node = Make()!;
        Pool.PushItem("UpImg", node);
        Pool.PushItem("UpImg", node);

        Assert.Same(node, Pool.GetItem("UpImg", Make));
        // Had the second push queued the node again, two callers would now share it.
        Assert.NotSame(node, Pool.GetItem("UpImg", Make));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_maker_that_fails_gives_null_with_an_error_instead_of_a_crash()
    {
        using var log = Log.Capture();

        // A maker that throws, one that returns null and a null maker are treated alike: the
        // caller gets null and one error is logged, hence three in total.
        Assert.Null(Pool.GetItem("coin", () => throw new InvalidOperationException("no template")));
        Assert.Null(Pool.GetItem("coin", () => null));
        Assert.Null(Pool.GetItem("coin", null!));

        Assert.Equal(3, log.Errors.Count());
    }

    private Node? Make()
    {
        _made++;
        return _host.World.CreateNode("Coin(Clone)");
    }
}
