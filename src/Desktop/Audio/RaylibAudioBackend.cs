using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Audio;

/// <summary>
/// The engine's audio on raylib: one member per raylib call. Every load is guarded, since
/// without a device raylib hands back invalid sounds and an alias of one crashes the process.
/// Raylib sounds cannot loop, so a looping voice is started again once a frame finds it ended.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly string _contentDirectory;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<int, Stream> _streams = new();
    private int _nextId;

    public RaylibAudioBackend(string contentDirectory) => _contentDirectory = contentDirectory;

    public bool HasDevice => Raylib.IsAudioDeviceReady();

    public int LoadedSounds => _voices.Count;

    public int LoadedStreams => _streams.Count;

    /// <summary>Times a looping voice was found at its end and started again.</summary>
    public int LoopRestarts { get; private set; }

    public void Update(float deltaSeconds)
    {
        foreach (var stream in _streams.Values)
        {
            if (stream.Started && !stream.Paused)
            {
                Raylib.UpdateMusicStream(stream.Music);
            }
        }

        foreach (var voice in _voices.Values)
        {
            if (voice.Loop && voice.Started && !voice.Paused && !Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PlaySound(voice.Sound);
                LoopRestarts++;
            }
        }
    }

    public SoundHandle LoadSound(string path)
    {
        if (!HasDevice || FullPath(path) is not { } file)
        {
            return SoundHandle.Invalid;
        }

        if (!Checked(path, file))
        {
            return SoundHandle.Invalid;
        }

        var sound = Raylib.LoadSound(file);
        if (!Raylib.IsSoundValid(sound))
        {
            return SoundHandle.Invalid;
        }

        int id = ++_nextId;
        _voices[id] = new Voice(sound, sourceId: 0);
        return new SoundHandle(id);
    }

    public SoundHandle LoadSoundAlias(SoundHandle source)
    {
        if (Find(source) is not { } original)
        {
            return SoundHandle.Invalid;
        }

        // An alias of an alias is an alias of the sound that owns the samples.
        int rootId = original.SourceId > 0 ? original.SourceId : source.Id;
        var root = _voices[rootId];
        if (!Raylib.IsSoundValid(root.Sound))
        {
            return SoundHandle.Invalid;
        }

        var alias = Raylib.LoadSoundAlias(root.Sound);
        int id = ++_nextId;
        _voices[id] = new Voice(alias, rootId);
        return new SoundHandle(id);
    }

    public void UnloadSound(SoundHandle sound)
    {
        if (Find(sound) is not { } voice)
        {
            return;
        }

        if (voice.SourceId > 0)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            _voices.Remove(sound.Id);
            return;
        }

        // Aliases share the samples: they go before the sound that owns them.
        foreach (var aliasId in _voices.Where(p => p.Value.SourceId == sound.Id).Select(p => p.Key).ToList())
        {
            UnloadSound(new SoundHandle(aliasId));
        }

        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSound(voice.Sound);
        _voices.Remove(sound.Id);
    }

    public float GetSoundLength(SoundHandle sound) =>
        Find(sound) is { } v && v.Sound.Stream.SampleRate > 0 ? v.Sound.FrameCount / (float)v.Sound.Stream.SampleRate : 0f;

    public void PlaySound(SoundHandle voice)
    {
        if (Find(voice) is { } v)
        {
            v.Started = true;
            v.Paused = false;
            Raylib.PlaySound(v.Sound);
        }
    }

    public void StopSound(SoundHandle voice)
    {
        if (Find(voice) is { } v)
        {
            v.Started = false;
            v.Paused = false;
            Raylib.StopSound(v.Sound);
        }
    }

    public void PauseSound(SoundHandle voice)
    {
        if (Find(voice) is { Started: true } v)
        {
            v.Paused = true;
            Raylib.PauseSound(v.Sound);
        }
    }

    public void ResumeSound(SoundHandle voice)
    {
        if (Find(voice) is { Paused: true } v)
        {
            v.Paused = false;
            Raylib.ResumeSound(v.Sound);
        }
    }

    public bool IsSoundPlaying(SoundHandle voice) =>
        Find(voice) is { Paused: false } v && (Raylib.IsSoundPlaying(v.Sound) || (v.Loop && v.Started));

    public void SetSoundVolume(SoundHandle voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetSoundPitch(SoundHandle voice, float pitch)
    {
        if (Find(voice) is { } v && pitch > 0f && float.IsFinite(pitch))
        {
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public void SetSoundLooping(SoundHandle voice, bool loop)
    {
        if (Find(voice) is { } v)
        {
            v.Loop = loop;
        }
    }

    public MusicHandle LoadMusicStream(string path)
    {
        if (!HasDevice || FullPath(path) is not { } file)
        {
            return MusicHandle.Invalid;
        }

        if (!Checked(path, file))
        {
            return MusicHandle.Invalid;
        }

        var music = Raylib.LoadMusicStream(file);

        // IsMusicValid says yes to a stream whose decoder failed; its frames and buffer tell.
        if (!Raylib.IsMusicValid(music) || music.FrameCount == 0 || music.Stream.Buffer == IntPtr.Zero)
        {
            if (music.Stream.Buffer != IntPtr.Zero)
            {
                Raylib.UnloadMusicStream(music);
            }

            return MusicHandle.Invalid;
        }

        int id = ++_nextId;
        _streams[id] = new Stream(music);
        return new MusicHandle(id);
    }

    public void UnloadMusicStream(MusicHandle music)
    {
        if (Find(music) is { } s)
        {
            Raylib.StopMusicStream(s.Music);
            Raylib.UnloadMusicStream(s.Music);
            _streams.Remove(music.Id);
        }
    }

    public float GetMusicLength(MusicHandle music) => Find(music) is { } s ? Raylib.GetMusicTimeLength(s.Music) : 0f;

    public void PlayMusicStream(MusicHandle music)
    {
        if (Find(music) is { } s)
        {
            // raylib's play keeps the decoder where it was; a stop rewinds it.
            Raylib.StopMusicStream(s.Music);
            Raylib.PlayMusicStream(s.Music);
            s.Started = true;
            s.Paused = false;
        }
    }

    public void StopMusicStream(MusicHandle music)
    {
        if (Find(music) is { } s)
        {
            Raylib.StopMusicStream(s.Music);
            s.Started = false;
            s.Paused = false;
        }
    }

    public void PauseMusicStream(MusicHandle music)
    {
        if (Find(music) is { Started: true } s)
        {
            Raylib.PauseMusicStream(s.Music);
            s.Paused = true;
        }
    }

    public void ResumeMusicStream(MusicHandle music)
    {
        if (Find(music) is { Paused: true } s)
        {
            Raylib.ResumeMusicStream(s.Music);
            s.Paused = false;
        }
    }

    public bool IsMusicStreamPlaying(MusicHandle music) => Find(music) is { } s && Raylib.IsMusicStreamPlaying(s.Music);

    public void SetMusicVolume(MusicHandle music, float volume)
    {
        if (Find(music) is { } s)
        {
            Raylib.SetMusicVolume(s.Music, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetMusicPitch(MusicHandle music, float pitch)
    {
        if (Find(music) is { } s && pitch > 0f && float.IsFinite(pitch))
        {
            Raylib.SetMusicPitch(s.Music, pitch);
        }
    }

    public void SetMusicLooping(MusicHandle music, bool loop)
    {
        if (Find(music) is { } s)
        {
            // raylib reads the flag from the struct handed to each update.
            s.Music.Looping = loop;
        }
    }

    /// <summary>Releases every voice and stream (aliases first); the device itself is the window's.</summary>
    public void Dispose()
    {
        foreach (var id in _voices.Where(p => p.Value.SourceId > 0).Select(p => p.Key).ToList())
        {
            UnloadSound(new SoundHandle(id));
        }

        foreach (var id in _voices.Keys.ToList())
        {
            UnloadSound(new SoundHandle(id));
        }

        foreach (var id in _streams.Keys.ToList())
        {
            UnloadMusicStream(new MusicHandle(id));
        }
    }

    /// <summary>The native decoders trust the file's sizes: a damaged sound stays silent instead.</summary>
    private static bool Checked(string path, string file)
    {
        if (NativeFileCheck.CheckFile(file, NativeFileKind.Sound, out var problem))
        {
            return true;
        }

        Log.Error($"sound {path} is damaged ({problem}); it stays silent");
        return false;
    }

    private string? FullPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            return null;
        }

        // Only files inside the content folder: a path climbing out of it is no clip of ours.
        var root = Path.GetFullPath(_contentDirectory) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    /// <summary>The raylib sound behind a handle, for tests that look at raylib's own state.</summary>
    internal Sound RawSound(SoundHandle handle) => Find(handle)?.Sound ?? default;

    private Voice? Find(SoundHandle handle) => handle.IsValid && _voices.TryGetValue(handle.Id, out var v) ? v : null;

    private Stream? Find(MusicHandle handle) => handle.IsValid && _streams.TryGetValue(handle.Id, out var s) ? s : null;

    private sealed class Voice(Sound sound, int sourceId)
    {
        public Sound Sound { get; } = sound;

        /// <summary>The sound whose samples an alias plays; 0 for a sound that owns its samples.</summary>
        public int SourceId { get; } = sourceId;

        public bool Loop { get; set; }

        public bool Started { get; set; }

        public bool Paused { get; set; }
    }

    private sealed class Stream(Music music)
    {
        public Music Music = music;

        public bool Started { get; set; }

        public bool Paused { get; set; }
    }
}
