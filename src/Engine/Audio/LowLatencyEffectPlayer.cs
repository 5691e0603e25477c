using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Audio;

/// <summary>
/// Short effects from a fixed pool of streams, with every clip loaded up front so that a
/// play never waits on a file. Clips are played and stopped by name. When every stream is
/// busy, the one-shot that started longest ago gives way; looping streams are never cut.
/// </summary>
public sealed class LowLatencyEffectPlayer
{
    public const int DefaultStreams = 16;

    private readonly AudioSystem _audio;
    private readonly EffectStream[] _streams;
    private readonly Dictionary<string, (AudioClip Clip, int FileId)> _files = new(StringComparer.Ordinal);
    private long _plays;
    private int _nextStreamId;

    public LowLatencyEffectPlayer(AudioSystem audio, int streams = DefaultStreams)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentOutOfRangeException.ThrowIfLessThan(streams, 1);
        _audio = audio;
        _streams = new EffectStream[streams];
        for (int i = 0; i < streams; i++)
        {
            _streams[i] = new EffectStream();
        }
    }

    public int StreamCount => _streams.Length;

    /// <summary>Loads the clip under its name; returns its file id above 0, or 0 (logged) when unreadable.</summary>
    public int Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_files.TryGetValue(clip.Name, out var known) && known.Clip.Path == clip.Path)
        {
            return known.FileId;
        }

        if (!_audio.LoadSound(clip).IsValid)
        {
            return 0;
        }

        int fileId = _files.TryGetValue(clip.Name, out known) ? known.FileId : _files.Count + 1;
        _files[clip.Name] = (clip, fileId);
        return fileId;
    }

    public bool IsLoaded(string name) => _files.ContainsKey(name);

    /// <summary>The clip loaded under the name, or null.</summary>
    public AudioClip? ClipOf(string name) => _files.TryGetValue(name, out var file) ? file.Clip : null;

    /// <summary>Plays a loaded clip from its start; returns the stream id above 0, or 0 when nothing plays.</summary>
    public int Play(string name, float volume = 1f, bool loop = false)
    {
        float clamped = ClampVolume(volume);
        if (!_files.TryGetValue(name, out var file))
        {
            return 0;
        }

        var stream = FreeStream() ?? OldestOneShot();
        if (stream == null)
        {
            Log.Warning($"all {_streams.Length} effect streams are looping; {name} is not played");
            return 0;
        }

        var backend = _audio.Backend;
        if (!ReferenceEquals(stream.Clip, file.Clip))
        {
            _audio.ReleaseVoice(stream.Voice);
            stream.Voice = _audio.NewVoice(file.Clip);
            stream.Clip = file.Clip;
        }
        else
        {
            backend.StopSound(stream.Voice);
        }

        if (!stream.Voice.IsValid)
        {
            stream.Clip = null;
            return 0;
        }

        stream.Loop = loop;
        stream.Order = ++_plays;
        stream.Id = ++_nextStreamId;
        backend.SetSoundVolume(stream.Voice, clamped);
        backend.SetSoundLooping(stream.Voice, loop);
        backend.PlaySound(stream.Voice);
        return stream.Id;
    }

    /// <summary>Stops every stream playing the clip; true if one was playing.</summary>
    public bool Stop(string name)
    {
        bool stopped = false;
        foreach (var stream in _streams)
        {
            if (stream.Clip?.Name == name && IsBusy(stream))
            {
                _audio.Backend.StopSound(stream.Voice);
                stopped = true;
            }
        }

        return stopped;
    }

    public void StopAll()
    {
        foreach (var stream in _streams)
        {
            if (stream.Voice.IsValid)
            {
                _audio.Backend.StopSound(stream.Voice);
            }
        }
    }

    public bool IsPlaying(string name) => _streams.Any(s => s.Clip?.Name == name && IsBusy(s));

    /// <summary>How many streams play now.</summary>
    public int PlayingCount => _streams.Count(IsBusy);

    /// <summary>Sets the volume of every stream playing now.</summary>
    public void SetVolume(float volume)
    {
        float clamped = ClampVolume(volume);
        foreach (var stream in _streams)
        {
            if (IsBusy(stream))
            {
                _audio.Backend.SetSoundVolume(stream.Voice, clamped);
            }
        }
    }

    private static float ClampVolume(float volume) =>
        float.IsNaN(volume) ? throw new ArgumentOutOfRangeException(nameof(volume), "volume must be a number")
            : Math.Clamp(volume, 0f, 1f);

    private bool IsBusy(EffectStream stream) => stream.Voice.IsValid && _audio.Backend.IsSoundPlaying(stream.Voice);

    private EffectStream? FreeStream() => _streams.FirstOrDefault(s => !IsBusy(s));

    private EffectStream? OldestOneShot()
    {
        EffectStream? oldest = null;
        foreach (var stream in _streams)
        {
            if (!stream.Loop && (oldest == null || stream.Order < oldest.Order))
            {
                oldest = stream;
            }
        }

        return oldest;
    }

    private sealed class EffectStream
    {
        public AudioClip? Clip;
        public SoundHandle Voice;
        public bool Loop;
        public long Order;
        public int Id;
    }
}
