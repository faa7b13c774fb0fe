using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Keeps the HUD's jump and boost buttons on the player's bindings: read again when the run
/// opens, and put on the buttons again the frame a binding changes.
/// </summary>
public sealed class RunControls : Component
{
    public KeyBinding? jumpKeys;
    public KeyBinding? boostKeys;

    private int _applied = int.MinValue;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (_applied != ControlBindings.Version) Apply();
    }

    private void Apply()
    {
        if (jumpKeys.IsAlive()) ControlBindings.ApplyTo(jumpKeys, ControlAction.Jump);
        if (boostKeys.IsAlive()) ControlBindings.ApplyTo(boostKeys, ControlAction.Boost);
        _applied = ControlBindings.Version;
    }
}
