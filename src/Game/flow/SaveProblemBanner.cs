using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Tells the player when progress cannot be saved: what is wrong and where. It reads the store's
/// health each frame (a struct, no allocation) and changes its text only when the health does;
/// it hides again once a save goes through. It takes no clicks.
/// </summary>
public sealed class SaveProblemBanner : Component
{
    /// <summary>The banner's visible part, shown while saving fails.</summary>
    public GameObject? body;

    /// <summary>Says what is wrong.</summary>
    public Text? title;

    /// <summary>Says where: the file or folder.</summary>
    public Text? detail;

    private int _version = -1;
    private bool _ok = true;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (body is null) return; // not wired yet
        var health = PlayerPrefs.Health;
        if (health.Version == _version && health.IsOk == _ok) return;
        _version = health.Version;
        _ok = health.IsOk;
        if (!_ok)
        {
            var reason = health.Reason.Length > 0 ? char.ToLowerInvariant(health.Reason[0]) + health.Reason[1..] : "the disk refuses it";
            if (title is not null) title.text = "Progress is not being saved: " + reason;
            if (detail is not null) detail.text = health.Where + ". The game keeps trying and saves as soon as it can.";
        }
        body.SetActive(!_ok);
    }
}
