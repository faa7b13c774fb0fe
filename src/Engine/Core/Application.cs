namespace MeadowDash.Engine;

/// <summary>The running game as a whole: quitting, frame rate target, data folder.</summary>
public static class Application
{
    /// <summary>-1: the host's default (60 frames a second).</summary>
    public static int targetFrameRate
    {
        get => HostState.Current.TargetFrameRate;
        set => HostState.Current.TargetFrameRate = value;
    }

    /// <summary>The player's data folder (set by the host).</summary>
    public static string persistentDataPath => HostState.Current.DataPath;

    public static bool isPlaying => GameHost.Current is { IsRunning: true };

    /// <summary>Raised once when the game quits, after every component's OnApplicationQuit.</summary>
    public static event Action? quitting
    {
        add => HostState.Current.Quitting += value;
        remove => HostState.Current.Quitting -= value;
    }

    /// <summary>False while the window has lost the keyboard focus (another window is in front).</summary>
    public static bool isFocused => HostState.Current.IsFocused;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public static event Action<bool>? focusChanged
    {
        add => HostState.Current.FocusChanged += value;
        remove => HostState.Current.FocusChanged -= value;
    }

    /// <summary>The backend reports the window's focus.</summary>
    public static void SetFocus(bool focused)
    {
        var state = HostState.Current;
        if (focused == state.IsFocused) return;
        state.IsFocused = focused;
        if (state.FocusChanged is not { } changed) return;
        foreach (var d in changed.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(focused);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Asks the game to quit at the end of the current frame.</summary>
    public static void Quit() => GameHost.Current?.RequestQuit();

    internal static void RaiseQuitting(HostState state)
    {
        if (state.Quitting is not { } quitting) return;
        foreach (var d in quitting.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
