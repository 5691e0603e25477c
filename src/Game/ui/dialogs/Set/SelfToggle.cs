using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Set;

/// <summary>
/// A two-state switch drawn by its children: the green track, "开" and the knob on the right
/// when on; "关" and the knob on the left when off. Music switches the effects with it.
/// </summary>
public sealed class SelfToggle : Component
{
    private Node? _greenImg;
    private Node? _openText;
    private Node? _openToggle;
    private Node? _closeText;
    private Node? _closeToggle;
    private ToggleType _type;
    private bool _isOpen;
    private bool _bound;

    public ToggleType Type => _type;

    public bool IsOpen => _isOpen;

    public void Init(ToggleType type)
    {
        _type = type;
        _greenImg = Child("GreenImg");
        _openText = Child("OpenText");
        _openToggle = Child("OpenToggle");
        _closeText = Child("CloseText");
        _closeToggle = Child("CloseToggle");
        if (!_bound)
        {
            _bound = true;
            var button = Node.GetComponent<Button>();
            if (button == null)
            {
                Log.Error($"SelfToggle: {Node.Name} 上没有 Button");
            }

            button?.OnClick.AddListener(OnClick);
        }
    }

    public void Show(bool isOpen)
    {
        _isOpen = isOpen;
        _greenImg?.SetActive(isOpen);
        _openText?.SetActive(isOpen);
        _openToggle?.SetActive(isOpen);
        _closeText?.SetActive(!isOpen);
        _closeToggle?.SetActive(!isOpen);
    }

    public void OnClick()
    {
        Show(!_isOpen);
        if (_type == ToggleType.Vibrate)
        {
            AppData.Instance.isVibrateOn = _isOpen;
            return;
        }

        var sound = SoundManager.Instance;
        sound.isMusicOn = _isOpen;
        sound.isEffectOn = _isOpen;

        // Silent at once: effects still sounding stop too (none loops on the screens that show this).
        if (!_isOpen)
        {
            foreach (var info in sound.soundInfos.Where(i => i?.type == SoundType.SoundEffect))
            {
                sound.StopEffect(info.id);
            }
        }
    }

    private Node? Child(string name)
    {
        var node = Node.Find(name);
        if (node == null)
        {
            Log.Error($"SelfToggle: {Node.Name} 缺少节点 \"{name}\"");
        }

        return node;
    }
}
