/*
 * Checks how SoundManager routes music and effects, using a SoundTestGame whose backend records
 * the audio commands. Music has one source, musicAudio; an effect goes through the low-latency
 * player when its name is in manager.dic, and otherwise through a source in effectAudios. The
 * tests choose the route: Loaded steps one frame so that dic is filled, and clearing dic
 * afterwards forces the sources. Results are read from the manager, the recorded commands, the log
 * and the save record in AppData.
 */
using Enums;
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Services;

[Collection("Game")]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own game
    /// and freshly reset singletons.
    /// </summary>
    private readonly SoundTestGame _game = new();

    public void Dispose() => _game.Dispose();

    private SoundManager Manager => SoundManager.Instance;

    /// <summary>The manager after its first frame, when every effect sits in the low-latency player.</summary>
    private SoundManager Loaded()
    {
        // The manager has to exist before the frame is stepped, since that frame is what brings
        // the effects into dic.
        var manager = Manager;
        _game.Host.Step(0.016f);
        return manager;
    }

    [Fact]
    public void TheTableHoldsTheClipsPresentAndEachMissingOneIsLoggedOnce()
    {
        // Opened before the manager is first read, because the missing files are reported while it
        // loads; a later capture would not see them.
        using var log = Log.Capture();
        var manager = Loaded();
        manager.Play(SoundId.StartEngine);
        manager.Play(SoundId.StartEngine);
        _game.StepSeconds(0.2f);

        Assert.Equal(
            new[] { SoundId.GreenBgMusic, SoundId.RedBgMusic, SoundId.CoinsCollect, SoundId.ContinuEngine, SoundId.Gas, SoundId.UiClick },
            manager.soundInfos.Select(r => r.id));
        var green = manager.soundInfos[0];
        Assert.Equal((SoundType.SoundMusic, "SoundsEffect/GreenBgMusic.ogg", true), (green.type, green.clip!.Path, green.clip.Streamed));
        Assert.Equal("SoundsEffect/RedBgMusic.wav", manager.soundInfos[1].clip!.Path);
        // The first two rows are the music ones checked above; the rest must be effects.
        Assert.All(manager.soundInfos.Skip(2), r => Assert.Equal(SoundType.SoundEffect, r.type));

        string[] missing = { "WhiteBgMusic", "YellowBgMusic", "WaterBgMusic", "Carimpact", "StopEngine", "GameWin", "StartEngine", "UpGrade", "TruckDrop" };
        // Nine names and nine errors, one for each name, so the two attempts to play StartEngine
        // above added no line of their own.
        Assert.Equal(missing.Length, log.Errors.Count());
        Assert.All(missing, name => Assert.Single(log.Errors, e => e.Contains(name)));
        Assert.Empty(_game.Audio!.PathsOf("PlaySound"));
        // Sorted by ordinal value because a dictionary promises no order of its keys.
        Assert.Equal(new[] { "CoinsCollect", "ContinuEngine", "Gas", "UiClick" }, manager.dic.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void TheSameMusicGoesOnAndAnotherOneTakesOver()
    {
        var manager = Manager;
        manager.Play(SoundId.GreenBgMusic);
        _game.StepSeconds(0.5f);
        manager.Play(SoundId.GreenBgMusic);
        // With the 0.5 s before it, this runs well past the 1 s length of the Ogg clip. The music
        // still plays after a single PlayMusicStream, so neither the second request nor the loop
        // starts the stream anew.
        _game.StepSeconds(3f);

        Assert.Equal(1, _game.Count("PlayMusicStream", "GreenBgMusic.ogg"));
        Assert.True(manager.musicAudio.IsPlaying);

        manager.Play(SoundId.RedBgMusic);

        Assert.Equal(1, _game.Count("StopMusicStream", "GreenBgMusic.ogg"));
        Assert.Equal(1, _game.Count("PlayMusicStream", "RedBgMusic.wav"));
        Assert.Equal("RedBgMusic", manager.musicAudio.Clip!.Name);
        // Both pieces share the one source under MusicRoot, so two of them cannot sound together.
        Assert.Same(manager.musicAudio, manager.Node.Find("MusicRoot")!.GetComponent<AudioSource>());
        Assert.True(manager.musicAudio.Loop);
        Assert.Empty(manager.effectAudios);
    }

    [Fact]
    public void MusicSwitchedOffWaitsForTheSwitchAndThenPlaysTheNewestMusic()
    {
        var manager = Manager;
        manager.isMusicOn = false;
        manager.Play(SoundId.GreenBgMusic);
        // Replaces the request before it: once the switch is on, only RedBgMusic is started and
        // GreenBgMusic is never heard.
        manager.Play(SoundId.RedBgMusic);
        _game.StepSeconds(0.2f);
        Assert.Empty(_game.Audio!.PathsOf("PlayMusicStream"));
        Assert.False(AppData.Instance.isMusicOn);

        manager.isMusicOn = true;
        Assert.Equal(new[] { "SoundsEffect/RedBgMusic.wav" }, _game.Audio.PathsOf("PlayMusicStream"));
        Assert.True(manager.musicAudio.IsPlaying);

        manager.isMusicOn = false;
        Assert.False(manager.musicAudio.IsPlaying);
        // A request while the switch is off must leave the source stopped, even for the clip it
        // already holds.
        manager.Play(SoundId.RedBgMusic);
        Assert.False(manager.musicAudio.IsPlaying);
    }

    [Fact]
    public void EffectsSwitchedOffPlayNothingAndMakeNoSource()
    {
        var manager = Manager;
        manager.isEffectOn = false;
        manager.Play(SoundId.Gas, true); // before the first frame: would take an engine source
        _game.Host.Step(0.016f);
        manager.Play(SoundId.UiClick); // after it: would take the low-latency player

        Assert.False(AppData.Instance.isEffectOn);
        Assert.Empty(_game.Audio!.PathsOf("PlaySound"));
        // Looks at the list and at the node, so a source added to the node but not listed would
        // show as well.
        Assert.Empty(manager.effectAudios);
        Assert.Empty(manager.effectRoot.Components);
    }

    [Fact]
    public void LoadedEffectsLoopAndStopByNameThroughTheLowLatencyPlayer()
    {
        var manager = Loaded();
        manager.Play(SoundId.ContinuEngine, true);
        manager.Play(SoundId.Gas, true);
        manager.Play(SoundId.UiClick);
        // The fields follow the latest Play call, here the click and not the two loops started
        // before it.
        Assert.Equal(manager.dic["UiClick"], manager.fileID);
        Assert.True(manager.soundID > 0);
        // Covers four rounds of the 0.5 s loops and far outlasts the 0.25 s click. The list below
        // still holds one PlaySound per effect, so a loop does not issue the command again for
        // each round.
        _game.StepSeconds(2f);

        Assert.Equal(
            new[] { "SoundsEffect/ContinuEngine.wav", "SoundsEffect/Gas.wav", "SoundsEffect/UiClick.wav" },
            _game.Audio!.PathsOf("PlaySound"));
        Assert.Empty(manager.effectAudios);
        Assert.Equal(2, PlayingVoices()); // the click ended, the loops did not

        manager.StopEffect(SoundId.Gas);
        Assert.Equal(1, PlayingVoices());
        manager.StopEffect(SoundId.ContinuEngine);
        Assert.Equal(0, PlayingVoices());
    }

    [Fact]
    public void EngineSourcesAreAddedForOverlapsAndReusedWhenIdle()
    {
        var manager = Loaded();
        manager.dic.Clear(); // as if no effect had made it into the low-latency player

        manager.Play(SoundId.UiClick);
        // No frame passes between the two calls, so the first source is still busy and a second
        // one has to be added.
        manager.Play(SoundId.CoinsCollect);
        Assert.Equal(2, manager.effectAudios.Count);
        // Outlasts both 0.25 s clips, which leaves two idle sources. Gas then takes the first of
        // them and the count stays at 2.
        _game.StepSeconds(0.5f);

        manager.Play(SoundId.Gas, true);

        Assert.Equal(2, manager.effectAudios.Count);
        Assert.Equal("Gas", manager.effectAudios[0].Clip!.Name);
        Assert.True(manager.effectAudios[0].Loop);
        _game.StepSeconds(2f);
        Assert.True(manager.effectAudios[0].IsPlaying);

        manager.StopEffect(SoundId.Gas);
        Assert.False(manager.effectAudios[0].IsPlaying);

        // Forgets the stop recorded just above, so that only the next two calls count: one effect
        // that has already stopped and one that has no row in the table.
        _game.Audio!.Clear();
        manager.StopEffect(SoundId.Gas);
        manager.StopEffect(SoundId.TruckDrop);
        Assert.Empty(_game.Audio.PathsOf("StopSound"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCallbackComesOnceAClipLengthLater(bool lowLatency)
    {
        var manager = Loaded();
        if (!lowLatency)
        {
            // An empty dic sends the effect through an engine source, so both routes are held to
            // the same callback timing.
            manager.dic.Clear();
        }

        int calls = 0;
        using var log = Log.Capture();
        manager.Play(SoundId.UiClick, false, () => calls++);

        Assert.Contains("AudioCallback:0.25", log.Infos);
        // Four steps of 0.05 s, just short of the 0.25 s clip. The further second passes its end
        // and would also reveal a callback that repeats.
        _game.StepSeconds(0.2f);
        Assert.Equal(0, calls);
        _game.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void VolumeIsKeptInTheSaveRecordAndReachesEverySource()
    {
        var manager = Loaded();
        manager.Play(SoundId.GreenBgMusic);
        manager.Play(SoundId.Gas, true);
        // Gas is already sounding in the low-latency player and keeps its voice, while UiClick now
        // needs an engine source. Music, player and source are thus all in use when the volume
        // changes.
        manager.dic.Clear();
        manager.Play(SoundId.UiClick);
        // Drops the commands from starting the sounds, so the volumes found below come from the
        // change itself.
        _game.Audio!.Clear();

        manager.volume = 0.4f;

        Assert.Equal(0.4f, AppData.Instance.volume);
        Assert.Equal(0.4f, manager.volume);
        var volumes = _game.Audio.Commands.Where(c => c.Operation is "SetMusicVolume" or "SetSoundVolume")
            .Select(c => (c.Path, c.Argument)).ToList();
        Assert.Contains(("SoundsEffect/GreenBgMusic.ogg", "0.4"), volumes);
        Assert.Contains(("SoundsEffect/UiClick.wav", "0.4"), volumes);
        Assert.Contains(("SoundsEffect/Gas.wav", "0.4"), volumes);

        manager.Play(SoundId.CoinsCollect); // a source made later starts at the same volume
        Assert.Equal(0.4f, manager.effectAudios.Last().Volume);

        using var log = Log.Capture();
        // 3 is stored as 1, the top of the range. NaN is refused and leaves that 1 in place. The
        // two assignments together log a single error.
        manager.volume = 3f;
        Assert.Equal(1f, AppData.Instance.volume);
        manager.volume = float.NaN;
        Assert.Equal(1f, AppData.Instance.volume);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AnIdWithoutARowPlaysNothingAndSaysNothing()
    {
        var manager = Loaded();
        // Opened after loading, so the errors about missing files are not among the entries that
        // must be empty.
        using var log = Log.Capture();

        manager.Play(SoundId.TruckDrop);
        // 99 is cast to an id that has no row. Its callback throws if it is ever called, and the
        // second stepped below gives a delayed call time to happen.
        manager.Play((SoundId)99, true, () => throw new InvalidOperationException("never"));
        manager.StopEffect(SoundId.TruckDrop);
        _game.StepSeconds(1f);

        Assert.Empty(log.Entries);
        Assert.Empty(manager.effectAudios);
    }

    [Fact]
    public void WithoutADeviceEverythingRunsSilentlyAndStillKeepsTrack()
    {
        // Must go before the new game is built: Dispose resets the singletons, and doing that
        // later would pull them from under the second game. The class disposes this one again at
        // the end, which works because the folder is deleted only if it still exists.
        _game.Dispose();
        using var game = new SoundTestGame(withDevice: false);
        using var log = Log.Capture();
        var manager = SoundManager.Instance;
        game.Host.Step(0.016f);

        manager.Play(SoundId.GreenBgMusic);
        manager.Play(SoundId.Gas, true);
        manager.Play(SoundId.UiClick, false, () => { });
        manager.volume = 0.5f;
        game.StepSeconds(1f);
        manager.isMusicOn = false;
        manager.StopEffect(SoundId.Gas);
        manager.isMusicOn = true;

        Assert.True(manager.musicAudio.IsPlaying);
        Assert.Single(log.Infos, i => i.Contains("没有音频设备"));
        // Files absent from the small clip set may still be reported; any other error fails the
        // test.
        Assert.DoesNotContain(log.Errors, e => !e.Contains("缺少声音文件"));
    }

    private int PlayingVoices()
    {
        var backend = _game.Audio!;
        // Gathers each alias handle the backend has given out, once, and asks the inner backend
        // which of them still play. Voices that have ended are therefore left out of the count.
        return backend.Calls.Where(c => c.Operation == "LoadSoundAlias").Select(c => c.Handle).Distinct()
            .Count(h => backend.Inner.IsSoundPlaying(new SoundHandle(h)));
    }
}
