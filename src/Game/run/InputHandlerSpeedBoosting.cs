using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The boost button: hides itself and starts a boost while the run is live.</summary>
public sealed class InputHandlerSpeedBoosting : Component, IPointerDownHandler
{
    public PlayerController? _playerController;
    public GameObject? SpeedBoostingButton;

    public void OnPointerDown(PointerEventData eventData)
    {
        ReplayRecorder.Note(ReplayEventKind.Boost);
        if (!TheGlobals.playingMode || TheGlobals.isPaused) return;
        SpeedBoostingButton?.SetActive(false);
        _playerController?.ApplyBoosting();
    }
}
