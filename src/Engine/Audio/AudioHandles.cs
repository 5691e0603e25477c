namespace HaulRoad.Engine.Audio;

/// <summary>
/// A sound held whole in memory, or a voice playing one (an alias sharing its samples).
/// Zero is the invalid handle a backend returns when a file cannot be loaded.
/// </summary>
public readonly record struct SoundHandle(int Id)
{
    public static SoundHandle Invalid => default;

    public bool IsValid => Id > 0;

    public override string ToString() => IsValid ? "sound#" + Id : "sound#invalid";
}

/// <summary>A music stream, decoded while it plays. Zero is invalid.</summary>
public readonly record struct MusicHandle(int Id)
{
    public static MusicHandle Invalid => default;

    public bool IsValid => Id > 0;

    public override string ToString() => IsValid ? "music#" + Id : "music#invalid";
}
