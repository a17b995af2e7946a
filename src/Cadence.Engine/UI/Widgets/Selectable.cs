using Cadence.Engine.Mathematics;
using Cadence.Engine.UI.Events;

namespace Cadence.Engine.UI.Widgets;

/// <summary>
/// The base of widgets the pointer works: it can be switched off, and it tints a target graphic to
/// show whether it is idle, held or switched off.
/// <para>
/// A graphic has one colour, so the tint is applied by keeping the graphic's own colour aside and
/// writing own colour × tint into <see cref="Graphic.Color"/>. When something else sets the
/// graphic's colour meanwhile, that colour is taken as the new own colour at the next tint change,
/// so tweens and game code can keep colouring the graphic.
/// </para>
/// </summary>
public abstract class Selectable : Scenes.Component, IInteractive, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private Color _ownColor = Color.White;
    private Color _written;
    private bool _tinting;
    private SelectableState _shown = SelectableState.Normal;

    /// <summary>Whether the widget takes input. Switched off, it still blocks the pointer.</summary>
    public bool Interactable
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }

            field = value;
            if (!value)
            {
                IsPressed = false;
            }

            RefreshLook();
        }
    } = true;

    /// <summary>The graphic tinted by state; the first graphic on the widget's node when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? (IsAttached ? Node.GetComponent<Graphic>() : null);
        set
        {
            if (value == _targetGraphic)
            {
                return;
            }

            ReleaseGraphic();
            _targetGraphic = value;
            RefreshLook();
        }
    }

    public SelectableTints Tints
    {
        get;
        set
        {
            field = value;
            if (_tinting)
            {
                ApplyTint(_shown);
            }
        }
    } = SelectableTints.Default;

    /// <summary>Whether the pointer is holding the widget down.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The look shown now.</summary>
    public SelectableState State => _shown;

    /// <summary>The tint multiplier applied now.</summary>
    public Color CurrentTint => TintFor(_shown);

    /// <summary>Switched on, and under canvas groups that let it take input.</summary>
    public bool IsInteractable() => Interactable && EventTargets.GroupsAllowInteraction(Node);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        RefreshLook();
    }

    protected override void OnEnable()
    {
        EventSystem.For(Node.Scene.Runtime);
        RefreshLook();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        ReleaseGraphic();
    }

    /// <summary>Catches changes of the canvas groups above, which say nothing when they change.</summary>
    protected override void LateUpdate() => RefreshLook();

    /// <summary>Shows the look for the current state.</summary>
    protected void RefreshLook()
    {
        if (!IsAttached || !IsActiveAndEnabled)
        {
            return;
        }

        var state = !IsInteractable() ? SelectableState.Disabled : IsPressed ? SelectableState.Pressed : SelectableState.Normal;
        if (!_tinting || state != _shown || TargetGraphic?.Color != _written)
        {
            ApplyTint(state);
        }
    }

    private void ApplyTint(SelectableState state)
    {
        _shown = state;
        var graphic = TargetGraphic;
        if (graphic is null)
        {
            return;
        }

        if (!_tinting || graphic.Color != _written)
        {
            _ownColor = graphic.Color;
        }

        _written = _ownColor * TintFor(state);
        graphic.Color = _written;
        _tinting = true;
    }

    /// <summary>Gives the graphic its own colour back.</summary>
    private void ReleaseGraphic()
    {
        var graphic = TargetGraphic;
        if (_tinting && graphic is not null && graphic.Color == _written)
        {
            graphic.Color = _ownColor;
        }

        _tinting = false;
        _shown = SelectableState.Normal;
    }

    private Color TintFor(SelectableState state) => state switch
    {
        SelectableState.Pressed => Tints.Pressed,
        SelectableState.Disabled => Tints.Disabled,
        _ => Tints.Normal,
    };
}
