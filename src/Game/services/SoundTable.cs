using Enums;
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Services;

/// <summary>
/// Builds the sound table from the clip files of the content: each sound id's clip is the
/// file named exactly like the id under SoundsEffect/. Effects are WAV files (they are
/// loaded whole, once); music may be Ogg or WAV and is streamed.
/// </summary>
public static class SoundTable
{
    public const string Folder = "SoundsEffect";

    private static readonly string[] MusicExtensions = { ".ogg", ".wav" };
    private static readonly string[] EffectExtensions = { ".wav" };

    /// <summary>Music ids end in "BgMusic"; everything else is an effect.</summary>
    public static SoundType TypeOf(SoundId id) =>
        id.ToString().EndsWith("BgMusic", StringComparison.Ordinal) ? SoundType.SoundMusic : SoundType.SoundEffect;

    /// <summary>One row per sound id whose file is there, in id order; each missing file is logged once.</summary>
    public static List<SoundInfo> Build(string contentDirectory)
    {
        var rows = new List<SoundInfo>();
        foreach (var id in Enum.GetValues<SoundId>())
        {
            var type = TypeOf(id);
            string name = id.ToString();
            var extensions = type == SoundType.SoundMusic ? MusicExtensions : EffectExtensions;
            string? file = extensions.Select(ext => name + ext)
                .FirstOrDefault(f => File.Exists(Path.Combine(contentDirectory, Folder, f)));
            if (file == null)
            {
                Log.Error($"缺少声音文件：{name}（{Folder}/{name}{string.Join(" 或 ", extensions)}），此声音不播放");
                continue;
            }

            rows.Add(new SoundInfo
            {
                id = id,
                type = type,
                clip = new AudioClip(name, Folder + "/" + file, streamed: type == SoundType.SoundMusic),
            });
        }

        return rows;
    }
}
