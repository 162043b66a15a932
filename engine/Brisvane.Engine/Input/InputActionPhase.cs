/*
 * Stages a callback context can carry; Disabled, being zero, is the default.
 */
namespace Brisvane.Engine;

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
