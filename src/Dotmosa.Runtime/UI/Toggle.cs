namespace Dotmosa.Runtime.UI;

/// <summary>
/// An on/off control, optionally in a <see cref="ToggleGroup"/>. Turning one on in a group first turns the others
/// off (each telling its subscribers), then tells its own subscribers. Code may turn any toggle off; only a finger
/// is held to the group's rule that one stays on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    public event Action<bool>? ValueChanged;

    /// <summary>Shown while the toggle is on (a ring, a tick); hidden while it is off.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
                return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
                _group?.TurnOthersOff(this, notify: false);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void OnClicked()
    {
        if (!IsInteractable)
            return;
        if (_isOn && _group is not null && !_group.AllowSwitchOff)
            return;
        IsOn = !_isOn;
    }

    protected override void OnCloned()
    {
        ValueChanged = null;
        _group = null;
        _isOn = false;
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    private void ShowCheckmark()
    {
        if (_checkmark is not null)
            _checkmark.Enabled = _isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowCheckmark();
        if (value)
            _group?.TurnOthersOff(this, notify);
        if (notify)
            ValueChanged?.Invoke(value);
    }
}
