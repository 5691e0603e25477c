/*
 * Tests the silent backend, which has no device but still keeps time, so that code waiting for a
 * sound to end works without one. Voices and music age by the seconds passed to Update and stop at
 * their length unless they loop. The length is read from the WAV header where that is possible and
 * is the default otherwise.
 */
using HaulRoad.Engine.Audio;

namespace HaulRoad.Engine.Tests.Audio;

public sealed class NullAudioBackendTests
{
    /// <summary>
    /// Pitch 2 plays the one-second clip in half the time: it still sounds after 0.45 s and has
    /// ended by 0.55 s. The looping case runs through more than five lengths.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.9f, true)]
    [InlineData(false, 1f, 1.05f, false)]
    [InlineData(true, 1f, 5.5f, true)]
    [InlineData(false, 2f, 0.45f, true)]
    [InlineData(false, 2f, 0.55f, false)]
    public void VoicePlaysForItsLengthUnlessLooping(bool loop, float pitch, float elapsed, bool stillPlaying)
    {
        var backend = new NullAudioBackend(defaultClipLength: 1f);
        var voice = backend.LoadSoundAlias(backend.LoadSound("a.wav"));
        backend.SetSoundLooping(voice, loop);
        backend.SetSoundPitch(voice, pitch);
        backend.PlaySound(voice);

        for (float t = 0f; t < elapsed - 1e-4f; t += 0.05f)
        {
            backend.Update(0.05f);
        }

        Assert.Equal(stillPlaying, backend.IsSoundPlaying(voice));
    }

    [Fact]
    public void PauseHoldsThePlaceAndPlayStartsOver()
    {
        var backend = new NullAudioBackend(defaultClipLength: 1f);
        var music = backend.LoadMusicStream("m.ogg");
        // Looping is switched off so that the stream can reach its end.
        backend.SetMusicLooping(music, false);
        backend.PlayMusicStream(music);
        backend.Update(0.6f);
        backend.PauseMusicStream(music);
        Assert.False(backend.IsMusicStreamPlaying(music));

        // Time spent paused must not count. The place stays at 0.6 s, 0.3 s more makes 0.9 s, and
        // the last 0.2 s makes 1.1 s, past the one-second length.
        backend.Update(5f);
        backend.ResumeMusicStream(music);
        Assert.True(backend.IsMusicStreamPlaying(music));
        backend.Update(0.3f);
        Assert.True(backend.IsMusicStreamPlaying(music));
        backend.Update(0.2f);
        Assert.False(backend.IsMusicStreamPlaying(music));

        // Play begins at zero again, so the stream is still sounding 0.9 s later.
        backend.PlayMusicStream(music);
        backend.Update(0.9f);
        Assert.True(backend.IsMusicStreamPlaying(music));
    }

    [Fact]
    public void ResumingAStoppedVoiceDoesNotStartIt()
    {
        var backend = new NullAudioBackend();
        var voice = backend.LoadSound("a.wav");
        // This voice was not played before, so there is no held place for ResumeSound to go on
        // from.
        backend.PauseSound(voice);
        backend.ResumeSound(voice);
        Assert.False(backend.IsSoundPlaying(voice));
    }

    [Fact]
    public void LengthComesFromTheWaveHeaderWhenTheFileIsThere()
    {
        string dir = Directory.CreateTempSubdirectory("haulroad-audio").FullName;
        try
        {
            // WriteWav puts a LIST chunk before the samples, so the right length comes out only if
            // the reader walks the chunks instead of expecting the data at a fixed offset.
            AudioTestKit.WriteWav(Path.Combine(dir, "short.wav"), 0.25f);
            File.WriteAllText(Path.Combine(dir, "broken.wav"), "not a wave file");
            var backend = new NullAudioBackend(dir, defaultClipLength: 3f);

            Assert.Equal(0.25f, backend.GetSoundLength(backend.LoadSound("short.wav")), 3);
            // A file that is no WAV gets the default length, just like one that does not exist.
            Assert.Equal(3f, backend.GetSoundLength(backend.LoadSound("broken.wav")));
            Assert.Equal(3f, backend.GetSoundLength(backend.LoadSound("absent.wav")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void InvalidAndForgottenHandlesAreIgnored()
    {
        var backend = new NullAudioBackend();
        var voice = backend.LoadSound("a.wav");
        // After this the handle names nothing the backend knows. It must then act like Invalid:
        // commands do nothing, and queries give false or 0.
        backend.UnloadSound(voice);

        foreach (var handle in new[] { SoundHandle.Invalid, voice })
        {
            backend.PlaySound(handle);
            backend.SetSoundVolume(handle, 0.5f);
            Assert.False(backend.IsSoundPlaying(handle));
            Assert.Equal(0f, backend.GetSoundLength(handle));
        }

        Assert.False(backend.LoadSoundAlias(voice).IsValid);
        Assert.False(backend.HasDevice);
    }
}
