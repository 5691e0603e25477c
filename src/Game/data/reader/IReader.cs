namespace HaulRoad.Data.Reader;

/// <summary>
/// Reads values out of a configuration file by path: chain keys (a member name, an index, ...)
/// and ask for the value. A query made before the file has arrived waits and is answered
/// once its text is set.
/// </summary>
public interface IReader
{
    /// <summary>Steps into the member <paramref name="key"/>; returns this reader so keys chain.</summary>
    IReader this[string key] { get; }

    /// <summary>Steps into the element at <paramref name="key"/>; returns this reader so keys chain.</summary>
    IReader this[int key] { get; }

    /// <summary>Ends the chain: <paramref name="callback"/> gets the value reached, as <typeparamref name="T"/>.</summary>
    void Get<T>(CallBack<T?> callback);

    /// <summary>Hands the reader its file's text; waiting queries are answered.</summary>
    void SetData(object? data);
}
