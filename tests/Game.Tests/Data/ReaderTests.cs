/*
 * Checks JsonReader, whose indexers build up a path step by step and whose Get ends it, converts
 * the value found there and passes it to a callback. Queries made before SetData wait and are
 * answered in the order they were asked; later ones are answered at once. The path is state of the
 * reader itself, so a chain has to end in Get before the next one can start at the root.
 */
using System.Text.Json.Nodes;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Data;

public sealed class ReaderTests
{
    private const string Doc = """
        { "a": { "b": 7, "trucks": [ { "name": "小货车" }, { "name": "轻卡" } ] }, "c": 5.5, "none": null }
        """;

    [Fact]
    public void WithTheDocumentSetAQueryAnswersAtOnceAndTheNextStartsAgainAtTheRoot()
    {
        var reader = new JsonReader();
        reader.SetData(Doc);
        var got = new List<object?>();
        using var log = Log.Capture();

        reader["a"]["b"].Get<int>(v => got.Add(v));
        reader["c"].Get<float>(v => got.Add(v));
        reader["a"]["trucks"][1]["name"].Get<string>(v => got.Add(v));
        reader["none"].Get<string>(v => got.Add(v));

        // The values are compared as boxed objects, so 7 must arrive as an int and 5.5 as a float.
        // A member holding JSON null does answer, with null, unlike a member that is missing.
        Assert.Equal(new object?[] { 7, 5.5f, "轻卡", null }, got);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void BeforeTheDocumentArrivesQueriesWaitAndAreAnsweredOnceWhenItDoes()
    {
        var reader = new JsonReader();
        var got = new List<string>();

        reader["a"].Get<int>(v => got.Add("a=" + v));
        reader["b"][1].Get<string>(v => got.Add("b1=" + v));
        reader.Get<JsonNode>(v => got.Add("root has c: " + v!.AsObject().ContainsKey("c")));
        // Without a Get the step stays in the reader's path, so the later reader["d"] reads c.d
        // and yields 1.
        _ = reader["c"];
        Assert.Empty(got);

        reader.SetData("""{ "a": 5, "b": ["x", "y"], "c": { "d": 1 } }""");
        Assert.Equal(new[] { "a=5", "b1=y", "root has c: True" }, got);

        // The chain begun before the document ends after it; nothing earlier is answered again.
        reader["d"].Get<int>(v => got.Add("c.d=" + v));
        reader.SetData("""{ "a": 6 }""");
        reader["a"].Get<int>(v => got.Add("a=" + v));
        Assert.Equal(new[] { "a=5", "b1=y", "root has c: True", "c.d=1", "a=6" }, got);
    }

    [Fact]
    public void AQueryThatCannotBeAnsweredIsLoggedAndTheNextOneWorks()
    {
        var reader = new JsonReader("Configs/game.json");
        reader.SetData(Doc);
        int answers = 0;
        using var log = Log.Capture();

        // The walk stops at the first step that fails, so "missing" is reported and "deeper" adds
        // no error of its own.
        reader["a"]["missing"]["deeper"].Get<int>(_ => answers++);
        reader["a"]["trucks"][2].Get<int>(_ => answers++);
        reader["a"][0].Get<int>(_ => answers++);
        reader["c"]["x"].Get<int>(_ => answers++);
        // Here the path is found but an array cannot become an int; this is the last error,
        // checked apart from the first four.
        reader["a"]["trucks"].Get<int>(_ => answers++);
        // A null callback earns a warning, and the path must still be cleared: otherwise the query
        // at the end would look for a.a.b instead of a.b.
        reader["a"].Get<int>(null!);

        Assert.Equal(0, answers);
        Assert.Equal(
            new[]
            {
                "Configs/game.json 读取失败：对象中没有成员 \"missing\"",
                "Configs/game.json 读取失败：数组中没有下标 2",
                "Configs/game.json 读取失败：对象中没有下标 0",
                "Configs/game.json 读取失败：值 5.5 中没有成员 \"x\"",
            },
            log.Errors.Take(4));
        Assert.Contains("不能转换为 Int32", log.Errors.Last());
        Assert.Equal(new[] { "当前回调方法为空" }, log.Warnings);

        int b = 0;
        reader["a"]["b"].Get<int>(v => b = v);
        Assert.Equal(7, b);
    }

    [Fact]
    public void AMalformedDocumentIsLoggedKeepsWhatWasThereAndLeavesQueriesWaiting()
    {
        var reader = new JsonReader("Configs/game.json");
        var got = new List<int>();
        reader["a"].Get<int>(got.Add);
        using var log = Log.Capture();

        reader.SetData("{ \"a\": ");
        // A repeated member counts as malformed, just as the cut-off text above does.
        reader.SetData("{ \"a\": 1, \"a\": 2 }");
        reader.SetData(42);
        Assert.Empty(got);
        Assert.False(reader.IsLoaded);
        Assert.Equal(3, log.Errors.Count());
        Assert.All(log.Errors.Take(2), e => Assert.StartsWith("Configs/game.json 不是有效的 JSON", e));
        Assert.Equal("data 数据不是string类型，无法转化为json数据", log.Errors.Last());

        // A byte order mark, a comment and a trailing comma are all accepted. The first 3 answers
        // the query that waited through the failures; the second shows that "not json" left the
        // document in place.
        reader.SetData("\uFEFF// tuned by hand\n{ \"a\": 3, }");
        reader.SetData("not json");
        reader["a"].Get<int>(got.Add);
        Assert.Equal(new[] { 3, 3 }, got);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherQueriesAreStillAnswered()
    {
        var reader = new JsonReader();
        var got = new List<int>();
        // The throwing callback is queued first, so an exception that escaped would keep the
        // second query from its answer.
        reader["a"].Get<int>(_ => throw new InvalidOperationException("boom"));
        reader["a"].Get<int>(got.Add);
        using var log = Log.Capture();

        reader.SetData("""{ "a": 9 }""");

        Assert.Equal(new[] { 9 }, got);
        Assert.Single(log.Errors, e => e.Contains("boom"));
    }
}
