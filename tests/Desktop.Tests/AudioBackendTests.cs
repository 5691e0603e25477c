/*
 * Checks which audio backend is chosen and how the raylib one behaves without a device, with
 * invalid handles and on an open device. The last case opens ALSA's null device through
 * NullAlsaDevice, which points ALSA at a temporary config and undoes that on Dispose. Voices end
 * on the audio thread, so the test polls with WaitUntil instead of sleeping for a fixed time.
 */
using System.Runtime.InteropServices;
using HaulRoad.Desktop.Audio;
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Tests;

/// <summary>
/// The audio device belongs to the whole process. xUnit runs the classes of one collection one
/// after another, so none of them opens or closes it under another.
/// </summary>
[Collection("Raylib")]
public sealed class AudioBackendTests
{
    [Fact]
    public void WithoutADeviceTheWindowGetsTheSilentBackendAndSaysSoOnce()
    {
        using var content = new TestContent();
        using var log = Log.Capture();
        var backend = AudioDevice.Choose(deviceReady: false, content.Directory);

        Assert.IsType<NullAudioBackend>(backend);
        Assert.False(backend.HasDevice);
        // Compares the whole list, so a second message or a different one fails as well. The
        // choice with a ready device comes afterwards and is not part of this check.
        Assert.Equal([AudioDevice.NoDeviceMessage], log.Entries.Select(e => e.Message));
        Assert.IsType<RaylibAudioBackend>(AudioDevice.Choose(deviceReady: true, content.Directory));
    }

    [Fact]
    public void TheRaylibBackendRefusesEveryLoadWhileNoDeviceIsOpenAndIgnoresInvalidHandles()
    {
        Skip.If(Raylib.IsAudioDeviceReady(), "a device is open in this process");
        using var content = new TestContent();
        var tone = content.WriteTone("SoundsEffect/tone.wav", 0.2f);
        using var backend = new RaylibAudioBackend(content.Directory);

        // The tone file exists, so the invalid handle comes from the missing device and not from a
        // bad path.
        var sound = backend.LoadSound(tone);
        Assert.False(sound.IsValid);

        // An alias of a sound that failed to load would take the process down inside raylib.
        Assert.False(backend.LoadSoundAlias(sound).IsValid);
        // This backend has handed out no handle 42, which covers an unknown handle next to the
        // failed one above.
        Assert.False(backend.LoadSoundAlias(new SoundHandle(42)).IsValid);
        Assert.False(backend.LoadMusicStream(tone).IsValid);

        // These calls have no result to assert; they pass by not throwing on a handle that stands
        // for nothing.
        backend.PlaySound(sound);
        backend.SetSoundLooping(sound, true);
        backend.Update(1f / 60f);
        Assert.False(backend.IsSoundPlaying(sound));
        backend.UnloadSound(sound);
        backend.PlayMusicStream(MusicHandle.Invalid);
        Assert.False(backend.IsMusicStreamPlaying(MusicHandle.Invalid));
        Assert.Equal(0f, backend.GetSoundLength(sound));
    }

