/*
 * Assembles a 16-bar song as data, with no audio rendered here. One chord progression feeds the
 * guitar, bass and banjo through Patterns, while the fiddle tune is parsed by Notation and the
 * percussion comes from one-bar grids. Each track pairs an instrument with its notes.
 */
namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>Green hills: a cheerful country two-step in G, fiddle tune over boom-chick guitar; a banjo joins for the second half.</summary>
internal static class GreenSong
{
    public static Song Build()
    {
        const double bpm = 105;
        // Each symbol lasts one bar and the bar lines are ignored, so the 16 symbols must keep
        // matching Bars.
        var chords = Chord.Progression("G C G D | G C D G | C C G Em | Am D G D");
        var song = new Song { Name = "GreenBgMusic", Bpm = bpm, Bars = 16, Seed = 0x6EE1, Swing = 0.08, ReverbRoom = 0.55, ReverbLevel = 0.7 };

        // Notation.Melody throws unless each bar adds up to four beats, rests included.
        const string tune =
            "D4:0.5 G4:0.5 B4:1 A4:0.5 G4:0.5 B4:1 | C5:1 E5:0.5 D5:0.5 C5:1 G4:1 | B4:1.5 A4:0.5 G4:1 D4:1 | F#4:1 A4:1 D5:1.5 r:0.5 | " +
            "D4:0.5 G4:0.5 B4:1 D5:0.5 B4:0.5 G4:1 | E5:1 D5:0.5 C5:0.5 E4:1 G4:1 | F#4:1 A4:0.5 G4:0.5 F#4:1 E4:0.5 F#4:0.5 | G4:3 r:1 | " +
            "E5:0.5 E5:0.5 E5:0.5 D5:0.5 C5:1 E5:1 | G5:1.5 E5:0.5 D5:1 C5:1 | B4:1 D5:1 B4:0.5 A4:0.5 G4:1 | B4:1 G4:1 E4:2 | " +
            "C5:1 A4:0.5 C5:0.5 E5:1 C5:1 | D5:1 F#4:1 A4:1 C5:1 | B4:1 G4:0.5 A4:0.5 B4:1 D5:1 | C5:1 A4:1 F#4:1 D4:1";

        song.Tracks.Add(new Track("fiddle", Instruments.Lead(0.45, 3.5, 14, 0.03, 0.1, 0.03), -16, 0.25)
            .With(Notation.Melody(tune, 0.8)));
        // Strums on beats two and four, between the bass notes, with a light upstroke half a beat
        // after the second.
        song.Tracks.Add(new Track("guitar", Instruments.Pluck(0.55, 1.2), -22, 0.2)
            .With(Patterns.Strum(chords, "r:1 X:0.5 r:0.5 r:1 X:0.5 u:0.5", 52, 67, bpm, 0.012, 0.7, 0.9)));
        // The root falls on beat one and the fifth below it on beat three: 43, then 38, for G.
        song.Tracks.Add(new Track("bass", Instruments.Bass(0.3, 4, 0.25), -19, 0.05)
            .With(Patterns.Bass(chords, "R:1 r:1 5-:1 r:1", 43, 0.85, 0.85)));
        song.Tracks.Add(new Track("banjo", Instruments.Pluck(0.85, 0.6), -26, 0.2)
            .With(Patterns.Arpeggio(chords, "0 2 4 0 2 4 0 2", 59, 76, 0.5, 0.6, 1.2).InBars(9, 16)));
        song.Tracks.Add(new Track("kick", Drums.Kit, -23, 0)
            .With(Patterns.Grid("x.......6.......", Drums.Kick, 16)));
        song.Tracks.Add(new Track("brush", Drums.Kit, -28, 0.15)
            .With(Patterns.Grid("....x.......x...", Drums.Brush, 16)));
        song.Tracks.Add(new Track("shaker", Drums.Kit, -34, 0.1)
            .With(Patterns.Grid("6.3.6.3.6.3.6.3.", Drums.Shaker, 16)));
        return song;
    }
}
