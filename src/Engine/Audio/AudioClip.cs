namespace HaulRoad.Engine.Audio;

/// <summary>
/// An audio file of the content, by name. Effects are loaded whole; a streamed clip
/// (music) is decoded while it plays, so long tracks cost no memory up front.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, bool streamed = false, float? length = null)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("an audio clip needs a name", nameof(name));
        }

        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException($"audio clip {name} needs a path", nameof(path));
        }

        Name = name;
        Path = path.Replace('\\', '/');
        Streamed = streamed;
        Length = length;
    }

    /// <summary>The clip's identity: sounds are stopped and found by it.</summary>
    public string Name { get; }

    /// <summary>Relative to the content folder, with '/' separators ("SoundsEffect/Gas.wav").</summary>
    public string Path { get; }

    public bool Streamed { get; }

    /// <summary>Seconds; null until the clip was loaded once (or given by its maker).</summary>
    public float? Length { get; internal set; }

    public override string ToString() => Name;
}
