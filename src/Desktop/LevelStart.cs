namespace HaulRoad.Desktop;

/// <summary>Starting at a chosen level: the saved level, the trailers a player would have by then, and past level 1 the tutorial done.</summary>
public static class LevelStart
{
    /// <summary>Trailers of a truck at <paramref name="level"/>: the test panel's rule, one rule for both.</summary>
    public static int BodiesFor(int level) => TestPanel.SetBodyCount(level);

    /// <summary>Sets the record before the game loads its level; saved with the game's next save.</summary>
    public static void Apply(AppData data, int level)
    {
        data.level = level;
        data.truckInfo.bodyCount = BodiesFor(level);
        data.isPassGuide |= level > 1;
    }
}
