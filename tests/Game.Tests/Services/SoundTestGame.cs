/*
 * Builds a temporary content folder of tiny clip files, starts a headless game on it and attaches
 * either a recording audio backend or the silent one alone. A test moves time on with StepSeconds
 * and asks Count how often an operation was made on a clip. Dispose detaches the game before it
 * deletes the folder the game was reading from.
 */
using System.Text;
using HaulRoad.Engine;
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Services;

/// <summary>
/// A fresh game on a headless host whose content holds a few clip files and whose audio is
/// recorded. Effects last their WAV length; the Ogg music lasts the default 1 s.
/// </summary>
internal sealed class SoundTestGame : IDisposable
{
    /// <summary>
    /// The seconds set the length of the WAV files written; the Ogg entry's 0 is not used.
    /// </summary>
    public static readonly (string File, float Seconds)[] Clips =
    {
        ("GreenBgMusic.ogg", 0f),
        ("RedBgMusic.wav", 2f),
        ("Gas.wav", 0.5f),
        ("ContinuEngine.wav", 0.5f),
        ("UiClick.wav", 0.25f),
        ("CoinsCollect.wav", 0.25f),
    };

    private readonly string _content;

    public SoundTestGame(bool withDevice = true)
    {
        _content = Directory.CreateTempSubdirectory("haulroad-sound").FullName;
        string folder = Directory.CreateDirectory(Path.Combine(_content, "SoundsEffect")).FullName;
        foreach (var (file, seconds) in Clips)
        {
            string path = Path.Combine(folder, file);
            if (file.EndsWith(".ogg", StringComparison.Ordinal))
            {
                // Four marker bytes with no sound data, so no length can be read from the file.
                File.WriteAllBytes(path, Encoding.ASCII.GetBytes("OggS"));
            }
            else
            {
                WriteWav(path, seconds);
            }
        }

        Host = GameBoot.NewGame(new HostOptions { Store = new MemoryKeyValueStore(), ContentDirectory = _content, RandomSeed = 1 });
        var silent = new NullAudioBackend(_content);
        if (withDevice)
        {
            // Wraps the silent backend, so calls are noted without a sound device.
            Audio = new RecordingAudioBackend(silent);
            AudioSystem.Attach(Host.World, Audio);
        }
        else
        {
            AudioSystem.Attach(Host.World, silent);
        }
    }

    public GameHost Host { get; }

    /// <summary>Null when the game runs on the silent backend of a machine without a device.</summary>
    public RecordingAudioBackend? Audio { get; }

    public void StepSeconds(float seconds)
    {
        // The small margin stops float error from adding a frame. A length between steps rounds
        // up: 0.12 s runs three frames of 0.05 s.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            Host.Step(0.05f);
        }
    }

    /// <summary>
    /// Needs the recording backend, so it must not be called on a game built with withDevice false.
    /// </summary>
    public int Count(string operation, string file) =>
        Audio!.PathsOf(operation).Count(p => p == "SoundsEffect/" + file);

    public void Dispose()
    {
        GameBoot.Detach();
        if (Directory.Exists(_content))
        {
            Directory.Delete(_content, true);
        }
    }

    private static void WriteWav(string path, float seconds, int rate = 8000)
    {
        // One channel of 8-bit sound takes one byte per sample, so this is also the data size:
        // 0.25 s at 8000 gives 2000.
        int samples = (int)(seconds * rate);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The size counts what follows this field: 4 bytes for "WAVE", 24 for the format chunk, 8
        // for the data header, then the samples.
        writer.Write(36 + samples);
        writer.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        // Bytes per second, equal to the sample rate because a sample is one byte.
        writer.Write(rate);
        writer.Write((short)1);
        writer.Write((short)8);
        writer.Write(Encoding.ASCII.GetBytes("data"));
        writer.Write(samples);
        writer.Write(new byte[samples]);
    }
}
