using System.Collections;
using System.Globalization;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Services;

/// <summary>
/// Background music and sound effects by sound id, honouring the player's switches in the
/// save record. Music plays through one looping source. Effects loaded into the low-latency
/// player at the first frame play there; anything else plays on engine sources under
/// "EffectRoot", which are reused once idle and never removed.
/// </summary>
public sealed class SoundManager : MonoSingleton<SoundManager>
{
    public const int EffectStreams = 16;

    /// <summary>The sound table; read from the content's clip files when the manager wakes with none.</summary>
    public List<SoundInfo> soundInfos = new();

    public Node musicRoot = null!;
    public AudioSource musicAudio = null!;
    public Node effectRoot = null!;
    public List<AudioSource> effectAudios = new();

    /// <summary>Low-latency file of the effect looked up last.</summary>
    public int fileID;

    /// <summary>Stream the last low-latency play was given (0: nothing played).</summary>
    public int soundID;

    /// <summary>Path of the effect file loaded last.</summary>
    public string soundName = "";

    /// <summary>Clip name → low-latency file, for every effect loaded at the first frame.</summary>
    public Dictionary<string, int> dic = new();

    private LowLatencyEffectPlayer? _effectPlayer;

    /// <summary>Master volume 0..1 of music and effects, kept in the save record.</summary>
    public float volume
    {
        get => AppData.Instance.volume;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Error("音量不是数字，保持原音量");
                return;
            }

            AppData.Instance.volume = Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>The music's level: the master volume times the player's music volume.</summary>
    public float MusicLevel => SafeVolume(volume) * SafeVolume(Preferences.Current.MusicVolume);

    /// <summary>The effects' level: the master volume times the player's effects volume.</summary>
    public float EffectsLevel => SafeVolume(volume) * SafeVolume(Preferences.Current.EffectsVolume);

    /// <summary>Sets the music and every effect playing to their levels now.</summary>
    public void ApplyVolumes()
    {
        musicAudio.Volume = MusicLevel;
        foreach (var source in effectAudios)
        {
            source.Volume = EffectsLevel;
        }

        _effectPlayer?.SetVolume(EffectsLevel);
    }

    /// <summary>Switching music on starts the clip last asked for; off stops it at once.</summary>
    public bool isMusicOn
    {
        get => AppData.Instance.isMusicOn;
        set
        {
            AppData.Instance.isMusicOn = value;
            if (value)
            {
                musicAudio.Play();
            }
            else
            {
                musicAudio.Stop();
            }
        }
    }

    /// <summary>Only later effects hear it: those already playing go on.</summary>
    public bool isEffectOn
    {
        get => AppData.Instance.isEffectOn;
        set => AppData.Instance.isEffectOn = value;
    }

    /// <summary>Plays a sound; <paramref name="callBack"/> is called once, one clip length after it started.</summary>
    public void Play(SoundId id, bool isLoop = false, Action? callBack = null)
    {
        var info = soundInfos.FirstOrDefault(row => row != null && row.id == id);
        if (info?.clip == null)
        {
            return;
        }

        switch (info.type)
        {
            case SoundType.SoundMusic:
                PlayMusic(info.clip, callBack);
                break;
            case SoundType.SoundEffect:
                PlayEffect(info.clip, isLoop, callBack);
                break;
        }
    }

    /// <summary>The jolt of a turnover, in milliseconds of vibration.</summary>
    public const int TurnOverJoltMs = 160;

    /// <summary>The truck landing after its drop-in.</summary>
    public const int LandingJoltMs = 100;

    /// <summary>Coins collected from a result.</summary>
    public const int CollectJoltMs = 90;

    /// <summary>A vibration for an event (longer than the throttle's buzz), when the player has vibration on.</summary>
    public void Jolt(int milliseconds)
    {
        if (AppData.Instance.isVibrateOn)
        {
            SDKControl.Instance.DoVibration(milliseconds);
        }
    }

