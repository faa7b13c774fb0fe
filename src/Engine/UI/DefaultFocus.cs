namespace MeadowDash.Engine;

/// <summary>
/// Marks a screen's or a pop-up's main action: the control keyboard and pad focus lands on
/// when the screen opens, or when the pop-up comes up over what had the focus.
/// </summary>
public sealed class DefaultFocus : Component;
