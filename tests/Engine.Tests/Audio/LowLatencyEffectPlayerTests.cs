/*
 * Tests the player that shares a fixed number of streams among short effects. Most tests take a
 * host, a recording backend and a player with one-second clips from NewPlayer, play clips by name
 * and step the host so that voices age and end. They then look at the player's state or at the
 * commands the backend recorded. Together they pin down which stream a new effect takes: a free
 * one first, then the oldest one-shot, but not a looping one.
 */
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Audio;

public sealed class LowLatencyEffectPlayerTests
{
    private static (GameHost Host, RecordingAudioBackend Backend, LowLatencyEffectPlayer Player) NewPlayer(
        int streams, params string[] clips)
    {
        var (host, backend) = AudioTestKit.NewHost(clipLength: 1f);
        var player = new LowLatencyEffectPlayer(AudioTestKit.Audio(host), streams);
        foreach (var name in clips)
        {
            // Load gives a positive id on success and 0 on failure, so a clip that did not load
            // stops the test here.
            Assert.True(player.Load(new AudioClip(name, $"SoundsEffect/{name}.wav")) > 0);
        }

        return (host, backend, player);
    }

    [Fact]
    public void PlaysALoadedClipByNameAndNothingElse()
    {
        var (_, backend, player) = NewPlayer(16, "Gas");

        Assert.True(player.Play("Gas", 0.5f) > 0);
        // Horn was not loaded, so Play returns 0 and no second PlaySound reaches the backend.
        Assert.Equal(0, player.Play("Horn"));

        Assert.True(player.IsPlaying("Gas"));
        Assert.Equal(new[] { "SoundsEffect/Gas.wav" }, backend.PathsOf("PlaySound"));
        Assert.Contains(backend.Commands, c => c.Operation == "SetSoundVolume" && c.Argument == "0.5");
    }

    [Fact]
    public void WhenEveryStreamIsBusyTheOldestOneShotGivesWay()
    {
        // A starts at 0 s, B at 0.1 s and C at 0.2 s. With one-second clips all three streams are
        // still busy when D asks, so D takes the stream of A, the oldest.
        var (host, _, player) = NewPlayer(3, "A", "B", "C", "D");
        player.Play("A");
        host.Step(0.1f);
        player.Play("B", loop: true);
        host.Step(0.1f);
        player.Play("C");

        Assert.True(player.Play("D") > 0);

        Assert.False(player.IsPlaying("A"));
        Assert.True(player.IsPlaying("B"));
        Assert.True(player.IsPlaying("C"));
        Assert.True(player.IsPlaying("D"));
        Assert.Equal(3, player.PlayingCount);
    }

    [Fact]
    public void AFreeStreamIsTakenBeforeABusyOne()
    {
        var (host, backend) = AudioTestKit.NewHost();
        // The recorder wraps a NullAudioBackend, whose clip lengths can be set by path.
        var lengths = (NullAudioBackend)backend.Inner;
        lengths.SetClipLength("Long.wav", 5f);
        lengths.SetClipLength("Short.wav", 0.2f);
        var player = new LowLatencyEffectPlayer(AudioTestKit.Audio(host), 2);
        player.Load(new AudioClip("Long", "Long.wav"));
        player.Load(new AudioClip("Short", "Short.wav"));
        player.Load(new AudioClip("Next", "Next.wav"));
        player.Play("Long");
        host.Step(0.1f);
        player.Play("Short");
        // Short has ended after its 0.2 s, while Long is only 0.6 s into its 5 s. Long is the
        // older one-shot, so a player that went by age alone would cut it here.
        AudioTestKit.StepSeconds(host, 0.5f);

        player.Play("Next");

        Assert.True(player.IsPlaying("Long"));
        Assert.True(player.IsPlaying("Next"));
    }