    [SkippableFact]
    public void OnARealDeviceSoundsAliasesLoopsAndStreamsWork()
    {
        // Declared first and so disposed last: the backend releases its sounds and streams while
        // the device is still open.
        using var device = NullAlsaDevice.Open();
        using var content = new TestContent();
        var tone = content.WriteTone("SoundsEffect/tone.wav", 0.25f);
        var junk = content.WriteBytes("Music/broken.ogg", "this is not an ogg stream at all"u8.ToArray());
        using var backend = new RaylibAudioBackend(content.Directory);
        Assert.True(backend.HasDevice);

        var sound = backend.LoadSound(tone);
        Assert.True(sound.IsValid);
        // The 2 is the number of decimals compared, which leaves room for rounding to whole
        // samples.
        Assert.Equal(0.25f, backend.GetSoundLength(sound), 2);
        // A missing file and a path leading out of the content directory both give an invalid
        // handle, not an exception.
        Assert.False(backend.LoadSound("SoundsEffect/missing.wav").IsValid);
        Assert.False(backend.LoadSound("../outside.wav").IsValid);

        var voice = backend.LoadSoundAlias(sound);
        var aliasOfAlias = backend.LoadSoundAlias(voice);
        Assert.True(voice.IsValid && aliasOfAlias.IsValid);

        // A looping voice reports playing across its end and is started again by the update.
        backend.SetSoundLooping(voice, true);
        backend.PlaySound(voice);
        // Asks raylib directly, since the backend reports a looping voice as playing even when the
        // raw sound has ended. The tone lasts 0.25 s, so 2000 ms is ample.
        WaitUntil(() => !Raylib.IsSoundPlaying(Find(voice)), 2000);
        Assert.True(backend.IsSoundPlaying(voice));
        backend.Update(1f / 60f);
        // Exactly one restart so far. The same number is expected after the pause and the stop,
        // which proves that neither update there started the voice again.
        Assert.Equal(1, backend.LoopRestarts);

        // Paused or stopped, a looping voice is left alone.
        backend.PauseSound(voice);
        Assert.False(backend.IsSoundPlaying(voice));
        WaitUntil(() => !Raylib.IsSoundPlaying(Find(voice)), 2000);
        backend.Update(1f / 60f);
        backend.StopSound(voice);
        backend.Update(1f / 60f);
        Assert.False(backend.IsSoundPlaying(voice));
        Assert.Equal(1, backend.LoopRestarts);

        // A one-shot ends for good.
        backend.PlaySound(aliasOfAlias);
        // Polls the backend itself this time: without looping, its answer has to turn false when
        // the sound ends.
        WaitUntil(() => !backend.IsSoundPlaying(aliasOfAlias), 2000);
        backend.Update(1f / 60f);
        Assert.False(backend.IsSoundPlaying(aliasOfAlias));

        var music = backend.LoadMusicStream(tone);
        Assert.True(music.IsValid);
        Assert.Equal(0.25f, backend.GetMusicLength(music), 2);
        backend.PlayMusicStream(music);
        backend.Update(1f / 60f);
        backend.StopMusicStream(music);
        Assert.False(backend.IsMusicStreamPlaying(music));
        Assert.False(backend.LoadMusicStream(junk).IsValid);

        // The sound goes with the aliases still loaded: they must be released first, not left dangling.
        backend.UnloadSound(sound);
        // Zero although two aliases were loaded and not unloaded by hand, so releasing the source
        // has to take both along. The one stream left is the tone; the broken file added none.
        Assert.Equal(0, backend.LoadedSounds);
        Assert.False(backend.IsSoundPlaying(voice));
        Assert.Equal(1, backend.LoadedStreams);

        Raylib_cs.Sound Find(SoundHandle h) => backend.RawSound(h);
    }

    /// <summary>
    /// Polls every 5 ms and evaluates the condition once more after the loop, so one that turns
    /// true right at the deadline still passes. The condition runs many times and should have no
    /// side effects.
    /// </summary>
    private static void WaitUntil(Func<bool> done, int milliseconds)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (!done() && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
        }

        Assert.True(done(), "timed out waiting for the audio thread");
    }

    /// <summary>
    /// ALSA's null device, so the real backend can be tried on a machine without sound hardware.
    /// The variable is set in the process's native environment, which is where ALSA reads it.
    /// </summary>
    private sealed class NullAlsaDevice : IDisposable
    {
        private const string SystemConfig = "/usr/share/alsa/alsa.conf";
        private readonly string _config;

        private NullAlsaDevice(string config) => _config = config;

        public static NullAlsaDevice Open()
        {
            // Throws the skip before any libc call, so on other systems the native imports below
            // are never resolved.
            Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(SystemConfig), "needs Linux with ALSA for its null device");
            var config = Path.Combine(Path.GetTempPath(), $"haulroad-alsa-{Environment.ProcessId}.conf");
            // The first line includes the system configuration, and the exclamation mark then
            // replaces its default PCM with the null type. The process id in the file name keeps
            // test processes running side by side apart.
            File.WriteAllText(config, $"<{SystemConfig}>\npcm.!default {{ type null }}\nctl.!default {{ type hw card 0 }}\n");
            // Has to precede InitAudioDevice, because ALSA reads the variable when it loads its
            // configuration. The 1 replaces a value already set.
            setenv("ALSA_CONFIG_PATH", config, 1);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                unsetenv("ALSA_CONFIG_PATH");
                // Skip.If throws here, so the return below is reached only with an open device.
                Skip.If(true, "ALSA's null device could not be opened");
            }

            return new NullAlsaDevice(config);
        }

        public void Dispose()
        {
            // The device is closed before its configuration is taken away.
            Raylib.CloseAudioDevice();
            unsetenv("ALSA_CONFIG_PATH");
            File.Delete(_config);
        }

        /// <summary>
        /// Called directly because on Unix Environment.SetEnvironmentVariable changes just the
        /// runtime's own copy, which native libraries do not see.
        /// </summary>
        [DllImport("libc", SetLastError = true)]
        private static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc", SetLastError = true)]
        private static extern int unsetenv(string name);
    }
}
