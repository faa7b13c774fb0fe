namespace MeadowDash.Engine;

/// <summary>
/// A clickable UI element. A press shows the pressed look (tint and a slight shrink) while it
/// is held; releasing over the button clicks it, releasing elsewhere does not. A button that is
/// not interactable (or under a CanvasGroup that is not) shows the disabled tint and ignores presses.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private float _pressedScale = 0.94f;
    private bool _held;
    private bool _hovered;
    private bool _armed;

    public Button() => onClick = new UiEvent(this);

    public UiEvent onClick { get; }

    public bool interactable { get; set; } = true;

    public ButtonColors colors { get; set; } = ButtonColors.Default;

    /// <summary>Visual scale while held; 1 turns the shrink off.</summary>
    public float pressedScale
    {
        get => _pressedScale;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "pressed scale must be a positive number");
            _pressedScale = value;
        }
    }

    /// <summary>The graphic the state tints; the first graphic on the button's object when not set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (_targetGraphic is null || _targetGraphic.destroyed)
            {
                _targetGraphic = GetComponent<Graphic>();
                if (_targetGraphic is not null) _targetGraphic.tintSource = this;
            }
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && _targetGraphic.tintSource == this) _targetGraphic.tintSource = null;
            _targetGraphic = value;
            if (value is not null) value.tintSource = this;
        }
    }

    /// <summary>True from a press on the button until its release.</summary>
    public bool isPressed => _held && isActiveAndEnabled;

    public bool isHighlighted => _hovered && isActiveAndEnabled;

    /// <summary>Interactable here and not switched off by a CanvasGroup above.</summary>
    public bool IsInteractable() => interactable && UiLayout.GroupsAllowInteraction(transform);

    internal bool showsPressed => _held && isActiveAndEnabled && IsInteractable();

    /// <summary>The tint for the current state.</summary>
    public Color currentTint
    {
        get
        {
            if (!IsInteractable()) return colors.disabled;
            if (_held) return colors.pressed;
            return _hovered ? colors.highlighted : colors.normal;
        }
    }

    protected internal override void Awake() => _ = targetGraphic;

    protected internal override void OnDisable()
    {
        _held = false;
        _hovered = false;
        _armed = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _held = true;
        _armed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _held = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        var armed = _armed;
        _armed = false;
        if (!armed || !IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public void OnPointerExit(PointerEventData eventData) => _hovered = false;
}
