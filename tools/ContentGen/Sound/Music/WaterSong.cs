/*
 * Writes out a sixteen-bar loop, 38.4 s at 100 bpm, as tracks that SongRenderer later turns into
 * samples. Marimba, pad and bass read the same chord list; flute and percussion are independent
 * text. A track's level is the loudness its whole part is scaled to, so the differences between
 * levels set the balance.
 */
namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>By the water: breezy and light in F, a flute over marimba in a lilting 3-3-2, bossa bass and rim clicks.</summary>
internal static class WaterSong
{
    public static Song Build()
    {
        const double bpm = 100;
        var chords = Chord.Progression("Fmaj7 Dm7 Gm7 C7 | Fmaj7 Am7 Bbmaj7 C7 | Dm7 Gm7 C7 Fmaj7 | Bbmaj7 Am7 Gm7 C7");
        var song = new Song { Name = "WaterBgMusic", Bpm = bpm, Bars = 16, Seed = 0x3A7E, ReverbRoom = 0.75, ReverbLevel = 0.65 };

        // Each bar adds up to 4 beats (1.5 + 0.5 + 2 in the first), and the sixteen of them fill
        // the 64 beats that Bars gives the loop.
        const string tune =
            "C5:1.5 A4:0.5 E5:2 | D5:1 C5:0.5 A4:0.5 F4:2 | Bb4:1 D5:1 F5:1.5 E5:0.5 | E5:1 D5:0.5 C5:0.5 Bb4:2 | " +
            "A4:0.5 C5:0.5 F5:1 E5:1 C5:1 | E5:1.5 G5:0.5 E5:1 C5:1 | D5:1 F5:1 A5:2 | G5:1 E5:0.5 C5:0.5 Bb4:2 | " +
            "A4:1 D5:1 F5:1 E5:1 | D5:1.5 Bb4:0.5 G4:2 | C5:0.5 E5:0.5 G5:1 Bb5:1 G5:1 | A5:3 r:1 | " +
            "F5:1 D5:0.5 F5:0.5 A5:1 F5:1 | E5:1 C5:0.5 E5:0.5 G5:2 | F5:1 D5:0.5 Bb4:0.5 G4:1 A4:1 | Bb4:1 C5:0.5 D5:0.5 E5:1 G5:1";

        song.Tracks.Add(new Track("flute", Instruments.Flute(0.05), -16, 0.35)
            .With(Notation.Melody(tune, 0.8)));
        song.Tracks.Add(new Track("marimba", Instruments.Mallet(0.35), -21, 0.3)
            .With(Patterns.Strum(chords, "x:1.5 x:1.5 x:1", 57, 72, bpm, 0.0, 0.65)));
        song.Tracks.Add(new Track("pad", Instruments.Pad(900, 0.6, 1.0, 8), -26, 0.4)
            .With(Patterns.Pad(chords, 53, 67, 0.5)));
        song.Tracks.Add(new Track("bass", Instruments.Bass(0.05, 2.5, 0.5), -19, 0.05)
            .With(Patterns.Bass(chords, "R:1.5 5-:0.5 R:1.5 5-:0.5", 36, 0.8, 0.9)));
        // Hits in cells 0, 6, 8 and 14 of 16 are beats 0, 1.5, 2 and 3.5, the same places where
        // the bass notes start.
        song.Tracks.Add(new Track("kick", Drums.Kit, -26, 0)
            .With(Patterns.Grid("x.....x.x.....x.", Drums.Kick, 16, 0.7)));
        song.Tracks.Add(new Track("rim", Drums.Kit, -30, 0.3)
            .With(Patterns.Grid("x..x..x...x..x..|..x..x..x..x....", Drums.Rim, 16, 0.8)));
        song.Tracks.Add(new Track("shaker", Drums.Kit, -35, 0.15)
            .With(Patterns.Grid("4242424242424242", Drums.Shaker, 16)));
        return song;
    }
}
