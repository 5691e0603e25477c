namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>One loop per level look, named like its sound id.</summary>
internal static class Songs
{
    public static IEnumerable<Song> All() => new[]
    {
        GreenSong.Build(),
        WhiteSong.Build(),
        YellowSong.Build(),
        RedSong.Build(),
        WaterSong.Build(),
    };
}
