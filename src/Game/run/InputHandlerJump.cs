using System.Collections;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The jump button: a press jumps (a second press in the air jumps again, a third hides the
/// button until landing); holding re-launches the horse for the first 0.3 s after the first press.
/// </summary>
public sealed class InputHandlerJump : Component, IPointerDownHandler, IPointerUpHandler
{
    private const float FlagDelay = 0.2f;
    private static readonly WaitForSeconds ZoomStep = new(0.02f);

    public PlayerController? _playerController;
    public Image? jumpButtonImage;
    public GameObject? SpeedBoostingButton;
    public FollowCamera? _virtualCamera;
    public float gap;
    public float lastClick;
    public float waitTime = 0.3f;
    public float downTime;
    public bool isHandled;
    public Sprite? PressedSprite;
    public Sprite? NormalSprite;

    private bool _held;

    public void OnPointerDown(PointerEventData eventData)
    {
        ReplayRecorder.Note(ReplayEventKind.JumpDown);
        _held = true;
        Press();
    }

    /// <summary>The button's release (pointer or bound key): the hold ends and the button shows its resting look.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        ReplayRecorder.Note(ReplayEventKind.JumpUp);
        _held = false;
        OnjumpClickUp();
    }

    /// <summary>Bound to the button's press event; the same as a press on the object.</summary>
    public void OnClickjump()
    {
        ReplayRecorder.Note(ReplayEventKind.JumpClick);
        Press();
    }

    public void OnjumpClickUp()
    {
        if (!TheGlobals.isPaused && jumpButtonImage is not null) jumpButtonImage.sprite = NormalSprite;
    }

    private void Press()
    {
        if (!TheGlobals.playingMode || TheGlobals.isPaused) return;
        var c = _playerController;
        if (c is null) return;
        if (c.tapCount > 1)
        {
            gameObject.SetActive(false);
            return;
        }
        c.tapCount++;
        // a delayed call rather than a sequence: the same 0.2 s of game time, nothing built per press
        Invoke(nameof(FlagJump), FlagDelay);
        if (c.tapCount <= 1)
        {
            downTime = Time.time;
            isHandled = false;
        }
        gap = Time.time - lastClick;
        if (gap > 0.2f || c.tapCount <= 1) c.PlayJumpAnimation();
        c.Jump();
        if (jumpButtonImage is not null) jumpButtonImage.sprite = PressedSprite;
        lastClick = Time.time;
    }

    protected override void Update()
    {
        if (!_held) return;
        if (!TheGlobals.playingMode || TheGlobals.isPaused) return;
        if (!isHandled) _playerController?.Jump();
        if (Time.time > downTime + waitTime && !isHandled)
        {
            isHandled = true;
            if (jumpButtonImage is not null) jumpButtonImage.sprite = NormalSprite;
        }
    }

    protected override void OnDisable() => _held = false;

    /// <summary>Called 0.2 s after a press: from now on the controller may take the horse for landed.</summary>
    private void FlagJump()
    {
        if (_playerController.IsAlive()) _playerController.jumpStarted = true;
    }

    public IEnumerator ZoomOutCamera()
    {
        yield return ZoomStep;
        if (_virtualCamera is null) yield break;
        _virtualCamera.orthographicSize += 0.1f;
        StartCoroutine(_virtualCamera.orthographicSize < 13f ? ZoomOutCamera() : ZoomInCamera());
    }

    public IEnumerator ZoomInCamera()
    {
        yield return ZoomStep;
        if (_virtualCamera is null) yield break;
        _virtualCamera.orthographicSize -= 0.1f;
        if (_virtualCamera.orthographicSize > 10f) StartCoroutine(ZoomInCamera());
    }
}