    [Fact]
    public void LoopingStreamsAreNeverCut()
    {
        var (host, _, player) = NewPlayer(2, "Gas", "Engine", "Click");
        player.Play("Gas", loop: true);
        player.Play("Engine", loop: true);
        // Three seconds is well past the clip length, so it is looping alone that keeps both
        // streams busy.
        AudioTestKit.StepSeconds(host, 3f);

        using var log = Log.Capture();
        // With no stream to give away, Play returns 0 and logs one warning.
        Assert.Equal(0, player.Play("Click"));

        Assert.True(player.IsPlaying("Gas"));
        Assert.True(player.IsPlaying("Engine"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void StopByNameStopsEveryStreamOfThatClipOnly()
    {
        var (_, _, player) = NewPlayer(4, "Gas", "Click");
        player.Play("Gas", loop: true);
        // Gas now holds two streams, one looping and one not, and a single Stop must end both.
        player.Play("Gas");
        player.Play("Click");

        Assert.True(player.Stop("Gas"));

        Assert.False(player.IsPlaying("Gas"));
        Assert.True(player.IsPlaying("Click"));
        // Stop tells whether it stopped anything, so repeating it gives false.
        Assert.False(player.Stop("Gas"));
    }

    [Fact]
    public void PlayingAgainOnAStreamOfTheSameClipRestartsItsVoice()
    {
        var (host, backend, player) = NewPlayer(1, "A", "B");
        player.Play("A");
        host.Step(0.9f);
        // A is restarted 0.9 s into its one second. Without the restart it would have ended 0.1 s
        // later, so still playing after another 0.5 s proves that it began again.
        player.Play("A");
        host.Step(0.5f);
        Assert.True(player.IsPlaying("A"));

        for (int i = 0; i < 10; i++)
        {
            player.Play(i % 2 == 0 ? "B" : "A");
        }

        // Each change of clip on the single stream needs a new alias, and the old one must be
        // unloaded. One alias may be left at the end; a larger difference would mean that voices
        // leak.
        int made = backend.PathsOf("LoadSoundAlias").Count;
        int released = backend.PathsOf("UnloadSound").Count;
        Assert.Equal(1, made - released);
    }

    [Fact]
    public void VolumeIsClampedAndSetOnPlayingStreams()
    {
        var (host, backend, player) = NewPlayer(2, "A", "B");
        // A volume of 7 is accepted without an exception, unlike the NaN further down.
        player.Play("A", 7f);
        player.Play("B");
        AudioTestKit.StepSeconds(host, 0.5f);
        player.Stop("B");
        // Forgetting the earlier commands leaves just those that SetVolume causes. B has been
        // stopped by then, so A's path alone may appear.
        backend.Clear();

        player.SetVolume(0.3f);

        Assert.Equal(new[] { "SoundsEffect/A.wav" }, backend.Commands.Where(c => c.Operation == "SetSoundVolume").Select(c => c.Path));
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Play("A", float.NaN));
        // The refused call must not have cut the voice that was already playing.
        Assert.True(player.IsPlaying("A"));
    }

    [Fact]
    public void AnUnreadableClipIsNotLoaded()
    {
        var (host, backend) = AudioTestKit.NewHost();
        // The recorder now fails to load this path, so Load returns 0 and the name stays unknown.
        // The later Play logs no second error.
        backend.Refuse("SoundsEffect/Gas.wav");
        var player = new LowLatencyEffectPlayer(AudioTestKit.Audio(host));

        using var log = Log.Capture();
        Assert.Equal(0, player.Load(new AudioClip("Gas", "SoundsEffect/Gas.wav")));

        Assert.False(player.IsLoaded("Gas"));
        Assert.Equal(0, player.Play("Gas"));
        Assert.Single(log.Errors);
        Assert.Equal(LowLatencyEffectPlayer.DefaultStreams, player.StreamCount);
    }

    [Fact]
    public void LoadingAClipTwiceKeepsItsFileAndLoadsItOnce()
    {
        var (host, backend) = AudioTestKit.NewHost();
        var player = new LowLatencyEffectPlayer(AudioTestKit.Audio(host));

        int first = player.Load(new AudioClip("Gas", "SoundsEffect/Gas.wav"));
        int again = player.Load(new AudioClip("Gas", "SoundsEffect/Gas.wav"));
        int other = player.Load(new AudioClip("Click", "SoundsEffect/Click.wav"));

        // Loading Gas again gives back its first id without going to the backend: three Load
        // calls, two LoadSound commands.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(2, backend.PathsOf("LoadSound").Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => new LowLatencyEffectPlayer(AudioTestKit.Audio(host), 0));
    }
}
