using System.Collections;
using System.Globalization;
using Enums;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// The splash screen of the start scene: it starts the resource load when shown, follows its
/// progress on the bar, and once everything is loaded switches to the game scene and hands
/// over to the game manager. Its own node holds the bar, so it has no view.
/// A load that cannot finish is not a silent endless wait: the error line says what is missing.
/// </summary>
public sealed class SplashLayer : BaseLayer
{
    public const string EnterLoadViewKey = "EnterLoadView";

    /// <summary>
    /// Seconds the splash stays at least, so an instant load does not flash it past; short enough that
    /// the main screen's entrance is done within the first second (a 60-frame scripted screenshot).
    /// </summary>
    public const float MinShowSeconds = 0.8f;

    public Slider? loadSlider;
    public Text? loadSliderText;

    /// <summary>Empty unless the load cannot finish.</summary>
    public Text? loadErrorText;

    /// <summary>Set when the splash is shown; the switch to the game scene waits for it.</summary>
    public bool isShowing;

    private SceneLoader? _scenes;
    private SceneLoadOperation? _gameLoad;
    private bool _switching;
    private bool _errorShown;
    private double _shownAt;

    /// <summary>The error line shown, or "" while all is well.</summary>
    public string ErrorLine => loadErrorText?.Content ?? "";

    public string PercentText => loadSliderText?.Content ?? "";

    /// <summary>The percentage for a progress of 0..1: rounded to the nearest whole, halves to the even one.</summary>
    public static string FormatPercent(float progress) =>
        MathF.Round(progress * 100f, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        isShowing = true;
        _shownAt = World?.Time.Time ?? 0d;
        ResourceManager.Instance.LoadResource();
    }

    public void OnUpdateLoadProgress(float progress)
    {
        if (!float.IsFinite(progress))
        {
            Log.Warning($"SplashLayer: 加载进度不是数字 ({progress})，不显示");
            return;
        }

        if (loadSlider != null)
        {
            loadSlider.Value = progress;
        }

        if (loadSliderText != null)
        {
            loadSliderText.Content = FormatPercent(progress);
        }

        // A second report of 1 would switch scenes again and throw away the level built by the first.
        if (MathF.Abs(progress - 1f) < float.Epsilon && !_switching)
        {
            _switching = true;
            StartCoroutine(StartGame());
        }
    }

    public IEnumerator StartGame()
    {
        while (!isShowing)
        {
            yield return null;
        }

        _gameLoad = Scenes().LoadSceneAsync(GameBoot.GameSceneName);
        _gameLoad.AllowSceneActivation = false;
        while (_gameLoad.Progress < SceneLoader.ReadyProgress)
        {
            if (_gameLoad.Error != null)
            {
                ShowError(Texts.Format("SceneLoadFailed", GameBoot.GameSceneName));
                ContentFailurePanel.Show(World!, Texts.Format("SceneLoadFailed", GameBoot.GameSceneName) + "：" + _gameLoad.Error, () => StartCoroutine(StartGame()), toMain: null);
                yield break;
            }

            yield return null;
        }

        yield return null;
        while (World != null && World.Time.Time - _shownAt < MinShowSeconds)
        {
            yield return null;
        }

        _gameLoad.AllowSceneActivation = true;
    }

    public void OnSceneLoaded(SceneInfo scene, LoadSceneMode mode)
    {
        if (scene.Name != GameBoot.GameSceneName)
        {
            return;
        }

        ReadData();
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(AppData.Instance.level);
        Scenes().SceneLoaded -= OnSceneLoaded;
        GameMgr.Instance.DoBehaviorPath(EnterLoadViewKey);
    }

    /// <summary>The authored tuning into the global constants, then the advert slots of the authored platform.</summary>
    public void ReadData()
    {
        var data = ReadTestData.Instance;
        data.ApplyToMacros();
        SetAdId(data.AdPlatform);
    }

    public void SetAdId(AdPlatformType adPlatform) => AdSlots.SetAdId(adPlatform);

    protected override void Awake()
    {
        EventManager.Instance.AddEvent<float>(EventKey.EventUpdateLoadProgress, OnUpdateLoadProgress);
        Scenes().SceneLoaded += OnSceneLoaded;
        ShowError("");
    }

    protected override void Update()
    {
        if (!_errorShown && ResourceManager.HasInstance && ResourceManager.Instance.LoadError is { } error)
        {
            ShowError(error);
        }
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.DelEvent<float>(EventKey.EventUpdateLoadProgress, OnUpdateLoadProgress);
        if (_scenes != null)
        {
            _scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    private void ShowError(string line)
    {
        _errorShown = line.Length > 0;
        if (loadErrorText != null)
        {
            loadErrorText.Content = line;
        }
        else if (line.Length > 0)
        {
            Log.Error("SplashLayer: " + line);
        }
    }

    private SceneLoader Scenes() => _scenes ??= GameBoot.Scenes;
}
