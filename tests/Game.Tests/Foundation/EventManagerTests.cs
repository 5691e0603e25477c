/*
 * Pins down how EventManager registers, removes and triggers listeners by key. The first listener
 * fixes the delegate shape of a key, meaning its argument types and whether it returns a result,
 * and calls of another shape are logged and have no effect. Most tests register listeners that
 * write to a local list or counter, trigger the key and compare what was recorded, often together
 * with the exact error lines. The constructor gives each test a bus without listeners.
 */
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Foundation;

[Collection("Game")]
public sealed class EventManagerTests
{
    private readonly EventManager _bus;

    public EventManagerTests()
    {
        // The game must be created before the bus is fetched: starting a new game replaces the
        // singletons, so an instance taken earlier would no longer be the current one.
        _ = GameBoot.NewGame();
        _bus = EventManager.Instance;
    }

    [Fact]
    public void Triggering_a_key_nobody_registered_is_silent()
    {
        using var log = Log.Capture();

        _bus.TriggerEvent(EventKey.EventCoinChange);
        _bus.TriggerEvent(EventKey.EventUpdateLoadProgress, 0.5f);

        // A key without an entry logs nothing, unlike a key whose listeners have all been removed,
        // which reports an error on trigger.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_twice_when_added_twice()
    {
        var calls = new List<string>();
        CallBack a = () => calls.Add("a");
        CallBack b = () => calls.Add("b");
        _bus.AddEvent(EventKey.EventCoinChange, a);
        _bus.AddEvent(EventKey.EventCoinChange, b);
        _bus.AddEvent(EventKey.EventCoinChange, a);

        _bus.TriggerEvent(EventKey.EventCoinChange);

        Assert.Equal(new[] { "a", "b", "a" }, calls);
    }

    [Fact]
    public void Arguments_reach_the_listeners()
    {
        float progress = -1;
        (int, string, bool) three = default;
        _bus.AddEvent<float>(EventKey.EventUpdateLoadProgress, p => progress = p);
        _bus.AddEvent<int, string, bool>(EventKey.EventLanguageChange, (a, b, c) => three = (a, b, c));

        _bus.TriggerEvent(EventKey.EventUpdateLoadProgress, 0.25f);
        _bus.TriggerEvent(EventKey.EventLanguageChange, 3, "zh", true);

        Assert.Equal(0.25f, progress);
        Assert.Equal((3, "zh", true), three);
    }

    [Fact]
    public void A_listener_of_another_shape_is_refused_and_the_entry_is_unchanged()
    {
        using var log = Log.Capture();
        int plain = 0;
        int withArg = 0;
        _bus.AddEvent(EventKey.EventCoinChange, () => plain++);

        // The refusal is a logged error, not an exception. The message names the shape the key
        // already holds, here the plain CallBack.
        _bus.AddEvent<float>(EventKey.EventCoinChange, _ => withArg++);

        Assert.Equal(new[] { "callBack type is error: type must CallBack" }, log.Errors);
        _bus.TriggerEvent(EventKey.EventCoinChange);
        Assert.Equal(1, plain);
        Assert.Equal(0, withArg);
    }

    [Fact]
    public void Argument_types_are_part_of_the_shape()
    {
        using var log = Log.Capture();
        float got = 0;
        _bus.AddEvent<float>(EventKey.EventUpdateLoadProgress, p => got = p);

        _bus.AddEvent<double>(EventKey.EventUpdateLoadProgress, _ => { });
        // The literal 0.5 makes the compiler pick the double overload, and no conversion to float
        // takes place. The two errors expected below come from the refused AddEvent and from this
        // trigger, in that order.
        _bus.TriggerEvent(EventKey.EventUpdateLoadProgress, 0.5); // a double, not the registered float

        Assert.Equal(0f, got);
        Assert.Equal(
            new[] { "callBack type is error: type must CallBack<Single>", "this event list is null:EventUpdateLoadProgress" },
            log.Errors);
    }

    [Fact]
    public void Removing_the_only_listener_leaves_an_empty_entry_that_reports_on_trigger()
    {
        using var log = Log.Capture();
        int calls = 0;
        // The delegate is kept in a variable so that DelEvent receives the same one that was
        // added; a second lambda with the same text would be a different delegate.
        CallBack onCoin = () => calls++;
        _bus.AddEvent(EventKey.EventCoinChange, onCoin);

        _bus.DelEvent(EventKey.EventCoinChange, onCoin);
        _bus.TriggerEvent(EventKey.EventCoinChange);

        Assert.Equal(0, calls);
        Assert.Equal(new[] { "this event list is null:EventCoinChange" }, log.Errors);
    }

    [Fact]
    public void Removing_takes_out_only_the_latest_registration()
    {
        var calls = new List<string>();
        CallBack a = () => calls.Add("a");
        CallBack b = () => calls.Add("b");
        _bus.AddEvent(EventKey.EventCoinChange, a);
        _bus.AddEvent(EventKey.EventCoinChange, b);
        _bus.AddEvent(EventKey.EventCoinChange, a);

        // From a, b, a the last a goes, leaving a, b. Removing the first one would give b, a.
        _bus.DelEvent(EventKey.EventCoinChange, a);
        _bus.TriggerEvent(EventKey.EventCoinChange);

        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void Removing_with_the_wrong_shape_is_refused()
    {
        using var log = Log.Capture();
        int calls = 0;
        _bus.AddEvent(EventKey.EventCoinChange, () => calls++);

        _bus.DelEvent<int>(EventKey.EventCoinChange, _ => { });
        _bus.TriggerEvent(EventKey.EventCoinChange);

        // The refused removal left the plain listener in place, so the trigger still reaches it
        // once.
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "callBack type is error: type must CallBack" }, log.Errors);
    }

