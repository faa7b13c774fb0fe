/*
 * Names four slider directions in one byte; the default is LeftToRight.
 */
namespace MeadowDash.Engine;

public enum SliderDirection : byte
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
