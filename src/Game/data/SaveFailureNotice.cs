using HaulRoad.Engine.Platform;

namespace HaulRoad.Data;

/// <summary>
/// Tells the player once when their progress could not be written (a full disk, a folder that
/// refuses writes), and again only after a save in between succeeded, so a folder that stays
/// broken does not repeat the message at every save. The store keeps the values and tries
/// again at the next save.
/// </summary>
public static class SaveFailureNotice
{
    public const string TextKey = "SaveFailed";
    public const string Fallback = "进度无法保存，请检查磁盘空间和文件夹权限";

    private static bool _told;

    /// <summary>True while a failed save has been told and no save has succeeded since.</summary>
    public static bool Told => _told;

    /// <summary>After a save: <paramref name="error"/> is why it failed, null when it reached the disk.</summary>
    public static void After(string? error)
    {
        if (error == null)
        {
            _told = false;
            return;
        }

        if (_told)
        {
            return;
        }

        _told = true;
        SingletonRegistry.Register(() => _told = false);
        Log.Warning("已提示玩家：进度无法保存（" + error + "）");
        UIManager.Instance.ShowDlg<NoticeDlg>(LanguageConfig.Text(TextKey, Fallback));
    }
}