    /// <summary>One device vibration of the usual length, when the player has vibration on.</summary>
    public void Vibrate()
    {
        if (AppData.Instance.isVibrateOn)
        {
            SDKControl.Instance.DoVibration(Macros.VibrateTime);
        }
    }

    /// <summary>Stops every playing effect of the id's clip (e.g. "Gas"), looped ones included.</summary>
    public void StopEffect(SoundId soundId)
    {
        string name = soundId.ToString();
        foreach (var source in effectAudios)
        {
            if (source.Clip?.Name == name && source.IsPlaying)
            {
                source.Stop();
            }
        }

        _effectPlayer?.Stop(name);
    }

    protected override void Awake()
    {
        base.Awake();
        musicRoot = Node.AddChild("MusicRoot");
        musicAudio = musicRoot.AddComponent<AudioSource>();
        musicAudio.Loop = true;
        musicAudio.Volume = MusicLevel;
        Preferences.Changed += OnPreferencesChanged;
        effectRoot = Node.AddChild("EffectRoot");

        string? content = World?.Host?.ContentDirectory;
        if (soundInfos.Count == 0 && !string.IsNullOrEmpty(content))
        {
            soundInfos = SoundTable.Build(content);
        }

        if (!AudioSystem.Of(World!).HasDevice)
        {
            Log.Info("没有音频设备，游戏静音运行");
        }
    }

    /// <summary>Loads every effect into the low-latency player, once, so that no play waits on a file.</summary>
    protected override void Start()
    {
        _effectPlayer = new LowLatencyEffectPlayer(AudioSystem.Of(World!), EffectStreams);
        foreach (var info in soundInfos)
        {
            if (info?.type != SoundType.SoundEffect || info.clip == null)
            {
                continue;
            }

            soundName = info.clip.Path;
            fileID = _effectPlayer.Load(info.clip);
            if (fileID > 0)
            {
                dic[info.clip.Name] = fileID;
            }
        }
    }

    protected override void OnDestroy()
    {
        Preferences.Changed -= OnPreferencesChanged;
        base.OnDestroy();
    }

    private void OnPreferencesChanged(Preferences preferences)
    {
        if (!IsDestroyed)
        {
            ApplyVolumes();
        }
    }

    private static float SafeVolume(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);

    private void PlayMusic(AudioClip clip, Action? callBack)
    {
        // The same music goes on, even while switched off, so a level reload does not restart it.
        if (musicAudio.Clip?.Name == clip.Name)
        {
            return;
        }

        musicAudio.Clip = clip;
        if (!AppData.Instance.isMusicOn)
        {
            return;
        }

        musicAudio.Play();
        StartCallback(clip, callBack);
    }

    private void PlayEffect(AudioClip clip, bool isLoop, Action? callBack)
    {
        if (!AppData.Instance.isEffectOn)
        {
            return;
        }

        if (_effectPlayer != null && dic.TryGetValue(clip.Name, out int file))
        {
            fileID = file;
            soundID = _effectPlayer.Play(clip.Name, EffectsLevel, isLoop);
            if (soundID > 0)
            {
                StartCallback(clip, callBack);
            }

            return;
        }

        var source = effectAudios.FirstOrDefault(s => !s.IsDestroyed && !s.IsPlaying);
        if (source == null)
        {
            source = effectRoot.AddComponent<AudioSource>();
            source.Volume = EffectsLevel;
            effectAudios.Add(source);
        }

        if (source.Clip?.Name != clip.Name)
        {
            source.Clip = clip;
        }

        source.Loop = isLoop;
        source.Play();
        StartCallback(clip, callBack);
    }

    private void StartCallback(AudioClip clip, Action? callBack)
    {
        if (callBack != null)
        {
            StartCoroutine(CallBackAfter(clip.Length ?? 0f, callBack));
        }
    }

    private static IEnumerator CallBackAfter(float seconds, Action callBack)
    {
        Log.Info("AudioCallback:" + seconds.ToString(CultureInfo.InvariantCulture));
        yield return new WaitForSeconds(seconds);
        callBack();
    }
}
