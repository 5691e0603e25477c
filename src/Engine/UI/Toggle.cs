/*
 * Implements an on/off switch and the group that makes several of them exclusive. Clicks, IsOn and
 * the silent setter all end in Set, which stores the state, updates the checkmark, has the group
 * turn the others off and only then raises the event. Toggles join and leave through their Group
 * property, which keeps the group's list and the toggle's own reference in step.
 */
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>A two-state switch flipped by a click; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            if (_group != null)
            {
                _group.Register(this);
                // A toggle that joins while on wins: if A is on and B joins on, A goes off and
                // raises its event.
                if (_isOn)
                {
                    _group.TurnOthersOff(this);
                }
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Silences only this toggle's event; others in the group that go off because of it still raise
    /// theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            IsOn = !_isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // A group that must keep one switch on refuses to let its last one go.
        if (!value && _group != null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this))
        {
            return;
        }

        // Stored before the group acts, so handlers of the toggles being turned off already see
        // this one on.
        _isOn = value;
        ShowState();
        if (value)
        {
            _group?.TurnOthersOff(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowState()
    {
        if (_checkmark != null)
        {
            _checkmark.Enabled = _isOn;
        }
    }

    /// <summary>
    /// Takes the toggle off its group's list; AllowSwitchOff is not consulted, so the group may be
    /// left with none on.
    /// </summary>
    protected override void OnDestroy() => Group = null;
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>False: once one is on, the last one on cannot be switched off.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.Find(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        // Set would otherwise refuse to release the last toggle on, so the rule is lifted for the
        // loop.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }

        AllowSwitchOff = allow;
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => _toggles.Exists(t => t != toggle && t.IsOn);

    internal void TurnOthersOff(Toggle toggle)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        // Walks a copy because handlers run by the loop may change the group's membership, and
        // altering a list while enumerating it throws.
        foreach (var t in _toggles.ToArray())
        {
            if (t != toggle)
            {
                t.IsOn = false;
            }
        }

        AllowSwitchOff = allow;
    }
}
