namespace MeadowDash.Game;

/// <summary>The four bindings of an action: two keys, two gamepad buttons.</summary>
public enum ControlSlot
{
    Key1,
    Key2,
    Pad1,
    Pad2,
}
