using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>A short message that shows for a moment and fades (unscaled time, so it works while paused).</summary>
public sealed class Toast : Component
{
    public Text? label;
    public CanvasGroup? group;
    public float seconds = 2.2f;

    private float _left;

    public void Show(string message)
    {
        if (label is not null) label.text = message;
        _left = seconds;
        gameObject.SetActive(true);
        if (group is not null) group.alpha = 1f;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (group is not null) group.alpha = Math.Clamp(_left / 0.4f, 0f, 1f);
        if (_left <= 0f) gameObject.SetActive(false);
    }
}
