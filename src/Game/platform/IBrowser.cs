namespace MeadowDash.Game;

/// <summary>Opens web addresses in the player's browser.</summary>
public interface IBrowser
{
    /// <summary>True when the browser was asked to open the address.</summary>
    bool Open(Uri address);

    /// <summary>
    /// Asks the browser to open the address; <paramref name="couldNotOpen"/> runs on the main
    /// thread when it could not: at once when nothing could be started, or later when the
    /// opener gives up (by default only the first is known).
    /// </summary>
    void Open(Uri address, Action couldNotOpen)
    {
        ArgumentNullException.ThrowIfNull(couldNotOpen);
        if (!Open(address)) couldNotOpen();
    }
}
