/*
 * Wraps another backend and writes down the calls that reach it, so that a test can check what was
 * asked for and in what order. Loads go to the inner backend first, because the record needs the
 * handle they return; the other calls are recorded by Pass or Ask and then forwarded. Handles are
 * remembered with their paths at load time, which lets later calls, known only by handle, be
 * listed by file. Results come from the inner backend, except for refused loads and HasDevice.
 */
using System.Globalization;

namespace HaulRoad.Engine.Audio;

/// <summary>One call a backend received: the operation, the file it concerns, the handle and its argument.</summary>
public sealed record AudioCall(string Operation, string Path, int Handle, string? Argument = null)
{
    /// <summary>Queries and the frame step change nothing.</summary>
    public bool IsQuery => Operation is "Update" or "GetSoundLength" or "GetMusicLength"
        or "IsSoundPlaying" or "IsMusicStreamPlaying";

    /// <summary>
    /// For example "SetSoundVolume a.wav #3 0.5", or "PlaySound a.wav #3" when there is no
    /// argument.
    /// </summary>
    public override string ToString() =>
        Argument == null ? $"{Operation} {Path} #{Handle}" : $"{Operation} {Path} #{Handle} {Argument}";
}

/// <summary>
/// For tests: records every call in order and passes it on to another backend (by default a
/// <see cref="NullAudioBackend"/>, so voices end when their simulated length is up). It
/// reports a device unless told otherwise, and can be told to refuse a file.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly IAudioBackend _inner;
    private readonly List<AudioCall> _calls = new();
    /// <summary>
    /// Path by handle id, for sounds and music together, so the inner backend must not give both
    /// kinds the same id; NullAudioBackend keeps to this with its single counter. Entries outlive
    /// an unload, so later calls on that handle still show its path.
    /// </summary>
    private readonly Dictionary<int, string> _paths = new();
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);

    public RecordingAudioBackend(IAudioBackend? inner = null) => _inner = inner ?? new NullAudioBackend();

    public IAudioBackend Inner => _inner;

    /// <summary>
    /// Set by the test and not asked of the inner backend: the default NullAudioBackend says false,
    /// while this says true.
    /// </summary>
    public bool HasDevice { get; set; } = true;

    /// <summary>
    /// A live view of the list, not a snapshot: it grows with later calls and empties on Clear.
    /// </summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>The calls that change something, without queries and frame steps.</summary>
    public IEnumerable<AudioCall> Commands => _calls.Where(c => !c.IsQuery);

    /// <summary>Paths of the calls of one operation, in order.</summary>
    public List<string> PathsOf(string operation) =>
        _calls.Where(c => c.Operation == operation).Select(c => c.Path).ToList();

    /// <summary>
    /// Drops the records only; known handle paths and refused files stay, so a test can clear after
    /// its setup and still get paths for voices loaded before.
    /// </summary>
    public void Clear() => _calls.Clear();

    /// <summary>Loads of <paramref name="path"/> fail from now on, as a damaged or missing file would.</summary>
    public void Refuse(string path) => _refused.Add(path);

    public void Update(float deltaSeconds)
    {
        _calls.Add(new AudioCall("Update", "", 0, Number(deltaSeconds)));
        _inner.Update(deltaSeconds);
    }

    public SoundHandle LoadSound(string path)
    {
        // A refused path never reaches the inner backend, but the attempt is still recorded, with
        // the invalid handle's id.
        var sound = _refused.Contains(path) ? SoundHandle.Invalid : _inner.LoadSound(path);
        Remember(sound.Id, path);
        _calls.Add(new AudioCall("LoadSound", path, sound.Id));
        return sound;
    }

    /// <summary>
    /// The alias is listed under its source's path, with the source id as argument: alias 2 of
    /// sound 1 from a.wav reads "LoadSoundAlias a.wav #2 1". Refused paths are not checked here,
    /// only when a file is loaded.
    /// </summary>
    public SoundHandle LoadSoundAlias(SoundHandle source)
    {
        var alias = _inner.LoadSoundAlias(source);
        Remember(alias.Id, PathOf(source.Id));
        _calls.Add(new AudioCall("LoadSoundAlias", PathOf(source.Id), alias.Id, source.Id.ToString(CultureInfo.InvariantCulture)));
        return alias;
    }

    public void UnloadSound(SoundHandle sound) => Pass("UnloadSound", sound.Id, null, () => _inner.UnloadSound(sound));

    public float GetSoundLength(SoundHandle sound) => Ask("GetSoundLength", sound.Id, () => _inner.GetSoundLength(sound));

    public void PlaySound(SoundHandle voice) => Pass("PlaySound", voice.Id, null, () => _inner.PlaySound(voice));

    public void StopSound(SoundHandle voice) => Pass("StopSound", voice.Id, null, () => _inner.StopSound(voice));

    public void PauseSound(SoundHandle voice) => Pass("PauseSound", voice.Id, null, () => _inner.PauseSound(voice));

    public void ResumeSound(SoundHandle voice) => Pass("ResumeSound", voice.Id, null, () => _inner.ResumeSound(voice));

    public bool IsSoundPlaying(SoundHandle voice) => Ask("IsSoundPlaying", voice.Id, () => _inner.IsSoundPlaying(voice));

    public void SetSoundVolume(SoundHandle voice, float volume) =>
        Pass("SetSoundVolume", voice.Id, Number(volume), () => _inner.SetSoundVolume(voice, volume));

    public void SetSoundPitch(SoundHandle voice, float pitch) =>
        Pass("SetSoundPitch", voice.Id, Number(pitch), () => _inner.SetSoundPitch(voice, pitch));

    public void SetSoundLooping(SoundHandle voice, bool loop) =>
        Pass("SetSoundLooping", voice.Id, loop ? "true" : "false", () => _inner.SetSoundLooping(voice, loop));

    public MusicHandle LoadMusicStream(string path)
    {
        var music = _refused.Contains(path) ? MusicHandle.Invalid : _inner.LoadMusicStream(path);
        Remember(music.Id, path);
        _calls.Add(new AudioCall("LoadMusicStream", path, music.Id));
        return music;
    }

    public void UnloadMusicStream(MusicHandle music) => Pass("UnloadMusicStream", music.Id, null, () => _inner.UnloadMusicStream(music));

    public float GetMusicLength(MusicHandle music) => Ask("GetMusicLength", music.Id, () => _inner.GetMusicLength(music));

    public void PlayMusicStream(MusicHandle music) => Pass("PlayMusicStream", music.Id, null, () => _inner.PlayMusicStream(music));

    public void StopMusicStream(MusicHandle music) => Pass("StopMusicStream", music.Id, null, () => _inner.StopMusicStream(music));

    public void PauseMusicStream(MusicHandle music) => Pass("PauseMusicStream", music.Id, null, () => _inner.PauseMusicStream(music));

    public void ResumeMusicStream(MusicHandle music) => Pass("ResumeMusicStream", music.Id, null, () => _inner.ResumeMusicStream(music));

    public bool IsMusicStreamPlaying(MusicHandle music) => Ask("IsMusicStreamPlaying", music.Id, () => _inner.IsMusicStreamPlaying(music));

    public void SetMusicVolume(MusicHandle music, float volume) =>
        Pass("SetMusicVolume", music.Id, Number(volume), () => _inner.SetMusicVolume(music, volume));

    public void SetMusicPitch(MusicHandle music, float pitch) =>
        Pass("SetMusicPitch", music.Id, Number(pitch), () => _inner.SetMusicPitch(music, pitch));

    public void SetMusicLooping(MusicHandle music, bool loop) =>
        Pass("SetMusicLooping", music.Id, loop ? "true" : "false", () => _inner.SetMusicLooping(music, loop));

    /// <summary>
    /// Round-trip format in the invariant culture, so the text keeps the exact float and 0.5 reads
    /// "0.5" whatever the machine's locale; tests can compare it as a string.
    /// </summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Failed loads are left out, otherwise calls on an invalid handle would be listed under the
    /// last file that failed.
    /// </summary>
    private void Remember(int handle, string path)
    {
        if (handle > 0)
        {
            _paths[handle] = path;
        }
    }

    private string PathOf(int handle) => _paths.TryGetValue(handle, out var path) ? path : "";

    /// <summary>
    /// Recorded before it is forwarded, so the call stays in the list even if the inner backend
    /// throws.
    /// </summary>
    private void Pass(string operation, int handle, string? argument, Action call)
    {
        _calls.Add(new AudioCall(operation, PathOf(handle), handle, argument));
        call();
    }

    /// <summary>
    /// The counterpart of Pass for calls that return a value; the answer itself is not recorded.
    /// </summary>
    private T Ask<T>(string operation, int handle, Func<T> call)
    {
        _calls.Add(new AudioCall(operation, PathOf(handle), handle));
        return call();
    }
}
