namespace Brisvane.Engine;

/// <summary>
/// Yielded by a routine: resume once this many scaled seconds have passed. The value is read when
/// it is yielded, so a routine that waits often may keep one and set it before each yield.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
