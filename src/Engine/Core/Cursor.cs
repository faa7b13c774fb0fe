namespace MeadowDash.Engine;

/// <summary>The mouse cursor as the game wants it; the window shows or hides the real one to match.</summary>
public static class Cursor
{
    /// <summary>True (the default) while the game wants the cursor shown.</summary>
    public static bool visible
    {
        get => HostState.Current.CursorVisible;
        set => HostState.Current.CursorVisible = value;
    }
}
