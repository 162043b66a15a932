namespace Brisvane.Engine;

/// <summary>What a tween writes each step.</summary>
internal enum TweenKind
{
    /// <summary>Nothing: a timer (delayed calls, and tweens whose target was missing).</summary>
    Timer,
    Float,
    Color,
    Move,
    MoveLocal,
    MoveLocalY,
    MoveAnchored,
    ScaleLocal,
    Rotate,
    RotateLocal,
    Spline,
}
