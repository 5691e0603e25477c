/*
 * Reads the committed wave files through SoundWav and tests them in groups by sound id. The id
 * lists come from the SoundId enum, and IsLoop splits them into Loops and OneShots, so a new id is
 * tested without a new list entry and lands in just one of the two edge checks. Load finds a file
 * by the id's name and fails the test if it is missing.
 */
using Enums;

namespace HaulRoad.Game.Tests.Content;

/// <summary>The committed sound files: one per sound id, playable, audible, unclipped, loops seamless.</summary>
public sealed class SoundContentTests
{
    /// <summary>-1 dBFS: headroom for the mixer and for resampling overshoot.</summary>
    private static readonly double PeakCeiling = Math.Pow(10, -1.0 / 20);

    /// <summary>-40 dBFS RMS: anything quieter is as good as silence under the music.</summary>
    private static readonly double RmsFloor = Math.Pow(10, -40.0 / 20);

    public static TheoryData<SoundId> AllSounds() => new(Enum.GetValues<SoundId>());

    public static TheoryData<SoundId> Loops() => new(Enum.GetValues<SoundId>().Where(IsLoop));

    public static TheoryData<SoundId> OneShots() => new(Enum.GetValues<SoundId>().Where(id => !IsLoop(id)));

    [Fact]
    public void TheSoundTableFindsAFileForEverySoundId()
    {
        var rows = SoundTable.Build(SoundWav.ContentFolder());

        Assert.Equal(Enum.GetValues<SoundId>(), rows.Select(r => r.id));
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EachFileIsAudibleUnclipped16BitPcm(SoundId id)
    {
        var wav = Load(id);

        Assert.Equal(1, wav.Format);
        Assert.Equal(16, wav.Bits);
        Assert.Contains(wav.SampleRate, new[] { 22050, 44100 });
        if (SoundTable.TypeOf(id) == SoundType.SoundMusic)
        {
            Assert.InRange(wav.Channels, 1, 2);
            Assert.InRange(wav.Seconds, 30, 60);
        }
        else
        {
            // The low-latency player gets mono effects; none should hold a level up.
            Assert.Equal(1, wav.Channels);
            Assert.InRange(wav.Seconds, 0.03, 4);
        }

        // As plain numbers the floor is 0.01 of full scale and the ceiling about 0.891.
        Assert.True(wav.Rms > RmsFloor, $"{id} is near silent: RMS {Db(wav.Rms):0.0} dBFS");
        Assert.True(wav.Peak <= PeakCeiling, $"{id} peaks at {Db(wav.Peak):0.00} dBFS, above -1 dBFS");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinWithoutAStep(SoundId id)
    {
        var wav = Load(id);
        double[] x = wav.Samples;
        int ch = wav.Channels;
        // Samples are interleaved, so the previous sample of the same channel lies ch places back;
        // in stereo x[2] is compared with x[0], not with x[1].
        var steps = Enumerable.Range(ch, x.Length - ch).Select(i => Math.Abs(x[i] - x[i - ch])).Order().ToArray();
        double median = steps[steps.Length / 2];

        for (int c = 0; c < ch; c++)
        {
            // The step from the last frame back to the first, per channel: with 8 stereo samples
            // and c = 1 it is x[1] against x[7]. It is judged by the file's own median step, so a
            // sound with large steps may have a larger join.
            double join = Math.Abs(x[c] - x[x.Length - ch + c]);
            Assert.True(join <= 3 * median, $"{id} jumps by {join:0.0000} where it repeats; a typical step is {median:0.0000}");
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsStartAndEndQuietly(SoundId id)
    {
        var wav = Load(id);
        const double click = 0.01;

        Assert.True(Math.Abs(wav.Samples[0]) < click, $"{id} starts at {wav.Samples[0]:0.000}");
        Assert.True(Math.Abs(wav.Samples[^1]) < click, $"{id} ends at {wav.Samples[^1]:0.000}");
    }

    /// <summary>Music repeats for the whole level, and the two engine effects are played looping.</summary>
    private static bool IsLoop(SoundId id) =>
        SoundTable.TypeOf(id) == SoundType.SoundMusic || id is SoundId.ContinuEngine or SoundId.Gas;

    private static SoundWav Load(SoundId id)
    {
        string path = Path.Combine(SoundWav.ContentFolder(), SoundTable.Folder, id + ".wav");
        Assert.True(File.Exists(path), $"missing {path}");
        return SoundWav.Read(path);
    }

    /// <summary>
    /// The lower limit keeps the logarithm finite: total silence reads as -240 dB.
    /// </summary>
    private static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));
}
