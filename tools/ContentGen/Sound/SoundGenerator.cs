using System.Globalization;
using HaulRoad.ContentGen.Output;
using HaulRoad.ContentGen.Sound.Music;

namespace HaulRoad.ContentGen.Sound;

/// <summary>
/// Writes every sound of the game into content/SoundsEffect, each named like its sound id.
/// Everything is synthesised from fixed seeds, so a run writes the same bytes every time.
/// </summary>
public static class SoundGenerator
{
    public const string Folder = "SoundsEffect";

    /// <summary>Effects keep 44.1 kHz: clicks, coins and the diesel knock live above 11 kHz, and all of them together are about a megabyte.</summary>
    public const int EffectRate = 44100;

    /// <summary>Music is soft-edged by design, so 22.05 kHz mono loses nothing audible and halves the size.</summary>
    public const int MusicRate = 22050;

    /// <summary>Every sound, rendered: its path under the content folder, its WAV bytes, and a line about its levels.</summary>
    public static IEnumerable<(string Path, byte[] Bytes, string Report)> Files()
    {
        var effects = new (string Name, Func<int, double[]> Render)[]
        {
            ("Carimpact", ImpactSounds.Carimpact),
            ("CoinsCollect", ChimeSounds.CoinsCollect),
            ("ContinuEngine", EngineSounds.ContinuEngine),
            ("StopEngine", EngineSounds.StopEngine),
            ("GameWin", FanfareSound.GameWin),
            ("Gas", EngineSounds.Gas),
            ("StartEngine", EngineSounds.StartEngine),
            ("UiClick", ChimeSounds.UiClick),
            ("UpGrade", ChimeSounds.UpGrade),
            ("TruckDrop", ImpactSounds.TruckDrop),
        };
        foreach (var (name, render) in effects)
        {
            yield return File(name, render(EffectRate), EffectRate);
        }

        foreach (var song in Songs.All())
        {
            yield return File(song.Name, SongRenderer.Render(song, MusicRate), MusicRate);
        }
    }

    /// <summary>Writes every sound under <paramref name="contentDirectory"/>; files whose bytes would not change are left alone.</summary>
    public static void Run(string contentDirectory)
    {
        foreach (var (path, bytes, report) in Files())
        {
            ContentFiles.WriteIfChanged(contentDirectory, path, bytes);
            Console.WriteLine(report);
        }
    }

    private static (string Path, byte[] Bytes, string Report) File(string name, double[] samples, int sampleRate) =>
        ($"{Folder}/{name}.wav", WavWriter.Encode(samples, sampleRate), string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-14} {samples.Length / (double)sampleRate,6:0.00} s  peak {Dsp.Db(Dsp.Peak(samples)),6:0.0} dBFS  rms {Dsp.Db(Dsp.Rms(samples)),6:0.0} dBFS"));
}
