using Enums;

namespace HaulRoad;

/// <summary>Music and sound effects; until audio lands it only remembers what plays.</summary>
public sealed class SoundManager : MonoSingleton<SoundManager>
{
    private readonly HashSet<SoundId> _playing = new();

    public bool IsPlaying(SoundId id) => _playing.Contains(id);

    public void Play(SoundId id, bool isLoop = false, Action? callback = null)
    {
        if (isLoop)
        {
            _playing.Add(id);
        }

        callback?.Invoke();
    }

    public void StopEffect(SoundId id) => _playing.Remove(id);
}
