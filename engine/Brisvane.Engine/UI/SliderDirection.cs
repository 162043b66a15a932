/*
 * Names four slider directions, two per axis.
 */
namespace Brisvane.Engine;

public enum SliderDirection
{
    /// <summary>
    /// Value zero, so the default of an unset field.
    /// </summary>
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
