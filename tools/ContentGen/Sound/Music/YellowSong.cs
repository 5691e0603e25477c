/*
 * Sets down a sixteen-bar loop as data, about 39.2 s at 98 bpm, which SongRenderer renders later.
 * Oud, pad and bass draw on one chord list, while the reed tune and the percussion grids are fixed
 * text. The renderer forks a random stream for each track in list order, so inserting or moving a
 * track changes the timing slips of those after it.
 */
namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>Desert: a warm groove in A minor over the falling Andalusian chords, reed tune, oud and hand drums.</summary>
internal static class YellowSong
{
    public static Song Build()
    {
        const double bpm = 98;
        var chords = Chord.Progression("Am G F E | Am G F E | Dm Am Dm E | F G F E");
        // Swing delays only notes that lie on a half beat: 0.05 beat is 0.05 * 60 / 98 s, about 31
        // ms. Beat 1.5 moves to 1.55, while 1.25 and 1.75 stay put.
        var song = new Song { Name = "YellowBgMusic", Bpm = bpm, Bars = 16, Seed = 0x9E11, Swing = 0.05, ReverbRoom = 0.65, ReverbLevel = 0.55 };

        const string tune =
            "E5:1 D5:0.5 C5:0.5 B4:0.5 C5:0.5 A4:1 | B4:1 D5:0.5 B4:0.5 G4:2 | A4:0.5 C5:0.5 F5:1 E5:0.5 D5:0.5 C5:1 | B4:1 G#4:1 E4:2 | " +
            "A4:0.5 C5:0.5 E5:1 F5:0.5 E5:0.5 D5:0.5 C5:0.5 | D5:1 B4:1 G4:1 B4:1 | C5:1.5 A4:0.5 F5:1 E5:0.5 D5:0.5 | E5:1 D5:0.5 C5:0.5 B4:2 | " +
            "F5:1 E5:0.5 D5:0.5 A4:2 | C5:1 B4:0.5 A4:0.5 E5:2 | F5:0.5 G5:0.5 A5:1 G5:0.5 F5:0.5 E5:0.5 D5:0.5 | G#4:1 B4:1 D5:1 E5:1 | " +
            "F5:1.5 E5:0.5 D5:0.5 C5:0.5 A4:1 | B4:0.5 C5:0.5 D5:1 G5:1 F5:1 | E5:1 F5:0.5 E5:0.5 D5:1 C5:1 | B4:1 C5:0.5 B4:0.5 G#4:2";

        song.Tracks.Add(new Track("reed", Instruments.Lead(0.8, 3, 18, 0.03, 0.12, 0.05), -16, 0.3)
            .With(Notation.Melody(tune, 0.8)));
        song.Tracks.Add(new Track("oud", Instruments.Pluck(0.4, 0.9), -22, 0.25)
            .With(Patterns.Arpeggio(chords, "0 . 1 2 . 1 2 3", 45, 64, 0.5, 0.7, 1.4)));
        song.Tracks.Add(new Track("pad", Instruments.Pad(700, 0.5, 1.0, 7), -25, 0.4)
            .With(Patterns.Pad(chords, 48, 64, 0.5)));
        // The rest r:0.5 falls on beat 2, so notes start at beats 0, 1.5, 2.5 and 3, and the
        // lengths add up to 4.
        song.Tracks.Add(new Track("bass", Instruments.Bass(0.35, 3, 0.2), -19, 0.05)
            .With(Patterns.Bass(chords, "R:1.5 R:0.5 r:0.5 5-:0.5 R:1", 40, 0.85, 0.85)));
        song.Tracks.Add(new Track("dum", Drums.Kit, -23, 0.1)
            .With(Patterns.Grid("x.......7.......", Drums.Dum, 16)));
        song.Tracks.Add(new Track("tek", Drums.Kit, -28, 0.2)
            .With(Patterns.Grid("..x...6.....x.3.", Drums.Tek, 16)));
        song.Tracks.Add(new Track("kick", Drums.Kit, -28, 0)
            .With(Patterns.Grid("x.......x.......", Drums.Kick, 16)));
        song.Tracks.Add(new Track("shaker", Drums.Kit, -35, 0.1)
            .With(Patterns.Grid("4242424242424242", Drums.Shaker, 16)));
        return song;
    }
}
