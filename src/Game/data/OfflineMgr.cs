using System.Globalization;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Data;

/// <summary>
/// Offline earnings: remembers when the game went away, measures how long it was gone and
/// offers the offline dialog after more than five whole minutes. Going away is a pause or a
/// focus loss (a minimised or unfocused window); coming back is the end of both. The check a
/// cold start needs runs when the manager wakes, so the start-up's offer already sees it.
/// </summary>
public sealed class OfflineMgr : MonoSingleton<OfflineMgr>
{
    public const string LastTimeKey = "LastTime";

    /// <summary>Whole minutes away that raise the offer.</summary>
    public const int MinOfferMinutes = 6;

    private bool _isShowDlg;
    private bool _paused;
    private bool _unfocused;

    /// <summary>An offer of the offline dialog is pending.</summary>
    public bool IsShowDlg => _isShowDlg;

    private bool IsAway => _paused || _unfocused;

    /// <summary>The time away in whole hours, minutes or seconds, truncated toward zero.</summary>
    public int GetOfflineTimeToInt(TimeType type)
    {
        double value = GetOfflineTimeToDouble(type);
        return value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
    }

    /// <summary>The time away in hours, minutes or seconds (any unit other than hours or seconds means minutes).</summary>
    public double GetOfflineTimeToDouble(TimeType type)
    {
        var away = LocalNow() - (ReadLastTime() ?? LocalNow());
        return type switch
        {
            TimeType.Hour => away.TotalHours,
            TimeType.Second => away.TotalSeconds,
            _ => away.TotalMinutes,
        };
    }

    /// <summary>Shows the dialog when an offer is pending and the tutorial is passed; else the offer waits.</summary>
    public void ShowOfflineDlg()
    {
        if (!_isShowDlg || !AppData.Instance.isPassGuide)
        {
            return;
        }

        // Two returns in a row measure from the same stamp; one dialog is enough.
        if (UIManager.Instance.GetDlg<OfflineDlg>(isShow: true) != null)
        {
            return;
        }

        UIManager.Instance.ShowDlg<OfflineDlg>();
    }

    public void HideOfflineDlg()
    {
        UIManager.Instance.HideDlg<OfflineDlg>();
        _isShowDlg = false;
    }

    /// <summary>The stamp as stored: the binary local time as signed decimal text.</summary>
    public static string FormatStamp(DateTime localTime) =>
        AsLocal(localTime).ToBinary().ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        base.Awake();

        // What a phone tells a starting app as its first resume.
        ComeBack();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("pause in offMgr");

        // Every resume is a return, even one without a pause before it; a window restored
        // while still unfocused returns when it gets the focus back.
        if (!paused && !_paused && !_unfocused)
        {
            ComeBack();
            return;
        }

        Change(paused, _unfocused);
    }

    protected override void OnApplicationFocus(bool hasFocus) => Change(_paused, !hasFocus);

    protected override void OnApplicationQuit() => StoreNow();

    private void Change(bool paused, bool unfocused)
    {
        bool wasAway = IsAway;
        (_paused, _unfocused) = (paused, unfocused);
        if (!wasAway && IsAway)
        {
            StoreNow();
        }
        else if (wasAway && !IsAway)
        {
            ComeBack();
        }
    }

    // The stamp stays as it is, so a second return still counts from the moment the game left.
    private void ComeBack()
    {
        if (GetOfflineTimeToInt(TimeType.Minute) >= MinOfferMinutes)
        {
            _isShowDlg = true;
            ShowOfflineDlg();
        }
    }

    // Flushed at once: the save that flushes the store may already have run for this notification.
    private void StoreNow()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        store.SetString(LastTimeKey, FormatStamp(LocalNow()));
        store.Flush();
    }

    private DateTime? ReadLastTime()
    {
        var store = Store;
        if (store == null || !store.HasKey(LastTimeKey))
        {
            return null;
        }

        string text = store.GetString(LastTimeKey);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
        {
            Log.Error("离线时间无法读取：" + text);
            return null;
        }

        try
        {
            return AsLocal(DateTime.FromBinary(binary));
        }
        catch (ArgumentException)
        {
            Log.Error("离线时间超出范围：" + text);
            return null;
        }
    }

    private static DateTime LocalNow() => AsLocal(SingletonRegistry.Host.WallClock.Now);

    private static DateTime AsLocal(DateTime time) => time.Kind switch
    {
        DateTimeKind.Local => time,
        DateTimeKind.Utc => time.ToLocalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Local),
    };

    private static IKeyValueStore? Store => SingletonRegistry.BoundHost?.Store;
}
