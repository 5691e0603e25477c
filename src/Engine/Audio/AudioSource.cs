/*
 * Plays a clip through a handle opened lazily: the first Play finds the world's AudioSystem and
 * asks it for a sound alias or a music stream, and later plays reuse that handle. At most one of
 * the two handles is valid at a time, and every control method picks its backend call by testing
 * which. Volume, pitch and loop are kept in fields, so they can be set before a handle exists and
 * outlive a change of clip. Changing the clip or destroying the component gives the handle back,
 * while disabling only stops it.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Audio;

/// <summary>
/// Plays one clip at a time on a voice of its own: an alias of the clip's loaded sound, or a
/// stream of its own for a streamed clip. Hiding, disabling or destroying it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    /// <summary>
    /// Null until the first Play that gets past its checks, then kept for good. A valid handle
    /// therefore implies that this is set.
    /// </summary>
    private AudioSystem? _audio;
    private SoundHandle _voice;
    private MusicHandle _music;

    /// <summary>Changing the clip stops what plays and lets go of its voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            // Must run before the new clip is stored, so that the next Play finds no handle and
            // opens one for the new clip. Nothing starts playing here.
            ReleaseVoice();
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped. Applies at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            // Math.Clamp lets NaN through, so it is refused first. Infinities do clamp: positive
            // infinity becomes 1.
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "volume must be a number");
            }

            _volume = Math.Clamp(value, 0f, 1f);
            ApplySettings();
        }
    }

    /// <summary>Playback-rate factor above 0. Applies at once.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "pitch must be a finite number above 0");
            }

            _pitch = value;
            ApplySettings();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            ApplySettings();
        }
    }

    /// <summary>What the backend says: false once a one-shot ended, and while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_audio == null)
            {
                return false;
            }

            if (_music.IsValid)
            {
                return _audio.Backend.IsMusicStreamPlaying(_music);
            }

            return _voice.IsValid && _audio.Backend.IsSoundPlaying(_voice);
        }
    }

    /// <summary>Plays the clip from its start; nothing (logged) without a clip or while inactive.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            return;
        }

        // EnsureVoice relies on this check when it looks up the audio by World.
        if (!IsActiveAndEnabled || World == null)
        {
            Log.Warning($"audio source on {Node?.Path} cannot play {_clip.Name} while inactive");
            return;
        }

        if (!EnsureVoice())
        {
            return;
        }

        // Settings made before the handle existed reached no backend, so they are sent now, ahead
        // of the first sound.
        ApplySettings();
        if (_music.IsValid)
        {
            _audio!.Backend.PlayMusicStream(_music);
        }
        else
        {
            _audio!.Backend.PlaySound(_voice);
        }
    }

    public void Stop()
    {
        if (_audio == null)
        {
            return;
        }

        if (_music.IsValid)
        {
            _audio.Backend.StopMusicStream(_music);
        }
        else if (_voice.IsValid)
        {
            _audio.Backend.StopSound(_voice);
        }
    }

    /// <summary>
    /// Needs no null check on the audio, since only EnsureVoice makes a handle valid and it sets
    /// the audio first.
    /// </summary>
    public void Pause()
    {
        if (_music.IsValid)
        {
            _audio!.Backend.PauseMusicStream(_music);
        }
        else if (_voice.IsValid)
        {
            _audio!.Backend.PauseSound(_voice);
        }
    }

    public void UnPause()
    {
        if (_music.IsValid)
        {
            _audio!.Backend.ResumeMusicStream(_music);
        }
        else if (_voice.IsValid)
        {
            _audio!.Backend.ResumeSound(_voice);
        }
    }

    /// <summary>
    /// The handle survives, so a Play after re-enabling needs no new one; enabling alone does not
    /// restart the sound.
    /// </summary>
    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => ReleaseVoice();

    /// <summary>
    /// Returns false when loading fails. The handle then stays invalid and the next Play asks
    /// again, but AudioSystem remembers failed paths and does not reload them.
    /// </summary>
    private bool EnsureVoice()
    {
        if (_voice.IsValid || _music.IsValid)
        {
            return true;
        }

        _audio ??= AudioSystem.Of(World!);
        if (_clip!.Streamed)
        {
            _music = _audio.OpenMusic(_clip);
            return _music.IsValid;
        }

        _voice = _audio.NewVoice(_clip);
        return _voice.IsValid;
    }

    private void ApplySettings()
    {
        if (_audio == null)
        {
            return;
        }

        var backend = _audio.Backend;
        if (_music.IsValid)
        {
            backend.SetMusicVolume(_music, _volume);
            backend.SetMusicPitch(_music, _pitch);
            backend.SetMusicLooping(_music, _loop);
        }
        else if (_voice.IsValid)
        {
            backend.SetSoundVolume(_voice, _volume);
            backend.SetSoundPitch(_voice, _pitch);
            backend.SetSoundLooping(_voice, _loop);
        }
    }

    private void ReleaseVoice()
    {
        if (_audio == null)
        {
            return;
        }

        if (_music.IsValid)
        {
            _audio.CloseMusic(_music);
        }

        // Safe to call for a streamed clip too, because AudioSystem ignores an invalid handle.
        // Only this source's alias is unloaded; the shared sound stays loaded for other voices.
        _audio.ReleaseVoice(_voice);
        // Clearing both handles keeps later calls from reaching an unloaded one and makes a second
        // release do nothing.
        _music = MusicHandle.Invalid;
        _voice = SoundHandle.Invalid;
    }
}
