using Cadence.Engine.UI.Events;

namespace Cadence.Engine.UI.Widgets;

/// <summary>
/// An on/off switch flipped by a click. Its checkmark graphic is enabled while it is on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on, and the group may forbid turning the last one off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Raised with the new state whenever it changes, except through <see cref="SetIsOnWithoutNotify"/>.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>The checkmark, shown only while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get;
        set
        {
            field = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (value == _group)
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            if (IsAttached && IsActiveAndEnabled)
            {
                JoinGroup();
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Turned off by the group for another toggle's sake, whatever the group allows.</summary>
    internal void SwitchOffForGroup(bool notify) => Set(false, notify, byGroup: true);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        JoinGroup();
        ShowCheckmark();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void JoinGroup()
    {
        if (_group is null)
        {
            return;
        }

        _group.Register(this);
        if (_isOn)
        {
            _group.NotifyToggleOn(this, notify: true);
        }
    }

    private void Set(bool value, bool notify, bool byGroup = false)
    {
        if (value == _isOn)
        {
            return;
        }

        if (!value && !byGroup && _group is { } group && group.IsActiveAndEnabled && !group.AllowSwitchOff && group.IsOnlyOneOn(this))
        {
            // The group needs one toggle on, and this is it.
            return;
        }

        _isOn = value;
        if (value && _group is { } owner && owner.IsActiveAndEnabled)
        {
            owner.NotifyToggleOn(this, notify);
        }

        ShowCheckmark();
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Graphic is { } checkmark)
        {
            checkmark.Enabled = _isOn;
        }
    }
}
