/*
 * Lays out a slow sixteen-bar loop of about 45.7 s as note lists for SongRenderer to play. Pad,
 * harp and bass follow one chord list, bells and percussion their own text. Sound that rings past
 * the last bar wraps to the first, where the tune opens with a rest.
 */
namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>Snow: calm and airy in D, slow bells over a soft pad and a harp, hardly any drums.</summary>
internal static class WhiteSong
{
    public static Song Build()
    {
        const double bpm = 84;
        var chords = Chord.Progression("Dmaj7 Gmaj7 Bm7 A | Dmaj7 Gmaj7 Em7 A | Bm7 Gmaj7 Dmaj7 A | Gmaj7 F#m7 Em7 Asus4");
        // The room gives a comb feedback of 0.7 + 0.28 * 0.85 = 0.938. A bigger room lengthens the
        // tail without making it louder, since the wet signal is scaled back to its input's RMS.
        var song = new Song { Name = "WhiteBgMusic", Bpm = bpm, Bars = 16, Seed = 0x5170, ReverbRoom = 0.85, ReverbDamping = 0.5, ReverbLevel = 0.8 };

        const string tune =
            "r:1 A4:1 F#5:2 | E5:1 D5:1 B4:2 | D5:1.5 C#5:0.5 B4:1 F#4:1 | A4:4 | " +
            "r:1 A4:1 A5:2 | F#5:1 E5:1 D5:1 B4:1 | G5:2 F#5:1 E5:1 | E5:3 r:1 | " +
            "D5:2 F#5:2 | B5:2 A5:1 G5:1 | F#5:3 E5:1 | C#5:2 A4:2 | " +
            "B4:1 D5:1 F#5:2 | E5:1 C#5:1 A4:2 | B4:1 D5:1 G5:1 F#5:1 | E5:4";

        song.Tracks.Add(new Track("bells", Instruments.Bell(1.4), -16, 0.45)
            .With(Notation.Melody(tune, 0.75)));
        song.Tracks.Add(new Track("pad", Instruments.Pad(1100, 0.8, 1.5, 9), -21, 0.5)
            .With(Patterns.Pad(chords, 50, 69, 0.55)));
        song.Tracks.Add(new Track("harp", Instruments.Pluck(0.45, 1.5), -25, 0.4)
            .With(Patterns.Arpeggio(chords, "0 1 2 3 4 3 2 1", 62, 81, 0.5, 0.5, 2)));
        song.Tracks.Add(new Track("bass", Instruments.Bass(0.1, 3, 0.6), -20, 0.1)
            .With(Patterns.Bass(chords, "R:2.5 5-:1.5", 38, 0.7, 0.95)));
        song.Tracks.Add(new Track("kick", Drums.Kit, -27, 0.1)
            .With(Patterns.Grid("x.......4.......", Drums.Kick, 16, 0.7)));
        song.Tracks.Add(new Track("shaker", Drums.Kit, -36, 0.3)
            .With(Patterns.Grid("..5...4...5...4.", Drums.Shaker, 16)));
        // InBars acts on the rim's notes before With stores them, so its range leaves the other
        // tracks alone.
        song.Tracks.Add(new Track("rim", Drums.Kit, -34, 0.4)
            .With(Patterns.Grid("............6...", Drums.Rim, 16).InBars(9, 16)));
        return song;
    }
}