    [Fact]
    public void A_listener_that_triggers_another_key_runs_it_before_returning()
    {
        var order = new List<string>();
        _bus.AddEvent(EventKey.EventCoinChange, () =>
        {
            order.Add("coin start");
            // Triggering is synchronous and may be nested: the inner key's listeners finish before
            // this call returns, so "bundle ui" lands between the two coin entries.
            _bus.TriggerEvent(EventKey.EventLoadAssetBundle, "ui");
            order.Add("coin end");
        });
        _bus.AddEvent<string>(EventKey.EventLoadAssetBundle, s => order.Add("bundle " + s));

        _bus.TriggerEvent(EventKey.EventCoinChange);

        Assert.Equal(new[] { "coin start", "bundle ui", "coin end" }, order);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_trigger_take_effect_from_the_next_one()
    {
        var calls = new List<string>();
        CallBack late = () => calls.Add("late");
        // Declared before it is assigned because the lambda refers to itself in order to
        // unregister.
        CallBack first = null!;
        first = () =>
        {
            calls.Add("first");
            _bus.DelEvent(EventKey.EventCoinChange, first);
            _bus.AddEvent(EventKey.EventCoinChange, late);
        };
        _bus.AddEvent(EventKey.EventCoinChange, first);

        // This trigger works on the listeners present when it began, so late is not called
        // although first adds it midway. The second trigger finds only late.
        _bus.TriggerEvent(EventKey.EventCoinChange);
        _bus.TriggerEvent(EventKey.EventCoinChange);

        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var log = Log.Capture();
        int after = 0;
        // The throwing listener is registered first on purpose: if its exception ended the
        // dispatch, the counter would stay at 0.
        _bus.AddEvent(EventKey.EventCoinChange, () => throw new InvalidOperationException("boom"));
        _bus.AddEvent(EventKey.EventCoinChange, () => after++);

        _bus.TriggerEvent(EventKey.EventCoinChange);

        Assert.Equal(1, after);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Result_listeners_have_their_own_shape_and_give_the_last_result()
    {
        using var log = Log.Capture();
        _bus.AddEventR(EventKey.EventLanguageChange, () => 1);
        _bus.AddEventR(EventKey.EventLanguageChange, () => 2);
        _bus.AddEventR<int, string, bool, int>(EventKey.EventNone, (a, b, c) => a + b.Length + (c ? 1 : 0));

        // With several result listeners the caller receives the value of the one registered last,
        // here 2 and not 1.
        Assert.Equal(2, _bus.TriggerEventR<int>(EventKey.EventLanguageChange));
        // 2 + 3 letters + 1 for true gives 6.
        Assert.Equal(6, _bus.TriggerEventR<int, string, bool, int>(EventKey.EventNone, 2, "abc", true));

        // Result listeners are not reachable through the plain trigger. The key does have an
        // entry, so the mismatch is logged and not passed over in silence.
        _bus.TriggerEvent(EventKey.EventLanguageChange);
        Assert.Equal(new[] { "this event list is null:EventLanguageChange" }, log.Errors);
    }
}
