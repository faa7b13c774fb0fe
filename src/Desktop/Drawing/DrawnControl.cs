namespace MeadowDash.Desktop;

/// <summary>
/// One control (button or slider) on screen in a reported frame, in window pixels: what a layout
/// check holds the texts against.
/// </summary>
/// <param name="Path">The control object's path from its root.</param>
/// <param name="X">Left of its rect.</param>
/// <param name="Y">Top of its rect.</param>
/// <param name="HitArea">It draws nothing of its own (a clear press area over a look drawn by its siblings).</param>
/// <param name="Focusable">Keys and the pad can give it the focus now, so its focus ring may be drawn.</param>
/// <param name="RingOutset">How far the focus ring reaches beyond the rect at its widest, in window pixels.</param>
public readonly record struct DrawnControl(string Path, float X, float Y, float Width, float Height, bool HitArea, bool Focusable,
    float RingOutset);
