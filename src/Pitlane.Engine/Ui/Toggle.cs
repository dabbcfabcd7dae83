namespace Pitlane.Engine.Ui;

/// <summary>An on/off widget, optionally one of a group where only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyOn(this, notify: false);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        if (!value && _group is { AllowSwitchOff: false } && _group.AnyOtherOn(this) == false)
        {
            // The last toggle on in a group that needs one stays on.
            return;
        }
        _isOn = value;
        if (Graphic is not null)
        {
            Graphic.SceneObject.SetActive(value);
        }
        if (value)
        {
            _group?.NotifyOn(this, notify);
        }
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            IsOn = !IsOn;
        }
    }

    /// <summary>Turned off by its group when another toggle comes on.</summary>
    internal void ForceOff(bool notify)
    {
        if (!_isOn)
        {
            return;
        }
        _isOn = false;
        Graphic?.SceneObject.SetActive(false);
        if (notify)
        {
            OnValueChanged.Invoke(false);
        }
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);
}
