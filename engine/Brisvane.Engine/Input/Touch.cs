using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// One finger's record for this frame: phase, current and start positions (pixels, origin
/// bottom-left), current and start times (seconds) and the tap flag (set when it ended as a tap).
/// </summary>
public readonly record struct Touch(
    int FingerId,
    TouchPhase Phase,
    Vector2 Position,
    Vector2 StartPosition,
    double Time,
    double StartTime,
    bool IsTap);
