using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The mouse cursor of a run scene: hidden while the run is live and the mouse has not moved
/// (nor clicked) for <see cref="HideAfter"/> seconds of real time; shown at once when it moves,
/// and whenever the run is not live (pause, help, a dash's end, the panels). Leaving the scene
/// shows it again.
/// </summary>
public sealed class CursorKeeper : Component
{
    public const float HideAfter = 1f;

    public UIController? ui;
    public HelpCard? help;

    private Vector2? _last;
    private float _still;

    /// <summary>Real seconds since the mouse last moved or clicked.</summary>
    public float stillSeconds => _still;

    /// <summary>The rule: the cursor shows unless the run is live and the mouse has been still long enough.</summary>
    public static bool Wanted(bool runLive, float stillSeconds) => !runLive || stillSeconds < HideAfter;

    protected override void Update()
    {
        var p = Input.pointerPosition;
        var moved = p != _last || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2);
        _last = p;
        _still = moved ? 0f : _still + Time.unscaledDeltaTime;
        Cursor.visible = Wanted(RunIsLive(), _still);
    }

    protected override void OnDisable() => Cursor.visible = true;

    private bool RunIsLive()
    {
        if (!TheGlobals.playingMode || TheGlobals.isPaused) return false;
        if (help is not null && help.holding) return false;
        if (ui is null) return true;
        return !Shown(ui.pausePanel) && !Shown(ui.gameoverpanel) && !Shown(ui.Savegamepopup) && !Shown(ui.levelPanel);
    }

    private static bool Shown(GameObject? panel) => panel is not null && panel.activeInHierarchy;
}
