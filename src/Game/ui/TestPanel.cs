using System.Globalization;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// The tester's panel on the main screen: jump to a level (with the trailers that level has),
/// set the coins and the vibration timing. Empty inputs keep their value. An input that is not
/// a sound number stops the confirmation there: what came before it is applied, the level is not
/// reloaded and the panel stays open with the reason. Nothing is saved here; the next save takes it.
/// </summary>
public sealed class TestPanel : Component, IPointerPanel
{
    private TextInput? _levelInput;
    private TextInput? _coinInput;
    private TextInput? _vibrateInput;
    private TextInput? _vibrateIntervalInput;
    private Button? _confirmBt;
    private Button? _cancelBt;
    private Text? _errorText;
    private bool _initialised;

    public TextInput? LevelInput => _levelInput;

    public TextInput? CoinInput => _coinInput;

    public TextInput? VibrateInput => _vibrateInput;

    public TextInput? VibrateIntervalInput => _vibrateIntervalInput;

    public Button? ConfirmBt => _confirmBt;

    public Button? CancelBt => _cancelBt;

    /// <summary>Why the last confirmation stopped; "" when it went through.</summary>
    public string ErrorLine => _errorText?.Content ?? "";

    /// <summary>Trailers of a truck at <paramref name="level"/>.</summary>
    public static int SetBodyCount(int level) => level switch
    {
        <= 3 => 1,
        <= 6 => 2,
        <= 12 => 3,
        <= 20 => 4,
        _ => 5,
    };

    public void Init()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        _levelInput = Bind<TextInput>("LevelText/InputField");
        _coinInput = Bind<TextInput>("CoinText/InputField");
        _vibrateInput = Bind<TextInput>("VibrateText/InputField");
        _vibrateIntervalInput = Bind<TextInput>("VibrateIntervalText/InputField");
        _confirmBt = Bind<Button>("ConfirmBt");
        _cancelBt = Bind<Button>("CancelBt");
        _errorText = Node.Find("ErrorText")?.GetComponent<Text>();
        _confirmBt?.OnClick.AddListener(OnConfirmBtClick);
        _cancelBt?.OnClick.AddListener(OnCancelBtClick);
    }

    public void Show()
    {
        SetError("");
        Node.SetActive(true);
    }

    public void Hide() => Node.SetActive(false);

    /// <summary>Applies the inputs in order; false (logged, shown) at the first that is not a sound number.</summary>
    public bool ChangeData()
    {
        var data = AppData.Instance;
        if (!Read(_levelInput, Texts.Get("Level"), ParseLevel, v => data.level = v))
        {
            return false;
        }

        data.truckInfo.bodyCount = SetBodyCount(data.level);
        return Read(_coinInput, Texts.Get("Coins"), ParseCoin, v => data.coin = v)
            && Read(_vibrateInput, Texts.Get("VibrateLength"), ParseMilliseconds, v => Macros.VibrateTime = v)
            && Read(_vibrateIntervalInput, Texts.Get("VibrateInterval"), ParseMilliseconds, v => Macros.VibrateIntervalTime = v);
    }

    public void OnConfirmBtClick()
    {
        if (!ChangeData())
        {
            return;
        }

        LevelMgr.Instance.CurLevel?.DestroyLevel();
        GameMgr.Instance.Load(AppData.Instance.level);
        UIManager.Instance.ShowLayer<MainLayer>();
        Hide();
    }

    public void OnCancelBtClick() => Hide();

    // Levels outside the table have no template: the reload would leave no road to drive.
    private static int? ParseLevel(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v is >= 1 and <= Macros.MaxLevel ? v : null;

    // A negative or endless balance would be saved and spent as such.
    private static float? ParseCoin(string text) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)
        && float.IsFinite(v) && v >= 0f ? v : null;

    private static int? ParseMilliseconds(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : null;

    private bool Read<T>(TextInput? input, string what, Func<string, T?> parse, Action<T> apply)
        where T : struct
    {
        var text = input?.Text.Trim() ?? "";
        if (text.Length == 0)
        {
            return true;
        }

        if (parse(text) is not T value)
        {
            string line = Texts.Format("InputInvalid", what, text);
            Log.Error("TestPanel: " + line);
            SetError(line);
            return false;
        }

        apply(value);
        return true;
    }

    private void SetError(string line)
    {
        if (_errorText != null)
        {
            _errorText.Content = line;
        }
    }

    private T? Bind<T>(string path)
        where T : Component
    {
        var found = Node.Find(path)?.GetComponent<T>();
        if (found == null)
        {
            Log.Error($"TestPanel: 界面缺少 \"{path}\"");
        }

        return found;
    }
}
