/*
 * Turns a number in a range into anchor positions or a fill amount, and a pointer position back
 * into that number. Writes to the value, the bounds and the whole-number switch all go through
 * Set, which limits the value, redraws and then raises the event if asked. A press starts a drag,
 * Update follows the pointer while the drag lasts, and release or disabling ends it. Pointer input
 * is turned into a 0..1 fraction first, so it obeys the same limits as values set from code.
 */
using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A value between minValue and maxValue, shown by a fill (an Image that is Filled gets its
/// fillAmount set, any other fill rect is stretched between its anchors) and an optional
/// handle. Pressing and dragging on it sets the value from the pointer.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IPointerUpHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;
    private bool _dragging;

    public Slider() => onValueChanged = new UiValueEvent(this);

    public UiValueEvent onValueChanged { get; }

    public bool interactable { get; set; } = true;

    public float minValue
    {
        get => _min;
        set
        {
            // Set runs again so the old value fits the new bound, which can raise onValueChanged.
            // Bounds apply one at a time: from 0..1 with value 0, setting minValue 10 gives value
            // 1, then maxValue 20 gives 10, two events in all.
            _min = Finite(value, nameof(minValue));
            Set(_value, true);
        }
    }

    public float maxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, nameof(maxValue));
            Set(_value, true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    /// <summary>Clamped to the range (and rounded with wholeNumbers); NaN counts as minValue.</summary>
    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. A reversed range works too: min 10, max
        // 0 and value 2.5 give -7.5 / -10 = 0.75.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Set(_min + (_max - _min) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f)), true);
    }

    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public bool isDragging => _dragging && isActiveAndEnabled;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public bool IsInteractable() => interactable && UiLayout.GroupsAllowInteraction(transform);

    /// <summary>
    /// Sorts the bounds first because Math.Clamp throws when its minimum exceeds its maximum.
    /// </summary>
    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers)
        {
            // Rounding alone could leave the range: in 0.5..2.5, 0.5 rounds to 0 and is pulled up
            // to 1. A range holding no whole number, such as 0.2..0.8, keeps the unrounded value.
            var first = MathF.Ceiling(lo);
            var last = MathF.Floor(hi);
            if (first <= last) v = Math.Clamp(MathF.Round(v), first, last);
        }
        var changed = v != _value;
        // Stored and drawn before the event, so handlers read the new value.
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>
    /// Throws before the bound is assigned, leaving the slider as it was.
    /// </summary>
    private static float Finite(float v, string what) =>
        float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(what, v, $"{what} must be a finite number");

    private bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    /// <summary>Puts the fill and the handle where the value says.</summary>
    public void UpdateVisuals()
    {
        var n = normalizedValue;
        if (_fillRect is not null && !_fillRect.destroyed)
        {
            var image = _fillRect.GetComponent<Image>();
            if (image is { type: ImageType.Filled })
            {
                image.fillAmount = n;
            }
            else
            {
                // Only the anchors along the slider's axis change. As y grows down, BottomToTop at
                // 0.25 spans 0.75 to 1.
                var min = _fillRect.anchorMin;
                var max = _fillRect.anchorMax;
                switch (_direction)
                {
                    case SliderDirection.LeftToRight: min.X = 0f; max.X = n; break;
                    case SliderDirection.RightToLeft: min.X = 1f - n; max.X = 1f; break;
                    case SliderDirection.BottomToTop: min.Y = 1f - n; max.Y = 1f; break;
                    case SliderDirection.TopToBottom: min.Y = 0f; max.Y = n; break;
                }
                _fillRect.anchorMin = min;
                _fillRect.anchorMax = max;
            }
        }
        if (_handleRect is not null && !_handleRect.destroyed)
        {
            var along = _direction is SliderDirection.LeftToRight or SliderDirection.TopToBottom ? n : 1f - n;
            var min = _handleRect.anchorMin;
            var max = _handleRect.anchorMax;
            // Both anchors meet at one point, so the handle keeps its sizeDelta length along the
            // axis.
            if (Horizontal) min.X = max.X = along;
            else min.Y = max.Y = along;
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    protected internal override void Awake() => UpdateVisuals();

    protected internal override void OnDisable() => _dragging = false;

    protected internal override void Update()
    {
        if (!_dragging) return;
        // Without a pointer position the value stays put and the drag goes on.
        if (Input.pointerPosition is { } p) SetFromPointer(p);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _dragging = true;
        SetFromPointer(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData) => _dragging = false;

    /// <summary>The area the value is read from: the handle's or the fill's parent, else the slider itself.</summary>
    private Rect DragArea()
    {
        var area = _handleRect?.transform.parent ?? _fillRect?.transform.parent ?? transform;
        var rt = area.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        return rt?.visibleRect ?? Canvas.FullRect;
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = DragArea();
        float t;
        if (Horizontal) t = r.width > 0f ? (p.X - r.x) / r.width : 0f;
        else t = r.height > 0f ? (p.Y - r.y) / r.height : 0f;
        t = Math.Clamp(t, 0f, 1f);
        // The fraction was measured from the left or top, so directions starting at the other end
        // flip it: BottomToTop with y 100, height 200 and pointer 150 gives 0.25, then 0.75.
        if (_direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        normalizedValue = t;
    }
}
