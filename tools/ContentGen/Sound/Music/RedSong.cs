/*
 * Composes a sixteen-bar loop as data; no sound is made until SongRenderer plays the returned
 * Song. One parsed chord progression feeds pad, stabs and bass, so editing a chord moves them
 * together, while the tune and drum grids are separate text that must be kept in step by hand.
 */
namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>Sunset: upbeat synth-pop in C, a singing saw lead over off-beat stabs, driving bass, four on the floor.</summary>
internal static class RedSong
{
    public static Song Build()
    {
        const double bpm = 120;
        var chords = Chord.Progression("Fmaj7 G Em7 Am7 | Fmaj7 G C C | Dm7 Em7 Fmaj7 G | Fmaj7 G Am7 G");
        // Sixteen bars of 4 beats at 120 bpm last 32 s. Name becomes the file name RedBgMusic.wav,
        // and Swing stays 0, so the off-beats fall straight.
        var song = new Song { Name = "RedBgMusic", Bpm = bpm, Bars = 16, Seed = 0x2ED5, ReverbRoom = 0.7, ReverbLevel = 0.65 };

        const string tune =
            "A4:0.5 C5:0.5 E5:1 D5:0.5 C5:0.5 E5:1 | D5:1.5 B4:0.5 G4:1 r:1 | G4:0.5 B4:0.5 D5:1 E5:0.5 D5:0.5 B4:1 | C5:1.5 A4:0.5 E4:1 r:1 | " +
            "A4:0.5 C5:0.5 F5:1 E5:0.5 F5:0.5 G5:1 | G5:1 F5:0.5 E5:0.5 D5:1 B4:1 | C5:1 E5:1 G5:1.5 E5:0.5 | G5:2 r:2 | " +
            "F5:1 E5:0.5 D5:0.5 C5:1 A4:1 | B4:1 D5:0.5 E5:0.5 G5:1 E5:1 | A5:1.5 G5:0.5 F5:1 E5:1 | D5:1 E5:0.5 F5:0.5 G5:2 | " +
            "A5:1 G5:0.5 E5:0.5 C5:1 A4:1 | B4:1 D5:1 G5:1 F5:1 | E5:1.5 D5:0.5 C5:1 A4:1 | B4:1 C5:0.5 D5:0.5 B4:1 G4:1";

        song.Tracks.Add(new Track("lead", Instruments.Lead(0.2, 4, 10, 0.01, 0.15, 0), -16, 0.3)
            .With(Notation.Melody(tune, 0.8)));
        song.Tracks.Add(new Track("pad", Instruments.Pad(1400, 0.3, 0.6, 12), -23, 0.35)
            .With(Patterns.Pad(chords, 53, 72, 0.5)));
        // Rests and hits alternate every half beat, putting the stabs at beats 0.5, 1.5, 2.5 and
        // 3.5, between the kicks.
        song.Tracks.Add(new Track("stabs", Instruments.Pluck(0.7, 0.5), -23, 0.3)
            .With(Patterns.Strum(chords, "r:0.5 x:0.5 r:0.5 x:0.5 r:0.5 x:0.5 r:0.5 x:0.5", 60, 76, bpm, 0.004, 0.7, 0.8)));
        song.Tracks.Add(new Track("bass", Instruments.Bass(0.6, 5, 0.15), -19, 0.05)
            .With(Patterns.Bass(chords, "R:0.5 R:0.5 8:0.5 R:0.5 R:0.5 R:0.5 8:0.5 R:0.5", 36, 0.8, 0.8)));
        song.Tracks.Add(new Track("kick", Drums.Kit, -22, 0)
            .With(Patterns.Grid("x...x...x...x...", Drums.Kick, 16, 0.85)));
        song.Tracks.Add(new Track("clap", Drums.Kit, -28, 0.25)
            .With(Patterns.Grid("....x.......x...", Drums.Clap, 16)));
        song.Tracks.Add(new Track("hat", Drums.Kit, -32, 0.1)
            .With(Patterns.Grid("3.x.3.x.3.x.3.x.", Drums.Hat, 16)));
        return song;
    }
}
