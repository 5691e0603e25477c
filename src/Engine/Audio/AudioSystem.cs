using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Audio;

/// <summary>
/// The audio of one world: its backend, the sounds loaded so far (each file once, shared by
/// every voice that plays it) and the per-frame step of the backend.
/// <para>
/// The backend is chosen per world, not process-wide, so that parallel tests and tools never
/// share one: the window calls <see cref="Attach"/> on its host's world before the game
/// boots; a world nobody attached to gets a silent <see cref="NullAudioBackend"/> at its
/// first use.
/// </para>
/// </summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, (SoundHandle Sound, float Length)> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failedMusic = new(StringComparer.Ordinal);

    private AudioSystem(World world, IAudioBackend backend)
    {
        Backend = backend;
        world.AddFrameSystem(FramePhase.Audio, time => Backend.Update(time.UnscaledDeltaTime));
    }

    public IAudioBackend Backend { get; }

    public bool HasDevice => Backend.HasDevice;

    /// <summary>Gives <paramref name="world"/> its backend. Only once, before anything plays there.</summary>
    public static AudioSystem Attach(World world, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(backend);
        if (world.HasSubsystem<AudioSystem>())
        {
            throw new InvalidOperationException(
                "this world already has its audio backend; attach it before anything plays");
        }

        return world.Subsystem(w => new AudioSystem(w, backend));
    }

    /// <summary>The world's audio; a silent one if no backend was attached.</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Subsystem(static w => new AudioSystem(w, new NullAudioBackend()));
    }

    /// <summary>The clip's samples, loaded at the first call; invalid (logged once) when unreadable.</summary>
    public SoundHandle LoadSound(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_sounds.TryGetValue(clip.Path, out var loaded))
        {
            var sound = Backend.LoadSound(clip.Path);
            float length = 0f;
            if (sound.IsValid)
            {
                length = Backend.GetSoundLength(sound);
            }
            else
            {
                Log.Error($"audio clip {clip.Name} could not be loaded from {clip.Path}");
            }

            loaded = (sound, length);
            _sounds[clip.Path] = loaded;
        }

        if (loaded.Sound.IsValid)
        {
            clip.Length ??= loaded.Length;
        }

        return loaded.Sound;
    }

    /// <summary>A voice of its own for the clip; release it with <see cref="ReleaseVoice"/>.</summary>
    public SoundHandle NewVoice(AudioClip clip)
    {
        var sound = LoadSound(clip);
        return sound.IsValid ? Backend.LoadSoundAlias(sound) : SoundHandle.Invalid;
    }

    public void ReleaseVoice(SoundHandle voice)
    {
        if (voice.IsValid)
        {
            Backend.StopSound(voice);
            Backend.UnloadSound(voice);
        }
    }

    /// <summary>A stream of the clip of its own; a file that failed once is not tried again.</summary>
    public MusicHandle OpenMusic(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_failedMusic.Contains(clip.Path))
        {
            return MusicHandle.Invalid;
        }

        var music = Backend.LoadMusicStream(clip.Path);
        if (!music.IsValid)
        {
            _failedMusic.Add(clip.Path);
            Log.Error($"music {clip.Name} could not be opened from {clip.Path}");
            return music;
        }

        clip.Length ??= Backend.GetMusicLength(music);
        return music;
    }

    public void CloseMusic(MusicHandle music)
    {
        if (music.IsValid)
        {
            Backend.StopMusicStream(music);
            Backend.UnloadMusicStream(music);
        }
    }
}
