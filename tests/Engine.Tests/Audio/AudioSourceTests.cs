/*
 * Drives AudioSource components in a host whose audio backend records the calls it gets, so no
 * sound device is involved in what is checked. Each test builds a host and backend with
 * AudioTestKit, plays a source on a node and moves time on by stepping the host. Results are read
 * from two sides: the source's own IsPlaying, and the operations, handles and paths the backend
 * recorded.
 */
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Shared by tests that each have their own host, so its length has to follow the current one:
    /// 1 second in the first test, 0.5 in the unscaled-time test.
    /// </summary>
    private static readonly AudioClip Horn = new("Horn", "SoundsEffect/Horn.wav");

    [Fact]
    public void SourcesOfOneClipShareItsSamplesButPlayOnVoicesOfTheirOwn()
    {
        var (host, backend) = AudioTestKit.NewHost();
        var a = host.World.CreateNode("a").AddComponent<AudioSource>();
        var b = host.World.CreateNode("b").AddComponent<AudioSource>();
        a.Clip = Horn;
        b.Clip = Horn;

        a.Play();
        // Puts `a` half-way through the 1-second clip when `b` starts, so the two overlap at
        // different positions.
        host.Step(0.5f);
        b.Play();

        // The samples are loaded once, and each source then gets its own alias of them as its
        // voice.
        Assert.Single(backend.PathsOf("LoadSound"));
        Assert.Equal(2, backend.PathsOf("LoadSoundAlias").Count);
        Assert.True(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.Equal(1f, Horn.Length);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AOneShotEndsAfterItsLengthAndALoopGoesOn(bool loop, bool playingLater)
    {
        var (host, _) = AudioTestKit.NewHost(clipLength: 0.5f);
        var source = host.World.CreateNode("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Hum", "Hum.wav");
        source.Loop = loop;
        source.Play();

        AudioTestKit.StepSeconds(host, 0.4f);
        Assert.True(source.IsPlaying);
        // 1.6 seconds have now passed: the 0.5-second one-shot is long over, while the loop is in
        // its fourth pass.
        AudioTestKit.StepSeconds(host, 1.2f);
        Assert.Equal(playingLater, source.IsPlaying);
    }

    [Fact]
    public void AudioRunsOnUnscaledTime()
    {
        var (host, _) = AudioTestKit.NewHost(clipLength: 0.5f);
        var source = host.World.CreateNode("s").AddComponent<AudioSource>();
        source.Clip = Horn;
        source.Play();

        host.Time.TimeScale = 0f;
        // With a time scale of 0, scaled time would stand still and the clip would never end; 0.6
        // real seconds outlast its 0.5.
        AudioTestKit.StepSeconds(host, 0.6f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SettingsReachTheVoiceBeforeItPlaysAndAtOnceAfter()
    {
        var (host, backend) = AudioTestKit.NewHost();
        var source = host.World.CreateNode("s").AddComponent<AudioSource>();
        source.Clip = Horn;
        source.Volume = 0.25f;
        source.Loop = true;
        source.Pitch = 1.5f;
        source.Play();
        // Above the upper limit on purpose: the value is clamped to 1, both in the property and in
        // what the voice receives.
        source.Volume = 3f;

        // The load calls are filtered out, leaving settings and playback in the order they were
        // sent.
        var commands = backend.Commands.Where(c => c.Operation != "LoadSound" && c.Operation != "LoadSoundAlias")
            .Select(c => c.Operation + " " + c.Argument).ToList();
        // All three settings must precede PlaySound, or the sound would start with the wrong ones.
        // Changing only the volume afterwards sends all three again.
        Assert.Equal(
            new[]
            {
                "SetSoundVolume 0.25", "SetSoundPitch 1.5", "SetSoundLooping true", "PlaySound ",
                "SetSoundVolume 1", "SetSoundPitch 1.5", "SetSoundLooping true",
            },
            commands);
        Assert.Equal(1f, source.Volume);
        // NaN is refused, not clamped like 3, and a pitch of 0 is refused as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = 0f);
    }

    [Fact]
    public void ChangingTheClipStopsAndReleasesTheOldVoice()
    {
        var (host, backend) = AudioTestKit.NewHost();
        var source = host.World.CreateNode("s").AddComponent<AudioSource>();
        source.Clip = Horn;
        source.Play();
        // The alias handle identifies this source's voice; Single also fails the test if playing
        // made more than one.
        int oldVoice = backend.Calls.Single(c => c.Operation == "LoadSoundAlias").Handle;

        source.Clip = new AudioClip("Bell", "Bell.wav");

        Assert.False(source.IsPlaying);
        Assert.Contains(backend.Commands, c => c.Operation == "StopSound" && c.Handle == oldVoice);
        Assert.Contains(backend.Commands, c => c.Operation == "UnloadSound" && c.Handle == oldVoice);
        // The new clip does not start by itself; the source stays silent until Play is called
        // again.
        source.Play();
        Assert.Equal("Bell.wav", backend.PathsOf("PlaySound").Last());
    }

    [Fact]
    public void AStreamedClipPlaysAsAMusicStreamOfItsOwn()
    {
        var (host, backend) = AudioTestKit.NewHost();
        var source = host.World.CreateNode("music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Theme", "Theme.ogg", streamed: true);
        source.Loop = true;
        source.Play();
        // Three seconds of looping must add nothing to Commands, as the complete list below shows.
        AudioTestKit.StepSeconds(host, 3f);
        Assert.True(source.IsPlaying);

        source.Stop();

        Assert.False(source.IsPlaying);
        // A stream gets its settings before it starts, just as a sound does. The list ends with
        // the stop, so stopping does not unload the stream.
        Assert.Equal(new[] { "LoadMusicStream", "SetMusicVolume", "SetMusicPitch", "SetMusicLooping", "PlayMusicStream", "StopMusicStream" },
            backend.Commands.Select(c => c.Operation));
        Assert.Empty(backend.PathsOf("LoadSound"));
    }

    [Fact]
    public void HidingStopsTheSourceAndAHiddenSourceDoesNotPlay()
    {
        var (host, _) = AudioTestKit.NewHost();
        var node = host.World.CreateNode("s");
        var source = node.AddComponent<AudioSource>();
        source.Clip = Horn;
        source.Loop = true;
        source.Play();

        node.SetActive(false);
        // Checked without a step in between: hiding has to stop the source at once.
        Assert.False(source.IsPlaying);

        // Capture starts only now, so the single warning comes from the refused Play and not from
        // hiding the node.
        using var log = Log.Capture();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void AnUnreadableClipIsLoggedOnceAndPlaysNothing()
    {
        var (host, backend) = AudioTestKit.NewHost();
        backend.Refuse("Broken.wav");
        var clip = new AudioClip("Broken", "Broken.wav");
        var a = host.World.CreateNode("a").AddComponent<AudioSource>();
        var b = host.World.CreateNode("b").AddComponent<AudioSource>();
        a.Clip = clip;
        b.Clip = clip;

        using var log = Log.Capture();
        // Playing twice from one source and once from another shows that the failure is remembered
        // for the clip, not for the source: three attempts, one error.
        a.Play();
        a.Play();
        b.Play();

        Assert.Single(log.Errors, e => e.Contains("Broken"));
        Assert.False(a.IsPlaying);
        Assert.Empty(backend.PathsOf("PlaySound"));
        // The length is known only from a successful load, so it stays null here.
        Assert.Null(clip.Length);
    }

    [Fact]
    public void DestroyingTheNodeReleasesItsVoice()
    {
        var (host, backend) = AudioTestKit.NewHost();
        var node = host.World.CreateNode("s");
        var source = node.AddComponent<AudioSource>();
        source.Clip = Horn;
        source.Play();
        int voice = backend.Calls.Single(c => c.Operation == "LoadSoundAlias").Handle;

        node.Destroy();
        // The release may wait for the next step, so the test allows one before looking for the
        // unload.
        host.Step(0.016f);

        Assert.Contains(backend.Commands, c => c.Operation == "UnloadSound" && c.Handle == voice);
    }
}
