namespace MeadowDash.Engine;

/// <summary>Moves its camera onto the live follow camera each frame; disable it to freeze the view.</summary>
public sealed class CameraBrain : Component
{
    public FollowCamera? virtualCamera { get; set; }

    protected internal override void Update() => Apply();

    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!virtualCamera.IsAlive() || !virtualCamera.isActiveAndEnabled) return;
        transform.position = virtualCamera.transform.position;
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.orthographicSize = virtualCamera.lensSize;
    }
}
