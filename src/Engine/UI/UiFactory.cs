using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Short ways to build UI objects under a parent (any component of the parent object). In
/// every method <c>position</c> is the anchoredPosition and <c>size</c> the sizeDelta: the size
/// for point anchors, the growth beyond the anchored span for stretched ones (0 fills it).
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas object with a full-canvas RectTransform.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchor(UiAnchor.Stretch);
        rt.sizeDelta = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty UI object (a RectTransform only) under <paramref name="parent"/>.</summary>
    public static RectTransform CreateUi(this Component parent, string name, UiAnchor anchor,
        Vector2 position = default, Vector2 size = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An image: a sprite, or a panel of <paramref name="color"/> with rounded corners when there is no sprite.</summary>
    public static Image CreateImage(this Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size,
        Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        var rt = parent.CreateUi(name, anchor, position, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static Text CreateText(this Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, TextAlign alignment = TextAlign.MiddleCenter, bool bold = false)
    {
        var rt = parent.CreateUi(name, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        return t;
    }

    /// <summary>
    /// A button whose image is its target graphic, with an optional label child named "Text"
    /// filling it, and an optional click listener.
    /// </summary>
    public static Button CreateButton(this Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size,
        Color color, Sprite? sprite = null, float cornerRadius = 0f, string? label = null, float fontSize = 40f,
        Color? labelColor = null, Action? onClick = null)
    {
        var image = parent.CreateImage(name, anchor, position, size, color, sprite, cornerRadius);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (label is not null)
            image.CreateText("Text", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, label, fontSize, labelColor ?? Color.white,
                TextAlign.MiddleCenter, bold: true);
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A horizontal slider: "Background" panel, "Fill Area"/"Fill" (a Filled image) and, when
    /// asked, "Handle Slide Area"/"Handle" (a round knob as tall as the slider).
    /// </summary>
    public static Slider CreateSlider(this Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size,
        Color background, Color fill, Color? handle = null, float minValue = 0f, float maxValue = 1f, float value = 0f)
    {
        var rt = parent.CreateUi(name, anchor, position, size);
        var radius = MathF.Abs(size.Y) * 0.5f;
        var bg = rt.CreateImage("Background", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, background, cornerRadius: radius);
        bg.raycastTarget = true;
        var area = rt.CreateUi("Fill Area", UiAnchor.Stretch);
        var fillImage = area.CreateImage("Fill", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, fill, cornerRadius: radius);
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fillImage.rectTransform;
        if (handle is { } hc)
        {
            var slide = rt.CreateUi("Handle Slide Area", UiAnchor.Stretch);
            var d = MathF.Abs(size.Y) * 1.4f;
            var knob = slide.CreateImage("Handle", UiAnchor.Left, Vector2.Zero, new Vector2(d, d), hc, cornerRadius: d * 0.5f);
            knob.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
            slider.handleRect = knob.rectTransform;
        }
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>Binds keys to the object's pointer handlers (adds the KeyBinding if needed).</summary>
    public static KeyBinding BindKeys(this Component target, params Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(target);
        var binding = target.GetComponent<KeyBinding>() ?? target.gameObject.AddComponent<KeyBinding>();
        foreach (var k in keys) binding.Bind(k);
        return binding;
    }

    public static KeyBinding BindButtons(this Component target, params GamepadButton[] buttons)
    {
        ArgumentNullException.ThrowIfNull(target);
        var binding = target.GetComponent<KeyBinding>() ?? target.gameObject.AddComponent<KeyBinding>();
        foreach (var b in buttons) binding.Bind(b);
        return binding;
    }

    /// <summary>Marks the child called <paramref name="childName"/> as the screen's (or pop-up's) main action for focus.</summary>
    public static DefaultFocus FocusFirst(this Component parent, string childName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = parent.transform.Find(childName)
            ?? throw new ArgumentException($"'{parent.name}' has no child called '{childName}'", nameof(childName));
        return child.GetComponent<DefaultFocus>() ?? child.gameObject.AddComponent<DefaultFocus>();
    }
}
