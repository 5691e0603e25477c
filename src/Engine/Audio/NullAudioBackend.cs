/*
 * Simulates playback with numbers alone: sounds and music streams are both Voice entries in one
 * dictionary, with ids from one counter, so the two kinds of handle never share an id. Most public
 * members are thin wrappers that reach a voice through Get or Change, which pass over unknown ids.
 * Time moves only in Update, so a started one-shot keeps reporting that it plays until enough
 * frame time has been fed in. A clip's length is settled when its voice is made.
 */
namespace HaulRoad.Engine.Audio;

/// <summary>
/// The backend of a machine without an output device, and of headless runs. Every call
/// succeeds silently, but the voices keep their state honestly: a one-shot plays for its
/// clip's length of frame time (read from a WAV header when the file is there, otherwise
/// <see cref="DefaultClipLength"/>) and then reports that it stopped.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly string? _contentDirectory;
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Lengths by path, both those fixed by SetClipLength and those read from WAV headers; a later
    /// SetClipLength overwrites either.
    /// </summary>
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);
    private int _nextId;

    public NullAudioBackend(string? contentDirectory = null, float defaultClipLength = 1f)
    {
        if (!float.IsFinite(defaultClipLength) || defaultClipLength < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultClipLength), "a clip length is 0 or more seconds");
        }

        _contentDirectory = contentDirectory;
        DefaultClipLength = defaultClipLength;
    }

    public bool HasDevice => false;

    /// <summary>Seconds a clip lasts when its file tells nothing.</summary>
    public float DefaultClipLength { get; }

    /// <summary>Fixes the simulated length of the clip at <paramref name="path"/> (for tests).</summary>
    public void SetClipLength(string path, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clip length is 0 or more seconds");
        }

        // A voice takes its length when it is made, so this reaches only sounds, aliases and
        // streams loaded afterwards.
        _lengths[path] = seconds;
    }

    public void Update(float deltaSeconds)
    {
        // Written as a negated comparison so that NaN is turned away too; NaN or infinity would
        // otherwise end up in Position.
        if (!(deltaSeconds > 0f) || !float.IsFinite(deltaSeconds))
        {
            return;
        }

        foreach (var voice in _voices.Values)
        {
            if (!voice.Playing || voice.Paused)
            {
                continue;
            }

            // Pitch scales the time that passes: at pitch 2, a frame of 0.6 seconds moves the
            // voice 1.2 seconds.
            voice.Position += deltaSeconds * voice.Pitch;
            if (voice.Position < voice.Length)
            {
                continue;
            }

            if (voice.Loop)
            {
                // The overshoot carries into the next round: at length 1, position 1.2 becomes
                // 0.2. Zero length is handled apart because a float remainder by zero is NaN.
                voice.Position = voice.Length > 0f ? voice.Position % voice.Length : 0f;
            }
            else
            {
                voice.Playing = false;
                voice.Position = 0f;
            }
        }
    }

    public SoundHandle LoadSound(string path) => new(Add(path, loop: false));

    /// <summary>
    /// An alias is a voice of its own, starting stopped, not looping and at volume and pitch 1
    /// whatever the source has. Only the path is taken over, and the length is looked up again from
    /// it.
    /// </summary>
    public SoundHandle LoadSoundAlias(SoundHandle source) =>
        Get(source.Id) is { } voice ? new SoundHandle(Add(voice.Path, loop: false)) : SoundHandle.Invalid;

    public void UnloadSound(SoundHandle sound) => _voices.Remove(sound.Id);

    public float GetSoundLength(SoundHandle sound) => Get(sound.Id)?.Length ?? 0f;

    public void PlaySound(SoundHandle voice) => Start(voice.Id);

    public void StopSound(SoundHandle voice) => Halt(voice.Id);

    public void PauseSound(SoundHandle voice) => SetPaused(voice.Id, true);

    public void ResumeSound(SoundHandle voice) => SetPaused(voice.Id, false);

    public bool IsSoundPlaying(SoundHandle voice) => IsPlaying(voice.Id);

    public void SetSoundVolume(SoundHandle voice, float volume) => Change(voice.Id, v => v.Volume = volume);

    public void SetSoundPitch(SoundHandle voice, float pitch) => Change(voice.Id, v => v.Pitch = pitch);

    public void SetSoundLooping(SoundHandle voice, bool loop) => Change(voice.Id, v => v.Loop = loop);

    public MusicHandle LoadMusicStream(string path) => new(Add(path, loop: true));

    public void UnloadMusicStream(MusicHandle music) => _voices.Remove(music.Id);

    public float GetMusicLength(MusicHandle music) => Get(music.Id)?.Length ?? 0f;

    public void PlayMusicStream(MusicHandle music) => Start(music.Id);

    public void StopMusicStream(MusicHandle music) => Halt(music.Id);

    public void PauseMusicStream(MusicHandle music) => SetPaused(music.Id, true);

    public void ResumeMusicStream(MusicHandle music) => SetPaused(music.Id, false);

    public bool IsMusicStreamPlaying(MusicHandle music) => IsPlaying(music.Id);

    public void SetMusicVolume(MusicHandle music, float volume) => Change(music.Id, v => v.Volume = volume);

    public void SetMusicPitch(MusicHandle music, float pitch) => Change(music.Id, v => v.Pitch = pitch);

    public void SetMusicLooping(MusicHandle music, bool loop) => Change(music.Id, v => v.Loop = loop);

    private int Add(string path, bool loop)
    {
        int id = ++_nextId;
        _voices[id] = new Voice(path, LengthOf(path)) { Loop = loop };
        return id;
    }

    /// <summary>
    /// A stored length wins over the file, and the file over the default. The default is not
    /// stored, so the next load of the same path tries the file again.
    /// </summary>
    private float LengthOf(string path)
    {
        if (_lengths.TryGetValue(path, out float fixedLength))
        {
            return fixedLength;
        }

        if (_contentDirectory != null && path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
            && WavLength.TryRead(Path.Combine(_contentDirectory, path), out float seconds))
        {
            _lengths[path] = seconds;
            return seconds;
        }

        return DefaultClipLength;
    }

    /// <summary>
    /// Ids start at 1, so 0 and below count as no voice; an unloaded id is simply no longer found.
    /// </summary>
    private Voice? Get(int id) => id > 0 && _voices.TryGetValue(id, out var voice) ? voice : null;

    private void Start(int id) => Change(id, v =>
    {
        v.Playing = true;
        v.Paused = false;
        v.Position = 0f;
    });

    private void Halt(int id) => Change(id, v =>
    {
        v.Playing = false;
        v.Paused = false;
        v.Position = 0f;
    });

    /// <summary>
    /// Only a playing voice can become paused, so pausing a stopped one leaves no trace and
    /// resuming it does not start it. Position is kept, and playback goes on from there.
    /// </summary>
    private void SetPaused(int id, bool paused) => Change(id, v => v.Paused = paused && v.Playing);

    private bool IsPlaying(int id) => Get(id) is { Playing: true, Paused: false };

    private void Change(int id, Action<Voice> change)
    {
        if (Get(id) is { } voice)
        {
            change(voice);
        }
    }

    private sealed class Voice(string path, float length)
    {
        public string Path { get; } = path;

        public float Length { get; } = length;

        public bool Playing { get; set; }

        public bool Paused { get; set; }

        public bool Loop { get; set; }

        public float Position { get; set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;
    }
}
