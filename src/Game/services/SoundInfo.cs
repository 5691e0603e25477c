using Enums;
using HaulRoad.Engine.Audio;

namespace HaulRoad.Services;

/// <summary>A row of the sound table: which clip a sound id plays, as music or as an effect.</summary>
public sealed class SoundInfo
{
    public SoundId id;
    public SoundType type;
    public AudioClip? clip;
}
