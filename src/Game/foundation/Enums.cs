/*
 * Names the fixed choices that the game's parts share, such as truck and cargo types, sounds,
 * events and languages. Each enum counts from 0 without gaps, so a field that was never set reads
 * as the first member, which is a real choice in nearly all of them. Add new members after the
 * existing ones to keep the numbers stable.
 */
namespace Enums;

// Stored and sent by number: never renumber a member.

public enum TruckType
{
    /// <summary>
    /// Names count from 1 but values from 0, so Type9 is 8 and Count, at 9, equals the number of
    /// real types.
    /// </summary>
    Type1 = 0,
    Type2 = 1,
    Type3 = 2,
    Type4 = 3,
    Type5 = 4,
    Type6 = 5,
    Type7 = 6,
    Type8 = 7,
    Type9 = 8,

    /// <summary>No type, or nothing left to unlock.</summary>
    Count = 9,
}

public enum CargoType
{
    Woodlog = 0,
    CementPipe = 1,
    Wood = 2,
    WoodenBox = 3,
    Carton = 4,
    Timber = 5,
}

public enum LevelType
{
    Green = 0,
    White = 1,
    Yellow = 2,
    Red = 3,
    Water = 4,
}

public enum WeatherType
{
    Sun = 0,
    Overcast = 1,
}

public enum FailType
{
    LackOil = 0,
    TrunOver = 1,
}

public enum TruckAni
{
    Drop = 0,
    Stand = 1,
}

/// <summary>
/// Values rise with the level, so they can be compared by size.
/// </summary>
public enum DevicePerformanceLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}

public enum UnlockType
{
    Truck = 0,
    Cargo = 1,
}

public enum ToggleType
{
    Music = 0,
    Vibrate = 1,
}

public enum SoundId
{
    /// <summary>
    /// The five music tracks have the same numbers as the LevelType members of the same colour or
    /// name, Green 0 to Water 4; reordering either enum breaks that match.
    /// </summary>
    GreenBgMusic = 0,
    WhiteBgMusic = 1,
    YellowBgMusic = 2,
    RedBgMusic = 3,
    WaterBgMusic = 4,
    Carimpact = 5,
    CoinsCollect = 6,
    ContinuEngine = 7,
    StopEngine = 8,
    GameWin = 9,
    Gas = 10,
    StartEngine = 11,
    UiClick = 12,
    UpGrade = 13,
    TruckDrop = 14,
}

public enum SoundType
{
    SoundMusic = 0,
    SoundEffect = 1,
}

public enum AdType
{
    BANNER = 0,
    VIDEO = 1,
    SPLASH = 2,
    INTERSTITIAL = 3,
}

public enum LevelStatus
{
    Start = 0,
    Finish = 1,
    Fail = 2,
}

public enum AdPlatformType
{
    ChuanShanJia = 0,
    ChuanShanJia_233 = 1,
    Oppo = 2,
    Vivo = 3,
}

/// <summary>
/// Keys of EventManager, where the listeners of one key must all have the same delegate shape.
/// </summary>
public enum EventKey
{
    EventNone = 0,
    EventLanguageChange = 1,
    EventLoadAssetBundle = 2,
    EventUpdateLoadProgress = 3,
    EventCoinChange = 4,
}

public enum TimeType
{
    Hour = 0,
    Minute = 1,
    Second = 2,
}

/// <summary>The languages a device can report; the text table's header names them.</summary>
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    /// <summary>
    /// The fallback is the last value, not 0; an unset field reads as Afrikaans.
    /// </summary>
    Unknown = 42,
}

/// <summary>
/// Numbered apart from SystemLanguage, where Chinese is 6 and English 10, so convert by name or by
/// case, never by cast.
/// </summary>
public enum LanguageType
{
    Chinese = 0,
    English = 1,
}

public enum TextKey
{
    NO = 0,
    Exit = 1,
    Cancel = 2,
    OK = 3,
}
