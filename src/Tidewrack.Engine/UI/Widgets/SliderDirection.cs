/*
 * Sets a slider's axis and the end its minimum lies at.
 */
namespace Tidewrack.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
