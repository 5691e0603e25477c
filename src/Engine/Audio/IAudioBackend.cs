namespace HaulRoad.Engine.Audio;

/// <summary>
/// What actually makes the sound. Shaped after raylib's audio calls so that a window
/// backend is one line per member; tests use <see cref="RecordingAudioBackend"/> and a
/// machine without an output device uses <see cref="NullAudioBackend"/>.
/// <para>
/// Paths are relative to the content folder the backend was made with. A load that fails
/// returns the invalid handle and must not throw; every other call ignores invalid or
/// unknown handles. Volumes are 0..1, pitch is a playback-rate factor above 0.
/// </para>
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no output device could be opened: calls still succeed, silently.</summary>
    bool HasDevice { get; }

    /// <summary>
    /// Once a frame with the frame's unscaled seconds: feed the music streams that play
    /// (raylib's UpdateMusicStream) and restart looping voices that reached their end, if the
    /// library cannot loop a sound by itself.
    /// </summary>
    void Update(float deltaSeconds);

    SoundHandle LoadSound(string path);

    /// <summary>Another voice of a loaded sound, sharing its samples (raylib's LoadSoundAlias).</summary>
    SoundHandle LoadSoundAlias(SoundHandle source);

    /// <summary>Releases a sound or an alias.</summary>
    void UnloadSound(SoundHandle sound);

    /// <summary>Seconds of the sound at pitch 1; 0 if unknown.</summary>
    float GetSoundLength(SoundHandle sound);

    /// <summary>Plays the voice from its start, also when it was already playing.</summary>
    void PlaySound(SoundHandle voice);

    void StopSound(SoundHandle voice);

    void PauseSound(SoundHandle voice);

    void ResumeSound(SoundHandle voice);

    /// <summary>False once a one-shot voice reached its end, and while paused.</summary>
    bool IsSoundPlaying(SoundHandle voice);

    void SetSoundVolume(SoundHandle voice, float volume);

    void SetSoundPitch(SoundHandle voice, float pitch);

    /// <summary>A looping voice starts over at its end until stopped. Voices start not looping.</summary>
    void SetSoundLooping(SoundHandle voice, bool loop);

    MusicHandle LoadMusicStream(string path);

    void UnloadMusicStream(MusicHandle music);

    float GetMusicLength(MusicHandle music);

    /// <summary>Plays the stream from its start.</summary>
    void PlayMusicStream(MusicHandle music);

    void StopMusicStream(MusicHandle music);

    void PauseMusicStream(MusicHandle music);

    void ResumeMusicStream(MusicHandle music);

    bool IsMusicStreamPlaying(MusicHandle music);

    void SetMusicVolume(MusicHandle music, float volume);

    void SetMusicPitch(MusicHandle music, float pitch);

    /// <summary>Streams start looping, as raylib's do.</summary>
    void SetMusicLooping(MusicHandle music, bool loop);
}
