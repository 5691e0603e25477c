/*
 * Builds one generated template of about five thousand nodes twice, to check that a large level
 * comes out whole from the cache as well. The times are only written to the test output; no
 * assertion depends on them, so a slow machine cannot fail the test.
 */
using System.Diagnostics;
using System.Text;
using HaulRoad.Engine.Platform;
using Xunit.Abstractions;

namespace HaulRoad.Engine.Tests.Content;

public sealed class LargeTemplateTests
{
    private readonly ITestOutputHelper _output;

    public LargeTemplateTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void LevelOfFiveThousandNodesIsBuiltWhole()
    {
        // 50 scenery groups x 99 props, each prop with a component, values and a reference.
        var json = new StringBuilder("{ \"children\": [");
        for (var g = 0; g < 50; g++)
        {
            json.Append(g == 0 ? "" : ",").Append($"{{ \"name\": \"Group{g}\", \"children\": [");
            for (var p = 0; p < 99; p++)
            {
                // Target gives a path from the template's root, so each prop refers to the group
                // it belongs to.
                json.Append(p == 0 ? "" : ",")
                    .Append($"{{ \"name\": \"Prop{p}\", \"position\": [{p}, 0, {g}], \"rotation\": [0, {p}, 0], ")
                    .Append($"\"components\": [ {{ \"type\": \"AllKinds\", \"fields\": {{ \"Count\": {p}, \"V3\": [1, 2, 3], \"Target\": {{ \"node\": \"Group{g}\" }} }} }} ] }}");
            }

            json.Append("] }");
        }

        json.Append("] }");
        using var folder = new ContentFolder().Write("Prefabs/Levels/Big", json.ToString());
        using var log = Log.Capture();

        var clock = Stopwatch.StartNew();
        var first = folder.Library.Instantiate("Prefabs/Levels/Big")!;
        var firstMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        var second = folder.Library.Instantiate("Prefabs/Levels/Big")!;
        var secondMs = clock.Elapsed.TotalMilliseconds;

        Assert.Empty(log.Errors);
        // The root, 50 groups and 4,950 props make 5,001 nodes.
        Assert.Equal(1 + 50 + (50 * 99), second.SelfAndDescendants().Count());
        // The last prop of the last group would be the first to be missing if the build stopped
        // early.
        var prop = second.Find("Group49/Prop98")!.GetComponent<AllKinds>()!;
        Assert.Equal(98, prop.Count);
        // Checked on the second instance, because a reference kept from the first would point to
        // the other tree's Group49.
        Assert.Same(second.Find("Group49"), prop.Target);
        Assert.NotNull(prop.SeenAtAwake);
        Assert.NotSame(first, second);
        _output.WriteLine($"5,001 nodes: first instance (read + parse + build) {firstMs:F1} ms, cached instance {secondMs:F1} ms");
    }
}
