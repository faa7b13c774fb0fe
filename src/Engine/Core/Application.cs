namespace MeadowDash.Engine;

/// <summary>The running game as a whole: quitting, frame rate target, data folder.</summary>
public static class Application
{
    /// <summary>-1: the host's default (60 frames a second).</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The player's data folder (set by the host).</summary>
    public static string persistentDataPath { get; internal set; } = "";

    public static bool isPlaying => GameHost.Current is { IsRunning: true };

    /// <summary>Raised once when the game quits, after every component's OnApplicationQuit.</summary>
    public static event Action? quitting;

    /// <summary>False while the window has lost the keyboard focus (another window is in front).</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>The backend reports the window's focus.</summary>
    public static void SetFocus(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        if (focusChanged is null) return;
        foreach (var d in focusChanged.GetInvocationList())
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

    internal static void RaiseQuitting()
    {
        if (quitting is null) return;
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

    internal static void Reset(string dataPath)
    {
        targetFrameRate = -1;
        persistentDataPath = dataPath;
        quitting = null;
        focusChanged = null;
        isFocused = true;
    }
}
