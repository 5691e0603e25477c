using HaulRoad.Engine.Platform;

namespace HaulRoad.Data;

/// <summary>
/// Writes a fresh record to nowhere once, off the main thread: the JSON writers build their field
/// accessors on first use, which otherwise stalls the frame of the first win's save by about 10 ms.
/// </summary>
public static class SaveWarmup
{
    /// <summary>The length of the text written, so a caller can see a record was really made.</summary>
    public static int Run()
    {
        FileKeyValueStore.WarmUp();
        return AppDataJson.Write(new AppData()).Length;
    }
}
